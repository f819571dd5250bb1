using System.Globalization;
using Orla;
using Orla.UI;

namespace Kesto.Vellora;

/// <summary>
/// The sign-in panel: an ID input, a password input (masked at first) with a show/hide button, a login button, a
/// guest button and an error line for the server's refusal. Its buttons start
/// <see cref="NetworkManager.AndroidLogin"/>; the server's acceptance hides the panel. It also offers the text
/// check <see cref="CheckString"/> for IDs and passwords. The inputs, buttons and error line are set in the scene.
/// </summary>
public sealed class LogInPanel : BaseComponent
{
    /// <summary>The text input of the user ID.</summary>
    public TextInput? idInput;

    /// <summary>The text input of the password, masked at first.</summary>
    public TextInput? passwordInput;

    /// <summary>The label of the error message.</summary>
    public TextLabel? errorText;

    /// <summary>The scene object that holds the error message.</summary>
    public SceneObject? errorObject;

    /// <summary>The button of the ID/password login.</summary>
    public Button? loginButton;

    /// <summary>The button of the guest login.</summary>
    public Button? guestButton;

    /// <summary>The button that shows or hides the password.</summary>
    public Button? viewPassword;

    /// <summary>True while the password is shown in plain text.</summary>
    public bool isViewPW;

    /// <summary>When created: masks the password and binds the three buttons.</summary>
    protected override void OnCreate()
    {
        if (passwordInput != null)
            passwordInput.ContentType = InputContentType.Password;
        loginButton?.AddClickListener(() => NetworkManager.AndroidLogin(false));
        guestButton?.AddClickListener(() => NetworkManager.AndroidLogin(true));
        viewPassword?.AddClickListener(() => ViewPassWord(isViewPW));
    }

    /// <summary>Each time it becomes active: both inputs are emptied, and the password is hidden again.</summary>
    protected override void OnActivate()
    {
        if (idInput != null)
            idInput.Text = string.Empty;
        if (passwordInput != null)
        {
            passwordInput.Text = string.Empty;
            passwordInput.ContentType = InputContentType.Password;
        }

        isViewPW = false;
        RefreshViewLabel();
    }

    /// <summary>Shows <paramref name="error"/> on the error line.</summary>
    public void ErrorPopup(string error)
    {
        if (errorText != null)
            errorText.Text = error ?? string.Empty;
        if (errorObject != null && !errorObject.ActiveSelf)
            errorObject.SetActive(true);
    }

    /// <summary>
    /// Shows or hides the password: with an empty password nothing changes; otherwise the input is masked when
    /// <paramref name="isView"/> is true and shown plainly when it is false, and <see cref="isViewPW"/> becomes the
    /// opposite of <paramref name="isView"/>. The view button passes <see cref="isViewPW"/>, so each press toggles.
    /// </summary>
    public void ViewPassWord(bool isView)
    {
        if (passwordInput == null || passwordInput.Text.Length == 0)
            return;
        passwordInput.ContentType = isView ? InputContentType.Password : InputContentType.Standard;
        passwordInput.RefreshShownText();
        isViewPW = !isView;
        RefreshViewLabel();
    }

    /// <summary>The view button's words: "보기 Show" while the password is hidden, "숨기기 Hide" while it is shown.</summary>
    public static (string Korean, string English) ViewLabel(bool shown) => shown ? ("숨기기", "Hide") : ("보기", "Show");

    // The button says what it will do next; its labels are the "Label" and "SubLabel" children of its face.
    private void RefreshViewLabel()
    {
        if (viewPassword == null || !SceneObject.IsAlive(viewPassword))
            return;
        var (korean, english) = ViewLabel(isViewPW);
        if (viewPassword.Transform.FindChild("Label")?.SceneObject.GetComponent<TextLabel>() is { } label)
            label.Text = korean;
        if (viewPassword.Transform.FindChild("SubLabel")?.SceneObject.GetComponent<TextLabel>() is { } sub)
            sub.Text = english;
    }

    /// <summary>Hides the panel (its close button); the inputs are emptied when it opens again.</summary>
    public void ClosePanel() => SceneObject.SetActive(false);

    /// <summary>Quits the application (reached through a button binding set in the scene).</summary>
    public void GameExit() => Application.Quit();

    /// <summary>
    /// True when <paramref name="text"/> passes every rule, in this order (the first that fails writes its message to
    /// the log): length in UTF-16 units from <paramref name="min"/> to <paramref name="max"/>; no white space unless
    /// <paramref name="space"/>; no special character (<see cref="ContainsSpecialCharacter"/>) unless
    /// <paramref name="specialCharacters"/>; no digit 0–9 unless <paramref name="number"/>; no letter of the Unicode
    /// category Lo (Hangul syllables among them) unless <paramref name="koreaLanguage"/>.
    /// </summary>
    public static bool CheckString(bool number, bool space, bool specialCharacters, bool koreaLanguage, string text, int min, int max)
    {
        text ??= string.Empty;
        if (text.Length < min || text.Length > max)
            return Fail("해당 문자는 너무 작습니다.(큽니다)");
        if (!space && text.Any(char.IsWhiteSpace))
            return Fail("해당 문자는 공백을 포함하고 있습니다.");
        if (!specialCharacters && ContainsSpecialCharacter(text))
            return Fail("특수문자는 사용할 수 없습니다.");
        if (!number && text.Any(c => c is >= '0' and <= '9'))
            return Fail("숫자는 사용할 수 없습니다.");
        if (koreaLanguage)
            return true;
        if (text.Any(c => char.GetUnicodeCategory(c) == UnicodeCategory.OtherLetter))
            return Fail("한국어는 사용할 수 없습니다.");
        return true;
    }

    /// <summary>True when a character of <paramref name="text"/> is neither a letter (of any script), a digit nor white space.</summary>
    public static bool ContainsSpecialCharacter(string text) =>
        !string.IsNullOrEmpty(text) && text.Any(c => !char.IsLetterOrDigit(c) && !char.IsWhiteSpace(c));

    private static bool Fail(string message)
    {
        KLogger.Write(message);
        return false;
    }
}
