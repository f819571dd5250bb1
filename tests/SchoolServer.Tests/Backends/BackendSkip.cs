using Xunit.Abstractions;
using Xunit.Sdk;

namespace SchoolServer.Tests.Backends;

/// <summary>Whether a test's backend can run on this machine.</summary>
internal static class BackendSkip
{
    /// <summary>Why the test cannot run here (its class is marked <see cref="OnPostgresAttribute"/> and PostgreSQL is missing), or null.</summary>
    public static string? Reason(ITestMethod testMethod) =>
        testMethod.TestClass.Class.GetCustomAttributes(typeof(OnPostgresAttribute)).Any() ? PostgresServer.Unavailable : null;

    /// <summary>A test case that reports itself skipped with the reason.</summary>
    public static IXunitTestCase Skipped(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod testMethod, string reason) =>
        new XunitSkippedDataRowTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), testMethod, reason);
}
