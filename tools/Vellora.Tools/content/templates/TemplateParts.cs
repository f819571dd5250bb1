using System.Numerics;
using Orla;
using Orla.Rendering;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>Small builders of the game scene's own objects: plain objects, full-size UI layers and their images.</summary>
internal static class TemplateParts
{
    /// <summary>A child object at a local position.</summary>
    public static SceneObject Node(string name, SceneObject parent, Vector3 position = default, bool active = true)
    {
        var node = SceneObject.Create(name, parent.Transform);
        node.Transform.LocalPosition = position;
        if (!active)
            node.SetActive(false);
        return node;
    }

    /// <summary>A UI rectangle that fills its parent, less <paramref name="inset"/> on every side.</summary>
    public static SceneObject Fill(string name, SceneObject parent, float inset = 0f, bool active = true)
    {
        var obj = SceneObject.Create(name, parent.Transform);
        var rect = obj.AddComponent<LayoutRect>();
        rect.FillParent();
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
        if (!active)
            obj.SetActive(false);
        return obj;
    }

    /// <summary>A plain image on <paramref name="obj"/>; a corner radius of 0 or more overrides the theme's.</summary>
    public static UiImage Image(SceneObject obj, Color color, float cornerRadius = -1f, bool raycastTarget = false)
    {
        var image = obj.AddComponent<UiImage>();
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        if (cornerRadius >= 0f)
            image.SetMaterialFloat("_CornerRadius", cornerRadius);
        return image;
    }

    /// <summary>Every object below <paramref name="root"/>, depth first, parents before their children.</summary>
    public static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i).SceneObject;
            yield return child;
            foreach (var below in Descendants(child))
                yield return below;
        }
    }
}
