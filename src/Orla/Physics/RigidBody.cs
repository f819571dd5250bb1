using System.Numerics;

namespace Orla;

/// <summary>
/// Makes its object move under physics: each physics step adds gravity (if <see cref="UseGravity"/>) and the
/// forces added since the last step to <see cref="Velocity"/>, then moves the object; solid contacts push it out
/// of other colliders and stop its velocity into them. A kinematic body is moved only by code (its transform)
/// but still produces contacts. One per object; colliders on the object and its descendants belong to it.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    [DoNotCopy] internal Vector3 _force;
    [DoNotCopy] internal Vector3 _torque;

    /// <summary>Mass in kilograms; values ≤ 0 are taken as 0.0001.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-4f && float.IsFinite(value) ? value : 1e-4f;
    }

    /// <summary>Whether <see cref="Physics.Gravity"/> pulls the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>When true the physics does not move the body; code moves its transform.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World angular velocity in radians per second about each axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Linear damping per second (0: none).</summary>
    public float LinearDamping { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDamping { get; set; } = 0.05f;

    /// <summary>Axes the body may not move along or turn about.</summary>
    public BodyLocks Locks { get; set; }

    /// <summary>World position of the body (its object's position).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Adds a force, acceleration, impulse or velocity change (see <see cref="ForceMode"/>). Ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                break;
            case ForceMode.Acceleration:
                _force += force * _mass;
                break;
            case ForceMode.Impulse:
                Velocity = Constrain(Velocity + force / _mass);
                break;
            case ForceMode.VelocityChange:
                Velocity = Constrain(Velocity + force);
                break;
        }
    }

    /// <summary>Adds a torque (unit inertia per kilogram: the mass divides it) in the given mode.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || !IsFinite(torque))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque;
                break;
            case ForceMode.Acceleration:
                _torque += torque * _mass;
                break;
            case ForceMode.Impulse:
                AngularVelocity += torque / _mass;
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
        }
    }

    /// <summary>Stops the body: velocity, angular velocity and pending forces become zero.</summary>
    public void Stop()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
    }

    internal Vector3 Constrain(Vector3 v)
    {
        var c = Locks;
        if (c == BodyLocks.None)
        {
            return v;
        }

        return new Vector3(
            (c & BodyLocks.LockPositionX) != 0 ? 0f : v.X,
            (c & BodyLocks.LockPositionY) != 0 ? 0f : v.Y,
            (c & BodyLocks.LockPositionZ) != 0 ? 0f : v.Z);
    }

    /// <summary>One physics step of integration.</summary>
    internal void Integrate(float dt)
    {
        if (IsKinematic)
        {
            _force = Vector3.Zero;
            _torque = Vector3.Zero;
            return;
        }

        var v = Velocity;
        if (UseGravity)
        {
            v += Physics.Gravity * dt;
        }

        v += _force / _mass * dt;
        if (LinearDamping > 0f)
        {
            v *= 1f / (1f + LinearDamping * dt);
        }

        v = Constrain(v);
        Velocity = v;
        _force = Vector3.Zero;

        if ((Locks & BodyLocks.LockRotation) != 0)
        {
            AngularVelocity = Vector3.Zero;
        }
        else
        {
            var w = AngularVelocity + _torque / _mass * dt;
            if (AngularDamping > 0f)
            {
                w *= 1f / (1f + AngularDamping * dt);
            }

            AngularVelocity = w;
            float angle = w.Length() * dt;
            if (angle > 1e-7f)
            {
                var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle);
                Transform.Rotation = turn * Transform.Rotation;
            }
        }

        _torque = Vector3.Zero;
        if (v != Vector3.Zero)
        {
            Transform.Position += v * dt;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
