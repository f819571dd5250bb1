using Orla;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// The lobby window built by <see cref="LobbyWindowBuilder"/>: "VlWindow_Lobby" (inactive until the lobby scene shows
/// it) carrying the wired <see cref="Window"/>, with the main screen and the popups as children in the order of
/// their popup numbers, and the notice last, over them all.
/// </summary>
/// <param name="Root">"VlWindow_Lobby".</param>
/// <param name="Window">The window component: fields wired, buttons bound.</param>
/// <param name="MainScreen">"MainScreen": the post-window object.</param>
/// <param name="SignIn">"LoginPopup".</param>
/// <param name="SignUp">"SignUpPopup".</param>
/// <param name="GradeSelect">"GradeSelectPopup".</param>
/// <param name="Menu">"LobbyPopup".</param>
/// <param name="StageSelect">"StageSelectPopup".</param>
/// <param name="SubStageSelect">"SubStageSelectPopup".</param>
/// <param name="MyInfo">"MyInfoPopup".</param>
/// <param name="RankInfo">"RankInfoPopup".</param>
/// <param name="Notice">"ServiceLaterNotice": the notice that a feature comes later, hidden.</param>
/// <param name="NoticeOk">"ServiceLaterNotice/Card/OkButton".</param>
public sealed record LobbyWindowParts(SceneObject Root, VlWindow_Lobby Window, LobbyMainScreenParts MainScreen, SignInPopupParts SignIn,
    SignUpPopupParts SignUp, GradeSelectPopupParts GradeSelect, LobbyMenuPopupParts Menu, StageSelectPopupParts StageSelect,
    SubStageSelectPopupParts SubStageSelect, InfoPagePopupParts MyInfo, InfoPagePopupParts RankInfo, SceneObject Notice, ButtonParts NoticeOk);
