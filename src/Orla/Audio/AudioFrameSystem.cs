namespace Orla.Audio;

/// <summary>Gives the audio output its once-per-frame update (late in the frame, with unscaled time).</summary>
internal sealed class AudioFrameSystem : IEngineSystem
{
    private static readonly AudioFrameSystem s_instance = new();

    /// <summary>Adds the system if an engine reset removed it.</summary>
    public static void Ensure()
    {
        if (!Engine.HasSystem(s_instance))
        {
            Engine.AddSystem(s_instance, EngineSystemOrder.LateFrame);
        }
    }

    public void Tick() => AudioOutput.Current.Update(Time.UnscaledDeltaTime);
}
