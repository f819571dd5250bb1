/*
 * Checks the login panel at two levels. The static text rules are called directly with LogCapture
 * collecting their log lines, while the password button and the clearing of the inputs are tried
 * on a panel built in a test engine.
 */
using Kesto.Vellora;
using Orla.UI;

namespace Vellora.Tests.game.windows;

/// <summary>The login panel's text check and its show/hide button.</summary>
[Collection(DataInfoCollection.Name)]
public sealed class LogInPanelTests : IDisposable
{
    private readonly ServerTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// A flag set to true allows that kind of character. The first row breaks two rules, blank and
    /// digit, and reports the blank, so blanks are checked before digits. Both length limits are
    /// inclusive, as "kim01" passes with 5 and 5, and too short and too long share one message.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true, "ab 12", 1, 10, "해당 문자는 공백을 포함하고 있습니다.")]
    [InlineData(true, true, true, false, "가나다", 1, 10, "한국어는 사용할 수 없습니다.")]
    [InlineData(true, true, false, true, "ab_c", 1, 10, "특수문자는 사용할 수 없습니다.")]
    [InlineData(true, true, true, true, "", 1, 10, "해당 문자는 너무 작습니다.(큽니다)")]
    [InlineData(true, true, true, true, "abcdef", 1, 5, "해당 문자는 너무 작습니다.(큽니다)")]
    [InlineData(false, true, true, true, "kim01", 1, 10, "숫자는 사용할 수 없습니다.")]
    [InlineData(true, false, false, true, "김민준 ", 1, 10, "해당 문자는 공백을 포함하고 있습니다.")]
    [InlineData(true, false, false, true, "김민준", 1, 10, null)]
    [InlineData(true, false, false, false, "kim01", 5, 5, null)]
    public void A_text_passes_the_rules_in_order_and_the_first_failure_is_logged(
        bool number, bool space, bool special, bool korean, string text, int min, int max, string? failure)
    {
        bool passed = true;
        var lines = LogCapture.Run(() => passed = LogInPanel.CheckString(number, space, special, korean, text, min, max));

        // A null failure means that the text passes and nothing is logged; a refused text logs
        // exactly one line.
        Assert.Equal(failure == null, passed);
        Assert.Equal(failure == null ? Array.Empty<string>() : new[] { failure }, lines);
    }

    /// <summary>
    /// The underscore counts as special, while a blank and an empty text do not.
    /// </summary>
    [Theory]
    [InlineData("가나 abc 12", false)]
    [InlineData("", false)]
    [InlineData("a_b", true)]
    [InlineData("pass!", true)]
    public void Letters_of_any_script_digits_and_blanks_are_not_special(string text, bool special) =>
        Assert.Equal(special, LogInPanel.ContainsSpecialCharacter(text));

    [Fact]
    public void The_view_button_does_nothing_on_an_empty_password_and_then_toggles_plain_and_masked()
    {
        var panel = ServerScene.AddLoginPanel();
        var password = panel.passwordInput!;

        panel.viewPassword!.Click();
        Assert.Equal((InputContentType.Password, false), (password.ContentType, panel.isViewPW));

        password.Text = "pw1";
        var shown = new List<string>();
        // Starting from masked, the odd presses show the text and the even one masks it, with one
        // star per character.
        for (int press = 0; press < 3; press++)
        {
            panel.viewPassword.Click();
            shown.Add(password.DisplayText);
        }

        Assert.Equal(new[] { "pw1", "***", "pw1" }, shown);
    }

    [Fact]
    public void The_view_button_says_show_while_hidden_and_hide_while_shown()
    {
        var canvas = Orla.SceneObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var parts = Kesto.Vellora.Tools.content.ui.lobby.LogInPanelBuilder.Build(canvas);
        parts.Root.SetActive(true);
        var panel = parts.Panel;
        panel.passwordInput!.Text = "pw1";
        var words = new List<(string, string)>();
        for (int press = 0; press < 2; press++)
        {
            panel.viewPassword!.Click();
            words.Add((parts.ViewPassword.Label!.Text, parts.ViewPassword.SubLabel!.Text));
        }

        // The words name what the next press will do, so they read "Hide" while the password is
        // shown.
        Assert.Equal([("숨기기", "Hide"), ("보기", "Show")], words);

        // Opened again, the password is hidden and the button says so.
        panel.viewPassword!.Click();
        parts.Root.SetActive(false);
        parts.Root.SetActive(true);
        Assert.Equal((InputContentType.Password, "보기", "Show"), (panel.passwordInput.ContentType, parts.ViewPassword.Label!.Text, parts.ViewPassword.SubLabel!.Text));
    }

    [Fact]
    public void Becoming_active_empties_both_inputs()
    {
        // The inputs are filled on a panel that already exists, so it is the switch from inactive
        // to active that must clear them.
        var panel = ServerScene.AddLoginPanel("kim01", "sun-flower");

        panel.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(true);

        Assert.Equal(("", ""), (panel.idInput!.Text, panel.passwordInput!.Text));
    }
}
