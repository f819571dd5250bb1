namespace Kesto;

/// <summary>Helpers on engine values.</summary>
public static class OrlaExtensions
{
    /// <summary>Whether bit (<paramref name="layer"/> mod 32) is set in the layer mask.</summary>
    public static bool Contains(this int layerMask, int layer) => (layerMask & (1 << (((layer % 32) + 32) % 32))) != 0;
}
