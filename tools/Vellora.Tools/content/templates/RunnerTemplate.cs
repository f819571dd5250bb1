using System.Numerics;
using Orla;
using Orla.Animation;
using static Kesto.Vellora.Tools.content.templates.TemplateParts;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// The runner template: <see cref="VlMainActor"/> with its rigid body (x and rotation locked: the runner stays at
/// its x and only the world moves) and collider, and the model under an <see cref="AnimationStateMachine"/> with the
/// keyframed "Run" cycle and the "Damage" reaction that returns to "Run". The runner's animation factor is the
/// machine's speed, so the cycle speeds up with the background.
/// </summary>
internal static class RunnerTemplate
{
    /// <summary>Seconds of one run cycle (two steps) at animation speed 1; at 7 m/s the factor 1.45 makes it about 0.41 s.</summary>
    public const float RunCycleSeconds = 0.6f;

    /// <summary>Seconds of the damage reaction before it blends back into the run.</summary>
    public const float DamageSeconds = 0.6f;

    /// <summary>Size of the runner's collider.</summary>
    public static readonly Vector3 ColliderSize = new(0.6f, 1.6f, 0.6f);

    /// <summary>Builds the runner.</summary>
    public static SceneObject Build()
    {
        var runner = SceneObject.CreateTemplate("Runner");
        var body = runner.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.Locks = BodyLocks.LockPositionX | BodyLocks.LockRotation;
        var collider = runner.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, ColliderSize.Y / 2f, 0f);
        collider.Size = ColliderSize;

        // The figure is built facing +z; the world runs along +x.
        var model = Node("Model", runner);
        model.Transform.LocalRotation = OrlaMath.Euler(0f, 90f, 0f);
        var rig = PlaceholderArt.Runner(model);
        var machine = model.AddComponent<AnimationStateMachine>();
        machine.AddState(new AnimationStateInfo("Run", RunClip(rig)));
        machine.AddState(new AnimationStateInfo("Damage", DamageClip(rig), nextState: "Run") { NextStateFade = 0.15f });
        machine.AddTransition(null, "Damage", "Damage", 0.05f);
        machine.AddTransition("Damage", "Run", "Run", 0.1f);
        machine.DefaultState = "Run";

        runner.AddComponent<VlMainActor>();
        return runner;
    }

    // Legs and arms swing against each other about the side axis (a negative angle brings a limb forward), the body
    // bobs twice a cycle, leans into the run and twists a little with the shoulders.
    private static AnimationClip RunClip(RunnerRig rig)
    {
        const float t = RunCycleSeconds;
        var clip = new AnimationClip("Run", t);
        Swing(clip, rig.LegLeft, -38f, 38f);
        Swing(clip, rig.LegRight, 38f, -38f);
        Swing(clip, rig.ArmLeft, 42f, -42f);
        Swing(clip, rig.ArmRight, -42f, 42f);
        clip.AddTrack(rig.Body, AnimatedProperty.LocalPosition, AnimationInterpolation.Smooth)
            .Key(0f, rig.BodyRest).Key(t / 4f, rig.BodyRest + new Vector3(0f, 0.08f, 0f)).Key(t / 2f, rig.BodyRest)
            .Key(3f * t / 4f, rig.BodyRest + new Vector3(0f, 0.08f, 0f)).Key(t, rig.BodyRest);
        clip.AddTrack(rig.Body, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, new Vector3(10f, -7f, 0f)).Key(t / 2f, new Vector3(10f, 7f, 0f)).Key(t, new Vector3(10f, -7f, 0f));
        clip.AddTrack(rig.Head, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, new Vector3(-6f, 5f, 0f)).Key(t / 2f, new Vector3(-6f, -5f, 0f)).Key(t, new Vector3(-6f, 5f, 0f));
        return clip;
    }

    private static void Swing(AnimationClip clip, string path, float start, float middle) =>
        clip.AddTrack(path, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, new Vector3(start, 0f, 0f)).Key(RunCycleSeconds / 2f, new Vector3(middle, 0f, 0f)).Key(RunCycleSeconds, new Vector3(start, 0f, 0f));

    // A cartoon bump: squash, a hop with the arms thrown up, a dizzy head shake and a wobble, then back to the run.
    private static AnimationClip DamageClip(RunnerRig rig)
    {
        const float t = DamageSeconds;
        var clip = new AnimationClip("Damage", t, loop: false);
        clip.AddTrack(rig.Body, AnimatedProperty.LocalScale, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.One).Key(0.06f, new Vector3(1.18f, 0.78f, 1.18f)).Key(0.18f, new Vector3(0.9f, 1.14f, 0.9f)).Key(0.36f, Vector3.One);
        clip.AddTrack(rig.Body, AnimatedProperty.LocalPosition, AnimationInterpolation.Smooth)
            .Key(0f, rig.BodyRest).Key(0.18f, rig.BodyRest + new Vector3(0f, 0.32f, -0.15f)).Key(0.42f, rig.BodyRest);
        clip.AddTrack(rig.Body, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, new Vector3(10f, 0f, 0f)).Key(0.1f, new Vector3(-28f, 0f, 0f)).Key(0.22f, new Vector3(-18f, 0f, 14f))
            .Key(0.34f, new Vector3(-8f, 0f, -14f)).Key(0.46f, new Vector3(4f, 0f, 6f)).Key(t, new Vector3(10f, 0f, 0f));
        clip.AddTrack(rig.ArmLeft, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.Zero).Key(0.1f, new Vector3(-160f, 0f, -20f)).Key(0.25f, new Vector3(-125f, 0f, -35f))
            .Key(0.4f, new Vector3(-165f, 0f, -15f)).Key(t, Vector3.Zero);
        clip.AddTrack(rig.ArmRight, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.Zero).Key(0.12f, new Vector3(-150f, 0f, 25f)).Key(0.28f, new Vector3(-170f, 0f, 10f))
            .Key(0.42f, new Vector3(-130f, 0f, 35f)).Key(t, Vector3.Zero);
        clip.AddTrack(rig.LegLeft, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.Zero).Key(0.15f, new Vector3(-55f, 0f, 0f)).Key(0.35f, new Vector3(20f, 0f, 0f)).Key(t, Vector3.Zero);
        clip.AddTrack(rig.LegRight, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.Zero).Key(0.15f, new Vector3(30f, 0f, 0f)).Key(0.35f, new Vector3(-45f, 0f, 0f)).Key(t, Vector3.Zero);
        clip.AddTrack(rig.Head, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.Zero).Key(0.16f, new Vector3(-10f, 25f, 0f)).Key(0.28f, new Vector3(-10f, -25f, 0f))
            .Key(0.4f, new Vector3(-5f, 18f, 0f)).Key(0.5f, new Vector3(0f, -10f, 0f)).Key(t, Vector3.Zero);
        return clip;
    }
}

/// <summary>Paths (below the animated model) of the runner's pivots, and the body pivot's rest position.</summary>
internal sealed record RunnerRig(string Body, string Head, string ArmLeft, string ArmRight, string LegLeft, string LegRight, Vector3 BodyRest);
