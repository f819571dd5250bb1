namespace Orla.Particles;

/// <summary>A value picked uniformly between <see cref="Min"/> and <see cref="Max"/> for each new particle; a single number converts to a constant range.</summary>
public readonly record struct ValueRange(float Min, float Max)
{
    /// <summary>A constant.</summary>
    public static implicit operator ValueRange(float value) => new(value, value);

    /// <summary>The value at <paramref name="t"/> in [0, 1] between the two ends.</summary>
    public float At(float t) => Min + (Max - Min) * t;
}
