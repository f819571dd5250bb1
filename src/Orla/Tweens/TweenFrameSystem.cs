namespace Orla.Tweens;

/// <summary>Advances <see cref="Tweening.Runner"/> each frame, after the frame hooks, by the frame's scaled and unscaled time.</summary>
internal sealed class TweenFrameSystem : IEngineSystem
{
    private static readonly TweenFrameSystem s_instance = new();
    private static bool s_added;

    /// <summary>
    /// Adds the system if it is missing. Missing after it was added means the engine was reset, which destroyed
    /// every object: the tweens of the old world are killed with it.
    /// </summary>
    public static void Ensure()
    {
        if (Engine.HasSystem(s_instance))
        {
            return;
        }

        if (s_added)
        {
            Tweening.Runner.KillAll();
        }

        Engine.AddSystem(s_instance, EngineSystemOrder.AfterFrameHooks);
        s_added = true;
    }

    public void Tick() => Tweening.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
}
