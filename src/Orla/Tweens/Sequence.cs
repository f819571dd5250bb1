namespace Orla.Tweens;

/// <summary>
/// A timeline of tweens. <see cref="Append"/> places a part at the current end, <see cref="Join"/> starts a part
/// together with the previously placed one, <see cref="Insert"/> places it at an absolute time;
/// intervals and callbacks fill the timeline between. Parts are run in the order they were added; a part whose
/// window is skipped over by a long frame is still shown at its end state and completed, so callbacks are never lost.
/// Add every part before the sequence first runs (a part's placement uses its duration at the time it is added).
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _lastStart;

    /// <summary>Number of parts.</summary>
    public int PartCount => _entries.Count;

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Starts <paramref name="tween"/> at the same time as the part placed last (or at 0 if none).</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds from the start of the sequence.</summary>
    public Sequence Insert(float time, Tween tween) => Place(time > 0f ? time : 0f, tween);

    /// <summary>Extends the sequence by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (seconds > 0f)
        {
            _lastStart = Duration;
            Duration += seconds;
        }

        return this;
    }

    /// <summary>Runs <paramref name="action"/> at the current end of the sequence.</summary>
    public Sequence AppendCallback(Action action) => Append(new CallbackTween(action));

    /// <summary>Runs <paramref name="action"/> at <paramref name="time"/> seconds from the start.</summary>
    public Sequence InsertCallback(float time, Action action) => Insert(time, new CallbackTween(action));

    internal override void Render(float time)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry entry = _entries[i];
            if (time < entry.Start || entry.Tween.IsComplete)
            {
                continue;
            }

            entry.Tween.Goto(time - entry.Start);
            if (IsKilled)
            {
                return; // a callback killed the sequence
            }
        }
    }

    internal override void Rewind()
    {
        // Latest parts first, so the earliest part's start values are the ones left standing.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Tween part = _entries[i].Tween;
            if (part.Elapsed > 0f || part.IsComplete)
            {
                part.Rewind();
            }
        }

        base.Rewind();
    }

    private Sequence Place(float start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Parent != null)
        {
            throw new InvalidOperationException("A tween can belong to one sequence only.");
        }

        if (tween.IsKilled || tween.Elapsed > 0f || tween.IsComplete)
        {
            throw new InvalidOperationException("Only a tween that has not run yet can be added to a sequence.");
        }

        // Its runner drops it from the top level on the next update; from now on this sequence drives it.
        tween.Parent = this;
        _entries.Add(new Entry(start, tween));
        _lastStart = start;
        float end = start + tween.Duration;
        if (end > Duration)
        {
            Duration = end;
        }

        return this;
    }

    private readonly record struct Entry(float Start, Tween Tween);
}
