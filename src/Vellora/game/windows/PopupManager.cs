using Orla;
using Orla.UI;

namespace Kesto.Vellora;

/// <summary>
/// The one persistent confirmation popup: a message, a confirm button and an optional cancel button, each running
/// an action the caller gives. It ignores a request to open while it is shown, so the first message stays with its
/// actions. Its buttons reach <see cref="ConfirmButton"/>, <see cref="CancelButton"/> and <see cref="ClosePopup"/>
/// through bindings set in the scene; running an action does not close the popup. Place it, with its box, message
/// and buttons, in the first scene that uses it: an instance made on demand has none of them and can only log.
/// </summary>
public sealed class PopupManager : SingletonDonDestoryComponent<PopupManager>
{
    /// <summary>The scene object of the whole popup, hidden until <see cref="PopupOpen"/>.</summary>
    public SceneObject? popupBox;

    /// <summary>The scene object of the cancel button, shown only when the popup is opened with a cancel button.</summary>
    public SceneObject? cancelButton;

    /// <summary>The label of the message.</summary>
    public TextLabel? message;

    /// <summary>The action of the confirm button, or none.</summary>
    public Action? confirm;

    /// <summary>The action of the cancel button, or none.</summary>
    public Action? cancel;

    private bool _openWithoutBox;

    /// <summary>True while the popup is shown.</summary>
    public bool IsOpen => SceneObject.IsAlive(popupBox) ? popupBox!.ActiveSelf : _openWithoutBox;

    /// <summary>When created: the popup starts hidden.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (SceneObject.IsAlive(popupBox))
            popupBox!.SetActive(false);
    }

    /// <summary>
    /// Shows the popup unless it is shown already (then nothing changes): the cancel button only when
    /// <paramref name="isCancel"/>, the message, and each given action stored (an action not given leaves the stored
    /// one as it is).
    /// </summary>
    public void PopupOpen(bool isCancel, string text, Action? confirmAction, Action? cancelAction)
    {
        if (IsOpen)
            return;
        if (SceneObject.IsAlive(cancelButton))
            cancelButton!.SetActive(isCancel);
        if (SceneObject.IsAlive(message))
            message!.Text = text ?? string.Empty;
        if (confirmAction != null)
            confirm = confirmAction;
        if (cancelAction != null)
            cancel = cancelAction;

        if (SceneObject.IsAlive(popupBox))
        {
            popupBox!.SetActive(true);
        }
        else
        {
            _openWithoutBox = true;
            KLogger.WriteError("The confirmation popup has no box to show: {0}", text);
        }
    }

    /// <summary>Runs the stored confirm action, if any.</summary>
    public void ConfirmButton() => confirm?.Invoke();

    /// <summary>Runs the stored cancel action, if any.</summary>
    public void CancelButton() => cancel?.Invoke();

    /// <summary>Hides the popup and forgets both actions.</summary>
    public void ClosePopup()
    {
        if (SceneObject.IsAlive(popupBox))
            popupBox!.SetActive(false);
        _openWithoutBox = false;
        confirm = null;
        cancel = null;
    }
}
