using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// Builds the school-server sign-in, a <see cref="LogInPanel"/> in the lobby's popup look: "로그인 Sign in" with the
/// ID field, the password field (masked) with "보기 Show" beside it, the red error line for the server's refusal,
/// "로그인 Login" and "게스트로 시작 Guest" side by side, a line saying who hands out IDs, and "닫기 Close". The panel
/// binds its login, guest and show buttons itself when it is created; the close button is bound here.
/// </summary>
public static class LogInPanelBuilder
{
    /// <summary>The panel object's name.</summary>
    public const string RootName = nameof(LogInPanel);

    private const float Width = 560f;
    private const float ShowWidth = 128f;

    /// <summary>Builds "LogInPanel" under <paramref name="parent"/> (hidden); build it after the popups it must cover.</summary>
    public static LogInPanelParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = PopupShell.Build(parent, RootName, new Vector2(Width + 80f, 510f), "로그인", "Sign in", GameUiTheme.Primary, out var panel);

        var id = TextField(panel, "IdField", UiIcon.User, "아이디  ID");
        Place(RectOf(id.Root), TopCenter, TopCenter, new Vector2(0f, 62f), new Vector2(Width, FieldHeight));
        var fieldWidth = Width - ShowWidth - 12f;
        var password = TextField(panel, "PasswordField", UiIcon.Lock, "비밀번호  Password", password: true);
        Place(RectOf(password.Root), TopCenter, TopLeft, new Vector2(-Width / 2f, 142f), new Vector2(fieldWidth, FieldHeight));
        var show = LargeButton(panel, "ViewPasswordButton", GameUiTheme.PanelWell, null, "보기", "Show", GameUiTheme.Ink);
        // As tall as the other buttons (its two lines need it), centred on the password field's row.
        Place(RectOf(show.Root), TopCenter, TopRight, new Vector2(Width / 2f, 142f - (GameUiTheme.ButtonHeight - FieldHeight) / 2f),
            new Vector2(ShowWidth, GameUiTheme.ButtonHeight));

        var error = Node(panel, "Error");
        Place(RectOf(error), TopCenter, TopCenter, new Vector2(0f, 218f), new Vector2(Width, 40f));
        var errorText = Label(error, "Text", string.Empty, GameUiTheme.SmallSize, GameUiTheme.NegativeDark, bold: true, wrap: true);
        Stretch(errorText.Rect);
        error.SetActive(false);

        var half = (Width - 20f) / 2f;
        var login = LargeButton(panel, "LoginButton", GameUiTheme.Primary, UiIcon.Check, "로그인", "Login");
        Place(RectOf(login.Root), TopCenter, TopLeft, new Vector2(-Width / 2f, 268f), new Vector2(half, GameUiTheme.ButtonHeight));
        var guest = LargeButton(panel, "GuestButton", GameUiTheme.Positive, UiIcon.Play, "게스트로 시작", "Guest");
        Place(RectOf(guest.Root), TopCenter, TopRight, new Vector2(Width / 2f, 268f), new Vector2(half, GameUiTheme.ButtonHeight));

        var note = Label(panel, "Note", "아이디와 비밀번호는 선생님께 받아요.", GameUiTheme.SmallSize, GameUiTheme.InkSoft);
        Place(note.Rect, TopCenter, TopCenter, new Vector2(0f, 364f), new Vector2(Width, 30f));

        var close = ActionButtons.Close(panel);
        Place(RectOf(close.Root), BottomCenter, BottomCenter, new Vector2(0f, -26f), new Vector2(240f, GameUiTheme.ButtonHeight));
        id.Face.SceneObject.AddComponent<VlDefaultFocus>();

        var component = root.AddComponent<LogInPanel>();
        component.idInput = id.Input;
        component.passwordInput = password.Input;
        component.errorText = errorText;
        component.errorObject = error;
        component.loginButton = login.Button;
        component.guestButton = guest.Button;
        component.viewPassword = show.Button;
        Bind(close, component, nameof(LogInPanel.ClosePanel));
        return new LogInPanelParts(root, component, id, password, show, error, errorText, login, guest, close);
    }
}
