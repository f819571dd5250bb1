namespace Kesto;

/// <summary>How a world-placed display faces the camera.</summary>
public enum eHudBillboardType
{
    /// <summary>The camera's whole rotation.</summary>
    CameraLook = 0,

    /// <summary>Only the camera's turn about the vertical axis.</summary>
    RotationY = 1,
    Max = 2,
}
