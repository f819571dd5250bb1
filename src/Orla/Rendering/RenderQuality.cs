namespace Orla.Rendering;

/// <summary>
/// How finely the backend draws: the share of the window at which the 3D world is drawn (the UI is always drawn at
/// full resolution), and what the backend reports of its window (multisampling, a software rasteriser). The game sets
/// <see cref="WorldScale"/> from its settings; headless runs ignore it. Main thread only.
/// </summary>
public static class RenderQuality
{
    private static float s_worldScale = 1f;

    /// <summary>Share of the window's width and height at which the 3D world is drawn, kept in [0.25, 1]; default 1.</summary>
    public static float WorldScale
    {
        get => s_worldScale;
        set => s_worldScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    /// <summary>For tests: the world drawn at full resolution again.</summary>
    internal static void Reset() => s_worldScale = 1f;

    /// <summary>Whether the window draws with multisampling (set by the backend when it opens its window).</summary>
    public static bool Multisampled { get; set; }

    /// <summary>Whether the window's renderer is a software rasteriser (set by the backend when it opens its window).</summary>
    public static bool SoftwareRenderer { get; set; }
}
