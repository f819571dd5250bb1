using System.Numerics;
using Orla;

namespace Kesto;

// Placement, movement and turning. Angles are degrees; the vertical axis is y and a rotation's
// forward is its +z.
public partial class KObject
{
    private const float SamePlaceDistance = 1e-5f;

    /// <summary>The parent of the object's scene object; none for a root.</summary>
    public virtual Transform? ParentTransform => Transform.Parent;

    /// <summary>Position relative to the parent.</summary>
    public virtual Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>World position.</summary>
    public virtual Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Reads and writes <see cref="Position"/>.</summary>
    public virtual Vector3 CenterPosition
    {
        get => Position;
        set => Position = value;
    }

    /// <summary>Read: the vertical-axis angle of the local rotation in [0, 360). Write: a local rotation of that many degrees about the vertical axis only.</summary>
    public virtual float LocalRotationY
    {
        get => KUtil.RestrictAngle(OrlaMath.ToEuler(Transform.LocalRotation).Y);
        set => Transform.LocalRotation = OrlaMath.Euler(0f, value, 0f);
    }

    /// <summary>Rotation relative to the parent.</summary>
    public virtual Quaternion LocalRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    /// <summary>Read: the vertical-axis angle of the world rotation in [0, 360). Write: a world rotation of that many degrees about the vertical axis only.</summary>
    public virtual float RotationY
    {
        get => KUtil.RestrictAngle(OrlaMath.ToEuler(Transform.Rotation).Y);
        set => Transform.Rotation = OrlaMath.Euler(0f, value, 0f);
    }

    /// <summary>World rotation.</summary>
    public virtual Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Read: the world forward. Write: a world rotation looking along the value.</summary>
    public virtual Vector3 ForwardDirection
    {
        get => Transform.Forward;
        set => Transform.Rotation = OrlaMath.LookRotation(value);
    }

    /// <summary>Read: the forward of the local rotation, in the parent's frame. Write: a local rotation looking along the value.</summary>
    public virtual Vector3 LocalForwardDirection
    {
        get => Vector3.Transform(Vector3.UnitZ, Transform.LocalRotation);
        set => Transform.LocalRotation = OrlaMath.LookRotation(value);
    }

    /// <summary>World right.</summary>
    public virtual Vector3 RightDirection => Transform.Right;

    /// <summary>World up.</summary>
    public virtual Vector3 UpDirection => Transform.Up;

    /// <summary>
    /// Whether a step from <paramref name="cur_pos"/> to <paramref name="nextPos"/> reaches
    /// <paramref name="dest_pos"/>: already closer than <paramref name="checkDist"/>, or the step
    /// would pass it (more than 90 degrees between the remaining offsets before and after).
    /// </summary>
    public static bool IsArriveDestination(Vector3 cur_pos, Vector3 dest_pos, Vector3 nextPos, float checkDist = 0.1f)
    {
        if (Vector3.Distance(cur_pos, dest_pos) < checkDist)
            return true;
        var a = dest_pos - cur_pos;
        var b = dest_pos - nextPos;
        if (a.Length() * b.Length() < 1e-15f)
            return false;
        return Vector3.Dot(a, b) < 0f;
    }

    /// <summary>As <see cref="IsArriveDestination"/> in the horizontal plane: heights are ignored.</summary>
    public static bool IsArriveDestinationXZ(Vector3 cur_pos, Vector3 dest_pos, Vector3 nextPos, float checkDist = 0.1f) =>
        IsArriveDestination(Flat(cur_pos), Flat(dest_pos), Flat(nextPos), checkDist);

    /// <summary>
    /// One step of <paramref name="movement"/> towards the local-space <paramref name="target"/>.
    /// Arriving (see <see cref="IsArriveDestination"/>) lands exactly on the target and returns true;
    /// otherwise the object moves (turning along the way with <paramref name="lookAt"/>) and false is returned.
    /// </summary>
    public virtual bool MoveTowards(Vector3 target, float movement, bool lookAt = false, float checkDist = 0.1f) =>
        Step(target, movement, lookAt, checkDist, horizontal: false);

