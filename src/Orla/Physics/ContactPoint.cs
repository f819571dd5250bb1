using System.Numerics;

namespace Orla;

/// <summary>Where two colliders touch: a world point and the contact normal (pointing towards the object that receives the contact) and the gap (negative: how deep they overlapped).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Gap = 0f);
