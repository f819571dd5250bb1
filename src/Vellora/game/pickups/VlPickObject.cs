using Orla;
using Orla.Animation;
using Orla.Rendering;

namespace Kesto.Vellora;

/// <summary>
/// A gold pickup of the stage layout, under the background's coin root. When the runner touches it while it is shown
/// it adds <see cref="BonusScore"/> to the stage's bonus score, plays the coin sound and sparkle and hides
/// (<see cref="Destroy"/>); after <see cref="RespawnTime"/> seconds of stage time it shows again, ready for the next
/// time the background loops by. Its idle animation runs only while the stage runs. Main thread only.
/// </summary>
/// <remarks>
/// The template: a trigger collider on this object or its children, <see cref="MeshRenderer"/> on the visible coin
/// (the child "Model"), and <see cref="Animation"/> playing the idle spin and bob.
/// </remarks>
public class VlPickObject : VlBaseObject
{
    /// <summary>Volume scale of the coin sound.</summary>
    public const float CoinVolume = 0.9f;

    /// <summary>Points added to the stage's bonus score when taken.</summary>
    public int BonusScore = 10;

    /// <summary>The visible coin; disabled while the pickup is taken.</summary>
    public MeshRenderer? MeshRenderer;

    /// <summary>The whole look (the child "Model"); hidden while the pickup is taken, shadow and every part with it.</summary>
    public SceneObject? Model;

    /// <summary>Stage seconds until a taken pickup reappears.</summary>
    public float RespawnTime = 15f;

    /// <summary>The coin's idle animation; enabled only while the stage's time scale is above 0.</summary>
    public AnimationPlayer? Animation;

    private float _delay;
    private bool _hiddenWithoutRenderer;
    private Action<float>? _onChangeTimeScale;

    /// <summary>True while the coin is shown (not taken): its mesh renderer is enabled.</summary>
    public bool IsShown =>
        MeshRenderer is not null && SceneObject.IsAlive(MeshRenderer) ? MeshRenderer.Enabled
        : Model is not null && SceneObject.IsAlive(Model) ? Model.ActiveSelf
        : !_hiddenWithoutRenderer;

    /// <summary>Stage seconds since the pickup was taken.</summary>
    public float Delay => _delay;

    /// <summary>Starts the respawn clock afresh, registers the time-scale handler and sets the idle animation to the stage's present time scale.</summary>
    protected override void OnActivate()
    {
        base.OnActivate();
        _delay = 0f;
        _onChangeTimeScale ??= OnChangeTimeScale;
        KEventHandler.RegisterEvent(VlBase.OnChangeTimeScale, _onChangeTimeScale);
        // A pickup loaded while the stage waits (time scale 0) must not spin before the stage runs.
        OnChangeTimeScale(VlScene_MainGame.TimeScale);
    }

    /// <summary>Removes the time-scale handler.</summary>
    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (_onChangeTimeScale is not null)
            KEventHandler.UnregisterEvent(VlBase.OnChangeTimeScale, _onChangeTimeScale);
    }

    /// <summary>A hidden coin counts stage time and shows again once more than <see cref="RespawnTime"/> has passed.</summary>
    protected override void OnFrame()
    {
        if (IsShown)
            return;
        _delay += VlScene_MainGame.DeltaTime;
        if (_delay > RespawnTime)
        {
            _delay = 0f;
            SetShown(true);
        }
    }

    /// <summary>The runner touching a shown coin takes it: sound, bonus, sparkle, hidden.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsShown || other.SceneObject.GetComponentInParent<VlMainActor>(includeInactive: true) is null)
            return;

        Root?.SoundManager?.PlayEffectSync(VlBase.CoinSound1, CoinVolume, 0);
        var stage = Scene_MainGame;
        if (stage is not null)
            stage.StageInfo.BonusScore += BonusScore;
        var effects = VlEffectManager.Instance;
        var template = effects?.Templates.CoinEffect;
        if (effects is not null && template is not null)
            effects.Add<VlEffectBase>(template, Transform);
        Destroy();
    }

    /// <summary>Hides the coin (its mesh renderer); it shows again after the respawn time.</summary>
    public override void Destroy() => SetShown(false);

    /// <summary>Handler of <see cref="VlBase.OnChangeTimeScale"/>: the idle animation runs only while <paramref name="timeScale"/> is above 0.</summary>
    public void OnChangeTimeScale(float timeScale)
    {
        if (Animation is not null && SceneObject.IsAlive(Animation))
            Animation.Enabled = timeScale > 0f;
    }

    private void SetShown(bool shown)
    {
        // Without a renderer the state is kept here, so that a pickup is still taken once per respawn.
        _hiddenWithoutRenderer = !shown;
        if (MeshRenderer is not null && SceneObject.IsAlive(MeshRenderer))
            MeshRenderer.Enabled = shown;
        if (Model is not null && SceneObject.IsAlive(Model))
            Model.SetActive(shown);
    }
}
