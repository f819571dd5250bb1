using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// Builds the pages of features that come later: "내 정보 My info" and "랭킹 Ranking", each a badge, a line about
/// what the page will show and "닫기 Close"; the lobby's notice opens over them.
/// </summary>
public static class InfoPagePopupBuilder
{
    /// <summary>Builds "MyInfoPopup" under <paramref name="parent"/> (hidden).</summary>
    public static InfoPagePopupParts BuildMyInfo(SceneObject parent) =>
        Build(parent, "MyInfoPopup", "내 정보", "My info", GameUiTheme.Primary, UiIcon.User, "내가 모은 별과 기록을 여기서 볼 수 있어요.");

    /// <summary>Builds "RankInfoPopup" under <paramref name="parent"/> (hidden).</summary>
    public static InfoPagePopupParts BuildRankInfo(SceneObject parent) =>
        Build(parent, "RankInfoPopup", "랭킹", "Ranking", GameUiTheme.Positive, UiIcon.Trophy, "친구들과 함께 별 모으기 순위를 겨뤄요.");

    private static InfoPagePopupParts Build(SceneObject parent, string name, string korean, string english, Color color, UiIcon icon, string text)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = PopupShell.Build(parent, name, new Vector2(600f, 420f), korean, english, color, out var panel);
        var badge = Badge(panel, "Badge", color, icon);
        Place(RectOf(badge), TopCenter, TopCenter, new Vector2(0f, 60f), new Vector2(110f, 110f));
        var line = Label(panel, "Text", text, GameUiTheme.BodySize, GameUiTheme.Ink, wrap: true);
        Place(line.Rect, TopCenter, TopCenter, new Vector2(0f, 190f), new Vector2(520f, 70f));
        var close = ActionButtons.Close(panel);
        Place(RectOf(close.Root), BottomCenter, BottomCenter, new Vector2(0f, -26f), new Vector2(240f, GameUiTheme.ButtonHeight));
        return new InfoPagePopupParts(root, close);
    }
}
