using System.Numerics;
using Orla;
using Orla.Tweens;
using Orla.UI;

namespace Kesto.Vellora;

/// <summary>
/// The start-up splash over the lobby: from the first frame it covers the screen, the game's title fades and grows
/// in, holds, and then the whole splash fades out into the lobby and hides itself. A key or a click during it skips
/// to the fade-out. It shows only when the game starts in the lobby; a start straight into a stage hides it at
/// once. Runs on unscaled time. Main thread only.
/// </summary>
public class VlSplashScreen : Component
{
    /// <summary>The splash as a whole (faded out at the end).</summary>
    public OpacityGroup? Group;

    /// <summary>The title block (faded and grown in).</summary>
    public OpacityGroup? Title;

    /// <summary>Seconds the title takes to come in.</summary>
    public float FadeInSeconds = 0.6f;

    /// <summary>Seconds the title stays.</summary>
    public float HoldSeconds = 1.4f;

    /// <summary>Seconds the splash takes to fade into the lobby.</summary>
    public float FadeOutSeconds = 0.7f;

    /// <summary>Scale the title grows from.</summary>
    public float TitleStartScale = 0.86f;

    private float _time;
    private bool _skipped;

    /// <summary>True while a splash covers the screen (keys then go to it, not to the screens below).</summary>
    public static bool IsShowing => s_showing is { } splash && SceneObject.IsAlive(splash) && splash.IsActiveAndEnabled;

    private static VlSplashScreen? s_showing;

    /// <summary>Seconds since the splash began.</summary>
    public float Elapsed => _time;

    /// <summary>Starts the splash, or hides it when the game does not start in the lobby.</summary>
    protected override void OnActivate()
    {
        var start = VlRoot.Instance?.Setting.StartScene;
        if (start is not null && start != nameof(VlScene_Lobby))
        {
            SceneObject.SetActive(false);
            return;
        }

        s_showing = this;
        _time = 0f;
        _skipped = false;
        SetAlpha(Group, 1f);
        ShowTitle(0f);
    }

    /// <summary>Forgets itself as the showing splash.</summary>
    protected override void OnDeactivate()
    {
        if (ReferenceEquals(s_showing, this))
            s_showing = null;
    }

    /// <summary>Advances the splash; a key or a click skips to the fade-out.</summary>
    protected override void OnFrame()
    {
        _time += Time.UnscaledDeltaTime;
        var fadeOutStart = FadeInSeconds + HoldSeconds;
        if (!_skipped && _time < fadeOutStart && (Input.IsAnyKeyHeld || Input.GetPointerButtonDown(0) || AnyKeyWentDown()))
        {
            _skipped = true;
            _time = MathF.Max(_time, fadeOutStart);
        }

        ShowTitle(FadeInSeconds > 0f ? Math.Clamp(_time / FadeInSeconds, 0f, 1f) : 1f);
        if (_time < fadeOutStart)
            return;
        var fade = FadeOutSeconds > 0f ? Math.Clamp((_time - fadeOutStart) / FadeOutSeconds, 0f, 1f) : 1f;
        SetAlpha(Group, 1f - EaseCurves.Evaluate(EaseCurve.InOutSine, fade));
        if (fade >= 1f)
            SceneObject.SetActive(false);
    }

    private void ShowTitle(float progress)
    {
        if (Title is null || !SceneObject.IsAlive(Title))
            return;
        var eased = EaseCurves.Evaluate(EaseCurve.OutBack, progress);
        Title.Alpha = Math.Clamp(progress * 1.6f, 0f, 1f);
        Title.Transform.LocalScale = new Vector3(TitleStartScale + (1f - TitleStartScale) * eased);
    }

    private static void SetAlpha(OpacityGroup? group, float alpha)
    {
        if (group is not null && SceneObject.IsAlive(group))
            group.Alpha = alpha;
    }

    private static bool AnyKeyWentDown() =>
        Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Escape);
}
