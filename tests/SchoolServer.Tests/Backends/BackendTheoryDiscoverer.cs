/*
 * Decides while tests are being discovered: a reason from BackendSkip replaces the whole theory
 * with one skipped case, whatever its data rows, and null leaves the rows to xunit's ordinary
 * theory discovery.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace SchoolServer.Tests.Backends;

/// <summary>Finds <see cref="BackendTheoryAttribute"/> tests, skipped whole when their backend cannot run here.</summary>
public sealed class BackendTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        BackendSkip.Reason(testMethod) is { } reason
            ? [BackendSkip.Skipped(DiagnosticMessageSink, discoveryOptions, testMethod, reason)]
            : base.Discover(discoveryOptions, testMethod, theoryAttribute);
}
