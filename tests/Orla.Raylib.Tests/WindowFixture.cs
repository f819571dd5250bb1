using Orla.Raylib.Platform;

namespace Orla.Raylib.Tests;

/// <summary>The one window of the test process, shared by every test of <see cref="WindowCollection"/>.</summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        if (DisplayCheck.HasDisplay())
        {
            Opened = RaylibWindow.Open(new WindowOptions { VSync = false, Resizable = false }, out var error);
            Error = error;
        }
    }

    public bool Opened { get; }

    public string? Error { get; }

    public void Dispose() => RaylibWindow.Close();
}
