using Orla;
using Orla.Rendering;

namespace Kesto.Vellora.Desktop.Showcase;

/// <summary>Sweeps the world bend slowly through the sizes the game uses: sideways −8..8 (both ways), down −4..−2.</summary>
public sealed class ShowcaseBend : Component
{
    protected override void OnFrame()
    {
        if (GetComponent<WorldBendController>() is not { } bend)
        {
            return;
        }

        var t = (float)Time.GameTime;
        bend.HorizontalBendSize = 8f * MathF.Sin(t * 0.25f);
        bend.VerticalBendSize = -3f + MathF.Sin(t * 0.4f);
    }
}
