namespace Orla.Raylib.Rendering;

/// <summary>The world bend of one frame: sizes as the game sets them, and the strength per size unit.</summary>
public readonly record struct BendSettings(float Horizontal, float Vertical, float Scale)
{
    /// <summary>No bend.</summary>
    public static BendSettings None => new(0f, 0f, 0f);
}
