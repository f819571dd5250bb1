using Raylib_cs;

namespace Orla.Raylib.Resources;

/// <summary>
/// A picture decoded for drawing. Decoding happens where the resource is loaded (any thread), and so does the
/// making of its smaller versions for distant drawing (mipmaps): under a software renderer the GPU's own making of
/// them runs on the processor in the frame the picture is first drawn, a tenth of a second for a stage's pictures.
/// The GPU copy is made on the main thread the first time it is drawn, and the decoded pixels are released then.
/// </summary>
public sealed class RaylibTexture : Orla.Texture, IDisposable
{
    private Image _image;
    private bool _hasImage;
    private Texture2D _gpu;
    private bool _uploaded;

    private RaylibTexture(string name, Image image, byte[] encoded, string format)
        : base(name, image.Width, image.Height, encoded, format)
    {
        _image = image;
        _hasImage = true;
    }

    /// <summary>Decodes a picture file; null when the bytes are not a picture of that type.</summary>
    public static RaylibTexture? Decode(string name, string extension, byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            return null;
        }

        var image = Raylib_cs.Raylib.LoadImageFromMemory(extension.ToLowerInvariant(), bytes);
        if (!Raylib_cs.Raylib.IsImageValid(image))
        {
            return null;
        }

        Raylib_cs.Raylib.ImageMipmaps(ref image);

        return new RaylibTexture(name, image, bytes, extension);
    }

    /// <summary>Whether the picture is on the GPU already (or has none to put there).</summary>
    public bool IsUploaded => _uploaded || !_hasImage;

    /// <summary>
    /// The GPU texture, made on first use (main thread, window open); a texture with id 0 when
    /// it cannot be made yet.
    /// </summary>
    public Texture2D Gpu
    {
        get
        {
            if (!_uploaded && _hasImage && Platform.RaylibWindow.IsOpen)
            {
                _gpu = Raylib_cs.Raylib.LoadTextureFromImage(_image);
                if (_gpu.Mipmaps <= 1)
                {
                    Raylib_cs.Raylib.GenTextureMipmaps(ref _gpu);
                }

                Raylib_cs.Raylib.SetTextureFilter(_gpu, TextureFilter.Trilinear);
                Raylib_cs.Raylib.SetTextureWrap(_gpu, TextureWrap.Clamp);
                Raylib_cs.Raylib.UnloadImage(_image);
                _hasImage = false;
                _uploaded = true;
            }

            return _gpu;
        }
    }

    /// <summary>Releases the pixels and the GPU texture (main thread).</summary>
    public void Dispose()
    {
        if (_hasImage)
        {
            Raylib_cs.Raylib.UnloadImage(_image);
            _hasImage = false;
        }

        if (_uploaded && Platform.RaylibWindow.IsOpen)
        {
            Raylib_cs.Raylib.UnloadTexture(_gpu);
        }

        _uploaded = false;
        _gpu = default;
    }
}
