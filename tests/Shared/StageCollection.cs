namespace Vellora.Tests;

/// <summary>The stage tests share the engine, the event bus and the game's class-level state: they run one at a time, apart from all other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StageCollection
{
    public const string Name = "Stage";
}
