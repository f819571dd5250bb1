namespace Orla.Animation;

/// <summary>A component the animation system advances once per frame while it is active and enabled.</summary>
internal interface IAnimationFrame
{
    /// <summary>Advances by one frame of <paramref name="deltaTime"/> scaled seconds and writes the pose.</summary>
    void AnimationFrame(float deltaTime);
}

/// <summary>
/// Plays every active, enabled <see cref="AnimationStateMachine"/> and <see cref="AnimationPlayer"/> once per frame
/// with the scaled frame time, at <see cref="EngineSystemOrder.Animation"/>: after the frame hooks and tweens (so
/// speeds and triggers set this frame count), before the after-frame hooks (so they see this frame's pose).
/// </summary>
internal sealed class AnimationFrameSystem : IEngineSystem
{
    private static readonly AnimationFrameSystem s_instance = new();
    private static readonly List<IAnimationFrame?> s_items = new();
    private static bool s_dirty;

    /// <summary>Starts advancing <paramref name="item"/> from the next animation tick on.</summary>
    public static void Add(IAnimationFrame item)
    {
        if (!Engine.HasSystem(s_instance))
        {
            // Missing after it was added means the engine was reset, and every animated object with it.
            s_items.Clear();
            s_dirty = false;
            Engine.AddSystem(s_instance, EngineSystemOrder.Animation);
        }

        s_items.Add(item);
    }

    /// <summary>Stops advancing <paramref name="item"/>, also later in the current tick.</summary>
    public static void Remove(IAnimationFrame item)
    {
        int index = s_items.IndexOf(item);
        if (index >= 0)
        {
            s_items[index] = null;
            s_dirty = true;
        }
    }

    public void Tick()
    {
        float delta = Time.DeltaTime;

        // Items added by a hook during the tick start on the next frame, as components activated mid-frame do.
        int count = s_items.Count;
        for (int i = 0; i < count; i++)
        {
            IAnimationFrame? item = s_items[i];
            if (item == null)
            {
                continue;
            }

            try
            {
                item.AnimationFrame(delta);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Animation of " + item + " failed");
            }
        }

        if (s_dirty)
        {
            s_items.RemoveAll(static item => item == null);
            s_dirty = false;
        }
    }
}
