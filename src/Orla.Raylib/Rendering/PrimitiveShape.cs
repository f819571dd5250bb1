namespace Orla.Raylib.Rendering;

/// <summary>The generated meshes the backend can draw, each centred on its origin.</summary>
public enum PrimitiveShape
{
    /// <summary>Cube of side 1.</summary>
    Box,
    /// <summary>Sphere of diameter 1.</summary>
    Sphere,
    /// <summary>Cylinder of diameter 1 and height 2 along Y.</summary>
    Cylinder,
    /// <summary>Cone of base diameter 1 and height 1 along Y, tip up.</summary>
    Cone,
    /// <summary>Ground plane 10 × 10 in X/Z, facing +Y.</summary>
    Plane,
    /// <summary>Square 1 × 1 in X/Y, facing −Z (towards a camera looking along +Z).</summary>
    Quad,
}
