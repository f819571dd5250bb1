using System.Numerics;
using Orla;
using Orla.Animation;
using Orla.Particles;
using Orla.Rendering;

namespace Kesto.Vellora;

/// <summary>
/// The component on every effect: it starts all its parts (particle systems, animation state machines, mesh
/// renderers, lights, trails) when it becomes active, stops them on request, waits until its last particles have
/// died and then returns itself to the effect manager's pool. An effect with a <see cref="Duration"/> ends by itself.
/// Main thread only.
/// </summary>
public class VlEffectBase : VlBaseObject
{
    /// <summary>On return to the pool, move the effect back under the manager, so that it does not die with a short-lived parent.</summary>
    public bool ResetParent;

    /// <summary>Seconds until the effect ends by itself; 0 or less: it runs until it is stopped.</summary>
    public float Duration;

    private float _delay;
    private Vector3 _originScale;
    private bool _pause;
    [DoNotCopy] private ParticleSystem[] _particle_systems = [];
    [DoNotCopy] private ParticleCullingMode[] _cull_modes = [];
    [DoNotCopy] private float[] _origin_ps_simulate_speeds = [];
    [DoNotCopy] private MeshRenderer[] _meshRenderers = [];
    [DoNotCopy] private TrailRenderer[] _trailRenderers = [];
    [DoNotCopy] private Light[] _lights = [];
    [DoNotCopy] private AnimationStateMachine[]? _animators;
    [DoNotCopy] private float[]? _origin_anim_speeds;
    private bool _destroy;
    // Ending, it waits for its last particles, looked at every second of engine time (checked in the frame hook, so
    // that the many short effects of a stage make no garbage as they end).
    [DoNotCopy] private bool _awaitingParticles;
    [DoNotCopy] private float _nextParticleCheck;

    /// <summary>True when the effect runs until it is stopped (<see cref="Duration"/> ≤ 0).</summary>
    public bool IsLoop => Duration <= 0f;

    /// <summary>True while the effect is paused or stopped.</summary>
    public bool IsPaused => _pause;

    /// <summary>True from the start of its ending until it is handed out again.</summary>
    public bool IsEnding => _destroy;

    /// <summary>Seconds the effect has run.</summary>
    public float Elapsed => _delay;

    /// <summary>The local scale at creation.</summary>
    public Vector3 OriginScale => _originScale;

    /// <summary>Collects the parts and records their settings; particle systems start at simulation time 0.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        _particle_systems = SceneObject.GetComponentsInChildren<ParticleSystem>();
        _cull_modes = new ParticleCullingMode[_particle_systems.Length];
        _origin_ps_simulate_speeds = new float[_particle_systems.Length];
        for (var i = 0; i < _particle_systems.Length; i++)
        {
            var ps = _particle_systems[i];
            _cull_modes[i] = ps.CullingMode;
            _origin_ps_simulate_speeds[i] = ps.SimulationSpeed;
            ps.Time = 0f;
        }

        var animators = SceneObject.GetComponentsInChildren<AnimationStateMachine>(includeInactive: true);
        if (animators.Length > 0)
        {
            _animators = animators;
            _origin_anim_speeds = new float[animators.Length];
            for (var i = 0; i < animators.Length; i++)
                _origin_anim_speeds[i] = animators[i].Speed;
        }

