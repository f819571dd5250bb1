namespace Orla.Animation;

/// <summary>
/// A state machine that drives a model's motion. It has states (<see cref="AddState"/>), transitions fired by
/// named triggers (<see cref="AddTransition"/>, <see cref="SetTrigger"/>, <see cref="ResetTrigger"/>), and a
/// <see cref="Speed"/> factor. Each frame (after the frame hooks) it advances by scaled frame time × Speed:
/// first a set trigger with a transition out of the current state moves to its target (the trigger is consumed,
/// the new state starts at time 0; a trigger with no matching transition stays set until reset or used), then the
/// state's time runs. Procedural animation reads <see cref="CurrentState"/>, <see cref="NormalizedTime"/> and
/// <see cref="SwingPhase"/>. With no states added, <see cref="UseRunnerLayout"/> is applied on first use.
/// </summary>
public sealed class AnimationStateMachine : Component
{
    private List<AnimationStateInfo> _states = new();
    private List<AnimationTransition> _transitions = new();
    private HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimationStateInfo? _current;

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
    public float StateTime { get; private set; }

    /// <summary>
    /// Play-throughs of the current state: the fraction is the position in the cycle, the integer part the number
    /// of completed loops (a held non-looping state stays at 1).
    /// </summary>
    public float NormalizedTime => _current == null ? 0f : StateTime / _current.Length;

    /// <summary>
    /// Phase of limb swing in radians in [0, 2π), advancing by 2π × swings per play-through for each play-through,
    /// so it follows <see cref="Speed"/>; use sin(SwingPhase) for a swinging limb. It does not jump when states
    /// change, so limbs never snap. At speed 0 it holds.
    /// </summary>
    public float SwingPhase { get; private set; }

    /// <summary>Raised on the main thread after the current state changes (old name, new name).</summary>
    public event Action<string, string>? StateChanged;

    /// <summary>The states, in the order added.</summary>
    public IReadOnlyList<AnimationStateInfo> States => _states;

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

        return this;
    }

    /// <summary>Adds a transition fired by <paramref name="trigger"/> from <paramref name="from"/> (null: any state).</summary>
    public AnimationStateMachine AddTransition(string? from, string to, string trigger)
    {
        ArgumentException.ThrowIfNullOrEmpty(to);
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        _transitions.Add(new AnimationTransition(from, to, trigger));
        return this;
    }

    /// <summary>
    /// Replaces states and transitions with the runner's layout: "Idle" (looping, the default), "Run" (looping,
    /// 0.6 s per stride) and "Damage" (0.5 s, then back to "Run"); trigger "Run" enters "Run" from any state,
    /// trigger "Damage" enters "Damage" from any state.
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

    /// <summary>Enters a state at once, at <paramref name="normalizedTime"/>; unknown names are logged and ignored.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        EnsureStates();
        AnimationStateInfo? target = Find(state);
        if (target == null)
        {
            Log.Warning("Animation state \"" + state + "\" not found on " + this);
            return;
        }

        Enter(target);
        StateTime = MathF.Max(0f, normalizedTime) * target.Length;
    }

    /// <summary>True when the current state is <paramref name="name"/>.</summary>
    public bool IsInState(string name) => CurrentState == name;

    /// <summary>
    /// Advances by <paramref name="delta"/> seconds of frame time (× <see cref="Speed"/>): applies a pending
    /// trigger, runs the state's time, and follows a finished non-looping state to its next state. Allocates nothing.
    /// </summary>
    public void Advance(float delta)
    {
        EnsureStates();
        if (_current == null)
        {
            return;
        }

        ApplyTriggers();
        float dt = delta * MathF.Max(0f, Speed);
        if (dt <= 0f)
        {
            return;
        }

        StateTime += dt;
        SwingPhase = (SwingPhase + dt * SwingRate * _current.SwingsPerCycle / _current.Length * 2f * MathF.PI) % (2f * MathF.PI);
        if (!_current.Loop && StateTime >= _current.Length)
        {
            AnimationStateInfo? next = _current.NextState != null ? Find(_current.NextState) : null;
            if (next != null)
            {
                float over = StateTime - _current.Length;
                Enter(next);
                StateTime = over;
            }
            else
            {
                StateTime = _current.Length;
            }
        }
    }

    protected internal override void OnAfterFrame() => Advance(Orla.Time.DeltaTime);

    protected internal override void OnCopied()
    {
        _states = new List<AnimationStateInfo>(_states);
        _transitions = new List<AnimationTransition>(_transitions);
        _triggers = new HashSet<string>(_triggers, StringComparer.Ordinal);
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
            StateTime = 0f;
        }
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
                Enter(target);
                return;
            }
        }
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

    private void Enter(AnimationStateInfo state)
    {
        string old = _current?.Name ?? string.Empty;
        _current = state;
        StateTime = 0f;
        if (old != state.Name)
        {
            StateChanged?.Invoke(old, state.Name);
        }
    }
}
