using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// Builds the sign-up form: "회원가입 Sign up" with eight captioned fields in two columns (ID, password, password
/// again and name; school, grade, class and number), the two password fields with a mismatch line under them,
/// "가입하기 Sign up" and "닫기 Close"; the confirmation opens over it.
/// </summary>
public static class SignUpPopupBuilder
{
    /// <summary>The fields: key, Korean caption, hint, masked, icon.</summary>
    public static readonly IReadOnlyList<(string Key, string Caption, string Hint, bool Password, UiIcon Icon)> Fields =
    [
        ("Id", "아이디  ID", "아이디를 적어요", false, UiIcon.User),
        ("Password", "비밀번호  Password", "비밀번호를 적어요", true, UiIcon.Lock),
        ("PasswordCheck", "비밀번호 확인  Again", "한 번 더 적어요", true, UiIcon.Lock),
        ("Name", "이름  Name", "이름을 적어요", false, UiIcon.Pencil),
        ("School", "학교  School", "학교 이름", false, UiIcon.Home),
        ("Grade", "학년  Grade", "예) 3", false, UiIcon.Stages),
        ("Class", "반  Class", "예) 2", false, UiIcon.Stages),
        ("Number", "번호  Number", "예) 15", false, UiIcon.Stages),
    ];

    /// <summary>The mismatch line under the two password fields.</summary>
    public const string MismatchText = "서로 달라요!";

    private const float ColumnWidth = 380f;
    private const float RowHeight = 106f;

    /// <summary>Builds "SignUpPopup" under <paramref name="parent"/> (hidden).</summary>
    public static SignUpPopupParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = PopupShell.Build(parent, "SignUpPopup", new Vector2(2f * ColumnWidth + 120f, 600f), "회원가입", "Sign up", GameUiTheme.Positive,
            out var panel);
        var fields = new Dictionary<string, TextFieldParts>(StringComparer.Ordinal);
        for (var i = 0; i < Fields.Count; i++)
        {
            var (key, caption, hint, password, icon) = Fields[i];
            var column = i / 4;
            var row = i % 4;
            var x = column == 0 ? -(ColumnWidth + 20f) / 2f : (ColumnWidth + 20f) / 2f;
            var top = 54f + row * RowHeight;
            var label = Label(panel, key + "Caption", caption, GameUiTheme.SmallSize, GameUiTheme.InkSoft, TextAlignment.MiddleLeft, bold: true);
            Place(label.Rect, TopCenter, TopCenter, new Vector2(x, top), new Vector2(ColumnWidth, 28f));
            var field = TextField(panel, key + "Field", icon, hint, password, characterLimit: 30);
            Place(RectOf(field.Root), TopCenter, TopCenter, new Vector2(x, top + 30f), new Vector2(ColumnWidth, FieldHeight - 6f));
            if (password)
            {
                // On the caption's line, at its right end: the well's text never runs under it.
                var error = Label(field.Face.SceneObject, VlWindow_Lobby.NSignUpInfo.ErrorTextName, MismatchText, GameUiTheme.SmallSize,
                    GameUiTheme.NegativeDark, TextAlignment.MiddleRight, bold: true);
                Place(error.Rect, TopRight, BottomRight, new Vector2(-4f, -2f), new Vector2(170f, 28f));
                error.SceneObject.SetActive(false);
            }

            fields.Add(key, field);
        }

        var confirm = LargeButton(panel, "ConfirmButton", GameUiTheme.Positive, UiIcon.Check, "가입하기", "Sign up");
        Place(RectOf(confirm.Root), BottomCenter, BottomRight, new Vector2(-10f, -26f), new Vector2(260f, GameUiTheme.ButtonHeight));
        var close = ActionButtons.Close(panel);
        Place(RectOf(close.Root), BottomCenter, BottomLeft, new Vector2(10f, -26f), new Vector2(260f, GameUiTheme.ButtonHeight));

        var (done, doneOk) = MessageCard(root, "SignUpDone", GameUiTheme.Positive, UiIcon.Check, "가입 신청을 마쳤어요!", "Sign-up sent",
            "선생님이 확인하면 로그인할 수 있어요.", SignInPopupBuilder.Ok);
        return new SignUpPopupParts(root, fields, confirm, close, done, doneOk);
    }
}
