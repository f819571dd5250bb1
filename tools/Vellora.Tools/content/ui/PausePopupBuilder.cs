/*
 * Builds the pause popup as a column of four equal buttons inside the frame that PopupShell
 * supplies. Build sizes the panel from the column, then its local Add places the buttons one step
 * apart, and the root comes back inactive as PopupShell left it.
 */
using System.Numerics;
using Orla;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>Builds the pause popup: "일시정지 Pause" with four large buttons in a column, the way on first.</summary>
public static class PausePopupBuilder
{
    private const float ButtonWidth = 380f;
    private const float Gap = 16f;

    /// <summary>Builds "PausePopup" under <paramref name="parent"/> (hidden).</summary>
    public static PausePopupParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // Four buttons have three gaps between them. The panel adds 100 to this height: 62 above
        // the column, clearing the 36 of the title tab that hangs inside, and 38 below.
        var height = 4f * GameUiTheme.ButtonHeight + 3f * Gap;
        var root = PopupShell.Build(parent, "PausePopup", new Vector2(ButtonWidth + 80f, height + 100f), "일시정지", "Pause",
            GameUiTheme.Primary, out var panel);
        var column = Node(panel, "Buttons");
        Place(RectOf(column), TopCenter, TopCenter, new Vector2(0f, 62f), new Vector2(ButtonWidth, height));

        ButtonParts Add(string name, Vector2 at, ButtonParts parts)
        {
            Place(RectOf(parts.Root), TopCenter, TopCenter, at, new Vector2(ButtonWidth, GameUiTheme.ButtonHeight));
            return parts;
        }

        // Offsets grow downwards from the column's top, so the last button starts at three steps
        // and ends exactly at height.
        var step = GameUiTheme.ButtonHeight + Gap;
        var resume = Add("ContinueButton", Vector2.Zero, ActionButtons.Continue(column));
        var retry = Add("RetryButton", new Vector2(0f, step), ActionButtons.Retry(column));
        var home = Add("HomeButton", new Vector2(0f, 2f * step), ActionButtons.Home(column));
        var exit = Add("ExitButton", new Vector2(0f, 3f * step), ActionButtons.Exit(column));
        return new PausePopupParts(root, resume, retry, home, exit);
    }
}
