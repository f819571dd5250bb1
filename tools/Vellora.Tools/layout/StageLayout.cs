using System.Globalization;
using System.Numerics;

namespace Kesto.Vellora.Tools.layout;

/// <summary>
/// One stage's layout as the tools see it: its obstacles with their collider boxes in layout space and its gold
/// pickups, in the order of the templates' children.
/// </summary>
public sealed class StageLayout
{
    /// <summary>A layout of <paramref name="stageName"/> ("M_S").</summary>
    public StageLayout(string stageName, IReadOnlyList<LayoutObstacle> obstacles, IReadOnlyList<VlLayoutPickup> pickups)
    {
        StageName = stageName;
        Obstacles = obstacles;
        Pickups = pickups;
    }

    /// <summary>The stage name, "1_1" … "6_6".</summary>
    public string StageName { get; }

    /// <summary>The obstacles, in child order.</summary>
    public IReadOnlyList<LayoutObstacle> Obstacles { get; }

    /// <summary>The gold pickups, in child order.</summary>
    public IReadOnlyList<VlLayoutPickup> Pickups { get; }

    /// <summary>The stage name of main stage <paramref name="main"/> and sub-stage <paramref name="sub"/> (1 to 6 each).</summary>
    public static string NameOf(int main, int sub) =>
        main.ToString(CultureInfo.InvariantCulture) + "_" + sub.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// An obstacle of a layout: its kind, its position, and its collider as an axis-aligned box in layout space
/// (<see cref="Across"/> is local x, <see cref="Along"/> local z, both the box's middle).
/// </summary>
/// <param name="Kind">The kind.</param>
/// <param name="Position">Local position under the trap root.</param>
/// <param name="Across">Middle of the box across the track (local x).</param>
/// <param name="HalfWidth">Half the box across the track.</param>
/// <param name="Along">Middle of the box along the track (local z).</param>
/// <param name="HalfLength">Half the box along the track.</param>
/// <param name="Bottom">Lowest point of the box above the ground.</param>
/// <param name="Top">Highest point of the box above the ground.</param>
/// <param name="IsSolid">False for a trigger (a slowing zone): the runner passes through it unhurt.</param>
public sealed record LayoutObstacle(eTemplateType Kind, Vector3 Position, float Across, float HalfWidth, float Along, float HalfLength, float Bottom, float Top, bool IsSolid)
{
    /// <summary>The obstacle of <paramref name="kind"/> at <paramref name="position"/> with the collider the templates give that kind.</summary>
    public static LayoutObstacle Of(eTemplateType kind, Vector3 position)
    {
        var size = VlLayoutKind.Of(kind);
        return new LayoutObstacle(kind, position, position.X, size.Width * 0.5f, position.Z, size.Length * 0.5f, position.Y, position.Y + size.Height, !size.IsSlowZone);
    }

    /// <summary>The record the template writer takes.</summary>
    public VlLayoutObstacle ToRecord() => new(Kind, Position);
}
