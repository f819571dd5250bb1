namespace Orla.Rendering;

/// <summary>
/// Size of the drawing surface in pixels. The backend sets it at start-up and on every resize; headless runs keep
/// the default 1280 × 720. Cameras and canvases read it each frame.
/// </summary>
public static class Display
{
    /// <summary>Width in pixels (at least 1).</summary>
    public static int Width { get; private set; } = 1280;

    /// <summary>Height in pixels (at least 1).</summary>
    public static int Height { get; private set; } = 720;

    /// <summary>Width over height.</summary>
    public static float Aspect => (float)Width / Height;

    /// <summary>Raised on the main thread after the size changed.</summary>
    public static event Action? Resized;

    /// <summary>Sets the size (values below 1 become 1); raises <see cref="Resized"/> when it changed.</summary>
    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
