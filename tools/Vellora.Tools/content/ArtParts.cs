using System.Numerics;
using Orla;
using Orla.Rendering;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// The few calls every art builder is made of: an empty node, a primitive part with a material, and
/// materials by colour. Materials are cached per look so that alike parts share one material and the
/// backend can draw them in one instanced call. Builders run on the main thread only.
/// </summary>
internal static class ArtParts
{
    private static readonly Dictionary<(Color Color, Color Emissive, string Shader), Material> s_materials = new();

    /// <summary>An empty child of <paramref name="parent"/> at a local position and rotation (Euler degrees).</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector3 position, Vector3 euler = default)
    {
        var node = SceneObject.Create(name, parent.Transform);
        node.Transform.LocalPosition = position;
        if (euler != default)
            node.Transform.LocalRotation = OrlaMath.Euler(euler);
        return node;
    }

    /// <summary>A primitive part: a child with a mesh renderer, placed, rotated (Euler degrees) and scaled to size.</summary>
    public static SceneObject Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size,
        Material material, Vector3 euler = default)
    {
        var part = Node(parent, name, position, euler);
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Of(shape);
        renderer.Material = material;
        return part;
    }

    /// <summary>A box part.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector3 position, Vector3 size, Material material,
        Vector3 euler = default) => Part(parent, name, PrimitiveShape.Box, position, size, material, euler);

    /// <summary>The shared lit material of a colour.</summary>
    public static Material Lit(Color color) => MaterialOf(color, Color.Black, Material.LitShader);

    /// <summary>The shared lit material of a colour that also glows with <paramref name="emissive"/>.</summary>
    public static Material Glow(Color color, Color emissive) => MaterialOf(color, emissive, Material.LitShader);

    /// <summary>The shared unlit material of a colour (sky, marks that must keep their colour in shade).</summary>
    public static Material Flat(Color color) => MaterialOf(color, Color.Black, Material.UnlitShader);

    /// <summary>The mesh renderers in a hierarchy, the object's own included.</summary>
    public static int CountRenderers(SceneObject root)
    {
        var count = root.GetComponent<MeshRenderer>() != null ? 1 : 0;
        for (var i = 0; i < root.Transform.ChildCount; i++)
            count += CountRenderers(root.Transform.GetChild(i).SceneObject);
        return count;
    }

    private static Material MaterialOf(Color color, Color emissive, string shader)
    {
        var key = (color, emissive, shader);
        // Tests build art on several threads at once; the cache is the only state builders share.
        lock (s_materials)
        {
            if (!s_materials.TryGetValue(key, out var material))
            {
                material = new Material { Color = color, EmissiveColor = emissive, Shader = shader };
                s_materials[key] = material;
            }

            return material;
        }
    }
}
