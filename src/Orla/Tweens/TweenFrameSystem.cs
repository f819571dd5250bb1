namespace Orla.Tweens;

/// <summary>Advances <see cref="Tweens.Runner"/> each frame, after the frame hooks, by the frame's scaled and unscaled time.</summary>
internal sealed class TweenFrameSystem : IEngineSystem
{
    private static readonly TweenFrameSystem s_instance = new();

    /// <summary>Adds the system if an engine reset removed it.</summary>
    public static void Ensure()
    {
        if (!Engine.HasSystem(s_instance))
        {
            Engine.AddSystem(s_instance, EngineSystemOrder.AfterFrameHooks);
        }
    }

    public void Tick() => Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
}
