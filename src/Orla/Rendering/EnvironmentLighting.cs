namespace Orla.Rendering;

/// <summary>
/// The look of a place's sky and shade: when it becomes active (and again before its first frame, in case the camera
/// came later) it gives <see cref="Camera.Main"/> its <see cref="SkyColor"/> as background colour, which the backend
/// also fades the distance into, and sets <see cref="Light.AmbientColor"/>. Put it on a stage's background so that
/// each stage brings its own sky; the one activated last wins, and the values stay when it goes.
/// </summary>
public sealed class EnvironmentLighting : Component
{
    /// <summary>The main camera's background and fog colour.</summary>
    public Color SkyColor { get; set; } = new(0.53f, 0.72f, 0.9f);

    /// <summary>The light every surface gets.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.4f);

    /// <summary>Applies the colours.</summary>
    protected internal override void OnActivate() => Apply();

    /// <summary>Applies the colours again, for a main camera made after this became active.</summary>
    protected internal override void OnFirstFrame() => Apply();

    /// <summary>Gives the main camera the sky colour (when there is one) and the scene the ambient light.</summary>
    public void Apply()
    {
        if (Camera.Main is { } camera)
        {
            camera.BackgroundColor = SkyColor;
        }

        Light.AmbientColor = AmbientColor;
    }
}
