namespace Orla.Rendering;

/// <summary>
/// Tells the pixel size of a texture. The core knows the size the loader read from the file header
/// (<see cref="Texture.Width"/>, <see cref="Texture.Height"/>); a backend that decodes pictures itself can install a
/// source in <see cref="TextureSizes.Current"/> that answers from the decoded image. Main thread; must not throw.
/// </summary>
public interface ITextureSizeSource
{
    /// <summary>The size in pixels, or false when unknown.</summary>
    bool TryGetSize(Texture texture, out int width, out int height);
}
