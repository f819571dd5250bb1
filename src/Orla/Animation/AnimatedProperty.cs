namespace Orla.Animation;

/// <summary>
/// What an <see cref="AnimationTrack"/> moves on its target object. The key values of a track are held in a
/// <see cref="System.Numerics.Vector4"/>; the comment of each member says which components are used.
/// </summary>
public enum AnimatedProperty
{
    /// <summary>The transform's local position (x, y, z).</summary>
    LocalPosition,

    /// <summary>The transform's local rotation as Euler degrees (x, y, z), interpolated per angle so a key of 360 spins a full turn.</summary>
    LocalRotation,

    /// <summary>The transform's local scale (x, y, z).</summary>
    LocalScale,

    /// <summary>
    /// The colour (r, g, b, a) of the object's renderer: a <see cref="Rendering.MeshRenderer"/>'s material colour, a
    /// <see cref="Rendering.SpriteRenderer"/>'s colour, or a UI image's or label's colour, looked up in that order.
    /// </summary>
    Color,

    /// <summary>
    /// Opacity (x) in [0, 1]: the object's <see cref="UI.OpacityGroup"/> alpha, or else its UI image's or label's alpha,
    /// or else a sprite's or mesh material's alpha, looked up in that order.
    /// </summary>
    Opacity,
}
