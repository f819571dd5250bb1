namespace Orla.UI;

/// <summary>Hooks the UI into the engine frame: pointer handling early, layout late.</summary>
internal static class UiFrameSystems
{
    private static readonly EarlySystem s_early = new();
    private static readonly LateSystem s_late = new();

    /// <summary>Adds the systems if an engine reset removed them (cheap to call again).</summary>
    public static void Ensure()
    {
        if (!Engine.HasSystem(s_early))
        {
            Engine.AddSystem(s_early, EngineSystemOrder.EarlyFrame);
        }

        if (!Engine.HasSystem(s_late))
        {
            Engine.AddSystem(s_late, EngineSystemOrder.LateFrame);
        }
    }

    private sealed class EarlySystem : IEngineSystem
    {
        public void Tick()
        {
            Canvas.UpdateAllLayouts();
            EventSystem? events = EventSystem.Current;
            if (events == null && Canvas.Active.Count > 0)
            {
                // A UI without an event system would ignore every click; make the one it needs.
                var holder = SceneObject.Create("EventSystem");
                SceneObject.KeepAcrossScenes(holder);
                events = holder.AddComponent<EventSystem>();
                Log.Info("UI: no event system in the scene, created one");
            }

            events?.Process();
        }
    }

    private sealed class LateSystem : IEngineSystem
    {
        public void Tick() => Canvas.UpdateAllLayouts();
    }
}
