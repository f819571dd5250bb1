using System.Collections;
using System.Numerics;
using Orla;
using Orla.Animation;
using Orla.Rendering;

namespace Kesto.Vellora;

/// <summary>
/// The runner. It stays at the start x while the world scrolls past and moves only sideways, steered by the
/// in-game joystick or the keys (A or left arrow, D or right arrow; the joystick wins over the keys, left over
/// right), at the running speed. It falls faster than other bodies, jumps at "JumpTrigger" triggers, is knocked
/// back by obstacles (10 s lost, the world stops, runs backwards for 0.5 s, then runs at 7 again) and runs a 2 s
/// invincible boost at speed 15 when a candy is used (Space or the candy icon). Its run animation follows the
/// background speed and the stage's time scale. Main thread only.
/// </summary>
/// <remarks>
/// A hit is followed by a grace of <see cref="HitGraceSeconds"/> of stage time after the push-back, in which
/// obstacles do not hit again and the runner blinks: a pupil who does not steer yet runs on through the obstacle
/// after one hit instead of being pushed into it again and again (its body is kinematic meanwhile, so the physics does
/// not shove it sideways out of the obstacle). Steering works while the runner is pushed back,
/// at the push-back's speed, so a pupil can leave the obstacle's lane at once. Every hit sends
/// <see cref="VlBase.OnRunnerHit"/> with the seconds it cost, which the in-game window shows flying off the clock.
/// </remarks>
public class VlMainActor : Component
{
    /// <summary>Name of the trigger objects that make the runner jump.</summary>
    public const string JumpTriggerName = "JumpTrigger";

    /// <summary>Seconds of the stage clock an obstacle hit costs.</summary>
    public const float HitTimeCost = 10f;

    /// <summary>Background speed while the runner is pushed back.</summary>
    public const float PushBackSpeed = -7f;

    /// <summary>Background speed during a candy boost.</summary>
    public const float CandyBoostSpeed = 15f;

    /// <summary>Length of a candy boost in seconds of engine time.</summary>
    public const float CandyBoostSeconds = 2f;

    /// <summary>Seconds of stage time after the push-back in which obstacles do not hit again.</summary>
    public const float HitGraceSeconds = 1.5f;

    /// <summary>Times per second the runner blinks during the grace (on and off once each).</summary>
    public const float BlinkRate = 8f;

    private float _maxLeftRange = 2.45f;
    private float _maxRightRange = -1.5f;
    private float _originAniSpeed = 1f;
    private float _delay;
    private float damageDelay = 0.5f;
    private bool _isDamage;
    private bool _isInvincibility;
    // The grace and the blink are the state of one run, not part of the runner's template.
    [DoNotCopy] private float _graceLeft;
    [DoNotCopy] private float _blinkClock;
    [DoNotCopy] private bool _hidden;
    [DoNotCopy] private List<MeshRenderer>? _blinkedOut;
    [DoNotCopy] private bool _madeKinematic;
    private float _jumpAmount = 8f;
    private RigidBody? _rigidbody;
    [DoNotCopy] private VlEffectBase? _speedEffect;
    private AnimationStateMachine? _animator;
    private Action<float>? _onChangeTimeScale;
    private Action<float>? _onChangeBackgroundSpeed;

    /// <summary>True while a candy boost runs.</summary>
    public bool IsInvincibility => _isInvincibility;

    /// <summary>True while the runner is in the hit state (pushed back).</summary>
    public bool IsDamage => _isDamage;

    /// <summary>True from a hit until its grace has run out: obstacles do not hit and the runner blinks.</summary>
    public bool IsRecovering => _isDamage || _graceLeft > 0f;

    /// <summary>True while the blink has the runner's picture switched off.</summary>
    public bool IsBlinkedOut => _hidden;

    /// <summary>The animation speed factor before the stage's time scale is applied.</summary>
    public float AnimationSpeedFactor => _originAniSpeed;

    /// <summary>The runner's animation state machine (the first among its descendants), or null.</summary>
    public AnimationStateMachine? Animator => _animator;

    private static VlScene_MainGame? Stage => VlRoot.Instance?.Scene_MainGame;

    /// <summary>Takes the animation state machine (at speed factor 1) and the rigid body.</summary>
    protected override void OnCreate()
    {
        _animator = GetComponentInChildren<AnimationStateMachine>(includeInactive: true);
        if (_animator is not null)
            _animator.Speed = _originAniSpeed;
        _rigidbody = GetComponent<RigidBody>();
    }

    /// <summary>Leaves the hit state, resets the animation speed and registers the time-scale and speed handlers.</summary>
    protected override void OnActivate()
    {
        _isDamage = false;
        EndGrace();
        _originAniSpeed = 1f;
        _delay = 0f;
        SetAnimationSpeed(1f);
        _onChangeTimeScale ??= OnChangeTimeScale;
        _onChangeBackgroundSpeed ??= OnChangeBackgroundSpeed;
        KEventHandler.RegisterEvent(VlBase.OnChangeTimeScale, _onChangeTimeScale);
        KEventHandler.RegisterEvent(VlBase.OnChangeBackgroundSpeed, _onChangeBackgroundSpeed);
    }

