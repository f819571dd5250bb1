using System.Numerics;

namespace Orla.Rendering;

/// <summary>A shape to draw. Only the built-in primitives exist; share the static instances.</summary>
public sealed class Mesh
{
    private Mesh(PrimitiveShape shape, Vector3 extents)
    {
        Shape = shape;
        LocalBounds = new AxisBox(Vector3.Zero, extents);
    }

    /// <summary>A 1 × 1 × 1 box.</summary>
    public static Mesh Box { get; } = new(PrimitiveShape.Box, new Vector3(0.5f));

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere { get; } = new(PrimitiveShape.Sphere, new Vector3(0.5f));

    /// <summary>A cylinder of height 1 and diameter 1 along Y.</summary>
    public static Mesh Cylinder { get; } = new(PrimitiveShape.Cylinder, new Vector3(0.5f));

    /// <summary>A cone of height 1, base diameter 1, tip up.</summary>
    public static Mesh Cone { get; } = new(PrimitiveShape.Cone, new Vector3(0.5f));

    /// <summary>A 1 × 1 plane in XZ, facing up.</summary>
    public static Mesh Plane { get; } = new(PrimitiveShape.Plane, new Vector3(0.5f, 0f, 0.5f));

    /// <summary>A 1 × 1 quad in XY, facing −Z.</summary>
    public static Mesh Quad { get; } = new(PrimitiveShape.Quad, new Vector3(0.5f, 0.5f, 0f));

    /// <summary>Which primitive this is.</summary>
    public PrimitiveShape Shape { get; }

    /// <summary>Bounds in the object's own space.</summary>
    public AxisBox LocalBounds { get; }

    /// <summary>The shared mesh of a primitive.</summary>
    public static Mesh Of(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Cone => Cone,
        PrimitiveShape.Plane => Plane,
        PrimitiveShape.Quad => Quad,
        _ => Box,
    };
}
