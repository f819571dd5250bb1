using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// Builds the sign-in popup: "로그인 Sign in" with the ID and password fields, "로그인 Login" and the large
/// "게스트로 시작 Guest" side by side, then sign-up and finding an account, a line saying who hands out IDs, and
/// "닫기 Close"; the ID and password messages open over it.
/// </summary>
public static class SignInPopupBuilder
{
    private const float Width = 560f;

    /// <summary>Builds "LoginPopup" under <paramref name="parent"/> (hidden).</summary>
    public static SignInPopupParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = PopupShell.Build(parent, "LoginPopup", new Vector2(Width + 80f, 570f), "로그인", "Sign in", GameUiTheme.Primary, out var panel);

        var id = TextField(panel, "IdField", UiIcon.User, "아이디  ID");
        Place(RectOf(id.Root), TopCenter, TopCenter, new Vector2(0f, 62f), new Vector2(Width, FieldHeight));
        var password = TextField(panel, "PasswordField", UiIcon.Lock, "비밀번호  Password", password: true);
        Place(RectOf(password.Root), TopCenter, TopCenter, new Vector2(0f, 142f), new Vector2(Width, FieldHeight));

        var half = (Width - 20f) / 2f;
        var login = LargeButton(panel, "LoginButton", GameUiTheme.Primary, UiIcon.Check, "로그인", "Login");
        Place(RectOf(login.Root), TopCenter, TopLeft, new Vector2(-Width / 2f, 230f), new Vector2(half, GameUiTheme.ButtonHeight));
        var guest = LargeButton(panel, "GuestButton", GameUiTheme.Positive, UiIcon.Play, "게스트로 시작", "Guest");
        Place(RectOf(guest.Root), TopCenter, TopRight, new Vector2(Width / 2f, 230f), new Vector2(half, GameUiTheme.ButtonHeight));

        var signUp = LargeButton(panel, "SignUpButton", GameUiTheme.Gold, UiIcon.Pencil, "회원가입", "Sign up", GameUiTheme.Ink);
        Place(RectOf(signUp.Root), TopCenter, TopLeft, new Vector2(-Width / 2f, 326f), new Vector2(half, GameUiTheme.ButtonHeight));
        var find = LargeButton(panel, "FindButton", GameUiTheme.PanelWell, UiIcon.Help, "계정 찾기", "Find ID / password", GameUiTheme.Ink);
        Place(RectOf(find.Root), TopCenter, TopRight, new Vector2(Width / 2f, 326f), new Vector2(half, GameUiTheme.ButtonHeight));
        find.Icon!.Color = GameUiTheme.InkSoft;

        var note = Label(panel, "Note", "아이디와 비밀번호는 선생님께 받아요.", GameUiTheme.SmallSize, GameUiTheme.InkSoft);
        Place(note.Rect, TopCenter, TopCenter, new Vector2(0f, 418f), new Vector2(Width, 30f));

        var close = ActionButtons.Close(panel);
        Place(RectOf(close.Root), BottomCenter, BottomCenter, new Vector2(0f, -26f), new Vector2(240f, GameUiTheme.ButtonHeight));

        var (idError, idOk) = MessageCard(root, "IdError", GameUiTheme.Negative, UiIcon.User, "아이디를 확인해 주세요", "Check your ID", null, Ok);
        var (passwordError, passwordOk) = MessageCard(root, "PasswordError", GameUiTheme.Negative, UiIcon.Lock, "비밀번호를 입력해 주세요",
            "Please type your password", null, Ok);
        return new SignInPopupParts(root, id, password, login, guest, signUp, find, close, idError, idOk, passwordError, passwordOk);
    }

    /// <summary>"OkButton": 확인 OK, the one button of a message.</summary>
    public static ButtonParts Ok(SceneObject parent) =>
        LargeButton(parent, "OkButton", GameUiTheme.Primary, UiIcon.Check, "확인", "OK");
}