    /// <summary>As <see cref="MoveTowards"/> with the horizontal arrival test.</summary>
    public virtual bool MoveTowardsXZ(Vector3 target, float movement, bool lookAt = false, float checkDist = 0.1f) =>
        Step(target, movement, lookAt, checkDist, horizontal: true);

    /// <summary>Turns part of the way (<paramref name="t"/>) towards a world point about the vertical axis; nothing within 0.1 horizontally.</summary>
    public virtual void RotateTowards(Vector3 target, float t)
    {
        var offset = Flat(target - Transform.Position);
        if (offset.Length() < 0.1f)
            return;
        Transform.LocalRotation = OrlaMath.Slerp(Transform.LocalRotation, OrlaMath.LookRotation(offset), t);
    }

    /// <summary>Turns to face <paramref name="target"/>'s position; see <see cref="LookAt(Vector3, bool, float)"/>.</summary>
    public virtual void LookAt(KObject target, bool interpolate = false, float rotationSpeed = 1f) =>
        LookAt(target.Transform.Position, interpolate, rotationSpeed);

    /// <summary>Turns to face <paramref name="target"/>'s position; see <see cref="LookAt(Vector3, bool, float)"/>.</summary>
    public virtual void LookAt(SceneObject target, bool interpolate = false, float rotationSpeed = 1f) =>
        LookAt(target.Transform.Position, interpolate, rotationSpeed);

    /// <summary>
    /// Turns to face the world point: nothing when it is on the spot; with <paramref name="interpolate"/>
    /// only part of the way, frame time × <paramref name="rotationSpeed"/>.
    /// </summary>
    public virtual void LookAt(Vector3 target, bool interpolate = false, float rotationSpeed = 1f)
    {
        var d = UnitTowards(Transform.Position, target);
        if (d.Length() <= 0.1f)
            return;
        if (interpolate)
            d = OrlaMath.Slerp(Transform.Forward, d, Time.DeltaTime * rotationSpeed);
        Transform.Rotation = OrlaMath.LookRotation(d);
    }

    /// <summary>Sets the world rotation; <paramref name="interpolate"/> has no effect.</summary>
    public virtual void LookRotation(Quaternion rotation, bool interpolate = false) => Transform.Rotation = rotation;

    /// <summary>The signed angle in degrees from the object's forward to <paramref name="worldDirection"/>, positive to the right.</summary>
    public virtual float GetAngleFromForward(Vector3 worldDirection)
    {
        var forward = Transform.Forward;
        var angle = KUtil.Angle(forward, worldDirection);
        return Vector3.Dot(Vector3.Cross(forward, worldDirection), Transform.Up) < 0f ? -angle : angle;
    }

    /// <summary>Makes the scene object a child of <paramref name="parent"/>, keeping its world placement.</summary>
    public virtual void SetParent(Transform? parent) => Transform.SetParent(parent);

    /// <summary>Makes the scene object a child of <paramref name="parent"/>'s scene object.</summary>
    public virtual void SetParent(Component? parent) => Transform.SetParent(parent?.Transform);

    /// <summary>Makes the scene object a child of <paramref name="parent"/>.</summary>
    public virtual void SetParent(SceneObject? parent) => Transform.SetParent(parent?.Transform);

    /// <summary>Local position to the origin, no local rotation and, with <paramref name="scale"/>, local scale 1.</summary>
    public virtual void ResetTransform(bool scale = true) => KUtil.ResetTransform(Transform, scale);

    private bool Step(Vector3 target, float movement, bool lookAt, float checkDist, bool horizontal)
    {
        var current = Transform.LocalPosition;
        var d = UnitTowards(current, target);
        var next = current + d * movement;
        var arrived = horizontal
            ? IsArriveDestinationXZ(current, target, next, checkDist)
            : IsArriveDestination(current, target, next, checkDist);
        if (arrived)
        {
            Transform.LocalPosition = target;
            return true;
        }

        if (lookAt && d != Vector3.Zero)
            Transform.LocalRotation = OrlaMath.LookRotation(d);
        Transform.LocalPosition = next;
        return false;
    }

    private static Vector3 UnitTowards(Vector3 from, Vector3 to)
    {
        var offset = to - from;
        var length = offset.Length();
        return length <= SamePlaceDistance ? Vector3.Zero : offset / length;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
