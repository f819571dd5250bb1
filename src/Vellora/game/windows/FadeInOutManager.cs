using System.Collections;
using System.Numerics;
using Orla;
using Orla.Tweens;
using Orla.UI;

namespace Kesto.Vellora;

/// <summary>
/// The start-up splash: fades a group of images in over <see cref="duration"/> seconds (growing them from
/// <see cref="growFrom"/>), holds it for <see cref="showImageTIme"/> seconds, fades it out over
/// <see cref="duration"/> and then loads the engine scene <see cref="nextSceneName"/>. With no next scene named the
/// splash lies over the scene it opens into (the lobby): its <see cref="cover"/> hides that scene until the fade-out,
/// fades out with the images, and the splash then hides itself. A key or a click before the fade-out skips to it.
/// It shows only when the game starts in the lobby; a start straight into a stage hides it at once. The fades
/// advance once per frame by the frame's unscaled time, so that a paused time scale cannot hold the splash. Values
/// are set in the scene. Main thread only.
/// </summary>
public sealed class FadeInOutManager : BaseComponent
{
    /// <summary>The splash images whose common opacity is faded.</summary>
    public OpacityGroup? fadeGroup;

    /// <summary>Length of each fade, in seconds; 0 makes each fade a single step.</summary>
    public float duration = 1f;

    /// <summary>How long the fully shown splash is held, in seconds.</summary>
    public float showImageTIme = 2f;

    /// <summary>Set when a fade-in has completed.</summary>
    public bool isCompleteFade;

    /// <summary>The engine scene loaded after the fade-out; empty when the splash lies over the scene it opens into.</summary>
    public string nextSceneName = string.Empty;

    /// <summary>
    /// What hides the scene below until the fade-out (the splash's backdrop, with the images): fully shown from the
    /// start and faded out with the images. None for a splash that is a scene of its own.
    /// </summary>
    public OpacityGroup? cover;

    /// <summary>Scale the images grow from while they fade in (eased, with a slight overshoot); 1 for none.</summary>
    public float growFrom = 1f;

    private static FadeInOutManager? s_showing;
    private bool _skipped;
    private bool _fadingOut;

    /// <summary>True while a splash covers the screen (keys then go to it, not to the screens below).</summary>
    public static bool IsShowing => s_showing is { } splash && SceneObject.IsAlive(splash) && splash.IsActiveAndEnabled;

    /// <summary>Covers the screen at once, or hides the splash when the game does not start in the lobby.</summary>
    protected override void OnActivate()
    {
        if (!StartsInLobby())
        {
            SceneObject.SetActive(false);
            return;
        }

        s_showing = this;
        SetAlpha(cover, 1f);
        ShowImages(0f);
    }

    /// <summary>Forgets itself as the showing splash.</summary>
    protected override void OnDeactivate()
    {
        if (ReferenceEquals(s_showing, this))
            s_showing = null;
    }

    /// <summary>Before the first frame: the splash sequence (unless the game has started elsewhere meanwhile).</summary>
    protected override void OnFirstFrame()
    {
        if (!StartsInLobby())
        {
            SceneObject.SetActive(false);
            return;
        }

        StartRoutine(StartFade());
    }

    /// <summary>A key or a click before the fade-out skips to it.</summary>
    protected override void OnFrame()
    {
        if (!_skipped && !_fadingOut && (Input.IsAnyKeyHeld || Input.GetPointerButtonDown(0) || AnyKeyWentDown()))
            _skipped = true;
    }

    /// <summary>The splash sequence: a fade-in, then, once it has completed, the hold and a fade-out.</summary>
    public IEnumerator StartFade()
    {
        FadeIn();
        yield return new WaitUntil(() => isCompleteFade);
        for (float held = 0f; held < showImageTIme && !_skipped; held += Time.UnscaledDeltaTime)
            yield return null;
        FadeOut();
    }

    /// <summary>Starts a fade-in alone.</summary>
    public void FadeIn() => StartRoutine(FadeInRoutine());

    /// <summary>Starts a fade-out alone; it ends by loading <see cref="nextSceneName"/> (or hiding the splash).</summary>
    public void FadeOut()
    {
        _fadingOut = true;
        StartRoutine(FadeOutRoutine());
    }

    private IEnumerator FadeInRoutine()
    {
        float elapsed = 0f;
        ShowImages(0f);
        while (elapsed < duration && !_skipped)
        {
            ShowImages(elapsed / duration);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }

        ShowImages(1f);
        isCompleteFade = true;
    }

    private IEnumerator FadeOutRoutine()
    {
        float elapsed = 0f;
        SetOpacity(1f);
        while (elapsed < duration)
        {
            SetOpacity(1f - elapsed / duration);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }

        SetOpacity(0f);
        if (!string.IsNullOrEmpty(nextSceneName))
            EngineScenes.Load(nextSceneName);
        else
            SceneObject.SetActive(false);
    }

    // The images' opacity and their growth: the growth eases out with a slight overshoot, as a title lands.
    private void ShowImages(float progress)
    {
        SetAlpha(fadeGroup, progress);
        if (fadeGroup is not null && SceneObject.IsAlive(fadeGroup) && growFrom != 1f)
            fadeGroup.Transform.LocalScale = new Vector3(growFrom + (1f - growFrom) * EaseCurves.Evaluate(EaseCurve.OutBack, progress));
    }

    private void SetOpacity(float alpha)
    {
        SetAlpha(fadeGroup, alpha);
        SetAlpha(cover, alpha);
    }

    private static void SetAlpha(OpacityGroup? group, float alpha)
    {
        if (group is not null && SceneObject.IsAlive(group))
            group.Alpha = alpha;
    }

    private static bool StartsInLobby()
    {
        var start = VlRoot.Instance?.Setting.StartScene;
        return start is null || start == nameof(VlScene_Lobby);
    }

    private static bool AnyKeyWentDown() =>
        Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Escape);
}
