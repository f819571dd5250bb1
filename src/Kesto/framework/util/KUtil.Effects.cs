using Orla;
using Orla.Animation;
using Orla.Particles;

namespace Kesto;

// Particle and animation helpers over a scene object's effects. Main thread only.
public static partial class KUtil
{
    /// <summary>
    /// Starts (<paramref name="active"/> true; a paused system resumes) or pauses every particle system on
    /// <paramref name="root"/> and its descendants, inactive ones included. Returns how many systems it touched.
    /// </summary>
    public static int SetParticlesActive(SceneObject root, bool active)
    {
        ArgumentNullException.ThrowIfNull(root);
        var systems = root.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        foreach (var system in systems)
        {
            if (active)
                system.Play(withChildren: false);
            else
                system.Pause(withChildren: false);
        }

        return systems.Length;
    }

    /// <summary>
    /// The play-throughs of the current animation state: the fraction is the place in the cycle, the integer part
    /// the completed loops. 0 without a state machine.
    /// </summary>
    public static float GetAnimationTime(AnimationStateMachine? machine) => machine?.NormalizedTime ?? 0f;

    /// <summary>Moves the current animation state to <paramref name="normalizedTime"/> (0 its start, 1 its end); nothing without states.</summary>
    public static void SetAnimationTime(AnimationStateMachine machine, float normalizedTime)
    {
        ArgumentNullException.ThrowIfNull(machine);
        var current = machine.CurrentState;
        if (current.Length > 0)
            machine.Play(current, normalizedTime);
    }

    /// <summary>Enters <paramref name="state"/> at <paramref name="normalizedTime"/>; an unknown state is logged and ignored.</summary>
    public static void SetAnimationTime(AnimationStateMachine machine, string state, float normalizedTime)
    {
        ArgumentNullException.ThrowIfNull(machine);
        machine.Play(state, normalizedTime);
    }

    /// <summary>The name of the current animation state; the empty text without a state machine or states.</summary>
    public static string GetCurrentAnimationName(AnimationStateMachine? machine) => machine?.CurrentState ?? string.Empty;

    /// <summary>The state machine on <paramref name="sceneObject"/> or its descendants, or none.</summary>
    public static AnimationStateMachine? FindAnimation(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return sceneObject.GetComponentInChildren<AnimationStateMachine>(includeInactive: true);
    }
}
