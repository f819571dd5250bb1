using System.Numerics;

namespace Orla;

/// <summary>What a ray hit: the collider, the world point, the surface normal there and the distance along the ray.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The object of the hit collider.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
}
