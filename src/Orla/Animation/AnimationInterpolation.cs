namespace Orla.Animation;

/// <summary>How a track moves from one key to the next (set on the earlier key, or for the whole track).</summary>
public enum AnimationInterpolation
{
    /// <summary>Straight from one value to the next at a constant rate.</summary>
    Linear,

    /// <summary>Holds the key's value until the next key's time, then jumps to it.</summary>
    Step,

    /// <summary>Eases out of the key and into the next one (smoothstep: 3u² − 2u³), so motion comes to rest at every key.</summary>
    Smooth,
}
