using System.Numerics;
using Orla;
using Orla.Tweens;
using Orla.UI;

namespace Kesto.Vellora;

/// <summary>
/// Keyboard play for every screen, beside the mouse: the arrow keys (and Tab outside the lobby, whose window has its
/// own Tab walk) move the focus between the controls the player can reach, Enter presses the focused button (or,
/// on a text input, goes on to the next control), Escape closes what is open (the settings, then the open window's
/// notice or popup) or pauses a running stage. The focused control shows its "FocusRing" (a child of the
/// control's parent, hidden while unfocused), and a pressed button dips briefly.
/// <para>
/// A control is reachable when a pointer press at its centre would land on it: hidden controls, those under an open
/// popup's dim layer and those off screen are skipped. When the focus is on nothing reachable (a popup has just
/// opened over it), the reachable control marked <see cref="VlDefaultFocus"/> takes it, else the first in reading order. While a stage runs with no popup open the
/// arrow keys steer the runner, so the focus stays off. All keys are read after the frame hooks, so a text input
/// that takes the focus does not see the key that moved it there. Place one on the game's canvas. Main thread only.
/// </para>
/// </summary>
public class VlKeyboardNavigation : Component
{
    /// <summary>Name of the focus ring object beside a control's object.</summary>
    public const string FocusRingName = "FocusRing";

    /// <summary>Frames between two searches for a control to focus when none is reachable.</summary>
    private const int SearchInterval = 6;

    /// <summary>Scale a button dips to while pressed.</summary>
    public float PressedScale = 0.95f;

    /// <summary>Seconds of the dip when Enter presses a button.</summary>
    public float PressSeconds = 0.14f;

    private readonly List<UiRaycastHit> _hits = new();
    private readonly List<LayoutRect> _drawOrder = new();
    private readonly List<UiSelectable> _reachable = new();
    private SceneObject? _ringFor;
    private SceneObject? _ring;
    private Transform? _dipped;
    private int _framesUntilSearch;

    /// <summary>The navigation of the game, set when one is created.</summary>
    public static VlKeyboardNavigation? Current { get; private set; }

    /// <summary>Becomes <see cref="Current"/>.</summary>
    protected override void OnCreate() => Current = this;

    /// <summary>Hides the ring it showed and undoes a dip.</summary>
    protected override void OnDeactivate()
    {
        ShowRing(null);
        Undip();
    }

    /// <summary>Keys, the focus ring and the pointer's press dip, once every component has had its frame.</summary>
    protected override void OnAfterFrame()
    {
        var events = EventSystem.Current;
        if (events is null || FadeInOutManager.IsShowing)
        {
            ShowRing(null);
            return;
        }

        if (Input.GetKeyDown(Key.Escape))
            Escape();
        if (Input.GetKeyDown(Key.V))
            SpeakReviewedWord();

        if (IsStageRunning())
        {
            if (events.CurrentSelected is not null)
                events.SetSelected(null);
            ShowRing(null);
            UpdatePointerDip(events);
            return;
        }

        var selected = events.CurrentSelected?.GetComponent<UiSelectable>();
        if (selected is not null && !IsReachable(selected))
        {
            events.SetSelected(null);
            selected = null;
        }

        if (selected is null)
            selected = FocusFirst(events);
        else
            selected = HandleKeys(events, selected);

        ShowRing(selected?.SceneObject);
        UpdatePointerDip(events);
    }

    /// <summary>
    /// True when a pointer press at the control's centre would reach it: it is active, interactable, on screen and
    /// the topmost control there.
    /// </summary>
    public bool IsReachable(UiSelectable control)
    {
        if (!SceneObject.IsAlive(control) || !control.IsInteractable || control.GetComponent<LayoutRect>() is not { } rect)
            return false;
        EventSystem.RaycastAll(rect.ScreenBounds.Center, _hits, _drawOrder);
        return _hits.Count > 0 && ReferenceEquals(_hits[0].SceneObject.GetComponentInParent<PointerHandler>(), control);
    }

