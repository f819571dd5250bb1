/*
 * Assembles an inactive window under the given canvas: a sky-coloured backdrop, a title card with
 * the start button, and a popup with a row of numbered buttons. The buttons reach the shell
 * component on the window object through click bindings that hold names, so the shell is added
 * before any button is bound. The popup is reached through its slot in the window's popup
 * settings, which is filled last.
 */
using System.Globalization;
using System.Numerics;
using Kesto.Vellora.Tools.content.ui;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// The lobby window's shell until the lobby is built: a title card with a "시작 Start" button that plays the chosen
/// stage, and the sub-stage choice the in-game window's exit opens (<see cref="ePopupType.SubStageSelect"/>), both
/// bound to <see cref="VlLobbyShell"/>. In the game's UI theme.
/// </summary>
internal static class LobbyWindowTemplate
{
    /// <summary>Builds the window (inactive: the lobby scene shows it).</summary>
    public static VlWindow_Lobby Build(SceneObject canvas)
    {
        var windowObject = Node(canvas, nameof(VlWindow_Lobby));
        windowObject.SetActive(false);
        var window = windowObject.AddComponent<VlWindow_Lobby>();
        var shell = windowObject.AddComponent<VlLobbyShell>();
        var sky = windowObject.AddComponent<UiImage>();
        sky.Color = GameUiTheme.Sky;
        sky.RaycastTarget = true;

        var card = Panel(windowObject, "TitleCard", GameUiTheme.Panel, GameUiTheme.CornerRadius + 4f, 1.4f);
        Place(card, Center, new Vector2(0f, -10f), new Vector2(760f, 440f));
        var title = Label(card, "Title", "벨로라 단어 달리기", GameUiTheme.HeadlineSize, GameUiTheme.Ink, bold: true);
        Place(title.Rect, TopCenter, TopCenter, new Vector2(0f, 48f), new Vector2(700f, 80f));
        var subtitle = Label(card, "Subtitle", "Vellora · 영어 단어를 맞히며 달려요!", GameUiTheme.BodySize, GameUiTheme.InkSoft);
        Place(subtitle.Rect, TopCenter, TopCenter, new Vector2(0f, 136f), new Vector2(700f, 44f));
        var star = Icon(card, "Star", UiIcon.Star);
        Place(star.Rect, TopCenter, TopCenter, new Vector2(0f, 196f), new Vector2(72f, 72f));
        var start = LargeButton(card, "StartButton", GameUiTheme.Primary, UiIcon.Play, "시작", "Start");
        Place(start.Root, BottomCenter, new Vector2(0f, -56f), new Vector2(300f, GameUiTheme.ButtonHeight));
        Bind(start.Button, shell, nameof(VlLobbyShell.OnClick_Start), null);

        // Two objects come back: the panel, which takes the hint and the buttons, and the popup's
        // root, which goes into the window's slot.
        var choice = PopupShell.Build(windowObject, "SubStageSelectPopup", new Vector2(820f, 340f), "단계 고르기", "Stage", GameUiTheme.Primary, out var panel);
        var hint = Label(panel, "Hint", "다음에 달릴 단계를 골라요", GameUiTheme.BodySize, GameUiTheme.InkSoft);
        Place(hint.Rect, TopCenter, TopCenter, new Vector2(0f, 60f), new Vector2(700f, 44f));
        for (var i = 0; i < (int)eSubStage.Max; i++)
        {
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            var button = LargeButton(panel, "SubStage" + number, GameUiTheme.Primary, null, number, null);
            // The 2.5 is the middle of the indexes 0 to 5, so the row is centred for six buttons:
            // x runs from -290 to 290 in steps of 116, leaving 20 between buttons 96 wide. The row
            // spans 676 of the popup's 820; another number of sub-stages needs a new offset and
            // perhaps a new width.
            Place(button.Root, Center, new Vector2((i - 2.5f) * 116f, 40f), new Vector2(96f, 96f));
            // These buttons have no icon and no second caption, so the number's label is spread
            // over the whole button and centred.
            Stretch(button.Label!.Rect);
            button.Label.Alignment = TextAlignment.MiddleCenter;
            button.Label.FontSize = GameUiTheme.NumberSize;
            // The argument counts from 1, like the caption: the button showing 3 is made at index
            // 2 and passes 3.
            Bind(button.Button, shell, nameof(VlLobbyShell.OnClick_SubStage), i + 1);
        }

        window.Setting.Popups[(int)ePopupType.SubStageSelect] = choice;
        return window;
    }

    /// <summary>
    /// The target method is stored by component type name and method name. Using nameof at the
    /// calls lets the compiler catch a renamed method, but not one whose parameters no longer fit
    /// the argument; null stands for a call without a number.
    /// </summary>
    private static void Bind(Button button, Component target, string operation, int? argument) =>
        button.ClickBindings.Add(new ClickBinding(target.SceneObject, target.GetType().Name, operation) { IntArgument = argument });
}
