/*
 * Keeps running routines in one shared list: Start appends to it and ResumeAll advances its
 * entries in order. A routine that ends stays listed and only sets the dirty flag through
 * MarkDirty; Compact drops it later, so indexes stay valid while a loop walks the list.
 */
using System.Collections;

namespace Orla;

/// <summary>The running routines of all components, resumed once per frame in start order.</summary>
internal static class Routines
{
    private static readonly Predicate<Routine> s_finished = static r => !r.IsRunning;
    private static readonly List<Routine> s_running = new();
    private static bool s_dirty;

    public static int Count => s_running.Count;

    public static Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner._destroyed || owner._owner is not { ActiveInHierarchy: true })
        {
            Log.Error("Routine " + body.GetType().Name + " not started: " + Lifecycle.Describe(owner) + " is inactive or destroyed.");
            // Stop ends in Finish, which takes one off the count, so one is added first to leave
            // it unchanged.
            owner._routineCount++;
            routine.Stop();
            return routine;
        }

        owner._routineCount++;
        s_running.Add(routine);
        routine.Advance();
        return routine;
    }

    public static void StopAll(Component owner)
    {
        for (int i = 0; i < s_running.Count && owner._routineCount > 0; i++)
        {
            var r = s_running[i];
            if (r.Owner == owner && r.IsRunning)
            {
                r.Stop();
            }
        }
    }

    public static void MarkDirty() => s_dirty = true;

    /// <summary>Resumes every routine started before this phase whose wait is over.</summary>
    public static void ResumeAll()
    {
        // Taken before the pass: a routine started during it has already run to its first wait in
        // Start.
        int count = s_running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = s_running[i];
            // IsRunning is read again because a custom wait's KeepWaiting may itself stop the
            // routine.
            if (r.IsRunning && r.ReadyToResume() && r.IsRunning)
            {
                r.Advance();
            }
        }
    }

    public static void Compact()
    {
        if (s_dirty)
        {
            s_running.RemoveAll(s_finished);
            s_dirty = false;
        }
    }

    public static void Reset()
    {
        // Count is re-read each turn, so a routine started by a finally block is stopped too.
        for (int i = 0; i < s_running.Count; i++)
        {
            s_running[i].Stop();
        }

        s_running.Clear();
        s_dirty = false;
    }
}
