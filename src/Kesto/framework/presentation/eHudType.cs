namespace Kesto;

/// <summary>How a head-up display is placed: over the screen at the target's screen point, or in the world.</summary>
public enum eHudType
{
    Overlay2D = 0,
    World3D = 1,
    Max = 2,
    None = 3,
}
