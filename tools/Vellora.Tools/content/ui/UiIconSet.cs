using Orla;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// Where the UI icons live and how they are made: one PNG per <see cref="UiIcon"/> under the game's resources at
/// <see cref="ResourceFolder"/>, drawn by <see cref="UiIconPainter"/> and written by <see cref="WriteAll"/>.
/// </summary>
public static class UiIconSet
{
    /// <summary>Resource folder of the icons (under the resource root).</summary>
    public const string ResourceFolder = "Textures/Icons";

    /// <summary>Every icon, in declaration order.</summary>
    public static IReadOnlyList<UiIcon> All { get; } = Enum.GetValues<UiIcon>();

    /// <summary>The resource path of an icon ("Textures/Icons/Star").</summary>
    public static string ResourcePath(UiIcon icon) => ResourceFolder + "/" + icon;

    /// <summary>The icon's picture from the resource store (logged and null when its file is missing).</summary>
    public static Texture? Load(UiIcon icon) => ResourceStore.Load<Texture>(ResourcePath(icon));

    /// <summary>The PNG file of an icon, as <see cref="WriteAll"/> writes it.</summary>
    public static byte[] Encode(UiIcon icon)
    {
        var size = UiIconPainter.SizeOf(icon);
        return PngWriter.Encode(size, size, UiIconPainter.Paint(icon));
    }

    /// <summary>
    /// Writes every icon as "&lt;name&gt;.png" into <paramref name="folder"/> (created when missing; each file replaced
    /// whole) and returns the paths written.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var written = new List<string>();
        foreach (var icon in All)
        {
            var path = Path.Combine(folder, icon + ".png");
            var bytes = Encode(icon);
            AtomicFileWriter.Write(path, stream => stream.Write(bytes));
            written.Add(path);
        }

        return written;
    }
}
