namespace Orla.Rendering;

/// <summary>Where UI and sprites ask for picture sizes (native size, aspect ratio).</summary>
public static class TextureSizes
{
    private static ITextureSizeSource s_current = new HeaderSizes();

    /// <summary>Never null; setting null restores the header-based source.</summary>
    public static ITextureSizeSource Current
    {
        get => s_current;
        set => s_current = value ?? new HeaderSizes();
    }

    /// <summary>The size of <paramref name="texture"/>, or false when there is none or it is unknown.</summary>
    public static bool TryGetSize(Texture? texture, out int width, out int height)
    {
        width = 0;
        height = 0;
        return texture != null && s_current.TryGetSize(texture, out width, out height) && width > 0 && height > 0;
    }

    private sealed class HeaderSizes : ITextureSizeSource
    {
        public bool TryGetSize(Texture texture, out int width, out int height)
        {
            width = texture.Width;
            height = texture.Height;
            return width > 0 && height > 0;
        }
    }
}
