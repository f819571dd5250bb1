using Orla;

namespace Kesto.Vellora;

/// <summary>
/// Base of the game's windows. A window belongs to a scene and owns a list of popups indexed by
/// <see cref="ePopupType"/>; at most one popup is open, the root's blur layer sits directly behind it, and closing
/// one can step back to the one before. The companion <see cref="PostWindow"/> is shown while the window is active.
/// Main thread only.
/// </summary>
public class VlWindowBase : Component
{
    /// <summary>Blur radius behind an open popup.</summary>
    public const float PopupBlurRadius = 5f;

    /// <summary>The window's popups.</summary>
    [Serializable]
    public class NSetting
    {
        /// <summary>Popup scene objects indexed by <see cref="ePopupType"/> value; entries may be empty.</summary>
        public SceneObject?[] Popups = new SceneObject?[(int)ePopupType.Max];

        /// <summary>Hides every popup of the list that is set.</summary>
        public void Init()
        {
            foreach (var popup in Popups)
            {
                if (SceneObject.IsAlive(popup))
                    popup!.SetActive(false);
            }
        }

        /// <summary>The popup of <paramref name="type"/>, or null when the list has none there.</summary>
        public SceneObject? Get(ePopupType type)
        {
            var index = (int)type;
            return index >= 0 && index < Popups.Length && SceneObject.IsAlive(Popups[index]) ? Popups[index] : null;
        }
    }

    /// <summary>The popup list.</summary>
    public NSetting Setting = new();

    /// <summary>Shown while the window is active (for the in-game window: the head-up area).</summary>
    public SceneObject? PostWindow;

    private KScene? _scene;
    private ePopupType _prevPopupType = ePopupType.None;
    private ePopupType _currentPopupType = ePopupType.None;

    /// <summary>The window's scene; the main-game scene sets itself when it is created.</summary>
    public virtual KScene? Scene
    {
        get => _scene;
        set => _scene = value;
    }

    /// <summary>The open popup; writing it shows or hides nothing.</summary>
    public ePopupType CurrentPopupType
    {
        get => _currentPopupType;
        set => _currentPopupType = value;
    }

    /// <summary>The popup that closing with going back reopens; writing it shows or hides nothing.</summary>
    public ePopupType PrevPopupType
    {
        get => _prevPopupType;
        set => _prevPopupType = value;
    }

    /// <summary>Shows <see cref="PostWindow"/>, hides every popup and forgets the open one.</summary>
    protected override void OnActivate()
    {
        if (SceneObject.IsAlive(PostWindow))
            PostWindow!.SetActive(true);
        Setting.Init();
        _prevPopupType = _currentPopupType = ePopupType.None;
    }

    /// <summary>Hides <see cref="PostWindow"/> and every popup.</summary>
    protected override void OnDeactivate()
    {
        if (SceneObject.IsAlive(PostWindow))
            PostWindow!.SetActive(false);
        Setting.Init();
    }

    /// <summary>
    /// Opens <paramref name="openPopupType"/>: the open popup closes and the blur goes directly behind the new one
    /// (next below it among its siblings).
    /// Opening the popup that is already open changes nothing visible (both the current and the previous popup are
    /// then that popup); a negative type closes the open one and hides the blur.
    /// </summary>
    public void ActivePopup(ePopupType openPopupType)
    {
        var former = _currentPopupType;
        _prevPopupType = former;
        _currentPopupType = openPopupType;
        if (openPopupType == former)
            return;
        if (former >= 0)
            Setting.Get(former)?.SetActive(false);
        if (openPopupType < 0)
        {
            HideBlur();
            return;
        }

        ShowWithBlur(openPopupType);
    }

    /// <summary>
    /// Closes the open popup; with <paramref name="prevPopupActive"/> reopens the previous one (or hides the blur
    /// when there is none), otherwise hides the blur. The previous popup becomes the current one, and the one before
    /// it is taken as the previous popup's number minus <paramref name="step"/> (none below 0).
    /// </summary>
    public void InactivePopup(bool prevPopupActive, int step)
    {
        if (_currentPopupType >= 0)
            Setting.Get(_currentPopupType)?.SetActive(false);
        if (prevPopupActive && _prevPopupType >= 0)
            ShowWithBlur(_prevPopupType);
        else
            HideBlur();

        _currentPopupType = _prevPopupType;
        var before = (int)_prevPopupType - step;
        _prevPopupType = before < 0 ? ePopupType.None : (ePopupType)before;
    }

    private void ShowWithBlur(ePopupType type)
    {
        var popup = Setting.Get(type);
        if (popup is null)
        {
            KLogger.WriteWarning("{0}: no popup set for {1}", SceneObject.Name, type);
            return;
        }

        popup.SetActive(true);
        var root = VlRoot.Instance;
        root?.SetUIBlur(true, popup.Transform.Parent, BlurIndexBehind(popup.Transform, root.UIBlurImage?.Transform), PopupBlurRadius);
    }

    // The index that puts the blur directly behind the popup among the popup's siblings. The popup's index minus 1
    // does so only while the blur is already a sibling in front of it; a blur that comes from elsewhere (appended)
    // or from behind would land behind the popup's lower neighbour too, which would then be drawn over the blur.
    private static int BlurIndexBehind(Transform popup, Transform? blur)
    {
        var index = popup.SiblingIndex;
        var blurIsEarlierSibling = blur is not null && blur.Parent == popup.Parent && blur.SiblingIndex < index;
        return blurIsEarlierSibling ? Math.Max(index - 1, 0) : index;
    }

    private static void HideBlur() => VlRoot.Instance?.SetUIBlur(false, null, 0, PopupBlurRadius);

    /// <summary>
    /// Announces a button press: executes <see cref="VlBase.OnClickButton"/> with <paramref name="label"/> and
    /// <see cref="eButtonType.Normal"/> (the root answers with the click sound). Every button handler of the game's
    /// windows starts with it.
    /// </summary>
    protected static void SendButtonClick(string label) =>
        KEventHandler.ExecuteEvent<string, eButtonType>(VlBase.OnClickButton, label, eButtonType.Normal);
}