    /// <summary>The reachable controls (buttons, text inputs, sliders) in reading order: top to bottom, then left to right.</summary>
    public IReadOnlyList<UiSelectable> ReachableControls()
    {
        _reachable.Clear();
        var all = UiSelectable.All;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is Button or TextInput or Slider && IsReachable(all[i]))
                _reachable.Add(all[i]);
        }

        _reachable.Sort(static (a, b) => ReadingOrder(CentreOf(a), CentreOf(b)));
        return _reachable;
    }

    /// <summary>
    /// The reachable control next in <paramref name="direction"/> (a unit step: (1, 0) right, (0, 1) down) from
    /// <paramref name="from"/>. Controls in the beam (overlapping <paramref name="from"/> across the direction) come
    /// first, the nearest along it (then the nearest across); otherwise the least distance along plus twice the
    /// distance across. Null when none lies that way.
    /// </summary>
    public UiSelectable? FindNeighbour(UiSelectable from, Vector2 direction)
    {
        var fromBounds = BoundsOf(from);
        var origin = fromBounds.Center;
        UiSelectable? best = null;
        var bestInBeam = false;
        var bestScore = float.MaxValue;
        var bestAcross = float.MaxValue;
        foreach (var other in ReachableControls())
        {
            if (ReferenceEquals(other, from))
                continue;
            var bounds = BoundsOf(other);
            var offset = bounds.Center - origin;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
                continue;
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var inBeam = direction.X == 0f
                ? bounds.X < fromBounds.X + fromBounds.Width && fromBounds.X < bounds.X + bounds.Width
                : bounds.Y < fromBounds.Y + fromBounds.Height && fromBounds.Y < bounds.Y + bounds.Height;
            var score = inBeam ? along : along + 2f * across;
            var better = inBeam != bestInBeam ? inBeam : score < bestScore - 0.5f || (MathF.Abs(score - bestScore) <= 0.5f && across < bestAcross);
            if (best is null || better)
            {
                best = other;
                bestInBeam = inBeam;
                bestScore = score;
                bestAcross = across;
            }
        }

        return best;
    }

    /// <summary>Presses <paramref name="button"/> as Enter does: a short dip, then its click.</summary>
    public void Press(Button button)
    {
        var face = button.Transform;
        Tweening.Kill(DipId(face));
        face.LocalScale = new Vector3(PressedScale * 0.97f);
        face.TweenScale(1f, PressSeconds).WithEase(EaseCurve.OutBack).WithUnscaledTime().WithId(DipId(face));
        button.Click();
    }

    // Settings first (they open over every window), then the school-server sign-in (it opens over the lobby's popups),
    // then the window of the open scene. The confirmation popup is left to its own button: its action may end the game.
    private static void Escape()
    {
        var settings = VlSettingsPopup.Instance;
        if (settings is not null && settings.IsOpen)
        {
            settings.OnClickClose();
            return;
        }

        var signIn = SceneObject.FindFirst<LogInPanel>(includeInactive: true);
        if (signIn is not null && signIn.IsActiveAndEnabled)
        {
            signIn.ClosePanel();
            return;
        }

        var lobby = VlWindow_Lobby.Instance;
        if (lobby is not null && lobby.IsActiveAndEnabled && lobby.OnEscape())
            return;
        var game = VlRoot.Instance?.Scene_MainGame?.Window;
        if (game is not null && SceneObject.IsAlive(game) && game.IsActiveAndEnabled)
            game.OnEscape();
    }

    // V on the result: the reviewed word is spoken, unless the settings popup is over it.
    private static void SpeakReviewedWord()
    {
        if (VlSettingsPopup.Instance is { IsOpen: true })
            return;
        var game = VlRoot.Instance?.Scene_MainGame?.Window;
        if (game is not null && SceneObject.IsAlive(game) && game.IsActiveAndEnabled)
            game.OnVoiceKey();
    }

    // A stage that runs with no popup open: the arrow keys steer, nothing is focused.
    private static bool IsStageRunning()
    {
        var game = VlRoot.Instance?.Scene_MainGame?.Window;
        var settings = VlSettingsPopup.Instance;
        return game is not null && SceneObject.IsAlive(game) && game.IsActiveAndEnabled && game.CurrentPopupType == ePopupType.None
            && !(settings is not null && settings.IsOpen);
    }

    private UiSelectable? FocusFirst(EventSystem events)
    {
        if (--_framesUntilSearch > 0)
            return null;
        _framesUntilSearch = SearchInterval;
        var controls = ReachableControls();
        if (controls.Count == 0)
            return null;
        var first = controls[0];
        foreach (var control in controls)
        {
            if (control.GetComponent<VlDefaultFocus>() is not null)
            {
                first = control;
                break;
            }
        }

        events.SetSelected(first.SceneObject);
        return first;
    }

    private UiSelectable HandleKeys(EventSystem events, UiSelectable selected)
    {
        // Left and right belong to a text input's caret and a slider's value.
        var sideways = selected is not (TextInput or Slider);
        Vector2? direction = Input.GetKeyDown(Key.Up) ? new Vector2(0f, -1f)
            : Input.GetKeyDown(Key.Down) ? new Vector2(0f, 1f)
            : sideways && Input.GetKeyDown(Key.Left) ? new Vector2(-1f, 0f)
            : sideways && Input.GetKeyDown(Key.Right) ? new Vector2(1f, 0f)
            : null;
        UiSelectable? target = null;
        if (direction is { } step)
            target = FindNeighbour(selected, step);
        else if (Input.GetKeyDown(Key.Tab) && !IsLobbyActive())
            target = NextInReadingOrder(selected, Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1);
        else if (Input.GetKeyDown(Key.Enter))
        {
            if (selected is Button button)
                Press(button);
            else if (selected is TextInput)
                target = FindNeighbour(selected, new Vector2(0f, 1f));
        }

        if (target is null || !SceneObject.IsAlive(selected))
            return selected;
        events.SetSelected(target.SceneObject);
        return target;
    }

    private UiSelectable? NextInReadingOrder(UiSelectable from, int step)
    {
        var controls = ReachableControls();
        if (controls.Count < 2)
            return null;
        var at = -1;
        for (var i = 0; i < controls.Count; i++)
        {
            if (ReferenceEquals(controls[i], from))
                at = i;
        }

        return controls[((at < 0 ? 0 : at + step) % controls.Count + controls.Count) % controls.Count];
    }

    private static bool IsLobbyActive() => VlWindow_Lobby.Instance is { IsActiveAndEnabled: true };

    private void ShowRing(SceneObject? focused)
    {
        if (ReferenceEquals(focused, _ringFor))
            return;
        if (SceneObject.IsAlive(_ring))
            _ring!.SetActive(false);
        _ringFor = focused;
        _ring = focused?.Transform.Parent?.FindChild(FocusRingName)?.SceneObject;
        if (SceneObject.IsAlive(_ring))
            _ring!.SetActive(true);
    }

    // The button under a held pointer dips while it is pressed.
    private void UpdatePointerDip(EventSystem events)
    {
        var pressed = events.HoveredHandler is Button { IsPressed: true } button ? button.Transform : null;
        if (ReferenceEquals(pressed, _dipped))
            return;
        Undip();
        if (pressed is not null && Tweening.Find(DipId(pressed)) is null)
        {
            pressed.LocalScale = new Vector3(PressedScale);
            _dipped = pressed;
        }
    }

    private void Undip()
    {
        if (_dipped is not null && SceneObject.IsAlive(_dipped.SceneObject))
            _dipped.LocalScale = Vector3.One;
        _dipped = null;
    }

    private static string DipId(Transform face) => "VlKeyboardNavigation.Dip." + face.SceneObject.Id;

    private static Vector2 CentreOf(UiSelectable control) => BoundsOf(control).Center;

    private static PixelRect BoundsOf(UiSelectable control) => control.GetComponent<LayoutRect>()?.ScreenBounds ?? default;

    // Rows of 24 screen pixels first, then left to right.
    private static int ReadingOrder(Vector2 a, Vector2 b)
    {
        var rows = MathF.Round(a.Y / 24f).CompareTo(MathF.Round(b.Y / 24f));
        return rows != 0 ? rows : a.X.CompareTo(b.X);
    }
}
