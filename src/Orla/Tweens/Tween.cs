namespace Orla.Tweens;

/// <summary>
/// Something that changes over time: a property tween, a callback, an interval or a whole <see cref="Sequence"/>.
/// A top-level tween is advanced once per frame by its <see cref="TweenRunner"/> (by default
/// <see cref="Tweening.Runner"/>, driven by the engine's scaled frame time); a tween added to a sequence is
/// advanced by that sequence instead. Start values are taken when a tween first runs, not when it is made.
/// Main thread only.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;

    /// <summary>Optional id by which <see cref="TweenRunner.Find"/> and <see cref="TweenRunner.Kill(string, bool)"/> reach it.</summary>
    public string? Id { get; set; }

    /// <summary>Length in seconds; 0 for callbacks. A sequence's duration grows as parts are added.</summary>
    public float Duration { get; protected internal set; }

    /// <summary>The curve applied to this tween's progress (default <see cref="EaseCurve.OutQuad"/>). Sequences ignore it.</summary>
    public EaseCurve Ease { get; set; } = EaseCurve.OutQuad;

    /// <summary>When true (the default) the tween is killed as soon as it completes; when false it stays, finished, until killed or restarted.</summary>
    public bool AutoKill { get; set; } = true;

    /// <summary>
    /// How many times a top-level tween plays: 1 (default), n, or −1 for ever. Each new round starts again from the
    /// start values; completion callbacks run after the last round only. Ignored inside a sequence and for
    /// zero-length tweens.
    /// </summary>
    public int Loops { get; set; } = 1;

    /// <summary>Rounds finished so far (loops).</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>When true the runner advances it by unscaled time, so it keeps moving while the game's time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Seconds played so far, between 0 and <see cref="Duration"/>.</summary>
    public float Elapsed { get; private set; }

    /// <summary>True once it has reached its end (and its completion callbacks have run).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once killed; a killed tween never runs again.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>True while paused by <see cref="Pause"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while it is neither killed, nor paused, nor complete.</summary>
    public bool IsPlaying => !IsKilled && !IsPaused && !IsComplete;

    /// <summary>The sequence this tween belongs to, or null for a top-level tween.</summary>
    public Sequence? Parent { get; internal set; }

    internal TweenRunner? Runner { get; set; }

    /// <summary>Adds a callback run once when the tween completes (also when killed with completion).</summary>
    public void AddCompletion(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onComplete += callback;
    }

    /// <summary>Stops advancing it until <see cref="Resume"/>.</summary>
    public void Pause() => IsPaused = true;

    /// <summary>Continues a paused tween.</summary>
    public void Resume() => IsPaused = false;

    /// <summary>
    /// Kills it. With <paramref name="complete"/> it first jumps to its end state and runs its completion
    /// callbacks. Killing a tween inside a sequence kills the whole top-level tween. Killing twice does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Parent != null)
        {
            Root.Kill(complete);
            return;
        }

        if (IsKilled)
        {
            return;
        }

        if (complete && !IsComplete)
        {
            Goto(Duration);
        }

        MarkKilled();
    }

    /// <summary>Jumps to the end: applies the end state and runs completion callbacks (an auto-kill tween is then killed).</summary>
    public void Complete()
    {
        if (IsKilled || IsComplete)
        {
            return;
        }

        Goto(Duration);
        if (AutoKill && Parent == null)
        {
            MarkKilled();
        }
    }

    /// <summary>
    /// Rewinds to the start values and plays again from 0 (unpaused). Callbacks run again as their times are
    /// reached. A killed tween cannot be restarted.
    /// </summary>
    public void Restart()
    {
        if (IsKilled)
        {
            return;
        }

        Rewind();
        CompletedLoops = 0;
        IsPaused = false;
    }

    private Tween Root
    {
        get
        {
            Tween root = this;
            while (root.Parent != null)
            {
                root = root.Parent;
            }

            return root;
        }
    }

    /// <summary>Advances a top-level tween by <paramref name="delta"/> seconds.</summary>
    internal void Advance(float delta)
    {
        if (!IsPlaying)
        {
            return;
        }

        float time = Elapsed + (delta > 0f ? delta : 0f);
        while (Loops != 1 && Duration > 0f && time >= Duration && (Loops < 0 || CompletedLoops < Loops - 1))
        {
            // Finish this round (its callbacks run), then start the next from the start values.
            Render(Duration);
            if (IsKilled)
            {
                return;
            }

            CompletedLoops++;
            time -= Duration;
            Rewind();
        }

        Goto(time);
    }

    /// <summary>Shows the state at <paramref name="time"/> and completes when it is at or past the end.</summary>
    internal void Goto(float time)
    {
        if (IsKilled)
        {
            return;
        }

        Elapsed = time < 0f ? 0f : time > Duration ? Duration : time;
        Render(Elapsed);
        if (time >= Duration && !IsKilled)
        {
            MarkComplete();
        }
    }

    /// <summary>Applies the state at local time <paramref name="time"/> (0 to <see cref="Duration"/>).</summary>
    internal abstract void Render(float time);

    /// <summary>Restores the start values (if taken) and forgets progress and completion.</summary>
    internal virtual void Rewind()
    {
        Elapsed = 0f;
        IsComplete = false;
    }

    internal void MarkKilled() => IsKilled = true;

    private void MarkComplete()
    {
        if (IsComplete)
        {
            return;
        }

        IsComplete = true;
        if (_onComplete == null)
        {
            return;
        }

        try
        {
            _onComplete();
        }
        catch (Exception exception)
        {
            // A faulty callback must not stop the other tweens of the frame.
            Log.Exception(exception, "Tween completion callback" + (Id != null ? " of \"" + Id + "\"" : string.Empty));
        }
    }
}
