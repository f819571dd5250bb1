using Orla;

namespace Kesto.Vellora.Tools.content;

/// <summary>The runner's colours. <see cref="Default"/> is the shipped look: red cap, blue shirt, yellow backpack.</summary>
/// <param name="Skin">Face, arms and legs.</param>
/// <param name="Hair">Hair.</param>
/// <param name="Cap">Cap (the strong colour seen from behind).</param>
/// <param name="Shirt">Shirt and sleeves.</param>
/// <param name="Shorts">Shorts.</param>
/// <param name="Backpack">Backpack body.</param>
/// <param name="BackpackTrim">Backpack flap, pocket and straps.</param>
/// <param name="Shoes">Shoes.</param>
/// <param name="Socks">Socks and shoe soles.</param>
public sealed record RunnerColors(
    Color Skin, Color Hair, Color Cap, Color Shirt, Color Shorts, Color Backpack, Color BackpackTrim, Color Shoes, Color Socks)
{
    /// <summary>The shipped runner.</summary>
    public static RunnerColors Default { get; } = new(
        Skin: ArtPalette.Skin,
        Hair: ArtPalette.Hex(0x5A3A2A),
        Cap: ArtPalette.Hex(0xF0503C),
        Shirt: ArtPalette.Hex(0x3E8EF0),
        Shorts: ArtPalette.Hex(0x2F4A8A),
        Backpack: ArtPalette.Hex(0xFFC93C),
        BackpackTrim: ArtPalette.Hex(0xF08A24),
        Shoes: ArtPalette.Hex(0xF0503C),
        Socks: ArtPalette.WarmWhite);
}
