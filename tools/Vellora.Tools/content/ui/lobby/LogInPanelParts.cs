using Orla;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>The school-server sign-in built by <see cref="LogInPanelBuilder"/>; paths below "LogInPanel".</summary>
/// <param name="Root">"LogInPanel": the dim layer carrying the <see cref="LogInPanel"/>, hidden.</param>
/// <param name="Panel">The sign-in component, its fields wired.</param>
/// <param name="Id">"Panel/IdField": the user ID.</param>
/// <param name="Password">"Panel/PasswordField": the password, masked at first.</param>
/// <param name="ViewPassword">"Panel/ViewPasswordButton": 보기 Show.</param>
/// <param name="Error">"Panel/Error": the error line, hidden until the server refuses.</param>
/// <param name="ErrorText">"Panel/Error/Text".</param>
/// <param name="Login">"Panel/LoginButton": 로그인 Login.</param>
/// <param name="Guest">"Panel/GuestButton": 게스트로 시작 Guest.</param>
/// <param name="Close">"Panel/CloseButton": 닫기 Close.</param>
public sealed record LogInPanelParts(SceneObject Root, LogInPanel Panel, TextFieldParts Id, TextFieldParts Password, ButtonParts ViewPassword,
    SceneObject Error, TextLabel ErrorText, ButtonParts Login, ButtonParts Guest, ButtonParts Close);
