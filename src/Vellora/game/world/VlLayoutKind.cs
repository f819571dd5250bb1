namespace Kesto.Vellora;

/// <summary>
/// The size of one kind of layout object as the layout templates give it: the box of its collider in layout space
/// (<see cref="Width"/> across the track, <see cref="Height"/>, <see cref="Length"/> along it, centred on the
/// object's position across and along, standing on the ground), and whether it is a slowing zone (a trigger that
/// never hurts) rather than an obstacle.
/// </summary>
/// <param name="Name">The object's name in a template ("Trap01", "Coin").</param>
/// <param name="Width">Metres across the track.</param>
/// <param name="Height">Metres high.</param>
/// <param name="Length">Metres along the track.</param>
/// <param name="IsSlowZone">True for the <see cref="eTemplateType.Trap04"/> zone.</param>
public sealed record VlLayoutKind(string Name, float Width, float Height, float Length, bool IsSlowZone)
{
    /// <summary>Height of a gold pickup's centre above the ground.</summary>
    public const float CoinHeight = 0.8f;

    /// <summary>Radius of a gold pickup's trigger.</summary>
    public const float CoinRadius = 0.55f;

    private static readonly VlLayoutKind[] s_kinds =
    [
        new("Trap01", 1.6f, 0.9f, 0.4f, false),   // a hurdle
        new("Trap02", 1.6f, 1.3f, 0.8f, false),   // a pile of boxes
        new("Trap03", 1.6f, 0.8f, 0.6f, false),   // traffic cones
        new("Trap04", 1.6f, 0.6f, 3.0f, true),    // a puddle that slows
        new("Train01", 1.6f, 1.4f, 4f, false),    // a cart
        new("Train02", 1.6f, 2.3f, 8f, false),    // a bus
        new("Train03", 1.6f, 2.3f, 10f, false),   // a small train
        new("Train04", 1.6f, 2.4f, 13f, false),   // a tram
    ];

    /// <summary>The size of obstacle kind <paramref name="kind"/>.</summary>
    public static VlLayoutKind Of(eTemplateType kind) => s_kinds[(int)kind];

    /// <summary>True for the long obstacles (<see cref="eTemplateType.Train01"/> to <see cref="eTemplateType.Train04"/>).</summary>
    public static bool IsTrain(eTemplateType kind) => kind >= eTemplateType.Train01;
}
