using System.Numerics;

namespace Orla;

/// <summary>
/// Placement of one scene object: local position, rotation and scale relative to its parent, and the
/// ordered list of its children. World values are computed from the parent chain when read, so they are
/// always current. Every scene object has exactly one, created with it and never removed.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The scene object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent's transform, or null for a root object.</summary>
    public Transform? Parent => _parent;

    /// <summary>The topmost transform of this hierarchy (this one for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not in [0, ChildCount).</exception>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? FindChild(string name) => name is null ? null : FindChild(name.AsSpan());

    private Transform? FindChild(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (name.SequenceEqual(_children[i].SceneObject.Name))
            {
                return _children[i];
            }
        }

        return null;
    }

    /// <summary>
    /// The descendant at <paramref name="path"/>, names of children separated by '/' ("ItemGroup/CandyIcon"): each
    /// name is looked up among the direct children of the previous step, first match in sibling order, names compared
    /// exactly; active and inactive objects alike. The empty path is this transform. Null when a step has no match,
    /// and for a path with an empty name in it (a leading or trailing '/', or "//"): paths are relative to this
    /// transform, and a name never contains '/'. Allocates nothing.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="path"/> is null.</exception>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform? current = this;
        ReadOnlySpan<char> rest = path;
        while (current != null && rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> name = slash < 0 ? rest : rest[..slash];
            if (name.IsEmpty)
            {
                return null;
            }

            current = current.FindChild(name);
            if (slash < 0)
            {
                break;
            }

            rest = rest[(slash + 1)..];
            if (rest.IsEmpty)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>
    /// Position among the parent's children (or among root objects). Setting it moves this transform there,
    /// clamped to the valid range; the others keep their order.
    /// </summary>
    public int SiblingIndex
    {
        get => Siblings()?.IndexOf(this) ?? 0;
        set
        {
            var list = Siblings();
            int current = list?.IndexOf(this) ?? -1;
            if (list == null || current < 0)
            {
                return;
            }

            list.RemoveAt(current);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    /// <summary>Moves this transform to the end of its siblings (drawn last, found last).</summary>
    public void MoveToEnd() => SiblingIndex = int.MaxValue;

    /// <summary>Moves this transform to the start of its siblings.</summary>
    public void MoveToStart() => SiblingIndex = 0;

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsSelfOrDescendantOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Re-parents this transform (null makes it a root), appending it to the new parent's children. With
    /// <paramref name="keepWorld"/> the world position, rotation and (approximately) scale stay as they were;
    /// otherwise the local values stay. Moving under an inactive parent deactivates it at once (and the reverse).
    /// </summary>
    /// <exception cref="InvalidOperationException">The parent is this transform or a descendant of it, or one side is a template and the other a loaded object, or either is destroyed.</exception>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent)
        {
            return;
        }

        SceneObject.ThrowIfDestroyed();
        if (parent != null)
        {
            parent.SceneObject.ThrowIfDestroyed();
            if (parent.IsSelfOrDescendantOf(this))
            {
                throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under itself or its descendant '{parent.SceneObject.Name}'.");
            }

            if (parent.SceneObject.IsTemplate != SceneObject.IsTemplate)
            {
                throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under '{parent.SceneObject.Name}': templates and loaded objects do not mix.");
            }
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (keepWorld)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        Siblings()?.Remove(this);
        _parent = parent;
        Siblings()?.Add(this);

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
        }

        SceneObject.OnParentChanged();
    }

    /// <summary>Position relative to the parent (world position for a root).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => SetLocalPosition(value);
    }

    /// <summary>
    /// True once anything moved the local position away from the one the object was created with (a copy takes the
    /// original's flag). A layout rectangle uses it to tell a transform someone placed from one nobody touched.
    /// </summary>
    internal bool LocalPositionChanged { get; private set; }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = Normalized(value);
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => SetLocalPosition(_parent == null ? value : _parent.InverseTransformPoint(value));
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => _localRotation = _parent == null ? Normalized(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>Local rotation as Euler angles in degrees (see <see cref="OrlaMath"/> for the convention).</summary>
    public Vector3 LocalEulerAngles
    {
        get => OrlaMath.ToEuler(_localRotation);
        set => LocalRotation = OrlaMath.Euler(value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => OrlaMath.ToEuler(Rotation);
        set => Rotation = OrlaMath.Euler(value);
    }

    /// <summary>World scale as the product of the local scales up the chain (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>World +Z of this transform.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = OrlaMath.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>World +X of this transform.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World +Y of this transform.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? local : local * _parent.LocalToWorldMatrix;
        }
    }

    /// <summary>World-to-local matrix; identity when the scale is zero on an axis.</summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>A point in this transform's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 localPoint)
    {
        var p = _localPosition + Vector3.Transform(_localScale * localPoint, _localRotation);
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    /// <summary>A world point in this transform's local space (a zero scale axis maps to 0).</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        var p = _parent == null ? worldPoint : _parent.InverseTransformPoint(worldPoint);
        var unrotated = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(SafeDiv(unrotated.X, _localScale.X), SafeDiv(unrotated.Y, _localScale.Y), SafeDiv(unrotated.Z, _localScale.Z));
    }

    /// <summary>A local direction rotated into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>A world direction rotated into local space (scale ignored).</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Turns this transform so that its forward points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp) => Rotation = OrlaMath.LookRotation(worldTarget - Position, worldUp);

    /// <summary>Turns this transform so that its forward points at <paramref name="worldTarget"/>, world up.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    /// <summary>Turns this transform to face another transform.</summary>
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Moves by <paramref name="translation"/>, in local axes (<paramref name="worldSpace"/> false) or world axes.</summary>
    public void Translate(Vector3 translation, bool worldSpace = false) =>
        Position += worldSpace ? translation : TransformDirection(translation);

    /// <summary>Rotates by Euler degrees about local axes (<paramref name="worldSpace"/> false) or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = OrlaMath.Euler(eulerDegrees);
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * q;
        }
    }

    /// <summary>Rotates by <paramref name="degrees"/> about an axis (local or world).</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }

        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * OrlaMath.DegreesToRadians);
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * q;
        }
    }

    /// <summary>Sets world position and rotation in one call.</summary>
    public void SetWorldPlacement(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    internal List<Transform> ChildList => _children;

    internal void DetachForDestroy()
    {
        Siblings()?.Remove(this);
        _parent = null;
    }

    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        LocalPositionChanged = source.LocalPositionChanged;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
    }

    internal void AttachInitial(Transform? parent)
    {
        _parent = parent;
        Siblings()?.Add(this);
    }

    private void SetLocalPosition(Vector3 value)
    {
        if (value != _localPosition)
        {
            _localPosition = value;
            LocalPositionChanged = true;
        }
    }

    // Template roots belong to no list of siblings.
    private List<Transform>? Siblings() =>
        _parent != null ? _parent._children : SceneObject.IsTemplate ? null : SceneObject.RootTransforms;

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    private static Quaternion Normalized(Quaternion q)
    {
        float len = q.LengthSquared();
        return len < 1e-12f ? Quaternion.Identity : MathF.Abs(len - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }
}
