namespace Kesto.Tests.core;

/// <summary>
/// Tests that touch the framework's process-wide state (event bus, scheduler instance, engine,
/// log) run in this collection, one at a time and apart from every other test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkCollection
{
    public const string Name = "Framework";
}
