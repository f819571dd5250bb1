using System.Numerics;
using Orla;
using static Kesto.Vellora.Tools.content.ui.IconShapes;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// The program's icon, drawn by us in the style of the game's title: a rounded blue tile with a white "V" over a
/// deeper blue drop and a gold star at its top right. Written for the packages as PNG files in the freedesktop
/// (hicolor) sizes, a Windows .ico and a macOS .icns, all made from the same painting.
/// </summary>
public static class AppIcon
{
    /// <summary>The base name of every file ("vellora-48.png", "vellora.ico", "vellora.icns").</summary>
    public const string Name = "vellora";

    /// <summary>The PNG sizes written: the hicolor theme's sizes and the large ones a macOS icon carries.</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    /// <summary>The sizes inside the Windows icon (Explorer, the taskbar and the Start menu pick from these).</summary>
    public static IReadOnlyList<int> IcoSizes { get; } = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The icon's straight RGBA pixels, <paramref name="size"/> a side, rows top to bottom.</summary>
    public static byte[] Paint(int size)
    {
        var canvas = new IconCanvas(size);
        var tile = new Vector2(0.88f, 0.88f);
        canvas.Fill(p => Box(p, new Vector2(0f, 0.03f), tile, 0.36f), GameUiTheme.Hex("#1F4F9F"));
        canvas.Fill(p => Box(p, Vector2.Zero, tile, 0.36f), GameUiTheme.PrimaryDark);
        canvas.Fill(p => Box(p, Vector2.Zero, tile - new Vector2(0.07f), 0.3f), GameUiTheme.Primary);
        // A lighter sky over the top half, as the lobby's sky fades up.
        canvas.Fill(p => Intersect(Box(p, Vector2.Zero, tile - new Vector2(0.07f), 0.3f), p.Y + 0.1f), new Color(0.56f, 0.76f, 0.96f, 0.45f));

        Vector2[] v = [new(-0.46f, -0.42f), new(-0.02f, 0.5f), new(0.42f, -0.42f)];
        const float stroke = 0.15f, outline = 0.07f;
        canvas.Fill(p => Polyline(p - new Vector2(0f, 0.07f), stroke + outline, v), GameUiTheme.Hex("#1F4F9F"));
        canvas.Fill(p => Polyline(p, stroke + outline, v), GameUiTheme.PrimaryDark);
        canvas.Fill(p => Polyline(p, stroke, v), Color.White);

        var star = StarPoints(new Vector2(0.5f, -0.52f), 0.3f, 0.14f);
        canvas.Fill(p => Polygon(p, star) - 0.05f, GameUiTheme.GoldDark);
        canvas.Fill(p => Polygon(p, star), GameUiTheme.Gold);
        return canvas.ToRgba(GameUiTheme.PrimaryDark);
    }

    /// <summary>The PNG file of the icon at <paramref name="size"/> pixels a side.</summary>
    public static byte[] EncodePng(int size) => PngWriter.Encode(size, size, Paint(size));

    /// <summary>The Windows icon: <see cref="IcoSizes"/>, each stored as PNG.</summary>
    public static byte[] EncodeIco() => IcoWriter.Encode(IcoSizes.Select(size => (size, EncodePng(size))).ToList());

    /// <summary>The macOS icon: 16 to 1024 pixels, each stored as PNG.</summary>
    public static byte[] EncodeIcns() => IcnsWriter.Encode(Sizes.Where(IcnsWriter.HasType).Select(size => (size, EncodePng(size))).ToList());

    /// <summary>
    /// Writes "vellora-&lt;size&gt;.png" for every size of <see cref="Sizes"/>, "vellora.ico" and "vellora.icns" into
    /// <paramref name="folder"/> (created when missing; each file replaced whole) and returns the paths written.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var files = new List<(string Name, byte[] Bytes)>();
        foreach (var size in Sizes)
            files.Add(($"{Name}-{size}.png", EncodePng(size)));
        files.Add((Name + ".ico", EncodeIco()));
        files.Add((Name + ".icns", EncodeIcns()));

        var written = new List<string>();
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(folder, name);
            AtomicFileWriter.Write(path, stream => stream.Write(bytes));
            written.Add(path);
        }

        return written;
    }
}
