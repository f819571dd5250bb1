using System.Collections;
using System.Numerics;
using System.Reflection;
using Orla;
using Orla.UI;

namespace Kesto;

/// <summary>
/// Keeps the framework's windows: finds a known window or loads it from a template named after its class,
/// shows it on <see cref="BaseCanvas"/>, hides or destroys it when closed. Also fades the whole screen around a
/// step and shows one shared message box whose result arrives through the event bus. Main thread only.
/// </summary>
public class KWindowManager : KSingleton<KWindowManager>
{
    /// <summary>File extension of window templates, added to the class name.</summary>
    public const string TemplateExtension = ".template.json";

    private readonly List<KWindow_base> _windows = new();
    // The result callbacks of the box on screen, with the box object they are registered on.
    private readonly List<(SceneObject Box, Action<eMessageBoxButton> Callback)> _messageBoxCallbacks = new();
    private readonly Dictionary<Type, Task> _pendingLoads = new();
    private KWindow_MessageBox? _messageBox;

    /// <summary>Full-screen image used for fading (set in the template).</summary>
    public UiImage? _fade_image;

    /// <summary>Canvas that receives opened windows; the canvas on this object when not set.</summary>
    public Canvas? BaseCanvas;

    /// <summary>Second canvas (set in the template).</summary>
    public Canvas? PostCanvas;

    /// <summary>The known windows, in order of loading.</summary>
    public IReadOnlyList<KWindow_base> Windows => _windows;

    /// <summary>The shared message box, or null until first shown.</summary>
    public KWindow_MessageBox? MessageBox => _messageBox;

    protected override void OnCreate()
    {
        base.OnCreate();
        BaseCanvas ??= GetComponent<Canvas>();
    }

    /// <summary>The first known window that is a <typeparamref name="T"/>, or null.</summary>
    public T? FindWindow<T>() where T : KWindow_base
    {
        foreach (var window in _windows)
        {
            if (window is T found && !found.IsDestroyed)
                return found;
        }

        return null;
    }

    /// <summary>Checks once per frame until a <typeparamref name="T"/> is known, then yields it (no time limit).</summary>
    public async Task<T> FindWindowAsync<T>() where T : KWindow_base
    {
        T? window;
        while ((window = FindWindow<T>()) is null)
            await MainThread.NextFrame();
        return window;
    }

    /// <summary>Loads a <typeparamref name="T"/> from the template "{GuiPath}{class name}" through the asset manager (cached) and lists it.</summary>
    public virtual async Task<T?> LoadWindowAsync<T>() where T : KWindow_base
    {
        var path = string.Format("{0}{1}", GuiPathOf(typeof(T)), typeof(T).Name) + TemplateExtension;
        var instance = await KAssetManager.InstantiateAsync(path, Vector3.Zero, Quaternion.Identity, null, caching: true);
        var window = instance?.GetComponent<T>();
        if (window is null)
        {
            // A template without the window's component would otherwise stay in the scene, drawn and catching the pointer.
            if (instance != null)
                SceneObject.Destroy(instance);
            return null;
        }

        _windows.Add(window);
        return window;
    }

    /// <summary>Shows a <typeparamref name="T"/> at (0, 0); full-screen by default.</summary>
    public Task<T?> OpenWindowAsync<T>(bool fullscreen = true) where T : KWindow_base => OpenWindowAsync<T>(0f, 0f, fullscreen);

    /// <summary>
    /// Shows a <typeparamref name="T"/>, loading it when it is not known: activated, on <see cref="BaseCanvas"/>,
    /// full-screen (filling its anchors) or at (x, y), scale 1, drawn above its siblings. Null (and an error
    /// line) when it can be neither found nor loaded.
    /// </summary>
    public async Task<T?> OpenWindowAsync<T>(float x, float y, bool fullscreen = false) where T : KWindow_base
    {
        var window = FindWindow<T>() ?? await LoadSharedAsync<T>();
        if (window is null)
        {
            KLogger.WriteError("[Error]Cant Found Window-" + typeof(T).Name);
            return null;
        }

        window.SceneObject.SetActive(true);
        if (BaseCanvas != null)
            window.Transform.SetParent(BaseCanvas.Transform);

        var rect = window.GetComponent<LayoutRect>();
        if (rect != null)
        {
            if (fullscreen)
            {
                rect.OffsetMin = Vector2.Zero;
                rect.OffsetMax = Vector2.Zero;
            }
            else
            {
                rect.AnchoredPosition = new Vector2(x, y);
            }
        }

        window.Transform.LocalScale = Vector3.One;
        window.Transform.MoveToEnd();
        return window;
    }

