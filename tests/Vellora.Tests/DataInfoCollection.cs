namespace Vellora.Tests;

/// <summary>
/// Tests that construct data-info managers (the process-wide singleton) or watch the engine log
/// run one after another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DataInfoCollection
{
    public const string Name = "DataInfoManager";
}
