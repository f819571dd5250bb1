namespace Orla.UI;

/// <summary>How a canvas maps its reference resolution onto the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>One UI pixel is one screen pixel.</summary>
    ConstantPixelSize,

    /// <summary>The layout is designed at <see cref="Canvas.ReferenceResolution"/> and scaled to the screen (see <see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,

    /// <summary>
    /// The layout is designed at <see cref="Canvas.ReferenceResolution"/> and scaled by the smaller of the two ratios
    /// (screen width to reference width, screen height to reference height), so the whole reference rectangle always
    /// fits: on a wider or taller screen the canvas only gains room, it never cuts anything off.
    /// </summary>
    Expand,
}
