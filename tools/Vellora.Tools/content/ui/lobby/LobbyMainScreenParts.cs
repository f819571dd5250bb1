using Orla;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>The lobby's main screen built by <see cref="LobbyMainScreenBuilder"/> (the lobby window's post-window object).</summary>
/// <param name="Root">"MainScreen": fills the window; shown while the window is active.</param>
/// <param name="Backdrop">"MainScreen/Backdrop": sky, sun, clouds and hills.</param>
/// <param name="Title">"MainScreen/TitleBlock": the game's title and its line beneath.</param>
/// <param name="Start">"MainScreen/Buttons/StartButton": 시작하기 Start (the lobby's "Enter").</param>
/// <param name="Exit">"MainScreen/Buttons/ExitButton": 나가기 Exit.</param>
/// <param name="Settings">"MainScreen/SettingsButton": the gear, top right.</param>
/// <param name="Greeting">"MainScreen/Greeting": the pill greeting a signed-in pupil by name, between the title and Start (hidden).</param>
/// <param name="GreetingText">"MainScreen/Greeting/Text": "김하늘 님, 안녕하세요!".</param>
public sealed record LobbyMainScreenParts(SceneObject Root, SceneObject Backdrop, SceneObject Title, ButtonParts Start, ButtonParts Exit, ButtonParts Settings,
    SceneObject Greeting, TextLabel GreetingText);
