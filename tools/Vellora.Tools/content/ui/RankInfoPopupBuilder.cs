/*
 * Fills the shared popup frame from PopupShell with a gear icon, the notice in two languages and a
 * close button, then returns the root, still hidden, together with that button.
 */
using System.Numerics;
using Orla;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>Builds the ranking popup, which for now only says that the ranking is being prepared.</summary>
public static class RankInfoPopupBuilder
{
    /// <summary>Builds "RankInfoPopup" under <paramref name="parent"/> (hidden).</summary>
    public static RankInfoPopupParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = PopupShell.Build(parent, "RankInfoPopup", new Vector2(540f, 370f), "랭킹", "Ranking", GameUiTheme.Primary, out var panel);
        var gear = Icon(panel, "Icon", UiIcon.Gear, GameUiTheme.Neutral);
        // The pivot is the gear's own centre, so the 88-high icon spans 60 to 148 below the
        // panel's top. The notice follows at 156 to 206 and the English line starts right at 206,
        // so moving one means moving the others.
        Place(gear.Rect, TopCenter, new Vector2(0.5f, 0.5f), new Vector2(0f, 104f), new Vector2(88f, 88f));
        var notice = Label(panel, "Notice", "준비 중입니다", GameUiTheme.TitleSize - 10f, GameUiTheme.Ink, bold: true);
        Place(notice.Rect, TopCenter, TopCenter, new Vector2(0f, 156f), new Vector2(460f, 50f));
        var english = Label(panel, "NoticeSub", "Coming soon", GameUiTheme.SmallSize + 2f, GameUiTheme.InkSoft);
        Place(english.Rect, TopCenter, TopCenter, new Vector2(0f, 206f), new Vector2(460f, 32f));
        var close = ActionButtons.Close(panel);
        Place(close.Root, BottomCenter, new Vector2(0f, -28f), new Vector2(240f, GameUiTheme.ButtonHeight));
        return new RankInfoPopupParts(root, close);
    }
}
