namespace Orla.UI;

/// <summary>How a canvas maps its reference resolution onto the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>One UI pixel is one screen pixel.</summary>
    ConstantPixelSize,

    /// <summary>The layout is designed at <see cref="Canvas.ReferenceResolution"/> and scaled to the screen (see <see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,
}
