namespace Orla.Raylib.Tests;

/// <summary>
/// Tests that touch process-wide state: the one window the native library allows, the sound device, the
/// engine, the resource store. They run one at a time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
