using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// Builds the grade choice: "학년 선택 Grade", the question, a wide tab showing the chosen grade (a hint until one is
/// chosen) that unfolds a grid of the six grades over the buttons, "확인 OK" and "닫기 Close".
/// </summary>
public static class GradeSelectPopupBuilder
{
    /// <summary>What the tab shows before a grade is chosen (not a grade: confirming it does nothing).</summary>
    public const string Hint = "학년을 골라 주세요";

    private const float Width = 460f;

    /// <summary>Builds "GradeSelectPopup" under <paramref name="parent"/> (hidden).</summary>
    public static GradeSelectPopupParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = PopupShell.Build(parent, "GradeSelectPopup", new Vector2(Width + 120f, 470f), "학년 선택", "Grade", GameUiTheme.Primary, out var panel);
        var question = Label(panel, "Question", "<b>몇 학년인가요?</b>", GameUiTheme.BodySize + 4f, GameUiTheme.Ink);
        Place(question.Rect, TopCenter, TopCenter, new Vector2(0f, 58f), new Vector2(Width, 40f));
        var english = Label(panel, "QuestionEnglish", "Which grade are you in?", GameUiTheme.SmallSize, GameUiTheme.InkSoft);
        Place(english.Rect, TopCenter, TopCenter, new Vector2(0f, 98f), new Vector2(Width, 30f));

        var tab = LargeButton(panel, "GradeTab", GameUiTheme.PanelWell, UiIcon.Stages, Hint, null, GameUiTheme.Ink);
        Place(RectOf(tab.Root), TopCenter, TopCenter, new Vector2(0f, 146f), new Vector2(Width, 84f));
        tab.Icon!.Color = GameUiTheme.Primary;
        var chevron = Icon(tab.Face, "Chevron", UiIcon.ArrowDown, GameUiTheme.InkSoft);
        Place(chevron.Rect, MiddleRight, Center, new Vector2(-36f, 2f), new Vector2(34f, 34f));
        var gradeText = tab.Label!;
        Stretch(gradeText.Rect, 80f, 0f, 70f, 0f);

        var confirm = LargeButton(panel, "ConfirmButton", GameUiTheme.Positive, UiIcon.Check, "확인", "OK");
        Place(RectOf(confirm.Root), BottomCenter, BottomRight, new Vector2(-10f, -28f), new Vector2(210f, GameUiTheme.ButtonHeight));
        var close = ActionButtons.Close(panel);
        Place(RectOf(close.Root), BottomCenter, BottomLeft, new Vector2(10f, -28f), new Vector2(210f, GameUiTheme.ButtonHeight));

        // The unfolded list drops below the tab and covers the buttons, so a choice comes first.
        var list = Panel(panel, "GradeList", GameUiTheme.Panel, GameUiTheme.CornerRadius, 1.2f, catchesPointer: true);
        // Down to below the buttons' bottom edge (and their shadow), so none peeks out under the list.
        Place(RectOf(list), TopCenter, TopCenter, new Vector2(0f, 238f), new Vector2(Width, 214f));
        var grades = new List<ButtonParts>();
        for (var i = 0; i < VlWindow_Lobby.GradeTexts.Count; i++)
        {
            var chip = CardButton(list, "Grade" + (i + 1), GameUiTheme.StageColors[i], new Vector2(132f, 76f), GameUiTheme.SmallCornerRadius + 4f);
            Place(RectOf(chip.Root), TopLeft, TopLeft, new Vector2(18f + i % 3 * 146f, 24f + i / 3 * 90f), new Vector2(132f, 76f));
            var text = Label(chip.Face, "Label", "<b>" + VlWindow_Lobby.GradeTexts[i] + "</b>", GameUiTheme.ButtonSize, GameUiTheme.OnColor);
            Stretch(text.Rect, 4f, 0f, 4f, 2f);
            grades.Add(chip with { Label = text });
        }

        list.SetActive(false);
        return new GradeSelectPopupParts(root, tab, gradeText, list, grades, confirm, close);
    }
}
