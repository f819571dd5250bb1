using System.Numerics;
using Orla;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.ui;

// Controls beyond buttons: text fields, card buttons, sliders, star rows and message cards. Every control keeps the
// buttons' structure: a placed root holding "FocusRing" (hidden; the keyboard navigation shows it) beside the
// control's own object, so one rule finds the ring of every control.
public static partial class UiParts
{
    /// <summary>Height of text fields.</summary>
    public const float FieldHeight = 64f;

    /// <summary>
    /// A one-line text field: root <paramref name="name"/> (placed by the caller, <see cref="FieldHeight"/> high),
    /// "FocusRing", and "Field": a slate well carrying the <see cref="TextInput"/>, with an optional white
    /// <paramref name="icon"/> at the left, "Text" (what is typed, white) and "PlaceHolder" (the hint, half-white,
    /// shown while the field is empty). With <paramref name="password"/> the text is masked.
    /// </summary>
    public static TextFieldParts TextField(SceneObject parent, string name, UiIcon? icon, string placeholder, bool password = false, int characterLimit = 40)
    {
        var root = Node(parent, name);
        Place(RectOf(root), Center, Center, Vector2.Zero, new Vector2(420f, FieldHeight));
        var radius = GameUiTheme.SmallCornerRadius;
        var ring = FocusRing(root, radius);
        var face = Image(root, "Field", GameUiTheme.Field, radius, raycast: true);
        var input = face.SceneObject.AddComponent<TextInput>();
        input.Tints = GameUiTheme.ButtonTints;
        input.TargetGraphic = face;
        input.CharacterLimit = characterLimit;
        input.ContentType = password ? InputContentType.Password : InputContentType.Standard;
        input.MaskCharacter = '●';

        var textLeft = 20f;
        UiImage? iconImage = null;
        if (icon is { } glyph)
        {
            iconImage = Icon(face.SceneObject, "Icon", glyph, GameUiTheme.FieldHint);
            Place(iconImage.Rect, MiddleLeft, Center, new Vector2(34f, 0f), new Vector2(32f, 32f));
            textLeft = 62f;
        }

        var text = Label(face.SceneObject, "Text", string.Empty, GameUiTheme.BodySize, GameUiTheme.FieldText, TextAlignment.MiddleLeft);
        Stretch(text.Rect, textLeft, 0f, 16f, 0f);
        var hint = Label(face.SceneObject, "PlaceHolder", placeholder, GameUiTheme.BodySize - 2f, GameUiTheme.FieldHint, TextAlignment.MiddleLeft);
        Stretch(hint.Rect, textLeft, 0f, 16f, 0f);
        input.TextDisplay = text;
        input.Placeholder = hint;
        return new TextFieldParts(root, face, input, ring, iconImage, text, hint);
    }

    /// <summary>
    /// A card-shaped button of <paramref name="size"/>: the large button's shadow, ring, tinted face and shine, with no
    /// content; the caller puts its content under <see cref="ButtonParts.Face"/>.
    /// </summary>
    public static ButtonParts CardButton(SceneObject parent, string name, Color face, Vector2 size, float cornerRadius = GameUiTheme.CornerRadius)
    {
        var root = Node(parent, name);
        Place(RectOf(root), Center, Center, Vector2.Zero, size);
        Shadow(root, cornerRadius, 0.9f);
        var ring = FocusRing(root, cornerRadius);
        var faceImage = Image(root, "Face", face, cornerRadius, raycast: true);
        var button = faceImage.SceneObject.AddComponent<Button>();
        button.Tints = GameUiTheme.ButtonTints;
        button.TargetGraphic = faceImage;
        var shine = Image(faceImage.SceneObject, "Shine", Color.White.WithAlpha(0.2f), 5f);
        shine.Rect.AnchorMin = Vector2.Zero;
        shine.Rect.AnchorMax = new Vector2(1f, 0f);
        shine.Rect.Pivot = TopCenter;
        shine.Rect.SizeDelta = new Vector2(-2f * cornerRadius, 6f);
        shine.Rect.AnchoredPosition = new Vector2(0f, 5f);
        return new ButtonParts(root, faceImage.SceneObject, button, ring, null, null, null);
    }

    /// <summary>
    /// A horizontal slider from 0 to 1: root <paramref name="name"/> (placed by the caller), "FocusRing", and "Slider"
    /// carrying the <see cref="Slider"/> over a clear hit area (the backend draws the track, the fill and the knob).
    /// </summary>
    public static (SceneObject Root, Slider Slider, SceneObject FocusRing) SliderControl(SceneObject parent, string name)
    {
        var root = Node(parent, name);
        Place(RectOf(root), Center, Center, Vector2.Zero, new Vector2(320f, 48f));
        var ring = FocusRing(root, 24f);
        var area = Image(root, "Slider", Color.White.WithAlpha(0f), 24f, raycast: true);
        var slider = area.SceneObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Tints = GameUiTheme.ButtonTints;
        return (root, slider, ring);
    }

