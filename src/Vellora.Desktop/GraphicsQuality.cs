using Orla.Raylib.Platform;

namespace Kesto.Vellora.Desktop;

/// <summary>
/// What the settings' graphics quality means for the desktop window: whether it is opened with multisampling (fixed
/// for the window's life) and the share of it the 3D world is drawn at (applied with the other settings).
/// </summary>
public static class GraphicsQuality
{
    /// <summary>
    /// <paramref name="window"/> with the multisampling of <paramref name="quality"/>: high always, low never, auto
    /// only where the renderer is not a software rasteriser (the window finds out when it opens).
    /// </summary>
    public static WindowOptions WindowOptions(eGraphicsQuality quality, WindowOptions window)
    {
        ArgumentNullException.ThrowIfNull(window);
        return window with { Multisample = quality != eGraphicsQuality.Low, MultisampleOnSoftware = quality == eGraphicsQuality.High };
    }

    /// <summary>The share of the window the 3D world is drawn at with <paramref name="quality"/>.</summary>
    public static float WorldScale(eGraphicsQuality quality) => VlSettings.WorldScaleOf(quality);

    /// <summary>
    /// The quality stored in the settings file of <paramref name="applicationName"/>'s data folder, read before the
    /// engine starts (the window is opened first); auto when there is none.
    /// </summary>
    public static eGraphicsQuality Stored(string applicationName)
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        var path = Path.Combine(local.Length > 0 ? local : Path.GetTempPath(), applicationName, VlSettingsFile.FileName);
        return File.Exists(path) ? VlSettingsFile.Load(path).GraphicsQuality : eGraphicsQuality.Auto;
    }
}
