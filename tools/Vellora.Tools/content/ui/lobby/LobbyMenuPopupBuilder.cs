/*
 * Lays out the lobby's menu popup and returns its buttons for someone else to bind. Build takes a
 * titled panel from PopupShell, arranges four buttons in three rows inside a fixed-size column,
 * and puts the home button at the panel's bottom edge. No click is bound here: LobbyWindowBuilder
 * registers the root as a popup and binds the returned parts to the window's operations.
 */
using System.Numerics;
using Orla;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// Builds the lobby menu: "메뉴 Menu" with the stage choice as the large gold button on top, my info and ranking
/// side by side, settings, and "처음 화면 Home" below.
/// </summary>
public static class LobbyMenuPopupBuilder
{
    private const float Width = 520f;
    private const float Gap = 16f;

    /// <summary>Builds "LobbyPopup" under <paramref name="parent"/> (hidden).</summary>
    public static LobbyMenuPopupParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = PopupShell.Build(parent, "LobbyPopup", new Vector2(Width + 80f, 540f), "메뉴", "Menu", GameUiTheme.Primary, out var panel);
        var column = Node(panel, "Buttons");
        // The height is the three rows and the two gaps between them; the extra 20 is for the gold
        // button, which is that much taller than the others.
        Place(RectOf(column), TopCenter, TopCenter, new Vector2(0f, 60f), new Vector2(Width, 3f * GameUiTheme.ButtonHeight + 2f * Gap + 20f));

        var stages = LargeButton(column, "StagesButton", GameUiTheme.Gold, UiIcon.Stages, "스테이지 선택", "Choose a stage", GameUiTheme.Ink);
        Place(RectOf(stages.Root), TopCenter, TopCenter, Vector2.Zero, new Vector2(Width, GameUiTheme.ButtonHeight + 20f));
        stages.Label!.FontSize = GameUiTheme.ButtonSize + 4f;
        // Two halves and one gap fill the column: (520 - 16) / 2 = 252 each.
        var half = (Width - Gap) / 2f;
        // Offset of the second row, just below the taller first button; it must change together
        // with that button's height.
        var row = GameUiTheme.ButtonHeight + 20f + Gap;
        var myInfo = LargeButton(column, "MyInfoButton", GameUiTheme.Primary, UiIcon.User, "내 정보", "My info");
        Place(RectOf(myInfo.Root), TopLeft, TopLeft, new Vector2(0f, row), new Vector2(half, GameUiTheme.ButtonHeight));
        var rank = LargeButton(column, "RankButton", GameUiTheme.Positive, UiIcon.Trophy, "랭킹", "Ranking");
        Place(RectOf(rank.Root), TopRight, TopRight, new Vector2(0f, row), new Vector2(half, GameUiTheme.ButtonHeight));
        var settings = LargeButton(column, "SettingsButton", GameUiTheme.Neutral, UiIcon.Gear, "설정", "Settings");
        Place(RectOf(settings.Root), TopCenter, TopCenter, new Vector2(0f, row + GameUiTheme.ButtonHeight + Gap), new Vector2(Width, GameUiTheme.ButtonHeight));

        var home = ActionButtons.Home(panel);
        // Replaces the label text that ActionButtons.Home set, so the button must have a label.
        home.Label!.Text = "처음 화면";
        Place(RectOf(home.Root), BottomCenter, BottomCenter, new Vector2(0f, -26f), new Vector2(260f, GameUiTheme.ButtonHeight));
        return new LobbyMenuPopupParts(root, stages, myInfo, rank, settings, home);
    }
}
