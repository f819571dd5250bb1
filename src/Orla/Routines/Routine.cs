using System.Collections;

namespace Orla;

/// <summary>
/// A routine running across frames on a component, started with <see cref="Component.StartRoutine"/>.
/// The enumerator may yield:
/// <list type="bullet">
/// <item><c>null</c> (or any value not listed here) — resume next frame;</item>
/// <item><see cref="WaitSeconds"/> — scaled seconds; <see cref="WaitRealSeconds"/> — real seconds;</item>
/// <item>an <see cref="IRoutineWait"/> (such as <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, <see cref="WebRequestOperation"/>)
/// — resume when it no longer keeps waiting (checked at once, then each frame);</item>
/// <item>another <see cref="IEnumerator"/> — run it nested, starting at once; continue when it ends;</item>
/// <item>a <see cref="Routine"/> — continue when that routine stops; a <see cref="Task"/> — when it completes.</item>
/// </list>
/// Routines resume in the frame's routine phase (see <see cref="Engine.Step"/>), in the order they were started.
/// An exception thrown by the routine is logged with the component and object named, and stops that routine only.
/// </summary>
public sealed class Routine
{
    private readonly List<IEnumerator> _stack = new(2);
    private WaitKind _wait;
    private double _until;
    private object? _waitTarget;

    internal Routine(Component owner, IEnumerator root)
    {
        Owner = owner;
        _stack.Add(root);
        IsRunning = true;
    }

    private enum WaitKind
    {
        Frame,
        GameTime,
        RealTime,
        Custom,
        Routine,
        Task,
    }

    /// <summary>The component the routine runs on.</summary>
    public Component Owner { get; }

    /// <summary>True until the routine ends, fails or is stopped.</summary>
    public bool IsRunning { get; private set; }

    internal bool ReadyToResume()
    {
        switch (_wait)
        {
            case WaitKind.GameTime:
                return Time.GameTimePrecise >= _until - 1e-9;
            case WaitKind.RealTime:
                return Time.RealTimePrecise >= _until - 1e-9;
            case WaitKind.Custom:
                try
                {
                    return !((IRoutineWait)_waitTarget!).KeepWaiting;
                }
                catch (Exception e)
                {
                    Fail(e);
                    return false;
                }

            case WaitKind.Routine:
                return !((Routine)_waitTarget!).IsRunning;
            case WaitKind.Task:
                return ((Task)_waitTarget!).IsCompleted;
            default:
                return true;
        }
    }

    /// <summary>Advances the routine to its next wait (or its end).</summary>
    internal void Advance()
    {
        _waitTarget = null;
        while (IsRunning)
        {
            if (_stack.Count == 0)
            {
                Finish();
                return;
            }

            var top = _stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }

            if (!IsRunning)
            {
                return;
            }

            if (!moved)
            {
                _stack.RemoveAt(_stack.Count - 1);
                continue;
            }

            switch (top.Current)
            {
                case null:
                    _wait = WaitKind.Frame;
                    return;
                case WaitSeconds s:
                    _wait = WaitKind.GameTime;
                    _until = Time.GameTimePrecise + s.Seconds;
                    return;
                case WaitRealSeconds r:
                    _wait = WaitKind.RealTime;
                    _until = Time.RealTimePrecise + r.Seconds;
                    return;
                case IRoutineWait custom:
                    bool keep;
                    try
                    {
                        keep = custom.KeepWaiting;
                    }
                    catch (Exception e)
                    {
                        Fail(e);
                        return;
                    }

                    if (!keep)
                    {
                        continue;
                    }

                    _wait = WaitKind.Custom;
                    _waitTarget = custom;
                    return;
                case IEnumerator nested:
                    _stack.Add(nested);
                    continue;
                case Routine other:
                    if (!other.IsRunning || other == this)
                    {
                        continue;
                    }

                    _wait = WaitKind.Routine;
                    _waitTarget = other;
                    return;
                case Task task:
                    if (task.IsCompleted)
                    {
                        continue;
                    }

                    _wait = WaitKind.Task;
                    _waitTarget = task;
                    return;
                default:
                    _wait = WaitKind.Frame;
                    return;
            }
        }
    }

    /// <summary>Stops the routine; its enumerators are disposed (their <c>finally</c> blocks run).</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        Finish();
        for (int i = _stack.Count - 1; i >= 0; i--)
        {
            if (_stack[i] is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Stopping a routine of " + Lifecycle.Describe(Owner));
                }
            }
        }

        _stack.Clear();
    }

    private void Fail(Exception e)
    {
        var failing = _stack.Count > 0 ? _stack[^1].GetType().Name : "routine";
        Log.Exception(e, "Routine " + failing + " of " + Lifecycle.Describe(Owner) + " failed");
        Finish();
        _stack.Clear();
    }

    private void Finish()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        _waitTarget = null;
        Owner._routineCount--;
        Routines.MarkDirty();
    }
}