        _trailRenderers = SceneObject.GetComponentsInChildren<TrailRenderer>(includeInactive: true);
        _meshRenderers = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        _lights = SceneObject.GetComponentsInChildren<Light>(includeInactive: true);
        _originScale = Transform.LocalScale;
    }

    /// <summary>Starts again: <see cref="Init"/>, not ending, <see cref="Play"/>.</summary>
    protected override void OnActivate()
    {
        base.OnActivate();
        Init();
        _destroy = false;
        Play();
    }

    /// <summary>Stops its routines and no longer waits for its particles.</summary>
    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        StopAllRoutines();
        _awaitingParticles = false;
    }

    /// <summary>
    /// Ending, returns to the pool once its particles have died (looked at every second of engine time); else counts
    /// the run time of an effect with a duration and ends it once the duration has passed.
    /// </summary>
    protected override void OnFrame()
    {
        if (_awaitingParticles && Time.GameTime >= _nextParticleCheck)
            CheckParticlesEnded();
        if (Duration <= 0f)
            return;
        _delay += VlEffectManager.DeltaTime;
        if (_delay > Duration)
            Destroy(false);
    }

    /// <summary>Resets the run time.</summary>
    public virtual void Init() => _delay = 0f;

    /// <summary>Sets every particle system's simulation speed to <paramref name="timeScale"/>.</summary>
    public virtual void OnChangeTimeScale(float timeScale)
    {
        foreach (var ps in _particle_systems)
        {
            if (SceneObject.IsAlive(ps))
                ps.SimulationSpeed = timeScale;
        }
    }

    /// <summary>Plays every part at its recorded speed × the manager's time scale; renderers, lights and trails on.</summary>
    public virtual void Play()
    {
        _pause = false;
        for (var i = 0; i < _particle_systems.Length; i++)
        {
            var ps = _particle_systems[i];
            if (!SceneObject.IsAlive(ps))
                continue;
            ps.CullingMode = _cull_modes[i];
            ps.SimulationSpeed = _origin_ps_simulate_speeds[i] * VlEffectManager.TimeScale;
            ps.Play();
        }

        SetAnimatorSpeeds(VlEffectManager.TimeScale);
        SetEnabled(_meshRenderers, true);
        SetEnabled(_lights, true);
        // A stopped trail would stay off when the effect is reused from its pool.
        foreach (var trail in _trailRenderers)
        {
            if (SceneObject.IsAlive(trail))
                trail.Emitting = true;
        }
    }

    /// <summary>Freezes the particle systems and the animations.</summary>
    public virtual void Pause()
    {
        _pause = true;
        foreach (var ps in _particle_systems)
        {
            if (SceneObject.IsAlive(ps))
                ps.Pause(true);
        }

        SetAnimatorSpeeds(0f);
    }

    /// <summary>Resumes the particle systems and the animations at their recorded speeds.</summary>
    public virtual void Continue()
    {
        _pause = false;
        foreach (var ps in _particle_systems)
        {
            if (SceneObject.IsAlive(ps))
                ps.Play();
        }

        SetAnimatorSpeeds(1f);
    }

    /// <summary>
    /// Stops emitting (living particles finish their life, simulated also off-screen), stops the animations,
    /// switches renderers and lights off and stops the trails.
    /// </summary>
    public virtual void Stop()
    {
        _pause = true;
        foreach (var ps in _particle_systems)
        {
            if (!SceneObject.IsAlive(ps))
                continue;
            ps.CullingMode = ParticleCullingMode.AlwaysSimulate;
            ps.Stop(true, ParticleStopMode.StopEmitting);
        }

        SetAnimatorSpeeds(0f);
        SetEnabled(_meshRenderers, false);
        SetEnabled(_lights, false);
        foreach (var trail in _trailRenderers)
        {
            if (SceneObject.IsAlive(trail))
                trail.Emitting = false;
        }
    }

    /// <summary>Same as <see cref="Stop"/>.</summary>
    public virtual void Finish() => Stop();

    /// <summary>
    /// Ends the effect once (a second call does nothing until it is handed out again): stops it, then returns it to
    /// the pool at once when <paramref name="immediate"/> is true, otherwise after its last particles have died.
    /// </summary>
    public void Destroy(bool immediate)
    {
        if (_destroy)
            return;
        _destroy = true;
        Finish();
        if (immediate)
        {
            ReturnToManager();
            return;
        }

        if (!IsActiveAndEnabled)
        {
            ReturnToManager();
            return;
        }

        CheckParticlesEnded();
    }

    // While any particle system has living particles, look again a second of engine time later; then return to the pool.
    private void CheckParticlesEnded()
    {
        if (AnyParticlesAlive())
        {
            _awaitingParticles = true;
            _nextParticleCheck = Time.GameTime + 1f;
            return;
        }

        _awaitingParticles = false;
        ReturnToManager();
    }

    private bool AnyParticlesAlive()
    {
        foreach (var ps in _particle_systems)
        {
            if (SceneObject.IsAlive(ps) && ps.IsAlive(false))
                return true;
        }

        return false;
    }

    private void ReturnToManager()
    {
        var manager = VlEffectManager.Instance;
        if (manager is null || !manager.Remove(this))
            SceneObject.SetActive(false);
    }

    private void SetAnimatorSpeeds(float scale)
    {
        if (_animators is null || _origin_anim_speeds is null)
            return;
        for (var i = 0; i < _animators.Length; i++)
        {
            if (SceneObject.IsAlive(_animators[i]))
                _animators[i].Speed = _origin_anim_speeds[i] * scale;
        }
    }

    private static void SetEnabled(Component[] components, bool enabled)
    {
        foreach (var component in components)
        {
            if (SceneObject.IsAlive(component))
                component.Enabled = enabled;
        }
    }
}
