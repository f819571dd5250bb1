using System.Numerics;
using Orla;
using Orla.Animation;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// The runner template: the model of <see cref="RunnerArt"/> with <see cref="VlMainActor"/>, its rigid body (x and
/// rotation locked: the runner stays at its x and only the world moves), its collider and an
/// <see cref="AnimationStateMachine"/> with the keyframed "Run" cycle and the "Damage" reaction that returns to
/// "Run". The runner sets the machine's speed to its animation factor, so the cycle speeds up with the background.
/// </summary>
/// <remarks>
/// The model faces +x and its pivots turn about their local z axis: a positive angle swings a hanging limb forward
/// and leans the upright body back.
/// </remarks>
internal static class RunnerTemplate
{
    /// <summary>Seconds of one run cycle (two steps) at animation speed 1; at 7 m/s the factor 1.45 makes it about 0.41 s.</summary>
    public const float RunCycleSeconds = 0.6f;

    /// <summary>Seconds of the damage reaction before it blends back into the run.</summary>
    public const float DamageSeconds = 0.6f;

    private const string Model = "Model";
    private const string Body = "Model/Body";
    private const string Head = "Model/Body/Head";
    private const string LeftArm = "Model/Body/LeftArm";
    private const string RightArm = "Model/Body/RightArm";
    private const string LeftLeg = "Model/LeftLeg";
    private const string RightLeg = "Model/RightLeg";

    private static readonly Vector3 BodyRest = new(0f, RunnerArt.HipHeight, 0f);

    /// <summary>Builds the runner.</summary>
    public static SceneObject Build()
    {
        var runner = RunnerArt.BuildRunner();
        var body = runner.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.Locks = BodyLocks.LockPositionX | BodyLocks.LockRotation;
        var collider = runner.AddComponent<BoxCollider>();
        collider.Center = RunnerArt.ColliderCenter;
        collider.Size = RunnerArt.ColliderSize;

        var machine = runner.AddComponent<AnimationStateMachine>();
        machine.AddState(new AnimationStateInfo("Run", RunClip()));
        machine.AddState(new AnimationStateInfo("Damage", DamageClip(), nextState: "Run") { NextStateFade = 0.15f });
        machine.AddTransition(null, "Damage", "Damage", 0.05f);
        machine.AddTransition("Damage", "Run", "Run", 0.1f);
        machine.DefaultState = "Run";

        runner.AddComponent<VlMainActor>();
        return runner;
    }

    // Legs and arms swing against each other, the whole figure bobs twice a cycle (once a step), the body leans into
    // the run and twists a little with the shoulders, the head steadies against it.
    private static AnimationClip RunClip()
    {
        const float t = RunCycleSeconds;
        var clip = new AnimationClip("Run", t);
        Swing(clip, LeftLeg, 36f);
        Swing(clip, RightLeg, -36f);
        Swing(clip, LeftArm, -42f);
        Swing(clip, RightArm, 42f);
        var up = new Vector3(0f, 0.07f, 0f);
        clip.AddTrack(Model, AnimatedProperty.LocalPosition, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.Zero).Key(t / 4f, up).Key(t / 2f, Vector3.Zero).Key(3f * t / 4f, up).Key(t, Vector3.Zero);
        clip.AddTrack(Body, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, new Vector3(0f, 7f, -9f)).Key(t / 2f, new Vector3(0f, -7f, -9f)).Key(t, new Vector3(0f, 7f, -9f));
        clip.AddTrack(Head, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, new Vector3(0f, -5f, 6f)).Key(t / 2f, new Vector3(0f, 5f, 6f)).Key(t, new Vector3(0f, -5f, 6f));
        return clip;
    }

    private static void Swing(AnimationClip clip, string path, float forward) =>
        clip.AddTrack(path, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, new Vector3(0f, 0f, forward)).Key(RunCycleSeconds / 2f, new Vector3(0f, 0f, -forward)).Key(RunCycleSeconds, new Vector3(0f, 0f, forward));

    // A cartoon bump: a squash, a little hop backwards with the arms thrown up and the legs kicking, a wobble and a
    // dizzy head shake, then back into the run.
    private static AnimationClip DamageClip()
    {
        const float t = DamageSeconds;
        var clip = new AnimationClip("Damage", t, loop: false);
        clip.AddTrack(Model, AnimatedProperty.LocalScale, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.One).Key(0.06f, new Vector3(1.16f, 0.8f, 1.16f)).Key(0.18f, new Vector3(0.92f, 1.12f, 0.92f)).Key(0.36f, Vector3.One);
        clip.AddTrack(Model, AnimatedProperty.LocalPosition, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.Zero).Key(0.18f, new Vector3(-0.15f, 0.3f, 0f)).Key(0.42f, Vector3.Zero);
        clip.AddTrack(Body, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, new Vector3(0f, 0f, -9f)).Key(0.1f, new Vector3(0f, 0f, 26f)).Key(0.22f, new Vector3(14f, 0f, 18f))
            .Key(0.34f, new Vector3(-14f, 0f, 8f)).Key(0.46f, new Vector3(6f, 0f, -2f)).Key(t, new Vector3(0f, 0f, -9f));
        clip.AddTrack(LeftArm, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.Zero).Key(0.1f, new Vector3(-25f, 0f, 160f)).Key(0.25f, new Vector3(-40f, 0f, 125f))
            .Key(0.4f, new Vector3(-15f, 0f, 165f)).Key(t, Vector3.Zero);
        clip.AddTrack(RightArm, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.Zero).Key(0.12f, new Vector3(25f, 0f, 150f)).Key(0.28f, new Vector3(10f, 0f, 170f))
            .Key(0.42f, new Vector3(35f, 0f, 130f)).Key(t, Vector3.Zero);
        clip.AddTrack(LeftLeg, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.Zero).Key(0.15f, new Vector3(0f, 0f, 55f)).Key(0.35f, new Vector3(0f, 0f, -20f)).Key(t, Vector3.Zero);
        clip.AddTrack(RightLeg, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.Zero).Key(0.15f, new Vector3(0f, 0f, -30f)).Key(0.35f, new Vector3(0f, 0f, 45f)).Key(t, Vector3.Zero);
        clip.AddTrack(Head, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.Zero).Key(0.16f, new Vector3(0f, 28f, 8f)).Key(0.28f, new Vector3(0f, -28f, 8f))
            .Key(0.4f, new Vector3(0f, 18f, 4f)).Key(0.5f, new Vector3(0f, -10f, 0f)).Key(t, Vector3.Zero);
        return clip;
    }
}
