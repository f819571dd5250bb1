using System.Diagnostics;

namespace Vellora.Bench.Raylib;

/// <summary>
/// Time to grow the glyph atlas when new Korean characters appear (a new quiz brings new syllables):
/// five steps of 100 new syllables, then one single new character. Needs no window.
/// </summary>
public static class AtlasGrowth
{
    public static int Run()
    {
        var font = global::Orla.Raylib.Text.FontLocator.Find(null);
        if (font == null)
        {
            Console.Error.WriteLine(global::Orla.Raylib.Text.FontLocator.MissingFontMessage);
            return 1;
        }

        using var atlas = global::Orla.Raylib.Text.GlyphAtlas.Load(font, requireHangul: true, out var error);
        if (atlas == null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }

        var watch = new Stopwatch();
        for (var step = 0; step < 5; step++)
        {
            var text = new string(Enumerable.Range(0xAC00 + step * 100, 100).Select(c => (char)c).ToArray());
            watch.Restart();
            atlas.Require(text);
            Console.WriteLine($"+100 characters -> {atlas.CodepointCount} glyphs: {watch.Elapsed.TotalMilliseconds:0.0} ms");
        }

        watch.Restart();
        atlas.Require("핳");
        Console.WriteLine($"+1 character -> {atlas.CodepointCount} glyphs: {watch.Elapsed.TotalMilliseconds:0.0} ms");
        return 0;
    }
}
