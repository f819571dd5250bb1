using Orla;
using Orla.Rendering;

namespace Kesto.Vellora.Desktop.Showcase;

/// <summary>Sweeps the world bend slowly through the sizes the game uses (sideways −8..8, down −4..−2).</summary>
public sealed class ShowcaseBend : Component
{
    /// <summary>Bend size added by the speed slider (0 to 1 maps to 0..4 more sideways).</summary>
    public float Extra { get; set; }

    protected override void OnFrame()
    {
        if (GetComponent<WorldBendController>() is not { } bend)
        {
            return;
        }

        var t = (float)Time.GameTime;
        bend.HorizontalBendSize = Math.Clamp(-4.5f - 3.5f * MathF.Sin(t * 0.25f) - Extra * 4f, -8f, 8f);
        bend.VerticalBendSize = -3f + MathF.Sin(t * 0.4f);
    }
}
