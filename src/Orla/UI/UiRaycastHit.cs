namespace Orla.UI;

/// <summary>A UI graphic under a screen point; <paramref name="Order"/> is its place in drawing order (higher = drawn later = on top).</summary>
/// <param name="Graphic">The graphic hit.</param>
/// <param name="Order">Drawing-order index.</param>
public readonly record struct UiRaycastHit(UiGraphic Graphic, int Order)
{
    /// <summary>The object carrying the graphic.</summary>
    public SceneObject SceneObject => Graphic.SceneObject;
}
