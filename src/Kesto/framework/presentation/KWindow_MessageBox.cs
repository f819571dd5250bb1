using Orla;
using Orla.UI;

namespace Kesto;

/// <summary>
/// The shared message box: a text and OK or YES/NO buttons. Pressing a button hides the box and executes
/// "CloseWindow" with the <see cref="eMessageBoxButton"/> on the event bus, target-scoped to the box's object.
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

    /// <summary>Sets the message text.</summary>
    public void SetMessage(string text)
    {
        if (_message != null)
            _message.Text = text ?? string.Empty;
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
