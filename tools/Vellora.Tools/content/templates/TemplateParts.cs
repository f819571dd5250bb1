using System.Numerics;
using Orla;
using Orla.Rendering;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>Small builders shared by the game's templates: plain objects, shaded meshes and UI rectangles, labels and images.</summary>
internal static class TemplateParts
{
    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var value = Convert.ToUInt32(hex.TrimStart('#'), 16);
        if (hex.Length == 7)
            value = (value << 8) | 0xFF;
        return new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }

    /// <summary>A child object at a local position.</summary>
    public static SceneObject Node(string name, SceneObject parent, Vector3 position = default, bool active = true)
    {
        var node = SceneObject.Create(name, parent.Transform);
        node.Transform.LocalPosition = position;
        if (!active)
            node.SetActive(false);
        return node;
    }

    /// <summary>A lit primitive of <paramref name="color"/> at a local position and scale.</summary>
    public static SceneObject Shape(string name, SceneObject parent, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color,
        Color? emissive = null, Vector3? euler = null)
    {
        var obj = Node(name, parent, position);
        obj.Transform.LocalScale = scale;
        if (euler is { } angles)
            obj.Transform.LocalRotation = OrlaMath.Euler(angles.X, angles.Y, angles.Z);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Material = new Material { Color = color, EmissiveColor = emissive ?? Color.Black };
        return obj;
    }

    /// <summary>
    /// A UI rectangle: <paramref name="anchor"/> is both anchor corners and the pivot (0, 0 top-left; 1, 1 bottom-right),
    /// <paramref name="position"/> the pivot's offset from there, <paramref name="size"/> the fixed size.
    /// </summary>
    public static SceneObject Rect(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var obj = SceneObject.Create(name, parent.Transform);
        var rect = obj.AddComponent<LayoutRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        if (!active)
            obj.SetActive(false);
        return obj;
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

    /// <summary>A label on <paramref name="obj"/>.</summary>
    public static TextLabel Label(SceneObject obj, string text, float size, Color color, bool bold = false,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label that fills a new child of <paramref name="parent"/>.</summary>
    public static TextLabel LabelIn(string name, SceneObject parent, string text, float size, Color color, bool bold = false,
        TextAlignment alignment = TextAlignment.MiddleCenter, float inset = 0f) =>
        Label(Fill(name, parent, inset), text, size, color, bold, alignment);

    /// <summary>The object at a "/"-separated path of child names below <paramref name="root"/>.</summary>
    /// <exception cref="InvalidOperationException">No object there (a look builder renamed or dropped a part the wiring needs).</exception>
    public static SceneObject Find(SceneObject root, string path)
    {
        var current = root.Transform;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            for (var i = 0; i < current.ChildCount && next is null; i++)
            {
                if (current.GetChild(i).SceneObject.Name == name)
                    next = current.GetChild(i);
            }

            current = next ?? throw new InvalidOperationException($"no \"{path}\" below \"{root.Name}\" (missing \"{name}\")");
        }

        return current.SceneObject;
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

    /// <summary>The first component of type <typeparamref name="T"/> on the object at <paramref name="path"/>.</summary>
    public static T Find<T>(SceneObject root, string path)
        where T : Component =>
        Find(root, path).GetComponent<T>() ?? throw new InvalidOperationException($"\"{path}\" below \"{root.Name}\" has no {typeof(T).Name}");
}
