using System.Numerics;

namespace Orla;

/// <summary>A solid contact as seen by one of the two objects.</summary>
public sealed class Collision
{
    internal Collision(Collider self, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Collider = self;
        OtherCollider = other;
        Other = other.SceneObject;
        Contacts = contacts;
        ImpactVelocity = relativeVelocity;
    }

    /// <summary>The object of the other collider.</summary>
    public SceneObject Other { get; }

    /// <summary>The other collider.</summary>
    public Collider OtherCollider { get; }

    /// <summary>This object's collider in the contact.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public RigidBody? OtherBody => OtherCollider.Body;

    /// <summary>Contact points; normals point towards this object.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    /// <summary>Velocity of this side relative to the other at first contact.</summary>
    public Vector3 ImpactVelocity { get; }
}
