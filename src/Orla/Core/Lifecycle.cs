/*
 * Moves components through their life: a component is registered when attached to a loaded object,
 * then Refresh compares its flags with its owner's activity and calls the create, activate or
 * deactivate hooks that are due. Changes to whole hierarchies arrive through PropagateActivity and
 * DestroyNow, which gather the affected objects first and run hooks afterwards. First frames and
 * deferred destroys wait in static queues until their Run method is called, while Dispatch walks
 * the per-hook lists. Hooks may re-enter this code, so flags are set before a hook is invoked, and
 * the shared state has no locking.
 */
namespace Orla;

/// <summary>Activation, destruction and the per-frame hook lists of loaded components.</summary>
internal static class Lifecycle
{
    internal static readonly ComponentList FixedStep = new();
    internal static readonly ComponentList Frame = new();
    internal static readonly ComponentList AfterFrame = new();
    internal static readonly ComponentList All = new();
    /// <summary>
    /// Components waiting for OnFirstFrame; the _firstFrameQueued flag keeps a component from being
    /// listed twice.
    /// </summary>
    private static readonly List<Component> s_firstFrame = new();
    private static readonly List<PendingDestroy> s_pendingDestroys = new();
    private static readonly List<Component> s_pendingComponentDestroys = new();
    /// <summary>
    /// Scratch lists for hierarchy walks. It is a stack of lists rather than one shared list
    /// because a hook can start another walk while the outer one is still reading its own.
    /// </summary>
    private static readonly Stack<List<SceneObject>> s_listPool = new();

    private struct PendingDestroy
    {
        public SceneObject Target;
        public double DueGameTime;
    }

    /// <summary>
    /// Expects _owner and _typeInfo to be set, and runs before Refresh so that the component is
    /// already listed when OnCreate is called. A type joins only the lists of hooks it has, which
    /// spares Dispatch empty calls.
    /// </summary>
    public static void Register(Component c)
    {
        All.Add(c);
        var info = c._typeInfo!;
        if (info.HasFixedStep)
        {
            FixedStep.Add(c);
        }

        if (info.HasFrame)
        {
            Frame.Add(c);
        }

        if (info.HasAfterFrame)
        {
            AfterFrame.Add(c);
        }

        if (c is Collider collider)
        {
            Physics.Register(collider);
        }
        else if (c is RigidBody body)
        {
            Physics.Register(body);
        }
    }

    /// <summary>Brings a component's hooks in line with its state: create, activate or deactivate as needed.</summary>
    public static void Refresh(Component c)
    {
        var owner = c._owner;
        if (owner == null || c._destroyed || owner.IsTemplate)
        {
            return;
        }

        // Only an inactive owner stops routines here; disabling the component alone does not.
        // Likewise OnCreate depends on the owner's activity and not on the component being
        // enabled.
        if (!owner.ActiveInHierarchy)
        {
            if (c._routineCount > 0)
            {
                Routines.StopAll(c);
            }
        }
        else if (!c._created)
        {
            // Set before the hook, so that an OnCreate which toggles activity and comes back here
            // does not run twice.
            c._created = true;
            Invoke(c, Hook.Create);
        }

        // Read after OnCreate, because that hook may change the activity. If a nested Refresh has
        // already sent OnActivate, _activeNotified is set and nothing is repeated.
        bool should = c.IsActiveAndEnabled;
        if (should && !c._activeNotified)
        {
            c._activeNotified = true;
            // A component switched on, off and on again before its first frame gets OnActivate
            // twice but is queued once.
            if (!c._firstFrameDone && !c._firstFrameQueued)
            {
                c._firstFrameQueued = true;
                s_firstFrame.Add(c);
            }

            Invoke(c, Hook.Activate);
        }
        else if (!should && c._activeNotified)
        {
            c._activeNotified = false;
            Invoke(c, Hook.Deactivate);
        }
    }

