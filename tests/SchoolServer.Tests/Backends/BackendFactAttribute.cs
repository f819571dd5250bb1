using Xunit.Sdk;

namespace SchoolServer.Tests.Backends;

/// <summary>
/// A test of a class that runs against every database backend: skipped, with the reason, in a
/// class marked <see cref="OnPostgresAttribute"/> when PostgreSQL cannot be started here.
/// </summary>
[XunitTestCaseDiscoverer("SchoolServer.Tests.Backends.BackendFactDiscoverer", "SchoolServer.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class BackendFactAttribute : FactAttribute;
