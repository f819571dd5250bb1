using Xunit.Sdk;

namespace SchoolServer.Tests.Backends;

/// <summary>The theory form of <see cref="BackendFactAttribute"/>.</summary>
[XunitTestCaseDiscoverer("SchoolServer.Tests.Backends.BackendTheoryDiscoverer", "SchoolServer.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class BackendTheoryAttribute : TheoryAttribute;
