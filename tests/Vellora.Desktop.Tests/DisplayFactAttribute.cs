namespace Vellora.Desktop.Tests;

/// <summary>A test that opens the game's window (see <see cref="VirtualDisplay"/>); skipped with a clear reason when it cannot.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!VirtualDisplay.Available)
        {
            Skip = "needs Xvfb or a display: run scripts/setup-machine.sh, or run under xvfb-run";
        }
    }
}
