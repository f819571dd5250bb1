using Orla;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>The sign-in popup (the lobby's <see cref="ePopupType.Login"/>) built by <see cref="SignInPopupBuilder"/>; paths below "LoginPopup".</summary>
/// <param name="Root">"LoginPopup": the dim layer, hidden.</param>
/// <param name="Id">"Panel/IdField": the user ID.</param>
/// <param name="Password">"Panel/PasswordField": the password, masked.</param>
/// <param name="Login">"Panel/LoginButton": 로그인 Login.</param>
/// <param name="Guest">"Panel/GuestButton": 게스트로 시작 Guest.</param>
/// <param name="SignUp">"Panel/SignUpButton": 회원가입 Sign up.</param>
/// <param name="FindIdAndPassword">"Panel/FindButton": 아이디·비밀번호 찾기 Find ID / password.</param>
/// <param name="Close">"Panel/CloseButton": 닫기 Close.</param>
/// <param name="IdError">"IdError": the ID message, hidden.</param>
/// <param name="IdErrorOk">"IdError/Card/OkButton".</param>
/// <param name="PasswordError">"PasswordError": the message of an empty password, hidden.</param>
/// <param name="PasswordErrorOk">"PasswordError/Card/OkButton".</param>
public sealed record SignInPopupParts(SceneObject Root, TextFieldParts Id, TextFieldParts Password, ButtonParts Login, ButtonParts Guest,
    ButtonParts SignUp, ButtonParts FindIdAndPassword, ButtonParts Close, SceneObject IdError, ButtonParts IdErrorOk, SceneObject PasswordError,
    ButtonParts PasswordErrorOk);
