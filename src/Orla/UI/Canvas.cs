using System.Numerics;
using Orla.Rendering;

namespace Orla.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D picture. A canvas on a root object (no parent layout rectangle) covers
/// the screen: its rectangle is the screen divided by <see cref="ScaleFactor"/>, its pivot is the top-left corner,
/// and its transform is kept at the world origin, unrotated, with world scale <see cref="ScaleFactor"/> (also under a
/// parent object), so that world positions of UI objects are screen pixels (top-left origin, y down). Canvases draw in ascending <see cref="SortOrder"/>
/// (ties: activation order); inside a canvas, parents draw before children and siblings in sibling order, so the
/// last drawn is the topmost. A canvas adds its own <see cref="LayoutRect"/> when created.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> s_active = new();
    private static readonly List<Canvas> s_sorted = new();
    private LayoutRect? _rect;

    /// <summary>Active, enabled canvases in activation order.</summary>
    public static IReadOnlyList<Canvas> Active => s_active;

    /// <summary>Scaling mode; default <see cref="CanvasScaleMode.ScaleWithScreenSize"/>.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The resolution the layout was designed for; default 1280 × 720.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 scales by width only, 1 by height only, between blends the two (geometrically). Default 0.5.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Draw order among canvases (higher on top). Default 0.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per UI unit for the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
            {
                return 1f;
            }

            if (ScaleMode == CanvasScaleMode.Expand)
            {
                return MathF.Max(MathF.Min(Display.Width / ReferenceResolution.X, Display.Height / ReferenceResolution.Y), 1e-4f);
            }

            float byWidth = MathF.Log2(Display.Width / ReferenceResolution.X);
            float byHeight = MathF.Log2(Display.Height / ReferenceResolution.Y);
            float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, byWidth + (byHeight - byWidth) * match);
        }
    }

    /// <summary>The canvas's size in UI units (the screen divided by the scale factor).</summary>
    public Vector2 Size => new Vector2(Display.Width, Display.Height) / ScaleFactor;

    /// <summary>Its layout rectangle.</summary>
    public LayoutRect Rect => _rect ??= GetComponent<LayoutRect>() ?? SceneObject.AddComponent<LayoutRect>();

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active canvases in drawing order.</summary>
    public static void CollectCanvasOrder(List<Canvas> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < s_active.Count; i++)
        {
            Canvas canvas = s_active[i];
            int at = results.Count;
            while (at > 0 && results[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }

            results.Insert(at, canvas);
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every active layout rectangle under the active canvases
    /// in drawing order (the canvases' own rectangles first in each tree). Allocates nothing once the list has grown.
    /// </summary>
    public static void CollectDrawOrder(List<LayoutRect> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectCanvasOrder(s_sorted);
        for (int i = 0; i < s_sorted.Count; i++)
        {
            Collect(s_sorted[i].Transform, results);
        }
    }

    /// <summary>Brings every rectangle's transform in line with its anchors (done each frame after the frame hooks).</summary>
    public static void UpdateAllLayouts()
    {
        CollectCanvasOrder(s_sorted);
        for (int i = 0; i < s_sorted.Count; i++)
        {
            UpdateTree(s_sorted[i].Transform);
        }
    }

    protected internal override void OnCreate()
    {
        _ = Rect;
    }

    protected internal override void OnActivate()
    {
        s_active.Add(this);
        UiFrameSystems.Ensure();
    }

    protected internal override void OnDeactivate() => s_active.Remove(this);

    private static void Collect(Transform node, List<LayoutRect> results)
    {
        if (!node.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        LayoutRect? rect = node.SceneObject.GetComponent<LayoutRect>();
        if (rect != null)
        {
            results.Add(rect);
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), results);
        }
    }

    private static void UpdateTree(Transform node)
    {
        if (!node.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        node.SceneObject.GetComponent<LayoutRect>()?.UpdateLayout();
        for (int i = 0; i < node.ChildCount; i++)
        {
            UpdateTree(node.GetChild(i));
        }
    }
}
