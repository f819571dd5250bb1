namespace Orla.Tweens;

/// <summary>
/// Advances top-level tweens. <see cref="Update"/> runs each tween registered before the call (tweens made
/// during the update start on the next one), then drops the killed ones. Steady-state updates allocate nothing.
/// Main thread only.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new(64);

    /// <summary>Number of registered top-level tweens that are not killed.</summary>
    public int Count
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                if (IsLive(_tweens[i]))
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Registers a tween (made elsewhere) so that it runs; returns it. A tween already in a sequence is refused.</summary>
    public T Play<T>(T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Parent != null)
        {
            throw new InvalidOperationException("A tween inside a sequence is run by its sequence.");
        }

        if (tween.Runner != this)
        {
            tween.Runner = this;
            _tweens.Add(tween);
        }

        return tween;
    }

    /// <summary>A new empty sequence, registered here, with the given id.</summary>
    public Sequence Sequence(string? id = null) => Play(new Sequence { Id = id });

    /// <summary>
    /// Advances every running tween by the frame time it asks for (scaled or unscaled), kills those that
    /// completed with auto-kill, and removes killed ones.
    /// </summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween tween = _tweens[i];
            if (!IsLive(tween))
            {
                continue;
            }

            try
            {
                tween.Advance(tween.UseUnscaledTime ? unscaledDelta : scaledDelta);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Tween update" + (tween.Id != null ? " of \"" + tween.Id + "\"" : string.Empty));
                tween.MarkKilled();
            }

            if (tween.IsComplete && tween.AutoKill)
            {
                tween.MarkKilled();
            }
        }

        RemoveDead();
    }

    /// <summary>The first live top-level tween with this id, or null.</summary>
    public Tween? Find(string id)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween tween = _tweens[i];
            if (IsLive(tween) && tween.Id == id)
            {
                return tween;
            }
        }

        return null;
    }

    /// <summary>True if a live tween with this id exists.</summary>
    public bool IsRunning(string id) => Find(id) != null;

    /// <summary>Kills every live tween with this id (completing them first when asked); returns how many.</summary>
    public int Kill(string id, bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween tween = _tweens[i];
            if (IsLive(tween) && tween.Id == id)
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Kills every tween without completing it.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].MarkKilled();
        }

        _tweens.Clear();
    }

    private bool IsLive(Tween tween) => !tween.IsKilled && tween.Parent == null && tween.Runner == this;

    private void RemoveDead()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            Tween tween = _tweens[read];
            if (IsLive(tween))
            {
                _tweens[write++] = tween;
            }
            else if (tween.Runner == this)
            {
                tween.Runner = null;
            }
        }

        if (write < _tweens.Count)
        {
            _tweens.RemoveRange(write, _tweens.Count - write);
        }
    }
}