    /// <summary>Starts <see cref="OpenWindowAsync{T}(float, float, bool)"/> at (0, 0) without waiting.</summary>
    public void OpenWindow<T>(bool fullscreen = true) where T : KWindow_base =>
        TaskRunner.Forget(OpenWindowAsync<T>(0f, 0f, fullscreen), "OpenWindow " + typeof(T).Name);

    /// <summary>Starts <see cref="OpenWindowAsync{T}(float, float, bool)"/> at (x, y), not full-screen, without waiting.</summary>
    public void OpenWindow<T>(float x, float y) where T : KWindow_base =>
        TaskRunner.Forget(OpenWindowAsync<T>(x, y, false), "OpenWindow " + typeof(T).Name);

    /// <summary>A <typeparamref name="T"/> is known and its own object is active.</summary>
    public bool IsOpend<T>() where T : KWindow_base => FindWindow<T>() is { } window && window.SceneObject.ActiveSelf;

    /// <summary>Hides an open <typeparamref name="T"/>; otherwise opens it at (x, y), not full-screen.</summary>
    public async Task ToggleWindowAsync<T>(float x, float y) where T : KWindow_base
    {
        if (IsOpend<T>())
            CloseWindow(FindWindow<T>(), false);
        else
            await OpenWindowAsync<T>(x, y, false);
    }

    /// <summary>As <see cref="ToggleWindowAsync{T}"/> without waiting.</summary>
    public void ToggleWindow<T>(float x, float y) where T : KWindow_base =>
        TaskRunner.Forget(ToggleWindowAsync<T>(x, y), "ToggleWindow " + typeof(T).Name);

    /// <summary>Closes the known <typeparamref name="T"/>; destroys it by default.</summary>
    public void CloseWindow<T>(bool destroy = true) where T : KWindow_base => CloseWindow(FindWindow<T>(), destroy);

    /// <summary>Hides <paramref name="window"/> (it stays known) or, with <paramref name="destroy"/>, unlists and destroys it.</summary>
    public void CloseWindow(KWindow_base? window, bool destroy = false)
    {
        if (window is null)
            return;
        if (!destroy)
        {
            window.SceneObject.SetActive(false);
            return;
        }

        _windows.Remove(window);
        if (window == _messageBox)
            _messageBox = null;
        SceneObject.Destroy(window.SceneObject);
    }

    /// <summary>Calls <see cref="KWindow_base.Close"/> of every known window, in list order.</summary>
    public void CloseAllWindows()
    {
        foreach (var window in _windows.ToArray())
            window.Close();
    }

    /// <summary>Destroys every known window and starts a new empty list.</summary>
    public void DestroyAllWindows()
    {
        foreach (var window in _windows)
            SceneObject.Destroy(window.SceneObject);
        _windows.Clear();
        _messageBox = null;
    }

    /// <summary>Re-parents <paramref name="rect"/> under <see cref="PostCanvas"/> for type 1, otherwise under <see cref="BaseCanvas"/>.</summary>
    public virtual void MoveToCanvas(LayoutRect rect, int canvasType)
    {
        var canvas = canvasType == 1 ? PostCanvas : BaseCanvas;
        if (canvas != null)
            rect.Transform.SetParent(canvas.Transform);
    }

    /// <summary>
    /// Fades the full-screen image in over <paramref name="duration"/> seconds, runs <paramref name="next"/>, waits
    /// 0.5 s and fades out again (scaled time). A duration of 0 or less runs <paramref name="next"/> at once.
    /// </summary>
    public virtual void FadeOutIn(float duration, Action? next)
    {
        if (duration <= 0f || _fade_image is null || !IsActiveAndEnabled)
        {
            next?.Invoke();
            return;
        }

        StartRoutine(FadeRoutine(duration, next));
    }

