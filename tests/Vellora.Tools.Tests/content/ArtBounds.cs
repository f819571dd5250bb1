using System.Numerics;
using Orla;
using Orla.Rendering;

namespace Vellora.Tools.Tests.content;

/// <summary>Measures built art: its mesh renderers and the box around them.</summary>
internal static class ArtBounds
{
    public static List<MeshRenderer> Renderers(SceneObject root) => root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToList();

    /// <summary>The box around every mesh renderer (their world bounds, the root's own placement included).</summary>
    public static (Vector3 Min, Vector3 Max) Of(SceneObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in Renderers(root))
        {
            var bounds = renderer.WorldBounds;
            min = Vector3.Min(min, bounds.Min);
            max = Vector3.Max(max, bounds.Max);
        }

        return (min, max);
    }

    /// <summary>The descendant at a "/"-separated path, or null.</summary>
    public static Transform? Find(SceneObject root, string path)
    {
        var current = root.Transform;
        foreach (var name in path.Split('/'))
        {
            current = current.FindChild(name);
            if (current == null)
                return null;
        }

        return current;
    }
}
