using System.Collections;
using System.Numerics;
using Orla;
using Orla.UI;

namespace Kesto;

/// <summary>
/// Base of the framework's windows: UI panels kept by <see cref="KWindowManager"/>. Adds button locks against
/// double presses, button groups, list-item helpers and focus notification. Main thread only.
/// </summary>
public class KWindow_base : KObject
{
    private readonly Dictionary<long, Routine> _locks = new();
    private readonly Dictionary<string, List<Button>> _button_groups = new(StringComparer.Ordinal);
    private readonly List<Button> _scratchButtons = new();
    private string? _disable_group_name;

    /// <summary>The window's own rectangle, taken when it is created.</summary>
    protected LayoutRect? _rectTransform;

    /// <summary>Set in the template; nothing reads it.</summary>
    public bool BringToFront = true;

    /// <summary>Report pointer presses on the window through <see cref="OnFocusWindow"/>.</summary>
    public bool UsingFocusWindow = true;

    /// <summary>Focus listener, called with the window that was pressed.</summary>
    public static Action<KWindow_base>? OnFocusWindow { get; set; }

    /// <summary>Folder prefix of window templates (empty: templates sit at the resource root).</summary>
    public static string GuiPath { get; set; } = string.Empty;

    /// <summary>The window's rectangle, or null when it has none.</summary>
    public LayoutRect? RectTransform => _rectTransform;

    /// <summary>Number of button locks in progress.</summary>
    public int LockCount => _locks.Count;

    protected override void OnCreate()
    {
        base.OnCreate();
        _rectTransform = GetComponent<LayoutRect>();
        var relay = GetComponent<KWindowPointerRelay>() ?? SceneObject.AddComponent<KWindowPointerRelay>();
        relay.Window = this;
    }

    /// <summary>
    /// Hiding a window stops its routines, and with them its button locks: a window shown again starts with its
    /// buttons unlocked instead of keeping them locked for good (the locks' error actions are not called).
    /// </summary>
    protected override void OnActivate()
    {
        base.OnActivate();
        if (_locks.Count == 0)
            return;
        _locks.Clear();
        EnableButton();
    }

    /// <summary>Shows the window (activates its scene object).</summary>
    public virtual void Open() => SceneObject.SetActive(true);

    /// <summary>Asks the window manager, if there is one, to hide this window.</summary>
    public virtual void Close() => KWindowManager.Instance?.CloseWindow(this, false);

    /// <summary>Flips the window's activation; returns the new state.</summary>
    public virtual bool ToggleOpenClose()
    {
        var open = !SceneObject.ActiveSelf;
        SceneObject.SetActive(open);
        return open;
    }

    /// <summary>Flips <paramref name="target"/>'s activation; returns its previous state.</summary>
    public virtual bool ToggleOpenClose(SceneObject target)
    {
        var previous = target.ActiveSelf;
        target.SetActive(!previous);
        return previous;
    }

    /// <summary>Anchored position of the window's rectangle = (x, y).</summary>
    public virtual void SetPosition(Vector2 pos)
    {
        if (_rectTransform != null)
            _rectTransform.AnchoredPosition = new Vector2(pos.X, pos.Y);
    }

    public virtual void RefreshData()
    {
    }

    public virtual void FadeEnd()
    {
    }

    /// <summary>Locks the window's buttons for 10 seconds at most.</summary>
    public long ButtonLock(Action? error_action = null) => ButtonLock(10f, error_action);

    /// <summary>
    /// Makes every active button of the window non-interactable until <see cref="ButtonUnlock"/> or, after
    /// <paramref name="wait_time"/> seconds of scaled time, by itself, which then calls <paramref name="error_action"/>.
    /// </summary>
    /// <returns>The lock id.</returns>
    public virtual long ButtonLock(float wait_time, Action? error_action = null)
    {
        var id = KUtil.CreateUniqueId();
        _locks[id] = StartRoutine(LockRoutine(id, wait_time, error_action));
        return id;
    }

