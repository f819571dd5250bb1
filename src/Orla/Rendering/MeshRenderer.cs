using System.Numerics;

namespace Orla.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's transform. Only active, enabled renderers
/// are drawn (<see cref="Active"/>); the backend bends each vertex with the <see cref="WorldBendController"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    private static readonly List<MeshRenderer> s_active = new();

    /// <summary>Active, enabled renderers in activation order.</summary>
    public static IReadOnlyList<MeshRenderer> Active => s_active;

    /// <summary>The shape; default a box (null gives a box).</summary>
    public Mesh Mesh
    {
        get => _mesh;
        set => _mesh = value ?? Mesh.Box;
    }

    private Mesh _mesh = Mesh.Box;

    /// <summary>The primitive drawn, settable by name from templates (<c>"Shape": "Cylinder"</c>).</summary>
    public PrimitiveShape Shape
    {
        get => _mesh.Shape;
        set => _mesh = Mesh.Of(value);
    }

    /// <summary>The look; never null (setting null gives a new white material).</summary>
    public Material Material
    {
        get => _material;
        set => _material = value ?? new Material();
    }

    private Material _material = new();

    /// <summary>Whether directional lights shade it as shadowed from behind (a hint; a backend may ignore it). Default true.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Axis-aligned world bounds of the mesh under the current transform (before bending).</summary>
    public AxisBox WorldBounds
    {
        get
        {
            AxisBox local = Mesh.LocalBounds;
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            Vector3 center = Vector3.Transform(local.Center, m);
            Vector3 e = local.Extents;
            var extents = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new AxisBox(center, extents);
        }
    }

    protected internal override void OnActivate() => s_active.Add(this);

    protected internal override void OnDeactivate() => s_active.Remove(this);

    protected internal override void OnCopied() => _material = _material.Clone();
}
