/*
 * Decides while tests are being discovered: a reason from BackendSkip turns the method into one
 * case that reports itself skipped, and null leaves it to xunit's ordinary fact discovery.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace SchoolServer.Tests.Backends;

/// <summary>Finds <see cref="BackendFactAttribute"/> tests, skipped when their backend cannot run here.</summary>
public sealed class BackendFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        BackendSkip.Reason(testMethod) is { } reason
            ? [BackendSkip.Skipped(DiagnosticMessageSink, discoveryOptions, testMethod, reason)]
            : base.Discover(discoveryOptions, testMethod, factAttribute);
}
