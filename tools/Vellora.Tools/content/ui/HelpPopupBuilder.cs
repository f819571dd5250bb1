using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>Builds the help popup: "도움말 Help", a picture, its explanation, and previous / close / next below.</summary>
public static class HelpPopupBuilder
{
    /// <summary>Size of the picture area (the page pictures are made for it).</summary>
    public static readonly Vector2 PictureSize = new(760f, 290f);

    /// <summary>Builds "HelpPopup" under <paramref name="parent"/> (hidden).</summary>
    public static HelpPopupParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = PopupShell.Build(parent, "HelpPopup", new Vector2(860f, 630f), "도움말", "Help", GameUiTheme.Positive, out var panel);

        var frame = Image(panel, "PictureFrame", GameUiTheme.PanelWell, 18f);
        Place(frame.Rect, TopCenter, TopCenter, new Vector2(0f, 54f), PictureSize + new Vector2(20f, 20f));
        var picture = SceneObject.Create("PageImage", frame.Transform).AddComponent<UiImage>();
        Stretch(picture.Rect, 10f, 10f, 10f, 10f);
        picture.Color = Color.White;
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        // Room for the longest page: five lines at a body size.
        var text = Label(panel, "PageText", string.Empty, GameUiTheme.BodySize - 2f, GameUiTheme.Ink, TextAlignment.TopLeft, wrap: true);
        Place(text.Rect, TopCenter, TopCenter, new Vector2(0f, 372f), new Vector2(PictureSize.X, 152f));

        var previous = RoundButton(panel, "PrevButton", GameUiTheme.Primary, UiIcon.ArrowLeft);
        Place(previous.Root, BottomLeft, new Vector2(44f, -22f), new Vector2(GameUiTheme.RoundButtonSize));
        var next = RoundButton(panel, "NextButton", GameUiTheme.Primary, UiIcon.ArrowRight);
        Place(next.Root, BottomRight, new Vector2(-44f, -22f), new Vector2(GameUiTheme.RoundButtonSize));
        var close = ActionButtons.Close(panel);
        Place(close.Root, BottomCenter, new Vector2(0f, -22f), new Vector2(240f, GameUiTheme.ButtonHeight));
        return new HelpPopupParts(root, picture, text, previous, next, close);
    }
}
