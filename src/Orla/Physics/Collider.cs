namespace Orla;

/// <summary>
/// A shape for contacts. Shapes are axis-aligned in world space: rotation turns a box's centre offset and
/// widens its box to enclose the turned shape, which suits a runner's upright boxes and spheres.
/// A trigger collider reports overlaps (<see cref="Component.OnTriggerEnter"/>) and never blocks; a solid one
/// blocks rigid bodies and reports <see cref="Component.OnCollisionEnter"/>. Contacts need a
/// <see cref="RigidBody"/> on at least one side (on the collider's object or an ancestor).
/// </summary>
public abstract class Collider : Component
{
    private static int s_nextId;

    [DoNotCopy] internal int _colliderId = Interlocked.Increment(ref s_nextId);

    /// <summary>True for a trigger: it reports overlaps and does not block.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The world box that encloses the shape now.</summary>
    public abstract AxisBox Bounds { get; }

    /// <summary>The rigid body this collider moves with (on its object or the nearest ancestor), or null for a static collider.</summary>
    public RigidBody? Body => SceneObject.GetComponentInParent<RigidBody>(true);
}
