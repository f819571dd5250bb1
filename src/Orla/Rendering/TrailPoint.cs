using System.Numerics;

namespace Orla.Rendering;

/// <summary>One remembered position of a trail and how many seconds ago it was left.</summary>
/// <param name="Position">World position.</param>
/// <param name="Age">Seconds since it was added.</param>
public readonly record struct TrailPoint(Vector3 Position, float Age);
