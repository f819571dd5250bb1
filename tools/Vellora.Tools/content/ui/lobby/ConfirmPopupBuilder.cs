using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// Builds the one persistent confirmation popup, a <see cref="PopupManager"/> in the lobby's message look: on a canvas
/// of its own drawn over the game's (under the scene fade), a dim layer and a card with the gold notice badge, the
/// message (wrapped, several lines) and "확인 OK", with a round cancel mark in the card's corner when the caller asks for one. OK runs
/// the caller's confirm action and closes; Cancel runs the cancel action and closes.
/// </summary>
public static class ConfirmPopupBuilder
{
    /// <summary>Draw order of the popup's canvas: over the game's canvas (0), under the scene fade (100).</summary>
    public const int CanvasSortOrder = 90;

    private const float CardWidth = 600f;

    /// <summary>Builds "PopupCanvas/PopupManager" under <paramref name="sceneRoot"/>; the manager's object stays active, its box is hidden.</summary>
    public static ConfirmPopupParts Build(SceneObject sceneRoot)
    {
        ArgumentNullException.ThrowIfNull(sceneRoot);
        var canvas = Node(sceneRoot, "PopupCanvas");
        var layer = canvas.AddComponent<Canvas>();
        layer.SortOrder = CanvasSortOrder;
        layer.ScaleMode = CanvasScaleMode.Expand;
        var host = Node(canvas, nameof(PopupManager));

        var box = SceneObject.Create("PopupBox", host.Transform);
        var dim = box.AddComponent<UiImage>();
        Stretch(dim.Rect);
        dim.Color = GameUiTheme.Dim;
        dim.RaycastTarget = true;

        var card = Panel(box, "Card", GameUiTheme.Panel, GameUiTheme.CornerRadius + 4f, 1.4f, catchesPointer: true);
        Place(card, Center, Vector2.Zero, new Vector2(CardWidth, 340f));
        var badge = Badge(card, "Badge", GameUiTheme.Gold, UiIcon.Help);
        Place(RectOf(badge), TopCenter, Center, Vector2.Zero, new Vector2(96f, 96f));
        var message = Label(card, "Message", string.Empty, GameUiTheme.BodySize, GameUiTheme.Ink, bold: true, wrap: true);
        Place(message.Rect, TopCenter, TopCenter, new Vector2(0f, 64f), new Vector2(CardWidth - 60f, 150f));

        // OK stays centred whether or not the cancel button shows: cancel is the round close mark in the card's corner.
        var ok = LargeButton(card, "OkButton", GameUiTheme.Primary, UiIcon.Check, "확인", "OK");
        Place(RectOf(ok.Root), BottomCenter, BottomCenter, new Vector2(0f, -28f), new Vector2(260f, GameUiTheme.ButtonHeight));
        var cancel = RoundButton(card, "CancelButton", GameUiTheme.PanelWell, UiIcon.Cross, GameUiTheme.RoundButtonSize - 12f, GameUiTheme.InkSoft);
        Place(RectOf(cancel.Root), TopRight, Center, new Vector2(-14f, 14f), new Vector2(GameUiTheme.RoundButtonSize - 12f, GameUiTheme.RoundButtonSize - 12f));
        ok.Face.AddComponent<VlDefaultFocus>();
        box.SetActive(false);

        var manager = host.AddComponent<PopupManager>();
        manager.popupBox = box;
        manager.cancelButton = cancel.Root;
        manager.message = message;
        // The action first, then the close: an action may open the popup again with a new message only after it is shut.
        Bind(ok, manager, nameof(PopupManager.ConfirmButton));
        Bind(ok, manager, nameof(PopupManager.ClosePopup));
        Bind(cancel, manager, nameof(PopupManager.CancelButton));
        Bind(cancel, manager, nameof(PopupManager.ClosePopup));
        return new ConfirmPopupParts(canvas, manager, box, message, ok, cancel);
    }
}
