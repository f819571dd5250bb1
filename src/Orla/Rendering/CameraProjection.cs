namespace Orla.Rendering;

/// <summary>How a camera maps the world onto the screen.</summary>
public enum CameraProjection
{
    /// <summary>Things further away look smaller; <see cref="Camera.FieldOfView"/> sets the vertical view angle.</summary>
    Perspective,

    /// <summary>Parallel projection; <see cref="Camera.OrthographicSize"/> is half the visible height in world units.</summary>
    Orthographic,
}