    /// <summary>Recomputes activity below <paramref name="root"/> and runs the hooks of every object whose activity changed.</summary>
    public static void PropagateActivity(SceneObject root)
    {
        var changed = s_listPool.Count > 0 ? s_listPool.Pop() : new List<SceneObject>();
        try
        {
            // The whole set is gathered before any hook runs, so hooks that alter the hierarchy
            // cannot disturb the walk, and each parent comes before its children.
            CollectChanged(root, changed);
            for (int i = 0; i < changed.Count; i++)
            {
                RefreshAll(changed[i]);
            }
        }
        finally
        {
            changed.Clear();
            s_listPool.Push(changed);
        }
    }

    private static void CollectChanged(SceneObject obj, List<SceneObject> changed)
    {
        // A child's activity depends on its own state and its parent's flag, so when this object
        // does not change, nothing below it can. Activating an object under an inactive parent
        // computes false again and ends here.
        if (!obj.UpdateActiveInHierarchy())
        {
            return;
        }

        changed.Add(obj);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectChanged(children[i].SceneObject, changed);
        }
    }

    public static void RefreshAll(SceneObject obj)
    {
        var list = obj._components;
        // Count is read on each pass, so components added by a hook are visited too; Refresh does
        // nothing for those already in step.
        for (int i = 0; i < list.Count; i++)
        {
            Refresh(list[i]);
        }
    }

    public static void QueueDestroy(SceneObject obj, float delay)
    {
        if (obj._destroyQueued && delay <= 0f)
        {
            return;
        }

        obj._destroyQueued = true;
        // A negative delay counts as zero. With game time at 10, a delay of 2.5 falls due at 12.5,
        // and -1 at 10.
        s_pendingDestroys.Add(new PendingDestroy { Target = obj, DueGameTime = Time.GameTimePrecise + Math.Max(0f, delay) });
    }

    /// <summary>
    /// Queuing the same component twice is harmless, since RemoveComponent ignores one that is
    /// already destroyed.
    /// </summary>
    public static void QueueDestroy(Component c) => s_pendingComponentDestroys.Add(c);

    /// <summary>Destroys what is due: objects queued for this frame and delayed ones whose time has come.</summary>
    public static void RunPendingDestroys()
    {
        if (s_pendingComponentDestroys.Count > 0)
        {
            // Count is read on each pass, so component removals queued by these hooks are carried
            // out in this same loop, unlike objects queued below.
            for (int i = 0; i < s_pendingComponentDestroys.Count; i++)
            {
                var c = s_pendingComponentDestroys[i];
                c._owner?.RemoveComponent(c);
            }

            s_pendingComponentDestroys.Clear();
        }

        if (s_pendingDestroys.Count == 0)
        {
            return;
        }

        double now = Time.GameTimePrecise;
        int count = s_pendingDestroys.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var p = s_pendingDestroys[i];
            // The small tolerance absorbs rounding in summed times: an entry due at 2.0 still runs
            // when the clock reads 1.9999999995.
            if (p.DueGameTime <= now + 1e-9)
            {
                SceneObject.DestroyImmediate(p.Target);
            }
            else if (!p.Target.IsDestroyed)
            {
                s_pendingDestroys[kept++] = p;
            }
        }

        // Destroy hooks may queue more; keep those for the next frame.
        for (int i = count; i < s_pendingDestroys.Count; i++)
        {
            s_pendingDestroys[kept++] = s_pendingDestroys[i];
        }

        // Survivors were moved to the front in order. With A due, B later, C due and D added by a
        // hook, B moves to slot 0 and D to slot 1, then the last two of four entries are cut.
        s_pendingDestroys.RemoveRange(kept, s_pendingDestroys.Count - kept);
    }

    public static void DestroyNow(SceneObject obj)
    {
        var list = s_listPool.Count > 0 ? s_listPool.Pop() : new List<SceneObject>();
        try
        {
            CollectSubtree(obj, list);
            for (int i = 0; i < list.Count; i++)
            {
                // The mark makes ComputeActiveInHierarchy return false, which drives the
                // deactivation below, and makes a nested DestroyImmediate on any of these objects
                // return at once.
                list[i].MarkDestroying();
            }

            // Deactivate first, all of them, then destroy: OnDestroyed may look at siblings' state.
            for (int i = 0; i < list.Count; i++)
            {
                list[i].UpdateActiveInHierarchy();
                RefreshAll(list[i]);
            }

            for (int i = 0; i < list.Count; i++)
            {
                var comps = list[i]._components;
                for (int k = 0; k < comps.Count; k++)
                {
                    FinishComponent(comps[k]);
                }
            }

            // Detaching and MarkDestroyed wait until the hooks are done, so OnDestroyed still
            // finds the object in its hierarchy with IsDestroyed false.
            obj.Transform.DetachForDestroy();
            for (int i = 0; i < list.Count; i++)
            {
                list[i].MarkDestroyed();
            }
        }
        finally
        {
            list.Clear();
            s_listPool.Push(list);
        }
    }

    /// <summary>
    /// The caller checks ownership and takes the component out of the owner's list afterwards. The
    /// flag is cleared before the hook so that OnDeactivate is sent once.
    /// </summary>
    public static void DestroyComponentNow(Component c)
    {
        if (c._activeNotified)
        {
            c._activeNotified = false;
            Invoke(c, Hook.Deactivate);
        }

        FinishComponent(c);
    }

    private static void FinishComponent(Component c)
    {
        // Reached when OnDeactivate has itself removed the component, so the outer call has
        // nothing left to do.
        if (c._destroyed)
        {
            return;
        }

        if (c._routineCount > 0)
        {
            Routines.StopAll(c);
        }

        if (c._activeNotified)
        {
            c._activeNotified = false;
            Invoke(c, Hook.Deactivate);
        }

        c._destroyed = true;
        // A component whose object was never active had no OnCreate and so gets no OnDestroyed.
        if (c._created && !(c._owner?.IsTemplate ?? true))
        {
            Invoke(c, Hook.Destroyed);
        }

        // Checked again because the hooks above may have started new routines.
        if (c._routineCount > 0)
        {
            Routines.StopAll(c);
        }

        MarkListsDirty(c);
    }

    /// <summary>
    /// Mirrors the conditions in Register; a list added there needs its mark here. Lists are only
    /// marked, since the destroy may come from a hook while Dispatch is walking one by index.
    /// </summary>
    private static void MarkListsDirty(Component c)
    {
        if (c._owner?.IsTemplate ?? true)
        {
            return;
        }

        All.MarkDirty();
        var info = c._typeInfo!;
        if (info.HasFixedStep)
        {
            FixedStep.MarkDirty();
        }

        if (info.HasFrame)
        {
            Frame.MarkDirty();
        }

        if (info.HasAfterFrame)
        {
            AfterFrame.MarkDirty();
        }

        if (c is Collider or RigidBody)
        {
            Physics.MarkDirty();
        }
    }

    private static void CollectSubtree(SceneObject obj, List<SceneObject> list)
    {
        // Skips a branch that an outer destroy is already handling, so its hooks are not run a
        // second time.
        if (obj.IsDestroyed || obj.IsDestroying)
        {
            return;
        }

        list.Add(obj);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectSubtree(children[i].SceneObject, list);
        }
    }

    /// <summary>Runs first-frame hooks of components activated since the last frame.</summary>
    public static void RunFirstFrames()
    {
        // Fixed up front: components activated by these hooks land past count, survive the
        // RemoveRange and wait for the next call.
        int count = s_firstFrame.Count;
        if (count == 0)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            var c = s_firstFrame[i];
            // Cleared even when the component is skipped as inactive, so that a later activation
            // can queue it again.
            c._firstFrameQueued = false;
            if (c._firstFrameDone || !c.IsActiveAndEnabled)
            {
                continue;
            }

            // Set even for types without the hook, because Dispatch passes over components that
            // lack this flag.
            c._firstFrameDone = true;
            if (c._typeInfo!.HasFirstFrame)
            {
                Invoke(c, Hook.FirstFrame);
            }
        }

        s_firstFrame.RemoveRange(0, count);
    }

    public static void Dispatch(ComponentList list, Hook hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c._firstFrameDone && c.IsActiveAndEnabled)
            {
                Invoke(c, hook);
            }
        }
    }

    /// <summary>
    /// Must not run during a Dispatch, which relies on a fixed count and stable indexes.
    /// </summary>
    public static void CompactLists()
    {
        All.Compact();
        FixedStep.Compact();
        Frame.Compact();
        AfterFrame.Compact();
    }

    /// <summary>
    /// Activity is not checked: inactive components, even ones never created, get OnQuit too.
    /// </summary>
    public static void DispatchQuit()
    {
        int count = All.Count;
        for (int i = 0; i < count; i++)
        {
            var c = All[i];
            if (!c._destroyed)
            {
                Invoke(c, Hook.Quit);
            }
        }
    }

    /// <summary>Destroys every loaded object and forgets all queued work (the engine reset for tests).</summary>
    public static void Reset()
    {
        // Destroy hooks may create objects; a bounded number of rounds keeps a misbehaving hook from looping forever.
        for (int round = 0; SceneObject.RootTransforms.Count > 0 && round < 100_000; round++)
        {
            var root = SceneObject.RootTransforms[^1].SceneObject;
            DestroyNow(root);
            // If the root is still listed after its destroy, it is removed by hand so that the
            // loop moves on to the next.
            if (SceneObject.RootTransforms.Count > 0 && SceneObject.RootTransforms[^1].SceneObject == root)
            {
                SceneObject.RootTransforms.RemoveAt(SceneObject.RootTransforms.Count - 1);
            }
        }

        // Cleared after the loop, because destroy hooks may have filled the queues again; roots
        // left when the rounds run out are dropped without hooks.
        SceneObject.RootTransforms.Clear();
        All.Clear();
        FixedStep.Clear();
        Frame.Clear();
        AfterFrame.Clear();
        s_firstFrame.Clear();
        s_pendingDestroys.Clear();
        s_pendingComponentDestroys.Clear();
    }

    internal enum Hook
    {
        Create,
        Activate,
        FirstFrame,
        FixedStep,
        Frame,
        AfterFrame,
        Deactivate,
        Destroyed,
        Quit,
    }

    /// <summary>
    /// An exception is logged and goes no further, so one failing hook does not stop the others.
    /// The caller's flags stay set, so a failed OnCreate is not retried.
    /// </summary>
    public static void Invoke(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: c.OnCreate(); break;
                case Hook.Activate: c.OnActivate(); break;
                case Hook.FirstFrame: c.OnFirstFrame(); break;
                case Hook.FixedStep: c.OnFixedStep(); break;
                case Hook.Frame: c.OnFrame(); break;
                case Hook.AfterFrame: c.OnAfterFrame(); break;
                case Hook.Deactivate: c.OnDeactivate(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
                case Hook.Quit: c.OnQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, HookName(hook) + " of " + Describe(c) + " failed");
        }
    }

    internal static string Describe(Component c) =>
        c.GetType().FullName + " on '" + (c._owner?.Name ?? "?") + "'";

    private static string HookName(Hook hook) => hook switch
    {
        Hook.Create => nameof(Component.OnCreate),
        Hook.Activate => nameof(Component.OnActivate),
        Hook.FirstFrame => nameof(Component.OnFirstFrame),
        Hook.FixedStep => nameof(Component.OnFixedStep),
        Hook.Frame => nameof(Component.OnFrame),
        Hook.AfterFrame => nameof(Component.OnAfterFrame),
        Hook.Deactivate => nameof(Component.OnDeactivate),
        Hook.Destroyed => nameof(Component.OnDestroyed),
        _ => nameof(Component.OnQuit),
    };
}
