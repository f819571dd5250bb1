using Orla.Raylib.Platform;

namespace Orla.Raylib.Tests;

/// <summary>A test that opens a real window; skipped with a clear reason when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Skip = "needs a display: run under xvfb-run (./test.sh does)";
        }
    }
}
