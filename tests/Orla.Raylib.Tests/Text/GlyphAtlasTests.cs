/*
 * Exercises the glyph atlas against real font files: on-demand growth, characters the font lacks,
 * unreadable files and font collections. The growth tests load the installed font through
 * LoadInstalled and compare BuildCount and measured widths. The rejection tests write files to the
 * temporary directory and expect a null atlas with an error text. Each test that writes a file
 * deletes it in a finally block.
 */
using Orla.Raylib.Text;

namespace Orla.Raylib.Tests.Text;

/// <summary>Rasterising needs no window: these run on any machine with the Hangul font installed.</summary>
public sealed class GlyphAtlasTests
{
    /// <summary>
    /// Passes the loader's error as the assertion message, so a failed load says why. The caller
    /// owns the atlas and disposes it.
    /// </summary>
    private static GlyphAtlas LoadInstalled()
    {
        var path = TestFonts.InstalledPath;
        var atlas = GlyphAtlas.Load(path, requireHangul: true, out var error);
        Assert.True(atlas != null, error);
        return atlas;
    }

    [Fact]
    public void Grows_once_for_new_characters_and_not_again_for_known_ones()
    {
        using var atlas = LoadInstalled();
        var builds = atlas.BuildCount;

        Assert.True(atlas.Require("사과 apple"));
        Assert.Equal(builds + 1, atlas.BuildCount);
        // The same characters in another order, so nothing new is needed and no build is counted.
        Assert.False(atlas.Require("과사 elppa"));
        // The newline was not requested above, yet it must not count as unknown.
        Assert.False(atlas.HasUnknown("사과\n"));
        Assert.Equal(builds + 1, atlas.BuildCount);

        Assert.True(atlas.TryGet('사', out var glyph));
        Assert.True(glyph.Advance > 0 && glyph.SourceSize.X > 0);
        Assert.True(atlas.MeasureWidth("사과", 24) > atlas.MeasureWidth("사", 24));
    }

    [Fact]
    public void Characters_the_font_lacks_are_left_out_and_the_rest_still_measures()
    {
        using var atlas = LoadInstalled();
        atlas.Require("A\U0001F600B");

        Assert.False(atlas.TryGet(0x1F600, out _));
        // Once requested, a character the font lacks counts as known; it adds no width either, so
        // "A?B" measures like "AB".
        Assert.False(atlas.HasUnknown("\U0001F600"));
        Assert.Equal(atlas.MeasureWidth("AB", 32), atlas.MeasureWidth("A\U0001F600B", 32), 3);
    }

    [Fact]
    public void Unusable_font_files_give_an_error_not_an_atlas()
    {
        var notAFont = Path.GetTempFileName();
        try
        {
            File.WriteAllText(notAFont, "not a font");
            Assert.Null(GlyphAtlas.Load(notAFont, requireHangul: false, out var garbage));
            Assert.Contains(notAFont, garbage);
            Assert.Null(GlyphAtlas.Load(notAFont + ".missing", requireHangul: false, out var missing));
            Assert.Contains("cannot be read", missing);
        }
        finally
        {
            File.Delete(notAFont);
        }

        // Checked only where this font is installed; elsewhere the test ends here and passes.
        var latinOnly = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (File.Exists(latinOnly))
        {
            Assert.Null(GlyphAtlas.Load(latinOnly, requireHangul: true, out var noHangul));
            Assert.Contains("fonts-nanum", noHangul);
        }
    }

    [Fact]
    public void Font_collections_load_their_first_font_and_damaged_ones_are_refused()
    {
        var path = TestFonts.InstalledPath;
        var ttc = TestFonts.AsCollection(File.ReadAllBytes(path));
        var file = Path.Combine(Path.GetTempPath(), "collection-" + Guid.NewGuid().ToString("N") + ".ttc");
        try
        {
            File.WriteAllBytes(file, ttc);
            using (var atlas = GlyphAtlas.Load(file, requireHangul: true, out var error))
            {
                Assert.True(atlas != null, error);
                Assert.True(atlas.TryGet('한', out _));
            }

            // A table that points past the end of the file.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(16 + 12 + 8), (uint)ttc.Length);
            // With one font the header is 12 + 4 = 16 bytes, so the patched field is at byte 16 +
            // 12 + 8 = 36: the first table's offset, now equal to the file length.
            File.WriteAllBytes(file, ttc);
            // Hangul is not required here, so the refusal must come from the damage.
            Assert.Null(GlyphAtlas.Load(file, requireHangul: false, out var damaged));
            Assert.NotNull(damaged);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
