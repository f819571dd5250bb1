using System.Numerics;
using Orla;
using Orla.Rendering;
using Orla.UI;

namespace Kesto;

/// <summary>
/// The shared message box: a text and OK or YES/NO buttons. Pressing a button hides the box and executes
/// "CloseWindow" with the <see cref="eMessageBoxButton"/> on the event bus, target-scoped to the box's object.
/// The panel grows with its text (see <see cref="SetMessage"/>), so a long message never runs into the header
/// or the buttons.
/// </summary>
public class KWindow_MessageBox : KWindow_base
{
    /// <summary>The event the box sends when a button closes it.</summary>
    public const string CloseWindowEvent = "CloseWindow";

    /// <summary>Effect played on any button press; empty means none.</summary>
    public string _sound_button = "Sfx_Button_Touch";

    private eMessageBoxType _type = eMessageBoxType.None;

    /// <summary>Text label of the message (set in the template).</summary>
    public TextLabel? _message;

    /// <summary>
    /// The panel behind the text and the buttons (set in the template). The message's rectangle must stretch
    /// with the panel vertically: what the panel has around it (header above, buttons below) stays as the
    /// template draws it while the panel grows. The template's panel height is the smallest.
    /// </summary>
    public LayoutRect? _panel;

    /// <summary>Smallest font size a message is shrunk to when even the tallest panel cannot hold it.</summary>
    public float MinMessageFontSize = 22f;

    /// <summary>Space left free above and below the panel at its tallest, in UI units.</summary>
    public float ScreenMargin = 32f;

    private readonly FormattedText _measure = new();
    private float _panelMinHeight;
    private float _messageFontSize;
    private bool _messageRichText;

    /// <summary>The three button objects (set in the template).</summary>
    public SceneObject? _button_yes;

    public SceneObject? _button_no;

    public SceneObject? _button_ok;

    /// <summary>The buttons currently shown.</summary>
    public eMessageBoxType Type => _type;

    /// <summary>The message text shown.</summary>
    public string Message => _message?.Text ?? string.Empty;

    protected override void OnCreate()
    {
        base.OnCreate();
        _panelMinHeight = _panel?.Size.Y ?? 0f;
        _messageFontSize = _message?.FontSize ?? 0f;
        _messageRichText = _message?.RichText ?? true;
        Wire(_button_ok, OnClick_OK);
        Wire(_button_yes, OnClick_Yes);
        Wire(_button_no, OnClick_No);
    }

    /// <summary>Shows YES and NO exactly for <see cref="eMessageBoxType.YESNO"/>, OK exactly for <see cref="eMessageBoxType.OK"/>.</summary>
    public void SetType(eMessageBoxType type)
    {
        _type = type;
        _button_yes?.SetActive(type == eMessageBoxType.YESNO);
        _button_no?.SetActive(type == eMessageBoxType.YESNO);
        _button_ok?.SetActive(type == eMessageBoxType.OK);
    }

    /// <summary>
    /// Sets the message text and sizes the panel to it: as tall as the text needs at the template's font size,
    /// never lower than the template's panel and never taller than the screen less <see cref="ScreenMargin"/>
    /// above and below. A text too long for that is set in a smaller font, down to <see cref="MinMessageFontSize"/>;
    /// what still does not fit is cut after the last line that does, ending in "…".
    /// </summary>
    public void SetMessage(string text)
    {
        if (_message is null)
            return;

        text ??= string.Empty;
        _message.Text = text;
        _message.RichText = _messageRichText;
        _message.FontSize = _messageFontSize;
        if (_panel is not null && _message.GetComponent<LayoutRect>() is { } textRect)
            FitPanel(text, textRect);
    }

    /// <summary>The font size the message is shown at (smaller than the template's for a long message).</summary>
    public float MessageFontSize => _message?.FontSize ?? 0f;

    private void FitPanel(string text, LayoutRect textRect)
    {
        var panel = _panel!;
        var label = _message!;

        // What the panel holds besides the text (header, buttons, margins), as the template lays it out.
        var around = panel.Size.Y - textRect.Size.Y;
        var width = textRect.Size.X;
        var screenHeight = panel.ParentRect?.Size.Y ?? Display.Height;
        var tallest = MathF.Max(_panelMinHeight, screenHeight - 2f * ScreenMargin);
        var room = tallest - around;

        var fontSize = _messageFontSize;
        var height = Measure(text, fontSize, width);
        while (height > room && fontSize > MinMessageFontSize)
        {
            fontSize = MathF.Max(MinMessageFontSize, fontSize - 2f);
            height = Measure(text, fontSize, width);
        }

        label.FontSize = fontSize;
        if (height > room)
            height = CutToRoom(label, fontSize, width, room);

        panel.SetSize(new Vector2(panel.Size.X, Math.Clamp(around + height, _panelMinHeight, tallest)));
    }

    private float Measure(string text, float fontSize, float width)
    {
        _measure.Update(text, _messageRichText, fontSize, width, TextMeasure.Current, _message!.Bold);
        return _measure.Height;
    }

    // Keeps the lines that fit and ends the last one with an ellipsis; the cut text is shown as plain text,
    // since the markup of the lines that were dropped could no longer be closed.
    private float CutToRoom(TextLabel label, float fontSize, float width, float room)
    {
        var plain = _measure.Plain;
        var lineEnds = _measure.Lines.Select(l => l.Start + l.Length).ToArray();
        var keep = Math.Clamp((int)(room / Math.Max(1f, _measure.LineHeight)), 1, lineEnds.Length);
        label.RichText = false;
        while (true)
        {
            var cut = plain[..lineEnds[keep - 1]].TrimEnd() + "…";
            _measure.Update(cut, false, fontSize, width, TextMeasure.Current, label.Bold);
            if (_measure.Height <= room || keep == 1)
            {
                label.Text = cut;
                return _measure.Height;
            }

            keep--;
        }
    }

    /// <summary>Shows the shared box through the window manager.</summary>
    public static void Open(eMessageBoxType type, string text, Action<eMessageBoxButton>? callback = null)
    {
        var manager = KWindowManager.Instance;
        if (manager is null)
        {
            KLogger.WriteError("[KWindow_MessageBox] no window manager for \"{0}\"", text);
            return;
        }

        TaskRunner.Forget(manager.ShowMessageBox(type, text, callback), "KWindow_MessageBox.Open");
    }

    /// <summary>Shows the shared box without buttons.</summary>
    public static void OpenErrorMessage(string text, Action<eMessageBoxButton>? callback = null) =>
        Open(eMessageBoxType.None, text, callback);

    public void OnClick_OK() => Press(eMessageBoxButton.OK);

    public void OnClick_Yes() => Press(eMessageBoxButton.YES);

    public void OnClick_No() => Press(eMessageBoxButton.NO);

    private void Press(eMessageBoxButton button)
    {
        if (!string.IsNullOrEmpty(_sound_button))
            KSoundManager.Instance?.PlayEffect(_sound_button, 1f);
        KWindowManager.Instance?.CloseMessageBox(button);
    }

    private static void Wire(SceneObject? buttonObject, Action onClick)
    {
        var button = buttonObject?.GetComponent<Button>();
        if (button is null)
            return;
        button.RemoveClickListener(onClick);
        button.AddClickListener(onClick);
    }
}
