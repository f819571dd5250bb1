using System.Collections;
using Orla;
using Orla.UI;

namespace Kesto.Vellora;

/// <summary>
/// The splash before the lobby: fades a group of images in over <see cref="duration"/> seconds, holds it for
/// <see cref="showImageTIme"/> seconds, fades it out over <see cref="duration"/> and then loads the engine scene
/// <see cref="nextSceneName"/>. The fades advance once per frame by the frame's time. Values are set in the scene.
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

    /// <summary>The engine scene loaded after the fade-out.</summary>
    public string nextSceneName = string.Empty;

    /// <summary>Before the first frame: the splash sequence.</summary>
    protected override void OnFirstFrame() => StartRoutine(StartFade());

    /// <summary>The splash sequence: a fade-in, then, once it has completed, the hold and a fade-out.</summary>
    public IEnumerator StartFade()
    {
        FadeIn();
        yield return new WaitUntil(() => isCompleteFade);
        yield return new WaitSeconds(showImageTIme);
        FadeOut();
    }

    /// <summary>Starts a fade-in alone.</summary>
    public void FadeIn() => StartRoutine(FadeInRoutine());

    /// <summary>Starts a fade-out alone; it ends by loading <see cref="nextSceneName"/>.</summary>
    public void FadeOut() => StartRoutine(FadeOutRoutine());

    private IEnumerator FadeInRoutine()
    {
        float elapsed = 0f;
        SetAlpha(0f);
        while (elapsed < duration)
        {
            SetAlpha(elapsed / duration);
            yield return null;
            elapsed += Time.DeltaTime;
        }

        SetAlpha(1f);
        isCompleteFade = true;
    }

    private IEnumerator FadeOutRoutine()
    {
        float elapsed = 0f;
        SetAlpha(1f);
        while (elapsed < duration)
        {
            SetAlpha(1f - elapsed / duration);
            yield return null;
            elapsed += Time.DeltaTime;
        }

        SetAlpha(0f);
        EngineScenes.Load(nextSceneName);
    }

    private void SetAlpha(float alpha)
    {
        if (fadeGroup != null)
            fadeGroup.Alpha = alpha;
    }
}
