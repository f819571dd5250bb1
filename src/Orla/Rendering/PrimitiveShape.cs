namespace Orla.Rendering;

/// <summary>
/// The built-in meshes, each of unit size centred on its object's origin (before the transform's scale):
/// box 1 × 1 × 1; sphere of diameter 1; cylinder of height 1 (along Y) and diameter 1; cone of height 1, base of
/// diameter 1 at y = −0.5, tip at y = +0.5; plane 1 × 1 in XZ facing +Y; quad 1 × 1 in XY facing −Z (towards a
/// camera that looks along +Z).
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Quad,
}
