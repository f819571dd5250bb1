namespace Orla;

/// <summary>The engine's random generator: one sequence for the game, seedable so tests are repeatable. Main thread.</summary>
public static class OrlaRandom
{
    private static Random s_random = new();

    /// <summary>Restarts the sequence from <paramref name="seed"/>; the same seed gives the same numbers.</summary>
    public static void Seed(int seed) => s_random = new Random(seed);

    /// <summary>An integer in [min, max); min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : s_random.Next(min, max);

    /// <summary>A float in [min, max] (both ends included, as far as float rounding goes); min when max ≤ min.</summary>
    public static float Range(float min, float max) => max <= min ? min : min + (float)s_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)s_random.NextDouble();

}
