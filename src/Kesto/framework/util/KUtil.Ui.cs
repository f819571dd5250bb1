using System.Numerics;
using Orla;
using Orla.Rendering;
using Orla.UI;

namespace Kesto;

// Input focus, pointer-over-UI tests and builders of default UI elements, sprites and world text.
// Main thread only. Built elements are ordinary scene objects the caller may restyle.
public static partial class KUtil
{
    /// <summary>Size in UI units of a built button or input field.</summary>
    public static readonly Vector2 DefaultControlSize = new(160f, 30f);

    /// <summary>Colour of a built panel: white at 40 % opacity.</summary>
    public static readonly Color DefaultPanelColor = new(1f, 1f, 1f, 0.4f);

    private static readonly Color s_DefaultTextColor = new(0.2f, 0.2f, 0.2f, 1f);
    private static readonly Color s_PlaceholderColor = new(0.2f, 0.2f, 0.2f, 0.5f);
    private static readonly List<UiRaycastHit> s_UiHits = new();
    private static readonly List<LayoutRect> s_UiDrawOrder = new();

    /// <summary>True while a text input has the focus and is being edited (typing goes to it, not to game keys).</summary>
    public static bool IsInputFocused()
    {
        var selected = EventSystem.Current?.CurrentSelected;
        return selected is not null && selected.GetComponent<TextInput>() is { IsFocused: true };
    }

    /// <summary>The selected object of the event system (the focus), or none.</summary>
    public static SceneObject? GetFocusedObject() => EventSystem.Current?.CurrentSelected;

    /// <summary>True when some UI graphic that catches rays lies under the screen point. Works without an event system.</summary>
    public static bool IsPointerOverUI(Vector2 screenPoint)
    {
        EventSystem.RaycastAll(screenPoint, s_UiHits, s_UiDrawOrder);
        var over = s_UiHits.Count > 0;
        s_UiHits.Clear();
        return over;
    }

    /// <summary>As <see cref="IsPointerOverUI(Vector2)"/> at the pointer's position.</summary>
    public static bool IsPointerOverUI() => IsPointerOverUI(Orla.Input.PointerPosition);

    /// <summary>Makes <paramref name="rect"/> fill its parent exactly (anchors at the corners, no offsets).</summary>
    public static LayoutRect SetStretched(LayoutRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.FillParent();
        return rect;
    }

    /// <summary>A new scene object under <paramref name="parent"/> with a layout rectangle that fills the parent.</summary>
    public static LayoutRect CreateStretchedRect(string name, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var created = CreateSceneObject(name, parent);
        return SetStretched(created.AddComponent<LayoutRect>());
    }

    /// <summary>A panel filling <paramref name="parent"/>: a stretched rectangle with an image of <paramref name="color"/> (default <see cref="DefaultPanelColor"/>).</summary>
    public static UiImage CreatePanel(string name, Transform parent, Color? color = null)
    {
        var rect = CreateStretchedRect(name, parent);
        var image = rect.SceneObject.AddComponent<UiImage>();
        image.Color = color ?? DefaultPanelColor;
        return image;
    }

    /// <summary>A UI text label of <paramref name="size"/> (default: filling the parent) under <paramref name="parent"/>.</summary>
    public static TextLabel CreateTextLabel(string name, Transform parent, string text, float fontSize = 24f, Vector2? size = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = size is { } fixedSize ? CreateSizedRect(name, parent, fixedSize) : CreateStretchedRect(name, parent);
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = s_DefaultTextColor;
        return label;
    }

    /// <summary>
    /// A default button centred in <paramref name="parent"/>: a white image of <see cref="DefaultControlSize"/>, a
    /// <see cref="Button"/> tinting it, and a centred child label "Text" that lets rays through. The optional
    /// <paramref name="onClick"/> becomes its first click listener.
    /// </summary>
    public static Button CreateButton(string name, Transform parent, string label, Action? onClick = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = CreateSizedRect(name, parent, DefaultControlSize);
        var image = rect.SceneObject.AddComponent<UiImage>();
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = CreateTextLabel("Text", rect.Transform, label, 20f);
        text.Alignment = TextAlignment.MiddleCenter;
        text.RaycastTarget = false;
        if (onClick is not null)
            button.AddClickListener(onClick);
        return button;
    }

    /// <summary>
    /// A default input field centred in <paramref name="parent"/>: a white image of <see cref="DefaultControlSize"/>,
    /// a <see cref="TextInput"/>, and child labels "Placeholder" (shown while empty) and "Text" inset by 10 × 6 units.
    /// </summary>
    public static TextInput CreateInputField(string name, Transform parent, string placeholder = "")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = CreateSizedRect(name, parent, DefaultControlSize);
        var image = rect.SceneObject.AddComponent<UiImage>();
        var input = rect.SceneObject.AddComponent<TextInput>();
        input.TargetGraphic = image;
        input.Placeholder = CreateInsetLabel("Placeholder", rect.Transform, placeholder, s_PlaceholderColor);
        input.TextDisplay = CreateInsetLabel("Text", rect.Transform, string.Empty, s_DefaultTextColor);
        input.RefreshShownText();
        return input;
    }

    /// <summary>
    /// A sprite of <paramref name="size"/> world units (default 1 × 1) showing <paramref name="texture"/> (a plain
    /// quad when none), on a new scene object under <paramref name="parent"/>.
    /// </summary>
    public static SpriteRenderer CreateSprite(string name, Texture? texture, Transform? parent = null, Vector2? size = null)
    {
        var sprite = CreateSceneObject(name, parent).AddComponent<SpriteRenderer>();
        sprite.Texture = texture;
        sprite.Size = size ?? Vector2.One;
        return sprite;
    }

    /// <summary>As <see cref="CreateSprite(string, Texture?, Transform?, Vector2?)"/> with the picture at a resource path (a missing picture is logged and drawn plain).</summary>
    public static SpriteRenderer CreateSprite(string name, string texturePath, Transform? parent = null, Vector2? size = null)
    {
        var sprite = CreateSprite(name, (Texture?)null, parent, size);
        sprite.TexturePath = texturePath;
        return sprite;
    }

    /// <summary>A text shown in the world at a new scene object under <paramref name="parent"/>, facing the camera, centred.</summary>
    public static WorldTextLabel CreateTextMesh(string name, string text, Transform? parent = null, float fontSize = 10f, Color? color = null)
    {
        var label = CreateSceneObject(name, parent).AddComponent<WorldTextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        return label;
    }

    private static LayoutRect CreateSizedRect(string name, Transform parent, Vector2 size)
    {
        var rect = CreateSceneObject(name, parent).AddComponent<LayoutRect>();
        rect.SizeDelta = size;
        // Set explicitly: a new rectangle otherwise takes its object's reset position as its placement.
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    private static TextLabel CreateInsetLabel(string name, Transform parent, string text, Color color)
    {
        var label = CreateTextLabel(name, parent, text, 20f);
        label.Rect.OffsetMin = new Vector2(10f, 6f);
        label.Rect.OffsetMax = new Vector2(-10f, -6f);
        label.Alignment = TextAlignment.MiddleLeft;
        label.WordWrap = false;
        label.RichText = false;
        label.RaycastTarget = false;
        label.Color = color;
        return label;
    }
}