    /// <summary>Removes both handlers.</summary>
    protected override void OnDeactivate()
    {
        if (_onChangeTimeScale is not null)
            KEventHandler.UnregisterEvent(VlBase.OnChangeTimeScale, _onChangeTimeScale);
        if (_onChangeBackgroundSpeed is not null)
            KEventHandler.UnregisterEvent(VlBase.OnChangeBackgroundSpeed, _onChangeBackgroundSpeed);
    }

    /// <summary>The boost effect stays with the effect manager; it goes back to its pool instead of lingering under the camera.</summary>
    protected override void OnDestroyed()
    {
        if (SceneObject.IsAlive(_speedEffect))
            _speedEffect!.Destroy(true);
        _speedEffect = null;
    }

    /// <summary>Space uses a candy; then the hit state runs its course, or the runner steers.</summary>
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Space))
            TryUseCandy();

        var stage = Stage;
        if (stage is null)
            return;

        if (_isDamage)
        {
            _delay += VlScene_MainGame.DeltaTime;
            if (damageDelay <= _delay)
            {
                _delay = 0f;
                _isDamage = false;
                _graceLeft = HitGraceSeconds;
                stage.BGMoveSpeed = VlScene_MainGame.InitBackgroundMoveSpeed;
            }
            else
            {
                // Every frame of the hit state: the world runs backwards and pushes the runner back.
                stage.BGMoveSpeed = PushBackSpeed;
            }
        }
        else if (_graceLeft > 0f)
        {
            _graceLeft -= VlScene_MainGame.DeltaTime;
            if (_graceLeft <= 0f)
                EndGrace();
        }

        Blink();
        Steer(stage);
    }

    /// <summary>The extra downward force: three times the runner's weight, every physics step.</summary>
    protected override void OnFixedStep()
    {
        if (_rigidbody is not null && SceneObject.IsAlive(_rigidbody))
            _rigidbody.AddForce(Physics.Gravity * (3f * _rigidbody.Mass));
    }

    /// <summary>Running into an obstacle, neither hit nor invincible: "Damage" animation, 10 s lost, the world stops.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Other;
        if (other == SceneObject || other.Transform.IsSelfOrDescendantOf(Transform))
            return;
        if (IsRecovering || _isInvincibility)
            return;
        if (other.GetComponentInParent<VlTrapObject>(includeInactive: true) is null)
            return;
        var stage = Stage;
        if (stage is null)
            return;

        if (_animator is not null)
        {
            _animator.ResetTrigger("Run");
            _animator.SetTrigger("Damage");
        }

        _isDamage = true;
        _delay = 0f;
        _blinkClock = 0f;
        PassThroughObstacles(true);
        VlBase.PlayMoment(VlBase.ObstacleHitSound);
        stage.StageInfo.RemainTime -= HitTimeCost;
        stage.BGMoveSpeed = 0f;
        KEventHandler.ExecuteEvent<float>(VlBase.OnRunnerHit, HitTimeCost);
    }

    /// <summary>A trigger named "JumpTrigger" makes the runner jump with an upward impulse of 8.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name != JumpTriggerName)
            return;
        KLogger.ColorWrite(eLogColor.WHITE, "Player Jump!!!!!!");
        // A jump over a gap must happen also in the grace: the body takes its forces again for it.
        PassThroughObstacles(false);
        _rigidbody?.AddForce(Vector3.UnitY * _jumpAmount, ForceMode.Impulse);
        VlBase.PlayMoment(VlBase.JumpSound);
    }

    /// <summary>
    /// Handler of <see cref="VlBase.OnChangeBackgroundSpeed"/>: in the hit state the factor is 1; otherwise
    /// speed × 0.25 below 5, else (speed − 5) × 0.1 + 1.25 (7 gives 1.45, 16 gives 2.35). The animation runs at
    /// the factor × the stage's time scale.
    /// </summary>
    public void OnChangeBackgroundSpeed(float speed)
    {
        if (_isDamage)
        {
            _originAniSpeed = 1f;
            SetAnimationSpeed(VlScene_MainGame.TimeScale);
            return;
        }

        _originAniSpeed = speed < 5f ? speed * 0.25f : (speed - 5f) * 0.1f + 1.25f;
        SetAnimationSpeed(_originAniSpeed * VlScene_MainGame.TimeScale);
    }

    /// <summary>Handler of <see cref="VlBase.OnChangeTimeScale"/>: the animation runs at the factor × the time scale (0 pauses it).</summary>
    public void OnChangeTimeScale(float timeScale) => SetAnimationSpeed(_originAniSpeed * timeScale);

    /// <summary>
    /// Uses a candy if the runner may: a candy is held, no boost runs, the runner is not hit (its speed would be
    /// restored as 0 or −7 afterwards) and the stage is running. Takes one candy and starts <see cref="UseCandyItem"/>.
    /// </summary>
    /// <returns>Whether a boost started.</returns>
    public bool TryUseCandy()
    {
        var stage = Stage;
        if (stage is null || !IsActiveAndEnabled)
            return false;
        var info = stage.StageInfo;
        if (_isDamage || _isInvincibility || info.CandyItemCount <= 0 || info.isGameEnd || !(VlScene_MainGame.TimeScale > 0f))
            return false;
        info.CandyItemCount = Math.Max(info.CandyItemCount - 1, 0);
        StartRoutine(UseCandyItem());
        return true;
    }

    /// <summary>
    /// The candy boost, a routine for this runner: invincible, the candy count refreshed, the speed effect played,
    /// the background at 15 for 2 s of engine time (a pause does not extend it), then the speed from before.
    /// It does not change the candy count itself.
    /// </summary>
    public IEnumerator UseCandyItem()
    {
        VlBase.PlayMoment(VlBase.CandyBoostSound);
        _isInvincibility = true;
        KEventHandler.ExecuteEvent(VlBase.OnChangeItemCount);

        if (!SceneObject.IsAlive(_speedEffect))
        {
            var manager = VlEffectManager.Instance;
            var template = manager?.Templates.SpeedEffect;
            if (manager is not null && template is not null)
                _speedEffect = manager.Add<VlEffectBase>(template, Camera.Main?.Transform);
        }

        _speedEffect?.Play();

        var stage = Stage;
        var before = stage?.BGMoveSpeed ?? VlScene_MainGame.InitBackgroundMoveSpeed;
        if (stage is not null)
            stage.BGMoveSpeed = CandyBoostSpeed;

        yield return new WaitSeconds(CandyBoostSeconds);

        _speedEffect?.Stop();
        stage = Stage;
        if (stage is not null)
            stage.BGMoveSpeed = before;
        _isInvincibility = false;
    }

    // From the hit to the end of the grace the runner's picture goes off and on, in stage time (a pause holds it).
    private void Blink()
    {
        if (!IsRecovering)
            return;
        _blinkClock += VlScene_MainGame.DeltaTime;
        SetHidden((int)(_blinkClock * BlinkRate * 2f) % 2 == 1);
    }

    private void EndGrace()
    {
        _graceLeft = 0f;
        SetHidden(false);
        PassThroughObstacles(false);
    }

    // From the hit to the end of the grace the body is kinematic, so the physics does not shove it out of an obstacle
    // it passes through (sideways into the next lane, where it took that lane's answer); its contacts and triggers
    // still count. It does not fall meanwhile; a jump trigger gives it back its forces (and the jump).
    private void PassThroughObstacles(bool through)
    {
        if (_rigidbody is null || !SceneObject.IsAlive(_rigidbody))
            return;
        if (through && !_rigidbody.IsKinematic)
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.IsKinematic = true;
            _madeKinematic = true;
        }
        else if (!through && _madeKinematic)
        {
            _rigidbody.IsKinematic = false;
            _madeKinematic = false;
        }
    }

    // Only the renderers the blink switched off are switched on again.
    private void SetHidden(bool hidden)
    {
        if (_hidden == hidden)
            return;
        _hidden = hidden;
        if (hidden)
        {
            foreach (var renderer in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (!renderer.Enabled)
                    continue;
                renderer.Enabled = false;
                (_blinkedOut ??= []).Add(renderer);
            }

            return;
        }

        foreach (var renderer in _blinkedOut ?? [])
        {
            if (SceneObject.IsAlive(renderer))
                renderer.Enabled = true;
        }

        _blinkedOut?.Clear();
    }

    private void Steer(VlScene_MainGame stage)
    {
        // Sideways as fast as the runner runs; while pushed back, as fast as it is pushed (the speed is negative).
        var step = MathF.Abs(stage.BGMoveSpeed) * VlScene_MainGame.DeltaTime;
        var position = Transform.Position;
        float z;
        var joystick = stage.Window?.InputSetting.Joystick;
        var horizontal = joystick is not null && SceneObject.IsAlive(joystick) ? joystick.Horizontal : 0f;
        if (horizontal != 0f)
            z = Math.Clamp(position.Z - horizontal * step, _maxRightRange, _maxLeftRange);
        else if (Input.GetKey(Key.Left) || Input.GetKey(Key.A))
            z = Math.Min(position.Z + step, _maxLeftRange);
        else if (Input.GetKey(Key.Right) || Input.GetKey(Key.D))
            z = Math.Max(position.Z - step, _maxRightRange);
        else
            return;

        Transform.Position = new Vector3(position.X, position.Y, z);
    }

    private void SetAnimationSpeed(float speed)
    {
        if (_animator is not null && SceneObject.IsAlive(_animator))
            _animator.Speed = speed;
    }
}
