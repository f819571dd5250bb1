using System.Numerics;

namespace Orla.Rendering;

/// <summary>
/// Leaves a ribbon behind a moving object. After each frame, while <see cref="Emitting"/>, it records the object's
/// world position when it has moved at least <see cref="MinVertexDistance"/> from the last point; points older than
/// <see cref="PointLifetime"/> (scaled seconds) are dropped, emitting or not, so a trail that stops emitting fades away.
/// The point history is a preallocated ring of <see cref="MaxPoints"/>; the oldest point gives way when it is full.
/// The backend draws a strip through the points (oldest first) and on to the object's current position while
/// emitting, <see cref="StartWidth"/>/<see cref="StartColor"/> at the newest end blending to
/// <see cref="EndWidth"/>/<see cref="EndColor"/> at the oldest.
/// </summary>
public sealed class TrailRenderer : Component
{
    private static readonly List<TrailRenderer> s_active = new();

    private Vector3[] _positions = new Vector3[64];
    private float[] _ages = new float[64];
    private int _first;
    private int _count;

    /// <summary>Active, enabled trails in activation order.</summary>
    public static IReadOnlyList<TrailRenderer> Active => s_active;

    /// <summary>Whether new points are recorded. Default true.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Seconds a point lives. Default 0.5.</summary>
    public float PointLifetime { get; set; } = 0.5f;

    /// <summary>Minimum distance between recorded points. Default 0.1.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Width at the newest end. Default 0.3.</summary>
    public float StartWidth { get; set; } = 0.3f;

    /// <summary>Width at the oldest end. Default 0.</summary>
    public float EndWidth { get; set; }

    /// <summary>Colour at the newest end. Default white.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the oldest end. Default transparent white.</summary>
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Capacity of the point history (at least 2). Changing it clears the trail.</summary>
    public int MaxPoints
    {
        get => _positions.Length;
        set
        {
            int capacity = Math.Max(2, value);
            if (capacity != _positions.Length)
            {
                _positions = new Vector3[capacity];
                _ages = new float[capacity];
                Clear();
            }
        }
    }

    /// <summary>Number of recorded points.</summary>
    public int PointCount => _count;

    /// <summary>Point <paramref name="index"/>, 0 being the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        int slot = (_first + index) % _positions.Length;
        return new TrailPoint(_positions[slot], _ages[slot]);
    }

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    /// <summary>Ages points by <paramref name="delta"/> seconds, drops expired ones and records <paramref name="position"/> when emitting. Allocates nothing.</summary>
    public void Advance(float delta, Vector3 position)
    {
        int capacity = _positions.Length;
        for (int i = 0; i < _count; i++)
        {
            _ages[(_first + i) % capacity] += delta;
        }

        while (_count > 0 && _ages[_first] > PointLifetime)
        {
            _first = (_first + 1) % capacity;
            _count--;
        }

        if (!Emitting)
        {
            return;
        }

        if (_count > 0)
        {
            Vector3 last = _positions[(_first + _count - 1) % capacity];
            if (Vector3.DistanceSquared(last, position) < MinVertexDistance * MinVertexDistance)
            {
                return;
            }
        }

        if (_count == capacity)
        {
            _first = (_first + 1) % capacity;
            _count--;
        }

        int slot = (_first + _count) % capacity;
        _positions[slot] = position;
        _ages[slot] = 0f;
        _count++;
    }

    protected internal override void OnActivate() => s_active.Add(this);

    protected internal override void OnDeactivate() => s_active.Remove(this);

    protected internal override void OnAfterFrame() => Advance(Orla.Time.DeltaTime, Transform.Position);

    protected internal override void OnCopied()
    {
        _positions = new Vector3[_positions.Length];
        _ages = new float[_ages.Length];
        Clear();
    }
}
