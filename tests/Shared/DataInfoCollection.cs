namespace Vellora.Tests;

/// <summary>
/// Tests that construct data-info managers (the process-wide singleton), watch the engine log or
/// start and reset the engine run one after another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DataInfoCollection
{
    public const string Name = "DataInfoManager";
}
