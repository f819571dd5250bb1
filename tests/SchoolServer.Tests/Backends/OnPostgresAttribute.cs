namespace SchoolServer.Tests.Backends;

/// <summary>
/// Marks a test class whose tests run on PostgreSQL: its <see cref="BackendFactAttribute"/> and
/// <see cref="BackendTheoryAttribute"/> tests are skipped, saying why, when no server can be started.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class OnPostgresAttribute : Attribute;
