namespace Kesto.Vellora;

/// <summary>How the autopilot steers.</summary>
public enum eAutoPilotMode
{
    /// <summary>It does not steer.</summary>
    Idle = 0,

    /// <summary>Towards the correct answer while a question is open; otherwise towards the free lane with the most gold ahead.</summary>
    Correct = 1,

    /// <summary>Towards a wrong answer while a question is open; otherwise as <see cref="Correct"/>.</summary>
    Wrong = 2,
}
