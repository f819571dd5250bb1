using Orla;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>The lobby menu (the lobby's <see cref="ePopupType.Lobby"/>) built by <see cref="LobbyMenuPopupBuilder"/>; paths below "LobbyPopup/Panel".</summary>
/// <param name="Root">"LobbyPopup": the dim layer, hidden.</param>
/// <param name="Stages">"Buttons/StagesButton": 스테이지 선택 Stages.</param>
/// <param name="MyInfo">"Buttons/MyInfoButton": 내 정보 My info.</param>
/// <param name="Rank">"Buttons/RankButton": 랭킹 Ranking.</param>
/// <param name="Settings">"Buttons/SettingsButton": 설정 Settings.</param>
/// <param name="Home">"HomeButton": 처음 화면 Home (closes the menu).</param>
public sealed record LobbyMenuPopupParts(SceneObject Root, ButtonParts Stages, ButtonParts MyInfo, ButtonParts Rank, ButtonParts Settings, ButtonParts Home);
