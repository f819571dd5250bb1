using System.Globalization;

namespace SchoolServer.Teachers;

/// <summary>
/// The game's star marks as SVG: a rounded five-pointed star, gold with a darker rim when won, a grey slot when not.
/// The shapes are defined once per page (<see cref="Symbols"/>) and used by reference, so a class grid of thirty
/// pupils stays small.
/// </summary>
internal static class StarMarks
{
    private const string Points = "12,1.6 15.1,8.2 22.3,9 16.9,13.9 18.4,21 12,17.4 5.6,21 7.1,13.9 1.7,9 8.9,8.2";

    /// <summary>The symbols "star-won", "star-part" (a level with some of its stars) and "star-slot", hidden; put once near the start of a page's body.</summary>
    public const string Symbols = $"""
        <svg width="0" height="0" class="symbols" aria-hidden="true">
        <symbol id="star-won" viewBox="0 0 24 24"><polygon points="{Points}" fill="#FFC93C" stroke="#E49A12" stroke-width="1.8" stroke-linejoin="round"/></symbol>
        <symbol id="star-part" viewBox="0 0 24 24"><polygon points="{Points}" fill="#FFE3A0" stroke="#E8B84A" stroke-width="1.8" stroke-linejoin="round"/></symbol>
        <symbol id="star-slot" viewBox="0 0 24 24"><polygon points="{Points}" fill="#DCE2EC" stroke="#B3BDCE" stroke-width="1.8" stroke-linejoin="round"/></symbol>
        </svg>
        """;

    /// <summary>One mark of the given size in pixels.</summary>
    public static string Mark(bool won, int size) =>
        $"<svg class=\"star\" width=\"{size}\" height=\"{size}\" aria-hidden=\"true\"><use href=\"#{(won ? "star-won" : "star-slot")}\"/></svg>";

    /// <summary>A level folded into one small mark: gold with all three stars, pale gold with one or two, a slot with none.</summary>
    public static string Folded(int stars, int size) =>
        $"<svg class=\"star\" width=\"{size}\" height=\"{size}\" aria-hidden=\"true\"><use href=\"#{(stars >= 3 ? "star-won" : stars > 0 ? "star-part" : "star-slot")}\"/></svg>";

    /// <summary>The three marks of a level with <paramref name="stars"/> won, labelled for screen readers.</summary>
    public static string Level(int stars, int size)
    {
        var marks = string.Concat(Enumerable.Range(0, 3).Select(i => Mark(i < stars, size)));
        return $"<span class=\"marks\" role=\"img\" aria-label=\"{stars.ToString(CultureInfo.InvariantCulture)} / 3\">{marks}</span>";
    }
}
