using System.Numerics;
using Orla;
using Orla.Rendering;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// The building blocks every window builder uses, all styled by <see cref="GameUiTheme"/>: placed nodes, plain and
/// pictured images, labels, rounded panels with a soft drop shadow, and large and round buttons with four visible
/// states. Positions are UI pixels at the reference size, y down, measured from the anchor point.
/// <para>
/// Every placement is written after the object has its parent and in a fixed order (anchors, pivot, size, then
/// the anchored position), so the rectangle never keeps a position read from an unparented transform.
/// </para>
/// </summary>
public static partial class UiParts
{
    /// <summary>Top-left corner (anchor and pivot).</summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);

    /// <summary>Middle of the top edge.</summary>
    public static readonly Vector2 TopCenter = new(0.5f, 0f);

    /// <summary>Top-right corner.</summary>
    public static readonly Vector2 TopRight = new(1f, 0f);

    /// <summary>Middle of the left edge.</summary>
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);

    /// <summary>The centre.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>Middle of the right edge.</summary>
    public static readonly Vector2 MiddleRight = new(1f, 0.5f);

    /// <summary>Bottom-left corner.</summary>
    public static readonly Vector2 BottomLeft = new(0f, 1f);

    /// <summary>Middle of the bottom edge.</summary>
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);

    /// <summary>Bottom-right corner.</summary>
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>
    /// A screen canvas scaled from the reference resolution so that all of it fits the screen (<see cref="CanvasScaleMode.Expand"/>):
    /// on a wide and low window or a 4:3 screen nothing is cut off.
    /// </summary>
    public static Canvas CreateCanvas(string name)
    {
        var obj = SceneObject.Create(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.ReferenceResolution = GameUiTheme.ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>An object with a layout rectangle under <paramref name="parent"/> (a root when null), filling it.</summary>
    public static SceneObject Node(SceneObject? parent, string name)
    {
        var obj = SceneObject.Create(name, parent?.Transform);
        Stretch(obj.AddComponent<LayoutRect>());
        return obj;
    }

    /// <summary>Places a rectangle of fixed <paramref name="size"/> with its <paramref name="pivot"/> at <paramref name="position"/> from the parent's <paramref name="anchor"/> point.</summary>
    public static LayoutRect Place(LayoutRect rect, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>As <see cref="Place(LayoutRect, Vector2, Vector2, Vector2, Vector2)"/>, pivot and anchor the same point.</summary>
    public static LayoutRect Place(SceneObject obj, Vector2 anchor, Vector2 position, Vector2 size) =>
        Place(RectOf(obj), anchor, anchor, position, size);

    /// <summary>Fills the parent, inset by the given margins (negative margins reach outside it).</summary>
    public static LayoutRect Stretch(LayoutRect rect, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = Center;
        rect.SizeDelta = new Vector2(-(left + right), -(top + bottom));
        rect.AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return rect;
    }

    /// <summary>The object's layout rectangle (added when missing).</summary>
    public static LayoutRect RectOf(SceneObject obj) => obj.GetComponent<LayoutRect>() ?? obj.AddComponent<LayoutRect>();

    /// <summary>
    /// A plain-colour image filling its parent (place it afterwards if it should not), with rounded corners of
    /// <paramref name="cornerRadius"/> UI pixels (null keeps the backend's default). Decorations let the pointer through.
    /// </summary>
    public static UiImage Image(SceneObject parent, string name, Color color, float? cornerRadius = null, bool raycast = false)
    {
        var obj = SceneObject.Create(name, parent.Transform);
        var image = obj.AddComponent<UiImage>();
        Stretch(image.Rect);
        image.Color = color;
        image.RaycastTarget = raycast;
        if (cornerRadius is { } radius)
        {
            image.SetMaterialFloat("_CornerRadius", radius);
        }

        return image;
    }

    /// <summary>An icon picture filling its parent (aspect kept), tinted by <paramref name="tint"/> (white keeps its colours).</summary>
    public static UiImage Icon(SceneObject parent, string name, UiIcon icon, Color? tint = null, bool raycast = false)
    {
        var obj = SceneObject.Create(name, parent.Transform);
        var image = obj.AddComponent<UiImage>();
        Stretch(image.Rect);
        image.TexturePath = UiIconSet.ResourcePath(icon);
        image.PreserveAspect = true;
        image.Color = tint ?? Color.White;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A single-line label filling its parent (place it afterwards), never catching the pointer.</summary>
    public static TextLabel Label(SceneObject parent, string name, string text, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false, bool wrap = false)
    {
        var obj = SceneObject.Create(name, parent.Transform);
        var label = obj.AddComponent<TextLabel>();
        Stretch(label.Rect);
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        label.WordWrap = wrap;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A soft drop shadow for a rounded rectangle of <paramref name="cornerRadius"/>: "Shadow", falling by the theme's
    /// offset, made of a wide faint fringe, a narrower one and a core, so its edge fades out.
    /// </summary>
    public static SceneObject Shadow(SceneObject parent, float cornerRadius, float strength = 1f)
    {
        var shadow = Node(parent, "Shadow");
        var offset = GameUiTheme.ShadowOffset;
        Stretch(RectOf(shadow), offset.X, offset.Y, -offset.X, -offset.Y);
        var alpha = GameUiTheme.ShadowAlpha * strength;
        (string Name, float Grow, float Alpha)[] layers = [("Fringe", 7f, alpha * 0.22f), ("Edge", 3.5f, alpha * 0.32f), ("Core", 0f, alpha * 0.62f)];
        foreach (var (name, grow, layerAlpha) in layers)
        {
            var layer = Image(shadow, name, GameUiTheme.Shadow.WithAlpha(layerAlpha), cornerRadius + grow);
            Stretch(layer.Rect, -grow, -grow, -grow, -grow);
        }

        return shadow;
    }

    /// <summary>
    /// A rounded panel with a soft drop shadow, placed by the caller: returns the panel object (children "Shadow" and
    /// "Face"); put its content under it after those, where it draws over the face.
    /// </summary>
    public static SceneObject Panel(SceneObject parent, string name, Color face, float cornerRadius = GameUiTheme.CornerRadius,
        float shadowStrength = 1f, bool catchesPointer = false)
    {
        var panel = Node(parent, name);
        Shadow(panel, cornerRadius, shadowStrength);
        Image(panel, "Face", face, cornerRadius, catchesPointer);
        return panel;
    }

    /// <summary>
    /// A large button (<see cref="GameUiTheme.ButtonHeight"/> high unless placed otherwise): a rounded coloured face
    /// with a soft top shine, an optional white <paramref name="icon"/> at the left, the Korean
    /// <paramref name="label"/> in bold and, when given, the English <paramref name="subLabel"/> smaller beneath it.
    /// Hover lightens, pressing darkens, the keyboard focus warms the face and has a ring ready
    /// ("FocusRing"), disabled fades. Placed by the caller through <see cref="ButtonParts.Root"/>.
    /// </summary>
    public static ButtonParts LargeButton(SceneObject parent, string name, Color face, UiIcon? icon, string label, string? subLabel,
        Color? textColor = null)
    {
        var root = Node(parent, name);
        Place(RectOf(root), Center, Center, Vector2.Zero, new Vector2(320f, GameUiTheme.ButtonHeight));
        var radius = GameUiTheme.SmallCornerRadius + 4f;
        Shadow(root, radius, 0.9f);
        var ring = FocusRing(root, radius);

        var faceImage = Image(root, "Face", face, radius, raycast: true);
        var button = faceImage.SceneObject.AddComponent<Button>();
        button.Tints = GameUiTheme.ButtonTints;
        button.TargetGraphic = faceImage;
        // A thin gloss along the top edge, above the text so it never runs through a letter.
        var shine = Image(faceImage.SceneObject, "Shine", Color.White.WithAlpha(0.22f), 5f);
        shine.Rect.AnchorMin = Vector2.Zero;
        shine.Rect.AnchorMax = new Vector2(1f, 0f);
        shine.Rect.Pivot = TopCenter;
        shine.Rect.SizeDelta = new Vector2(-2f * radius, 6f);
        shine.Rect.AnchoredPosition = new Vector2(0f, 4f);

        var ink = textColor ?? GameUiTheme.OnColor;
        UiImage? iconImage = null;
        var textLeft = 22f;
        if (icon is { } glyph)
        {
            iconImage = Icon(faceImage.SceneObject, "Icon", glyph, ink);
            Place(iconImage.Rect, MiddleLeft, Center, new Vector2(44f, 0f), new Vector2(42f, 42f));
            textLeft = 80f;
        }

        var korean = Label(faceImage.SceneObject, "Label", label, GameUiTheme.ButtonSize, ink, TextAlignment.MiddleLeft, bold: true);
        TextLabel? english = null;
        if (subLabel != null)
        {
            korean.Rect.AnchorMin = Vector2.Zero;
            korean.Rect.AnchorMax = new Vector2(1f, 0f);
            korean.Rect.Pivot = TopLeft;
            korean.Rect.SizeDelta = new Vector2(-textLeft - 12f, 36f);
            korean.Rect.AnchoredPosition = new Vector2(textLeft, 11f);
            english = Label(faceImage.SceneObject, "SubLabel", subLabel, GameUiTheme.SmallSize - 2f, ink.WithAlpha(0.88f), TextAlignment.MiddleLeft);
            english.Rect.AnchorMin = new Vector2(0f, 1f);
            english.Rect.AnchorMax = new Vector2(1f, 1f);
            english.Rect.Pivot = BottomLeft;
            english.Rect.SizeDelta = new Vector2(-textLeft - 12f, 24f);
            english.Rect.AnchoredPosition = new Vector2(textLeft, -8f);
        }
        else
        {
            Stretch(korean.Rect, textLeft, 0f, 12f, 0f);
        }

        return new ButtonParts(root, faceImage.SceneObject, button, ring, iconImage, korean, english);
    }

    /// <summary>
    /// A round icon button of <paramref name="diameter"/> (at least 64): a smooth disc face with a white
    /// <paramref name="icon"/>, a soft round shadow and a round focus ring; states as <see cref="LargeButton"/>.
    /// </summary>
    public static ButtonParts RoundButton(SceneObject parent, string name, Color face, UiIcon icon, float diameter = GameUiTheme.RoundButtonSize,
        Color? iconColor = null)
    {
        var root = Node(parent, name);
        Place(RectOf(root), Center, Center, Vector2.Zero, new Vector2(diameter, diameter));
        RoundShadow(root, diameter);
        var ring = FocusRing(root, null);
        var rim = Icon(root, "Rim", UiIcon.Disc, Color.White);
        Stretch(rim.Rect, -3f, -3f, -3f, -3f);

        var faceImage = Icon(root, "Face", UiIcon.Disc, face, raycast: true);
        var button = faceImage.SceneObject.AddComponent<Button>();
        button.Tints = GameUiTheme.ButtonTints;
        button.TargetGraphic = faceImage;
        var glyph = Icon(faceImage.SceneObject, "Icon", icon, iconColor ?? GameUiTheme.OnColor);
        var glyphSize = diameter * 0.5f;
        Place(glyph.Rect, Center, Center, Vector2.Zero, new Vector2(glyphSize, glyphSize));
        return new ButtonParts(root, faceImage.SceneObject, button, ring, glyph, null, null);
    }

    /// <summary>
    /// The keyboard-focus ring ("FocusRing", hidden) around a face: a dark outer ring and a white inner one, so it
    /// shows on every face colour and every background. Round when <paramref name="cornerRadius"/> is null.
    /// </summary>
    public static SceneObject FocusRing(SceneObject parent, float? cornerRadius)
    {
        var outer = -(GameUiTheme.FocusRingWidth + 3f);
        var inner = -3f;
        UiImage ring;
        UiImage white;
        if (cornerRadius is { } radius)
        {
            ring = Image(parent, "FocusRing", GameUiTheme.Ink, radius - outer);
            white = Image(ring.SceneObject, "Inner", Color.White, radius - inner);
        }
        else
        {
            ring = Icon(parent, "FocusRing", UiIcon.Disc, GameUiTheme.Ink);
            white = Icon(ring.SceneObject, "Inner", UiIcon.Disc, Color.White);
        }

        Stretch(ring.Rect, outer, outer, outer, outer);
        var inset = GameUiTheme.FocusRingWidth;
        Stretch(white.Rect, inset, inset, inset, inset);
        ring.SceneObject.SetActive(false);
        return ring.SceneObject;
    }

    /// <summary>A soft round shadow ("Shadow") under a round thing of <paramref name="diameter"/>.</summary>
    public static UiImage RoundShadow(SceneObject parent, float diameter, float strength = 1f)
    {
        var shadow = Icon(parent, "Shadow", UiIcon.SoftDisc, GameUiTheme.Shadow.WithAlpha(0.5f * strength));
        var grow = diameter * 0.14f;
        var offset = GameUiTheme.ShadowOffset;
        Stretch(shadow.Rect, -grow + offset.X, -grow + offset.Y, -grow - offset.X, -grow - offset.Y);
        return shadow;
    }

    /// <summary>A coloured disc badge (a round plate with an icon on it), placed by the caller.</summary>
    public static SceneObject Badge(SceneObject parent, string name, Color plate, UiIcon icon, Color? iconColor = null, float iconScale = 0.58f)
    {
        var badge = Node(parent, name);
        Icon(badge, "Plate", UiIcon.Disc, plate);
        var glyph = Icon(badge, "Icon", icon, iconColor ?? GameUiTheme.OnColor);
        glyph.Rect.AnchorMin = new Vector2(0.5f - iconScale / 2f);
        glyph.Rect.AnchorMax = new Vector2(0.5f + iconScale / 2f);
        glyph.Rect.SizeDelta = Vector2.Zero;
        glyph.Rect.AnchoredPosition = Vector2.Zero;
        return badge;
    }
}
