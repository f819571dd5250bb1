using System.Numerics;

namespace Orla;

/// <summary>
/// A solid contact as seen by one of the two objects. The engine reuses the report for the next contact: read it in
/// the hook it is given to, and copy what must outlive the hook.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider self, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity) =>
        Set(self, other, contacts, relativeVelocity);

    internal Collision()
    {
    }

    // The physics step hands the same two reports to every contact it announces, so that contacts (a runner crossing
    // one track piece after another) cost no garbage; a hook reads its report while it runs.
    internal void Set(Collider self, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Collider = self;
        OtherCollider = other;
        Other = other.SceneObject;
        Contacts = contacts;
        ImpactVelocity = relativeVelocity;
    }

    /// <summary>The object of the other collider.</summary>
    public SceneObject Other { get; private set; } = null!;

    /// <summary>The other collider.</summary>
    public Collider OtherCollider { get; private set; } = null!;

    /// <summary>This object's collider in the contact.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public RigidBody? OtherBody => OtherCollider.Body;

    /// <summary>Contact points; normals point towards this object.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; private set; } = Array.Empty<ContactPoint>();

    /// <summary>Velocity of this side relative to the other at first contact.</summary>
    public Vector3 ImpactVelocity { get; private set; }
}
