using System.Numerics;

namespace Orla.Particles;

/// <summary>
/// Emits and moves particles. Storage is allocated when <see cref="MaxParticles"/> is set (and on first use), never
/// per frame. Each frame (its <see cref="Component.OnFrame"/>) it advances by the scaled frame time ×
/// <see cref="SimulationSpeed"/>: particles age and die, fall by <see cref="GravityModifier"/> × gravity, move;
/// then, while emitting, <see cref="EmissionRate"/> per second and the <see cref="Bursts"/> of the cycle are born
/// at the system's position, in a cone of <see cref="ConeAngle"/> degrees around its up axis.
/// States: stopped → <see cref="Play"/> → playing (emitting) → <see cref="Stop"/> or end of a non-looping
/// cycle → playing, not emitting, until the last particle dies → stopped. <see cref="Pause"/> freezes everything.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly List<ParticleSystem> s_active = new();
    private static int s_seedCounter = 1;

    // The living particles and the emission clock are run-time state: copies and templates start without them.
    [DoNotCopy] private Particle[] _particles = Array.Empty<Particle>();
    private int _maxParticles = 256;
    [DoNotCopy] private int _count;
    [DoNotCopy] private float _time;
    [DoNotCopy] private float _emitCarry;
    [DoNotCopy] private uint _random;
    private List<ParticleBurst> _bursts = new();

    /// <summary>Systems whose objects are active and which are enabled, in activation order (the backend draws these).</summary>
    public static IReadOnlyList<ParticleSystem> Active => s_active;

    /// <summary>Capacity; particles beyond it are not born. Changing it clears the system.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int capacity = Math.Max(0, value);
            if (capacity != _maxParticles)
            {
                _maxParticles = capacity;
                _particles = new Particle[capacity];
                _count = 0;
            }
        }
    }

    /// <summary>Length of one emission cycle in seconds (bursts repeat per cycle when looping). Default 5.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Whether emission cycles repeat; a non-looping system stops emitting after one cycle. Default true.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Start playing when the object becomes active. Default true.</summary>
    public bool PlayOnActivate { get; set; } = true;

    /// <summary>Particles per second while emitting. Default 10.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts of each cycle; change the list before playing.</summary>
    public List<ParticleBurst> Bursts
    {
        get => _bursts;
        set => _bursts = value ?? new List<ParticleBurst>();
    }

    /// <summary>Seconds each new particle lives. Default 1.</summary>
    public ValueRange StartLifetime { get; set; } = 1f;

    /// <summary>Start speed in units per second. Default 5.</summary>
    public ValueRange StartSpeed { get; set; } = 5f;

    /// <summary>Start size in world units. Default 1.</summary>
    public ValueRange StartSize { get; set; } = 1f;

    /// <summary>Colour of new particles. Default white.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiple of gravity (9.81 units/s² downward) applied to particles. Default 0.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Half-angle in degrees of the emission cone around the object's up axis; 0 emits straight up, 180 all around. Default 25.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>World or local positions. Default world.</summary>
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    /// <summary>Factor on the frame time; 0 freezes the simulation without pausing it. Default 1.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    /// <summary>Advance with unscaled frame time instead of scaled time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>What to do off-screen; stored for the backend, the core always simulates.</summary>
    public ParticleCullingMode CullingMode { get; set; } = ParticleCullingMode.Automatic;

    /// <summary>Seeds the particle random numbers (for repeatable pictures and tests).</summary>
    public int RandomSeed
    {
        set => _random = value == 0 ? 0x9E3779B9u : (uint)value;
    }

    /// <summary>True from <see cref="Play"/> until stopped and the last particle died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while new particles are born.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Number of living particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The living particles, for drawing; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>
    /// Seconds simulated since the system last started playing (within the whole run, not the cycle).
    /// Setting it moves the emission clock (0 restarts the cycle) without touching living particles.
    /// </summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = value < 0f ? 0f : value;
            _emitCarry = 0f;
        }
    }

    /// <summary>Starts (or, when paused, resumes) this system and, with <paramref name="withChildren"/>, those below it.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static ps => ps.PlaySelf());
    }

    /// <summary>Freezes this system (and those below it): nothing ages, moves or is born until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        ForEach(withChildren, static ps =>
        {
            if (ps.IsPlaying)
            {
                ps.IsPaused = true;
            }
        });
    }

    /// <summary>Stops emitting; by default living particles finish their life.</summary>
    public void Stop(bool withChildren = true, ParticleStopMode mode = ParticleStopMode.StopEmitting)
    {
        ForEach(withChildren, mode == ParticleStopMode.StopEmittingAndClear ? s_stopAndClear : s_stop);
    }

    // Cached, so that stopping (effects do it many times a stage) makes no delegate.
    private static readonly Action<ParticleSystem> s_stop = static ps => ps.StopSelf(clear: false);
    private static readonly Action<ParticleSystem> s_stopAndClear = static ps => ps.StopSelf(clear: true);

    private void StopSelf(bool clear)
    {
        IsEmitting = false;
        IsPaused = false;
        if (clear)
        {
            _count = 0;
        }

        if (_count == 0)
        {
            IsPlaying = false;
        }
    }

    /// <summary>Removes every living particle (emission state unchanged).</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static ps => ps._count = 0);

    /// <summary>True while this system (or, with <paramref name="withChildren"/>, one below it) emits or has living particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsSelfAlive)
        {
            return true;
        }

        if (!withChildren || !SceneObject.IsAlive(this))
        {
            return false;
        }

        var children = RentChildren();
        try
        {
            foreach (var child in children)
            {
                if (child.IsSelfAlive)
                {
                    return true;
                }
            }

            return false;
        }
        finally
        {
            ReturnChildren(children);
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        Vector3 origin = EmitterOrigin();
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn(origin);
        }
    }

    /// <summary>
    /// Advances the simulation by <paramref name="delta"/> seconds of frame time (× <see cref="SimulationSpeed"/>).
    /// Called by the frame hook; tests may call it directly. Allocates nothing.
    /// </summary>
    public void Simulate(float delta)
    {
        if (!IsPlaying || IsPaused || delta <= 0f)
        {
            return;
        }

        float dt = delta * SimulationSpeed;
        if (dt <= 0f)
        {
            return;
        }

        Age(dt);
        if (IsEmitting)
        {
            EmitFor(dt);
        }

        if (!IsEmitting && _count == 0)
        {
            IsPlaying = false;
        }
    }

    protected internal override void OnActivate()
    {
        s_active.Add(this);
        if (PlayOnActivate)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDeactivate()
    {
        s_active.Remove(this);
    }

    protected internal override void OnFrame()
    {
        Simulate(UseUnscaledTime ? Orla.Time.UnscaledDeltaTime : Orla.Time.DeltaTime);
    }

    protected internal override void OnCopied()
    {
        // Instantiation copies fields; the copy needs its own storage and burst list.
        _bursts = new List<ParticleBurst>(_bursts);
        _particles = new Particle[_maxParticles];
        _count = 0;
        _random = 0;
    }

    private bool IsSelfAlive => IsEmitting || _count > 0;

    private void PlaySelf()
    {
        if (IsPaused)
        {
            IsPaused = false;
            return;
        }

        EnsureStorage();
        if (!IsEmitting)
        {
            _time = 0f;
            _emitCarry = 0f;
        }

        IsPlaying = true;
        IsEmitting = true;
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (!withChildren || !SceneObject.IsAlive(this))
        {
            return;
        }

        var children = RentChildren();
        try
        {
            foreach (var child in children)
            {
                if (!ReferenceEquals(child, this))
                {
                    action(child);
                }
            }
        }
        finally
        {
            ReturnChildren(children);
        }
    }

    // The systems at and below this one, in a list lent from a small stock: effects play, stop and look at their
    // systems many times a stage, and a new array each time was garbage. A list is lent anew for a nested call.
    private List<ParticleSystem> RentChildren()
    {
        var list = s_childLists.Count > 0 ? s_childLists.Pop() : new List<ParticleSystem>();
        SceneObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    private static void ReturnChildren(List<ParticleSystem> list)
    {
        list.Clear();
        s_childLists.Push(list);
    }

    private static readonly Stack<List<ParticleSystem>> s_childLists = new();

    private void EnsureStorage()
    {
        if (_particles.Length != _maxParticles)
        {
            _particles = new Particle[_maxParticles];
            _count = 0;
        }

        if (_random == 0)
        {
            _random = (uint)Interlocked.Increment(ref s_seedCounter) * 0x9E3779B9u;
        }
    }

    private void Age(float dt)
    {
        // Exact for constant gravity, so the path does not depend on the frame rate.
        Vector3 fall = new Vector3(0f, -9.81f, 0f) * (GravityModifier * dt);
        Vector3 halfFall = fall * (0.5f * dt);
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Position += p.Velocity * dt + halfFall;
            p.Velocity += fall;
            i++;
        }
    }

    private void EmitFor(float dt)
    {
        float duration = Duration > 0f ? Duration : 0.0001f;
        float before = _time;
        float after = _time + dt;
        _time = after;

        float span = dt;
        if (!Looping && after >= duration)
        {
            after = duration;
            span = MathF.Max(0f, duration - before);
        }

        Vector3 origin = EmitterOrigin();

        _emitCarry += EmissionRate * span;
        int fromRate = (int)(_emitCarry + 1e-4f);
        _emitCarry -= fromRate;
        for (int i = 0; i < fromRate; i++)
        {
            Spawn(origin);
        }

        for (int b = 0; b < _bursts.Count; b++)
        {
            ParticleBurst burst = _bursts[b];
            int times = CrossingsOf(burst.Time, before, after, duration, Looping);
            for (int t = 0; t < times; t++)
            {
                for (int i = 0; i < burst.Count; i++)
                {
                    Spawn(origin);
                }
            }
        }

        if (!Looping && _time >= duration)
        {
            IsEmitting = false;
        }
    }

    /// <summary>How many times cycle time <paramref name="at"/> falls in (before, after] (and at 0 on the very first step).</summary>
    private static int CrossingsOf(float at, float before, float after, float duration, bool looping)
    {
        if (at < 0f || at > duration)
        {
            return 0;
        }

        if (!looping)
        {
            return (at > before || (before == 0f && at == 0f)) && at <= after ? 1 : 0;
        }

        // Count k >= 0 with before < at + k·duration <= after, plus the burst at 0 of the very first step.
        int first = (int)MathF.Floor((before - at) / duration) + 1;
        int last = (int)MathF.Floor((after - at) / duration);
        int count = Math.Max(0, last - Math.Max(first, 0) + 1);
        if (before == 0f && at == 0f)
        {
            count++;
        }

        return count;
    }

    private Vector3 EmitterOrigin() =>
        SimulationSpace == ParticleSimulationSpace.World && SceneObject.IsAlive(this) ? Transform.Position : Vector3.Zero;

    private void Spawn(Vector3 origin)
    {
        if (_count >= _particles.Length)
        {
            return;
        }

        Vector3 direction = ConeDirection();
        if (SimulationSpace == ParticleSimulationSpace.World && SceneObject.IsAlive(this))
        {
            direction = Vector3.Transform(direction, Transform.Rotation);
        }

        ref Particle p = ref _particles[_count++];
        p.Position = origin;
        p.Velocity = direction * StartSpeed.At(NextFloat());
        p.Color = StartColor;
        p.Size = StartSize.At(NextFloat());
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.0001f, StartLifetime.At(NextFloat()));
    }

    private Vector3 ConeDirection()
    {
        float angle = Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f;
        float cosMax = MathF.Cos(angle);
        float cos = 1f - NextFloat() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float turn = NextFloat() * 2f * MathF.PI;
        return new Vector3(sin * MathF.Cos(turn), cos, sin * MathF.Sin(turn));
    }

    private float NextFloat()
    {
        // xorshift32: cheap, allocation-free and repeatable per seed.
        uint x = _random == 0 ? 0x9E3779B9u : _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