    /// <summary>Ends a lock early (its error action is not called). True when the lock was no longer running.</summary>
    public virtual bool ButtonUnlock(long id, bool enable_button = true)
    {
        if (!_locks.Remove(id, out var routine))
            return true;
        StopRoutine(routine);
        if (enable_button)
            EnableButton();
        return false;
    }

    /// <summary>Sets every active button among the window's descendants non-interactable.</summary>
    public void DisableButton() => SetButtonsInteractable(false);

    /// <summary>Sets every active button among the window's descendants interactable.</summary>
    public void EnableButton() => SetButtonsInteractable(true);

    /// <summary>Groups the window's active buttons by the name of their parent object.</summary>
    public void SetGroupButton()
    {
        _button_groups.Clear();
        foreach (var button in SceneObject.GetComponentsInChildren<Button>())
        {
            var parent = button.Transform.Parent;
            if (parent is null)
                continue;
            var name = parent.SceneObject.Name;
            if (!_button_groups.TryGetValue(name, out var group))
                _button_groups[name] = group = new List<Button>();
            group.Add(button);
        }
    }

    /// <summary>Disables the group of the currently selected element's parent; nothing without a selection.</summary>
    public void DisableGroupButton()
    {
        var selected = EventSystem.Current?.CurrentSelected;
        var parent = selected?.Transform.Parent;
        if (parent is null)
            return;

        var name = parent.SceneObject.Name;
        if (!_button_groups.ContainsKey(name))
            SetGroupButton();
        if (_button_groups.TryGetValue(name, out var group))
        {
            foreach (var button in group)
                button.Interactable = false;
        }

        _disable_group_name = name;
    }

    /// <summary>Enables the group disabled last, if any.</summary>
    public void EnableGroupButton()
    {
        if (_disable_group_name != null && _button_groups.TryGetValue(_disable_group_name, out var group))
        {
            foreach (var button in group)
                button.Interactable = true;
        }

        _disable_group_name = null;
    }

    /// <summary>Destroys every child of <paramref name="parent"/>.</summary>
    public static void ClearListItem(Transform parent)
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--)
            SceneObject.Destroy(parent.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Creates a list item from <paramref name="template"/> under <paramref name="parent"/> (keeping its world
    /// placement; with <paramref name="resetTM"/> at local origin and scale 1) and returns its <typeparamref name="T"/>.
    /// </summary>
    public static T? AddListItem<T>(SceneObject template, Transform parent, bool resetTM = true) where T : class
    {
        var item = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var component = item.GetComponent<T>();
        item.Transform.SetParent(parent, keepWorld: true);
        if (resetTM)
        {
            item.Transform.LocalPosition = Vector3.Zero;
            item.Transform.LocalScale = Vector3.One;
        }

        return component;
    }

    /// <summary>The <typeparamref name="T"/> components of <paramref name="parent"/>'s direct children in child order, lazily.</summary>
    public static IEnumerable<T> GetListItems<T>(Transform parent) where T : class
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var item = parent.GetChild(i).SceneObject.GetComponent<T>();
            if (item != null)
                yield return item;
        }
    }

    /// <summary>Destroys each direct child whose <typeparamref name="T"/> satisfies <paramref name="predicate"/>, last child first.</summary>
    public static void RemoveListItem<T>(Transform parent, Func<T, bool> predicate) where T : class
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).SceneObject;
            var item = child.GetComponent<T>();
            if (item != null && predicate(item))
                SceneObject.Destroy(child);
        }
    }

    /// <summary>A pointer press on the window: reported to <see cref="OnFocusWindow"/> when <see cref="UsingFocusWindow"/> is set.</summary>
    public virtual void OnWindowPointerDown()
    {
        if (UsingFocusWindow)
            OnFocusWindow?.Invoke(this);
    }

    private IEnumerator LockRoutine(long id, float waitTime, Action? errorAction)
    {
        DisableButton();
        yield return new WaitSeconds(waitTime);
        EnableButton();
        errorAction?.Invoke();
        _locks.Remove(id);
    }

    private void SetButtonsInteractable(bool interactable)
    {
        SceneObject.GetComponentsInChildren(_scratchButtons);
        foreach (var button in _scratchButtons)
            button.Interactable = interactable;
        _scratchButtons.Clear();
    }
}
