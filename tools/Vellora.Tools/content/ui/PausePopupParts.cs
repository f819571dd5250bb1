using Orla;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>The pause popup ("PausePopup"); button paths are relative to the popup root.</summary>
/// <param name="Root">"PausePopup": the dim layer, hidden.</param>
/// <param name="Continue">"Panel/Buttons/ContinueButton": 계속하기 Continue.</param>
/// <param name="Retry">"Panel/Buttons/RetryButton": 다시하기 Retry.</param>
/// <param name="Home">"Panel/Buttons/HomeButton": 처음으로 Home.</param>
/// <param name="Exit">"Panel/Buttons/ExitButton": 스테이지 선택 Stages.</param>
public sealed record PausePopupParts(SceneObject Root, ButtonParts Continue, ButtonParts Retry, ButtonParts Home, ButtonParts Exit);
