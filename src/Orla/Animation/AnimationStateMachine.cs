namespace Orla.Animation;

/// <summary>
/// A state machine that drives a model's motion. It has states (<see cref="AddState"/>), transitions fired by
/// named triggers (<see cref="AddTransition"/>, <see cref="SetTrigger"/>, <see cref="ResetTrigger"/>), and a
/// <see cref="Speed"/> factor. Each frame at <see cref="EngineSystemOrder.Animation"/> (after the frame hooks and
/// tweens, before the after-frame hooks) it advances by scaled frame time × Speed: first a set trigger with a
/// transition out of the current state moves to its target (the trigger is consumed, the new state starts at time
/// 0; a trigger with no matching transition stays set until reset or used), then the state's time runs, then the
/// clip of the current state (<see cref="AnimationStateInfo.Clip"/>) is written to the objects it animates.
/// A transition with a fade time cross-fades from the old state's pose (which keeps playing) to the new one's;
/// a switch during a fade fades on from the pose of that moment. A property the new clip does not animate goes
/// back (during a fade: eases back) to the value it had before the machine first animated it. Speed 0 holds the
/// pose and the fade.
/// Procedural animation reads <see cref="CurrentState"/>, <see cref="NormalizedTime"/> and <see cref="SwingPhase"/>.
/// With no states added, <see cref="UseRunnerLayout"/> is applied on first use. Track paths are resolved when
/// the machine first plays and again only after its states or clips change; one that does not resolve is logged
/// once and left out. Allocates nothing per frame. Main thread only.
/// </summary>
public sealed class AnimationStateMachine : Component, IAnimationFrame
{
    private List<AnimationStateInfo> _states = new();
    private List<AnimationTransition> _transitions = new();
    [DoNotCopy]
    private HashSet<string> _triggers = new(StringComparer.Ordinal);
    [DoNotCopy]
    private AnimationStateInfo? _current;
    [DoNotCopy]
    private float _stateTime;
    [DoNotCopy]
    private float _swingPhase;
    [DoNotCopy]
    private int _statesVersion;
    [DoNotCopy]
    private AnimationBinder? _binder;
    [DoNotCopy]
    private bool _poseDirty = true;
    [DoNotCopy]
    private bool _restoreOthers;
    [DoNotCopy]
    private bool _fading;
    [DoNotCopy]
    private AnimationStateInfo? _fadeFrom;
    [DoNotCopy]
    private float _fadeFromTime;
    [DoNotCopy]
    private bool _fadeFromSnapshot;
    [DoNotCopy]
    private float _fadeSeconds;
    [DoNotCopy]
    private float _fadeElapsed;

    /// <summary>Factor on the frame time: 0 holds the pose, 1 is normal, 2 twice as fast. Negative counts as 0. Default 1.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of the state entered first (default: the first state added).</summary>
    public string? DefaultState { get; set; }

    /// <summary>Factor on the swing frequency; at 1 a state swings <see cref="AnimationStateInfo.SwingsPerCycle"/> times per play-through.</summary>
    public float SwingRate { get; set; } = 1f;

    /// <summary>The current state's name, or the empty text when the machine has no states.</summary>
    public string CurrentState
    {
        get
        {
            EnsureStates();
            return _current?.Name ?? string.Empty;
        }
    }

    /// <summary>Seconds since the current state was entered (at speed 1 equals real seconds).</summary>
    public float StateTime => _stateTime;

    /// <summary>
    /// Play-throughs of the current state: the fraction is the position in the cycle, the integer part the number
    /// of completed loops (a held non-looping state stays at 1).
    /// </summary>
    public float NormalizedTime => _current == null ? 0f : _stateTime / _current.Length;

    /// <summary>
    /// Phase of limb swing in radians in [0, 2π), advancing by 2π × swings per play-through for each play-through,
    /// so it follows <see cref="Speed"/>; use sin(SwingPhase) for a swinging limb. It does not jump when states
    /// change, so limbs never snap. At speed 0 it holds.
    /// </summary>
    public float SwingPhase => _swingPhase;

    /// <summary>True while a cross-fade between two states' poses is under way.</summary>
    public bool IsCrossFading => _fading;

    /// <summary>Raised on the main thread after the current state changes (old name, new name).</summary>
    public event Action<string, string>? StateChanged;

    /// <summary>The states, in the order added.</summary>
    public IReadOnlyList<AnimationStateInfo> States => _states;