    /// <summary>
    /// Shows the shared message box (loading it on first use) with <paramref name="type"/>'s buttons and the text.
    /// <paramref name="callback"/> hears the button through "CloseWindow" once, when this box closes; a box hidden
    /// without an answer (by <see cref="CloseAllWindows"/>, say) drops its callbacks when the next box is shown.
    /// </summary>
    public async Task ShowMessageBox(eMessageBoxType type, string text, Action<eMessageBoxButton>? callback = null)
    {
        if (_messageBox is null || _messageBox.IsDestroyed)
            _messageBox = await OpenWindowAsync<KWindow_MessageBox>(false);
        if (_messageBox is null)
            return;

        // A box hidden without an answer (closed with the other windows, or replaced) takes its callbacks with
        // it; otherwise they would hear the answer to this next, unrelated question.
        if (!_messageBox.SceneObject.ActiveSelf)
            UnregisterMessageBoxCallbacks(TakeMessageBoxCallbacks());

        _messageBox.SceneObject.SetActive(true);
        _messageBox.Transform.MoveToEnd();
        _messageBox.SetType(type);
        _messageBox.SetMessage(text);
        if (callback != null)
        {
            KEventHandler.RegisterEvent(_messageBox.SceneObject, KWindow_MessageBox.CloseWindowEvent, callback);
            _messageBoxCallbacks.Add((_messageBox.SceneObject, callback));
        }
    }

    /// <summary>Shows the shared message box without buttons.</summary>
    public Task ShowErrorMessage(string text, Action<eMessageBoxButton>? callback = null) =>
        ShowMessageBox(eMessageBoxType.None, text, callback);

    /// <summary>Hides the message box and reports <paramref name="button"/> through "CloseWindow" on its object.</summary>
    public void CloseMessageBox(eMessageBoxButton button = eMessageBoxButton.OK)
    {
        var box = _messageBox;
        if (box is null)
            return;

        box.SceneObject.SetActive(false);

        // A result belongs to the box that was shown with it: without this, every later box would also call
        // the callbacks of all earlier ones. Only the callbacks of the box being closed are dropped: one of them
        // may show the next box with a callback of its own, which must stay.
        var answered = TakeMessageBoxCallbacks();
        try
        {
            KEventHandler.ExecuteEvent(box.SceneObject, KWindow_MessageBox.CloseWindowEvent, button);
        }
        finally
        {
            UnregisterMessageBoxCallbacks(answered);
        }
    }

    /// <summary>Uses <paramref name="messageBox"/> as the shared box.</summary>
    public void SetMessageBox(KWindow_MessageBox? messageBox) => _messageBox = messageBox;

    private (SceneObject Box, Action<eMessageBoxButton> Callback)[] TakeMessageBoxCallbacks()
    {
        var taken = _messageBoxCallbacks.ToArray();
        _messageBoxCallbacks.Clear();
        return taken;
    }

    private static void UnregisterMessageBoxCallbacks((SceneObject Box, Action<eMessageBoxButton> Callback)[] callbacks)
    {
        foreach (var (box, callback) in callbacks)
            KEventHandler.UnregisterEvent(box, KWindow_MessageBox.CloseWindowEvent, callback);
    }

    private IEnumerator FadeRoutine(float duration, Action? next)
    {
        var image = _fade_image!;
        image.SceneObject.SetActive(true);
        for (var t = 0f; t <= duration; t += Time.DeltaTime)
        {
            image.Color = new Color(1f, 1f, 1f, t / duration);
            yield return null;
        }

        next?.Invoke();
        yield return new WaitSeconds(0.5f);

        for (var t = duration; t >= 0f; t -= Time.DeltaTime)
        {
            image.Color = new Color(1f, 1f, 1f, t / duration);
            yield return null;
        }

        image.SceneObject.SetActive(false);
    }

    // The first load of a template reads its file off the main thread, so a second open of the same class in the
    // meantime (two message boxes in a row) waits for that load instead of making a second window of it.
    private async Task<T?> LoadSharedAsync<T>() where T : KWindow_base
    {
        if (_pendingLoads.TryGetValue(typeof(T), out var pending))
            return await (Task<T?>)pending;

        var load = LoadWindowAsync<T>();
        if (load.IsCompleted)
            return await load;

        _pendingLoads[typeof(T)] = load;
        try
        {
            return await load;
        }
        finally
        {
            _pendingLoads.Remove(typeof(T));
        }
    }

    private static string GuiPathOf(Type windowType)
    {
        var property = windowType.GetProperty(nameof(KWindow_base.GuiPath), BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy);
        return property?.GetValue(null) as string ?? string.Empty;
    }
}
