using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Orla.Raylib.Text;

/// <summary>
/// A glyph atlas over one font file that grows on demand: it starts with printable ASCII and adds
/// the characters the game shows when they first appear (<see cref="Require"/>), rebuilding the
/// picture once for everything requested since the last build. Glyphs are found through the
/// atlas's own index, never through the native per-glyph search. Characters the font lacks are
/// remembered as absent: they measure and draw as nothing, and the rest of a text still draws.
/// Main thread only. The rasterising works without a window; the picture is uploaded to the GPU
/// only once a window exists.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int BaseSize = 48;

    /// <summary>Empty pixels around each glyph in the picture, so that filtering never reads a neighbour.</summary>
    public const int Padding = 2;
    private const int AsciiFirst = 32;
    private const int AsciiLast = 126;

    private readonly byte[] _fontData;
    private readonly List<int> _codepoints = [];
    private readonly Dictionary<int, int> _index = [];
    private readonly HashSet<int> _pending = [];
    private readonly GlyphMetrics[] _ascii = new GlyphMetrics[128];
    private GlyphMetrics[] _glyphs = [];
    private GlyphInfo* _infos;
    private Image _image;
    private bool _hasImage;
    private Texture2D _texture;
    private bool _hasTexture;
    private bool _disposed;

    private GlyphAtlas(string fontPath, byte[] fontData)
    {
        FontPath = fontPath;
        _fontData = fontData;
        for (var c = AsciiFirst; c <= AsciiLast; c++)
        {
            _pending.Add(c);
        }

        Rebuild();
    }

    /// <summary>The font file the glyphs come from.</summary>
    public string FontPath { get; }

    /// <summary>How many times the picture has been built; grows only when new characters appear.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Number of characters indexed so far, present or absent.</summary>
    public int CodepointCount => _codepoints.Count;

    /// <summary>Distance between baselines of consecutive lines, in pixels at <see cref="BaseSize"/>.</summary>
    public float LineHeight => BaseSize * 1.25f;

    /// <summary>
    /// The atlas picture on the GPU, uploaded at the first call once a window is open; a default
    /// (id 0) texture before that.
    /// </summary>
    public Texture2D Texture
    {
        get
        {
            if (!_hasTexture && _hasImage && Raylib_cs.Raylib.IsWindowReady())
            {
                _texture = Raylib_cs.Raylib.LoadTextureFromImage(_image);
                Raylib_cs.Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
                _hasTexture = true;
            }

            return _texture;
        }
    }

    /// <summary>
    /// Reads a font file and builds the ASCII atlas. Returns null with <paramref name="error"/>
    /// set when the file is missing, unreadable, not a font, damaged (checked by
    /// <see cref="FontValidator"/> before the rasteriser reads it), or (with
    /// <paramref name="requireHangul"/>) has no Hangul glyphs.
    /// </summary>
    public static GlyphAtlas? Load(string fontPath, bool requireHangul, out string? error)
    {
        ArgumentNullException.ThrowIfNull(fontPath);
        // Only a regular file of a font's size: a device would be read without end and a named pipe never answers.
        byte[]? data = RegularFile.ReadAll(fontPath, FontLocator.MaxFontBytes, out var refused);
        if (data == null)
        {
            error = "font '" + fontPath + "' cannot be read: " + refused;
            return null;
        }

        // The native rasteriser trusts its input: a truncated or damaged file would end the process.
        string? damage = null;
        if (FontCollection.IsCollection(data))
        {
            data = FontCollection.ExtractFirst(data, out damage) ?? [];
        }

        damage ??= FontValidator.Validate(data);
        if (damage != null)
        {
            error = "font '" + fontPath + "' could not be read as a TrueType/OpenType font: " + damage;
            return null;
        }

        var atlas = new GlyphAtlas(fontPath, data);
        if (!atlas.TryGet('A', out _))
        {
            atlas.Dispose();
            error = "font '" + fontPath + "' could not be read as a TrueType/OpenType font";
            return null;
        }

        if (requireHangul)
        {
            atlas.Require("가한");
            if (!atlas.TryGet('가', out _) || !atlas.TryGet('한', out _))
            {
                atlas.Dispose();
                error = "font '" + fontPath + "' has no Hangul glyphs; " + FontLocator.MissingFontMessage;
                return null;
            }
        }

        error = null;
        return atlas;
    }

    /// <summary>
    /// Makes sure every character of <paramref name="text"/> is indexed, rebuilding the atlas once
    /// if some are new. Returns true when a rebuild happened. Line breaks and other control
    /// characters are ignored.
    /// </summary>
    public bool Require(ReadOnlySpan<char> text)
    {
        if (!HasUnknown(text))
        {
            return false;
        }

        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (!Rune.IsControl(rune) && !_index.ContainsKey(cp))
            {
                _pending.Add(cp);
            }
        }

        return Rebuild();
    }

    /// <summary>True when <paramref name="text"/> has characters not yet indexed (no allocation).</summary>
    public bool HasUnknown(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp < 128)
            {
                continue;
            }

            if (!Rune.IsControl(rune) && !_index.ContainsKey(cp))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Looks a character up in the atlas's own index. False for characters not indexed yet and
    /// for those the font cannot draw.
    /// </summary>
    public bool TryGet(int codepoint, out GlyphMetrics glyph)
    {
        if ((uint)codepoint < 128)
        {
            glyph = _ascii[codepoint];
            return glyph.Present;
        }

        if (_index.TryGetValue(codepoint, out var slot))
        {
            glyph = _glyphs[slot];
            return glyph.Present;
        }

        glyph = default;
        return false;
    }

    /// <summary>Width in pixels of one line of <paramref name="text"/> drawn at <paramref name="fontSize"/>.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (TryGet(rune.Value, out var glyph))
            {
                width += glyph.Advance;
            }
        }

        return width * fontSize / BaseSize;
    }

    private bool Rebuild()
    {
        if (_pending.Count == 0 || _disposed)
        {
            return false;
        }

        var added = new List<int>(_pending);
        added.Sort();
        _pending.Clear();
        var all = new int[_codepoints.Count + added.Count];
        _codepoints.CopyTo(all);
        added.CopyTo(all, _codepoints.Count);

        // Only the new characters are rasterised; the glyph pictures of earlier builds are kept and repacked.
        GlyphInfo* fresh;
        var addedArray = added.ToArray();
        fixed (byte* data = _fontData)
        fixed (int* cps = addedArray)
        {
            fresh = Raylib_cs.Raylib.LoadFontData(data, _fontData.Length, BaseSize, cps, addedArray.Length, FontType.Default);
        }

        if (fresh == null)
        {
            // Not a font: index everything as absent so that nothing asks again.
            foreach (var cp in added)
            {
                Index(cp, default);
            }

            return false;
        }

        _infos = (GlyphInfo*)System.Runtime.InteropServices.NativeMemory.Realloc(_infos, (nuint)(all.Length * sizeof(GlyphInfo)));
        new Span<GlyphInfo>(fresh, addedArray.Length).CopyTo(new Span<GlyphInfo>(_infos + _codepoints.Count, addedArray.Length));
        // The pictures now belong to _infos; only the native list itself goes.
        Raylib_cs.Raylib.MemFree(fresh);
        var infos = _infos;

        Rectangle* recs = null;
        var image = Raylib_cs.Raylib.GenImageFontAtlas(infos, &recs, all.Length, BaseSize, Padding, 0);
        AddSharedSprites(ref image);
        var glyphs = new GlyphMetrics[all.Length];
        for (var i = 0; i < all.Length; i++)
        {
            var info = infos[i];
            var rec = recs[i];
            var present = info.AdvanceX > 0 || info.Image.Width > 0;
            glyphs[i] = new GlyphMetrics(
                new Vector2(rec.X - Padding, rec.Y - Padding),
                new Vector2(rec.Width + 2 * Padding, rec.Height + 2 * Padding),
                new Vector2(info.OffsetX - Padding, info.OffsetY - Padding),
                info.AdvanceX > 0 ? info.AdvanceX : rec.Width,
                present);
        }

        Raylib_cs.Raylib.MemFree(recs);

        ReleasePicture();
        _image = image;
        _hasImage = true;
        _glyphs = glyphs;
        _codepoints.Clear();
        _codepoints.AddRange(all);
        for (var i = 0; i < all.Length; i++)
        {
            Index(all[i], i);
        }

        foreach (var cp in added)
        {
            if (!_glyphs[_index[cp]].Present && !Rune.IsWhiteSpace(new Rune(cp)))
            {
                Log.Warning("font: '" + Path.GetFileName(FontPath) + "' cannot draw U+" + cp.ToString("X4") + "; it is left out");
            }
        }

        BuildCount++;
        return true;
    }

    /// <summary>Height of the strip below the glyphs that holds the shared white block and soft dot.</summary>
    public const int SpriteStrip = 36;

    /// <summary>
    /// A small all-white area of the atlas picture. Flat shapes drawn with it share the text's
    /// texture, so that panels and their labels go to the GPU in one batch.
    /// </summary>
    public Rectangle WhiteSource { get; private set; }

    /// <summary>A round dot fading out to its edge (particles, the joystick's glow), 32 × 32 pixels.</summary>
    public Rectangle DotSource { get; private set; }

    // Appends the strip below the glyphs, in the atlas's own white-with-alpha format (two bytes a pixel).
    private void AddSharedSprites(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Width < 64)
        {
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
            if (image.Width < 64)
            {
                Raylib_cs.Raylib.ImageResizeCanvas(ref image, 64, image.Height, 0, 0, new RColor(255, 255, 255, 0));
            }
        }

        var width = image.Width;
        var top = image.Height;
        var height = top + SpriteStrip;
        var data = (byte*)Raylib_cs.Raylib.MemRealloc(image.Data, (uint)(width * height * 2));
        var strip = new Span<byte>(data + width * top * 2, width * SpriteStrip * 2);
        strip.Clear();
        for (var y = 1; y <= 8; y++)
        {
            for (var x = 1; x <= 8; x++)
            {
                strip[(y * width + x) * 2] = 255;
                strip[(y * width + x) * 2 + 1] = 255;
            }
        }

        const int radius = 15;
        const int cx = 12 + 1 + radius;
        const int cy = 2 + radius;
        for (var y = cy - radius - 1; y <= cy + radius + 1; y++)
        {
            for (var x = cx - radius - 1; x <= cx + radius + 1; x++)
            {
                var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius;
                var i = (y * width + x) * 2;
                strip[i] = 255;
                strip[i + 1] = (byte)(255 * Math.Clamp(1f - d * d, 0f, 1f));
            }
        }

        image.Data = data;
        image.Height = height;
        image.Mipmaps = 1;
        WhiteSource = new Rectangle(3, top + 3, 4, 4);
        DotSource = new Rectangle(cx - radius - 1, top + cy - radius - 1, 2 * radius + 2, 2 * radius + 2);
    }

    private void Index(int codepoint, int slot)
    {
        _index[codepoint] = slot;
        if ((uint)codepoint < 128)
        {
            _ascii[codepoint] = slot < _glyphs.Length ? _glyphs[slot] : default;
        }
    }

    private void ReleasePicture()
    {
        if (_hasTexture)
        {
            // Quads already queued may still sample the old picture: draw them first.
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.UnloadTexture(_texture);
            _hasTexture = false;
            _texture = default;
        }

        if (_hasImage)
        {
            Raylib_cs.Raylib.UnloadImage(_image);
            _hasImage = false;
        }
    }

    /// <summary>Releases the picture and the GPU texture. Safe to call twice.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        ReleasePicture();
        for (var i = 0; i < _codepoints.Count && _infos != null; i++)
        {
            Raylib_cs.Raylib.UnloadImage(_infos[i].Image);
        }

        System.Runtime.InteropServices.NativeMemory.Free(_infos);
        _infos = null;
        _disposed = true;
    }
}