    /// <summary>The transitions, in the order added (the first that matches a set trigger is taken).</summary>
    public IReadOnlyList<AnimationTransition> Transitions => _transitions;

    /// <summary>Adds a state; a state with the same name is replaced.</summary>
    public AnimationStateMachine AddState(AnimationStateInfo state)
    {
        ArgumentNullException.ThrowIfNull(state);
        int existing = _states.FindIndex(s => s.Name == state.Name);
        if (existing >= 0)
        {
            if (ReferenceEquals(_current, _states[existing]))
            {
                _current = state;
            }

            _states[existing] = state;
        }
        else
        {
            _states.Add(state);
        }

        StatesChanged();
        return this;
    }

    /// <summary>
    /// Adds a transition fired by <paramref name="trigger"/> from <paramref name="from"/> (null: any state), with a
    /// cross-fade of <paramref name="fadeSeconds"/> (0 or less: the new state's pose at once).
    /// </summary>
    public AnimationStateMachine AddTransition(string? from, string to, string trigger, float fadeSeconds = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(to);
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        _transitions.Add(new AnimationTransition(from, to, trigger, FadeOrZero(fadeSeconds)));
        return this;
    }

    /// <summary>
    /// Replaces states and transitions with the runner's layout: "Idle" (looping, the default), "Run" (looping,
    /// 0.6 s per stride) and "Damage" (0.5 s, then back to "Run"); trigger "Run" enters "Run" from any state,
    /// trigger "Damage" enters "Damage" from any state. The states have no clips.
    /// </summary>
    public AnimationStateMachine UseRunnerLayout()
    {
        _states.Clear();
        _transitions.Clear();
        _current = null;
        DefaultState = "Idle";
        AddState(new AnimationStateInfo("Idle", 2f));
        AddState(new AnimationStateInfo("Run", 0.6f));
        AddState(new AnimationStateInfo("Damage", 0.5f, loop: false, nextState: "Run"));
        AddTransition(null, "Run", "Run");
        AddTransition(null, "Damage", "Damage");
        return this;
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            _triggers.Add(name);
        }
    }

    /// <summary>Clears a trigger that was set and not yet used.</summary>
    public void ResetTrigger(string name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            _triggers.Remove(name);
        }
    }

    /// <summary>True while the trigger is set and unused.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>
    /// Enters a state at once, at <paramref name="normalizedTime"/>, ending any cross-fade; its pose is written on
    /// the next frame even at speed 0. Unknown names are logged and ignored.
    /// </summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        AnimationStateInfo? target = FindOrWarn(state);
        if (target != null)
        {
            Enter(target, 0f);
            _stateTime = MathF.Max(0f, normalizedTime) * target.Length;
        }
    }

    /// <summary>Enters a state from its start, cross-fading to it over <paramref name="fadeSeconds"/> of state time; unknown names are logged and ignored.</summary>
    public void CrossFade(string state, float fadeSeconds)
    {
        AnimationStateInfo? target = FindOrWarn(state);
        if (target != null)
        {
            Enter(target, FadeOrZero(fadeSeconds));
        }
    }

    /// <summary>True when the current state is <paramref name="name"/>.</summary>
    public bool IsInState(string name) => CurrentState == name;

    /// <summary>
    /// Advances by <paramref name="delta"/> seconds of frame time (× <see cref="Speed"/>): applies a pending
    /// trigger, runs the state's time, follows a finished non-looping state to its next state, and writes the
    /// pose. The engine calls it once per frame; tools and tests may drive a machine themselves. Allocates nothing.
    /// </summary>
    public void Advance(float delta)
    {
        EnsureStates();
        if (_current == null)
        {
            return;
        }

        EnsureBound();
        ApplyTriggers();
        float dt = delta * MathF.Max(0f, Speed);
        if (!(dt > 0f))
        {
            if (_poseDirty)
            {
                WritePose();
            }

            return;
        }

        _stateTime += dt;
        _swingPhase = (_swingPhase + dt * SwingRate * _current.SwingsPerCycle / _current.Length * 2f * MathF.PI) % (2f * MathF.PI);
        if (_fading)
        {
            _fadeFromTime += dt;
            _fadeElapsed += dt;
        }

        if (!_current.Loop && _stateTime >= _current.Length)
        {
            AnimationStateInfo? next = _current.NextState != null ? Find(_current.NextState) : null;
            if (next != null)
            {
                float over = _stateTime - _current.Length;
                Enter(next, _current.NextStateFade);
                _stateTime = over;
                _fadeElapsed = _fading ? over : 0f;
            }
            else
            {
                _stateTime = _current.Length;
            }
        }

        WritePose();
    }

    void IAnimationFrame.AnimationFrame(float deltaTime) => Advance(deltaTime);

    protected internal override void OnActivate() => AnimationFrameSystem.Add(this);

    protected internal override void OnDeactivate() => AnimationFrameSystem.Remove(this);

    private static float FadeOrZero(float seconds) => seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;

    private void StatesChanged()
    {
        _statesVersion++;
        _fading = false;
        _poseDirty = true;
    }

    private void EnsureStates()
    {
        if (_states.Count == 0)
        {
            UseRunnerLayout();
        }

        if (_current == null)
        {
            _current = (DefaultState != null ? Find(DefaultState) : null) ?? _states[0];
            _stateTime = 0f;
            _poseDirty = true;
        }
    }

    private void EnsureBound()
    {
        _binder ??= new AnimationBinder();
        if (_binder.IsBound(_statesVersion))
        {
            return;
        }

        var clips = new List<AnimationClip>();
        foreach (AnimationStateInfo state in _states)
        {
            if (state.Clip != null && !clips.Contains(state.Clip))
            {
                clips.Add(state.Clip);
            }
        }

        _binder.Bind(this, _statesVersion, clips);
        _fading = false;
        _poseDirty = true;
    }

    private void ApplyTriggers()
    {
        if (_triggers.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _transitions.Count; i++)
        {
            AnimationTransition transition = _transitions[i];
            if ((transition.From == null || transition.From == _current!.Name) && _triggers.Contains(transition.Trigger))
            {
                AnimationStateInfo? target = Find(transition.To);
                if (target == null)
                {
                    continue;
                }

                _triggers.Remove(transition.Trigger);
                Enter(target, transition.FadeSeconds);
                return;
            }
        }
    }

    private AnimationStateInfo? FindOrWarn(string state)
    {
        EnsureStates();
        AnimationStateInfo? target = Find(state);
        if (target == null)
        {
            Log.Warning("Animation state \"" + state + "\" not found on " + this);
        }

        return target;
    }

    private AnimationStateInfo? Find(string name)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name)
            {
                return _states[i];
            }
        }

        return null;
    }

    private void Enter(AnimationStateInfo state, float fadeSeconds)
    {
        string old = _current?.Name ?? string.Empty;
        if (fadeSeconds > 0f && _current != null)
        {
            EnsureBound();
            if (_fading)
            {
                // Fading again mid-fade: the blend of this moment is the pose to fade from.
                _binder!.Snapshot();
                _fadeFromSnapshot = true;
                _fadeFrom = null;
            }
            else
            {
                _fadeFromSnapshot = false;
                _fadeFrom = _current;
                _fadeFromTime = _stateTime;
            }

            _fading = true;
            _fadeSeconds = fadeSeconds;
            _fadeElapsed = 0f;
        }
        else
        {
            _fading = false;
            _restoreOthers = true;
        }

        _current = state;
        _stateTime = 0f;
        _poseDirty = true;
        if (old != state.Name)
        {
            StateChanged?.Invoke(old, state.Name);
        }
    }

    private void WritePose()
    {
        _poseDirty = false;
        AnimationStateInfo? current = _current;
        if (current == null || _binder == null)
        {
            return;
        }

        AnimationClip? clip = current.Clip;
        if (_fading)
        {
            float weight = _fadeElapsed / _fadeSeconds;
            AnimationClip? fromClip = _fadeFrom?.Clip;
            _binder.ApplyBlend(
                fromClip,
                fromClip?.WrapTime(_fadeFromTime) ?? 0f,
                _fadeFromSnapshot,
                clip,
                clip?.WrapTime(_stateTime) ?? 0f,
                weight);
            if (weight >= 1f)
            {
                _fading = false;
            }
        }
        else if (_restoreOthers)
        {
            // The first pose after a switch without a fade: what the new clip does not animate goes back to rest.
            _binder.ApplyBlend(null, 0f, false, clip, clip?.WrapTime(_stateTime) ?? 0f, 1f);
        }
        else if (clip != null)
        {
            _binder.Apply(clip, clip.WrapTime(_stateTime));
        }

        _restoreOthers = false;
    }
}
