namespace Orla;

/// <summary>
/// An engine-level system (tweens, particles, animation, audio, UI) ticked once per frame by the engine at the
/// point of the frame chosen by its order value when added with <see cref="Engine.AddSystem"/>.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Advances the system by one frame; read <see cref="Time"/> for the frame's times. Runs on the main thread.</summary>
    void Tick();
}