    /// <summary>
    /// Three star marks in a row under <paramref name="parent"/>: "Stars" with "Slot1".."Slot3" (empty stars) and, over
    /// each, "Star1".."Star3" (earned, hidden). Returns the row and the three earned marks.
    /// </summary>
    public static (SceneObject Row, SceneObject[] Earned) StarRow(SceneObject parent, float starSize, float gap = 4f)
    {
        var row = Node(parent, "Stars");
        var width = 3f * starSize + 2f * gap;
        Place(RectOf(row), Center, Center, Vector2.Zero, new Vector2(width, starSize));
        var earned = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            var x = -width / 2f + starSize / 2f + i * (starSize + gap);
            // The middle star stands a little higher, as on the result popup.
            var y = i == 1 ? -starSize * 0.12f : 0f;
            var slot = Icon(row, "Slot" + (i + 1), UiIcon.StarEmpty);
            Place(slot.Rect, Center, Center, new Vector2(x, y), new Vector2(starSize));
            var star = Icon(row, "Star" + (i + 1), UiIcon.Star);
            Place(star.Rect, Center, Center, new Vector2(x, y), new Vector2(starSize));
            star.SceneObject.SetActive(false);
            earned[i] = star.SceneObject;
        }

        return (row, earned);
    }

    /// <summary>
    /// A message over everything below it (hidden): root <paramref name="name"/> filling its parent with a dim that
    /// catches the pointer, and a small "Card" panel with a coloured badge, the bold Korean <paramref name="title"/>, the
    /// English <paramref name="english"/> beneath, an optional <paramref name="body"/>, and one button.
    /// </summary>
    public static (SceneObject Root, ButtonParts Button) MessageCard(SceneObject parent, string name, Color badge, UiIcon icon,
        string title, string? english, string? body, Func<SceneObject, ButtonParts> button)
    {
        var root = SceneObject.Create(name, parent.Transform);
        var dim = root.AddComponent<UiImage>();
        Stretch(dim.Rect);
        dim.Color = GameUiTheme.Dim;
        dim.RaycastTarget = true;

        var height = body == null ? 330f : 380f;
        var card = Panel(root, "Card", GameUiTheme.Panel, GameUiTheme.CornerRadius + 4f, 1.4f, catchesPointer: true);
        Place(card, Center, Vector2.Zero, new Vector2(520f, height));
        var plate = Badge(card, "Badge", badge, icon);
        Place(RectOf(plate), TopCenter, Center, Vector2.Zero, new Vector2(96f, 96f));
        var heading = Label(card, "Title", "<b>" + title + "</b>", GameUiTheme.TitleSize - 12f, GameUiTheme.Ink);
        Place(heading.Rect, TopCenter, TopCenter, new Vector2(0f, 62f), new Vector2(480f, 48f));
        var y = 112f;
        if (english != null)
        {
            var sub = Label(card, "English", english, GameUiTheme.SmallSize, GameUiTheme.InkSoft);
            Place(sub.Rect, TopCenter, TopCenter, new Vector2(0f, y), new Vector2(480f, 30f));
            y += 38f;
        }

        if (body != null)
        {
            var text = Label(card, "Body", body, GameUiTheme.BodySize - 2f, GameUiTheme.Ink, wrap: true);
            Place(text.Rect, TopCenter, TopCenter, new Vector2(0f, y), new Vector2(460f, 64f));
        }

        var ok = button(card);
        Place(RectOf(ok.Root), BottomCenter, BottomCenter, new Vector2(0f, -28f), new Vector2(240f, GameUiTheme.ButtonHeight));
        root.SetActive(false);
        return (root, ok);
    }

    /// <summary>
    /// Binds a click of <paramref name="button"/> to <paramref name="operation"/> of <paramref name="target"/> (named by
    /// its class name), with at most one argument, as a template stores it. Throws when the binding does not
    /// resolve: a builder that names a missing operation is a bug to see at once.
    /// </summary>
    public static ClickBinding Bind(ButtonParts button, Component target, string operation, int? intArgument = null,
        string? stringArgument = null, bool? boolArgument = null)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(target);
        var binding = new ClickBinding(target.SceneObject, target.GetType().Name, operation)
        {
            IntArgument = intArgument,
            StringArgument = stringArgument,
            BoolArgument = boolArgument,
        };
        if (!button.Button.AddClickBinding(binding))
        {
            throw new InvalidOperationException(button.Root.Name + ": the binding " + binding + " does not resolve");
        }

        return binding;
    }
}
