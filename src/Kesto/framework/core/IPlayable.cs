namespace Kesto;

/// <summary>Something that runs over time and can be started, held, stopped and completed.</summary>
public interface IPlayable
{
    /// <summary>Starts from the current position.</summary>
    void Play();

    /// <summary>Holds at the current position.</summary>
    void Pause();

    /// <summary>Continues after a pause.</summary>
    void Resume();

    /// <summary>Holds and rewinds.</summary>
    void Stop();

    /// <summary>Completes at once.</summary>
    void Finish();
}
