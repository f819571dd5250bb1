using Orla;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// The in-game actions as large buttons, each with the same colour, icon and labels wherever it appears (pause and
/// result popups): continue is the blue "go", retry green, home neutral, the stage choice gold with dark ink.
/// </summary>
public static class ActionButtons
{
    /// <summary>"ContinueButton": 계속하기 Continue.</summary>
    public static ButtonParts Continue(SceneObject parent) =>
        UiParts.LargeButton(parent, "ContinueButton", GameUiTheme.Primary, UiIcon.Play, "계속하기", "Continue");

    /// <summary>"RetryButton": 다시하기 Retry.</summary>
    public static ButtonParts Retry(SceneObject parent) =>
        UiParts.LargeButton(parent, "RetryButton", GameUiTheme.Positive, UiIcon.Retry, "다시하기", "Retry");

    /// <summary>"HomeButton": 처음으로 Home.</summary>
    public static ButtonParts Home(SceneObject parent) =>
        UiParts.LargeButton(parent, "HomeButton", GameUiTheme.Neutral, UiIcon.Home, "처음으로", "Home");

    /// <summary>"ExitButton": 스테이지 선택 Stages (back to the choice of sub-stage).</summary>
    public static ButtonParts Exit(SceneObject parent) =>
        UiParts.LargeButton(parent, "ExitButton", GameUiTheme.Gold, UiIcon.Stages, "스테이지 선택", "Stages", GameUiTheme.Ink);

    /// <summary>"CloseButton": 닫기 Close.</summary>
    public static ButtonParts Close(SceneObject parent) =>
        UiParts.LargeButton(parent, "CloseButton", GameUiTheme.Primary, UiIcon.Cross, "닫기", "Close");
}
