/*
 * Builds one headless scene and times it twice, first with its animation components running and
 * then with them switched off, and prints both results and their difference. Report has Build
 * create the scene, runs warm-up batches until the timing settles, then passes its local Step
 * function to Measure for each half. The animated half must come first, because the components are
 * disabled in place and not enabled again. The engine is global state, so Build resets it before
 * starting and Report resets it at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Orla;
using Orla.Animation;
using Orla.Rendering;

namespace Vellora.Bench.Orla;

/// <summary>
/// "anim-frames": cost and bytes allocated per frame of 200 animated objects, headless: 150 gold coins playing an
/// idle clip (spin of the model, smooth bob) and 50 runners whose state machines run a three-track run cycle and
/// are hit every so often (a damage clip with a colour flash and a squash, cross-faded in and back to running).
/// The same scene with every animation component disabled gives the engine's own share, so the difference is
/// what animation costs.
/// </summary>
public static class AnimationFrames
{
    private const float FrameSeconds = 1f / 60f;
    /// <summary>
    /// Frames in one batch or round: about 33 s of scene time, in which each of the 50 machines is
    /// hit five or six times.
    /// </summary>
    private const int Frames = 2000;
    /// <summary>
    /// Odd, so that the middle element of the sorted times, index 3 of 7, is a true median.
    /// </summary>
    private const int Rounds = 7;

    public static void Report()
    {
        var (players, machines) = Build();
        // Captured by Step, so the hit schedule carries on from batch to batch instead of
        // restarting with each call.
        int frame = 0;
        void Step(int count)
        {
            for (int i = 0; i < count; i++, frame++)
            {
                if (frame % 7 == 0)
                {
                    // Hits go round the machines in turn: frame 0 hits machine 0, frame 7 machine
                    // 1, frame 343 machine 49 and frame 350 machine 0 again. The 350 frames
                    // between two hits on one machine, about 5.8 s, leave room for the 0.5 s
                    // damage clip to finish.
                    machines[frame / 7 % machines.Count].SetTrigger("Damage");
                }

                Engine.Step(FrameSeconds);
            }
        }

        // Warm up until the runtime has finished optimising: two batches in a row within 3 % of each other.
        var watch = new Stopwatch();
        double previous = double.MaxValue;
        for (int batch = 0; batch < 40; batch++)
        {
            watch.Restart();
            Step(Frames);
            double now = watch.Elapsed.TotalMilliseconds;
            // The first three batches cannot end the loop. After that, a batch following one of
            // 100 ms ends it by taking 97 to 103 ms. If no pair agrees, measuring starts anyway
            // after 40 batches.
            if (batch >= 3 && Math.Abs(now - previous) <= 0.03 * previous)
            {
                break;
            }

            previous = now;
        }

        var (animated, animatedBytes) = Measure(Step);
        foreach (var player in players)
        {
            player.Enabled = false;
        }

        foreach (var machine in machines)
        {
            machine.Enabled = false;
        }

        // These unmeasured frames keep the switch to the disabled state out of the second figure.
        // Step goes on setting triggers on the disabled machines, so that call is part of both
        // figures.
        Step(Frames);
        var (still, stillBytes) = Measure(Step);

        Console.WriteLine($"{players.Count} animation players + {machines.Count} state machines, {Frames} frames x {Rounds} rounds (median):");
        Console.WriteLine($"  animated:  {animated:0.00} us/frame, {animatedBytes:0.##} bytes/frame");
        Console.WriteLine($"  disabled:  {still:0.00} us/frame, {stillBytes:0.##} bytes/frame");
        Console.WriteLine($"  animation: {animated - still:0.00} us/frame ({(animated - still) * 1000 / (players.Count + machines.Count):0} ns per animated object)");
        Engine.Reset();
    }

    /// <summary>
    /// The time is the median of the rounds, so one disturbed round does not shift it. Bytes are
    /// averaged over all 14,000 frames, so a rare allocation shows as a fraction, and only those of
    /// the calling thread count.
    /// </summary>
    private static (double MicrosecondsPerFrame, double BytesPerFrame) Measure(Action<int> step)
    {
        var times = new double[Rounds];
        long bytes = 0;
        var watch = new Stopwatch();
        for (int round = 0; round < Rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            step(Frames);
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times[round] = watch.Elapsed.TotalMilliseconds * 1000 / Frames;
        }

        Array.Sort(times);
        return (times[Rounds / 2], (double)bytes / (Frames * Rounds));
    }

    private static (List<AnimationPlayer> Players, List<AnimationStateMachine> Machines) Build()
    {
        Engine.Reset();
        Engine.Start(new EngineOptions { RandomSeed = 7 });

        var spin = new AnimationClip("Spin", 1.2f);
        // The track path has to match the name of the child created for each coin below.
        spin.AddTrack("Model", AnimatedProperty.LocalRotation).Key(0f, Vector3.Zero).Key(1.2f, new Vector3(0f, 360f, 0f));
        spin.AddTrack("", AnimatedProperty.LocalPosition, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.Zero).Key(0.6f, new Vector3(0f, 0.25f, 0f)).Key(1.2f, Vector3.Zero);
        var players = new List<AnimationPlayer>();
        for (int i = 0; i < 150; i++)
        {
            var coin = SceneObject.Create("Coin_" + i);
            coin.Transform.Position = new Vector3(i % 3 - 1, 0.5f, i * 2f);
            SceneObject.Create("Model", coin.Transform).AddComponent<MeshRenderer>().Shape = PrimitiveShape.Cylinder;
            var player = coin.AddComponent<AnimationPlayer>();
            player.Clip = spin;
            // Starts the coins 10 ms apart, so they are not all at the same point of the clip.
            player.ClipTime = i * 0.01f;
            players.Add(player);
        }

        var run = new AnimationClip("Run", 0.6f);
        // The paths must match the objects built under each runner. The sign swings ArmR against
        // the other two: 40 against -40 at 0 s, the reverse at 0.3 s. Equal first and last keys
        // let the cycle repeat without a jump.
        foreach (var (limb, sign) in new[] { ("Body/ArmL", 1f), ("Body/ArmR", -1f), ("Body/Legs", 1f) })
        {
            run.AddTrack(limb, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
                .Key(0f, new Vector3(40f * sign, 0f, 0f)).Key(0.3f, new Vector3(-40f * sign, 0f, 0f)).Key(0.6f, new Vector3(40f * sign, 0f, 0f));
        }

        var damage = new AnimationClip("Damage", 0.5f, loop: false);
        damage.AddTrack("Body", AnimatedProperty.Color, AnimationInterpolation.Step).Key(0f, new Color(1f, 0.35f, 0.24f)).Key(0.25f, Color.White);
        damage.AddTrack("", AnimatedProperty.LocalScale, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.One).Key(0.1f, new Vector3(1.2f, 0.8f, 1.2f)).Key(0.5f, Vector3.One);
        var machines = new List<AnimationStateMachine>();
        for (int i = 0; i < 50; i++)
        {
            var runner = SceneObject.Create("Runner_" + i);
            var body = SceneObject.Create("Body", runner.Transform);
            // The damage clip's colour track targets Body, so it needs a renderer; the limbs are
            // only rotated.
            body.AddComponent<MeshRenderer>();
            foreach (var limb in new[] { "ArmL", "ArmR", "Legs" })
            {
                SceneObject.Create(limb, body.Transform);
            }

            var machine = runner.AddComponent<AnimationStateMachine>();
            machine.AddState(new AnimationStateInfo("Run", run))
                .AddState(new AnimationStateInfo("Damage", damage, nextState: "Run") { NextStateFade = 0.1f })
                .AddTransition(null, "Run", "Run", 0.1f)
                .AddTransition(null, "Damage", "Damage", 0.05f);
            machine.Speed = 1.45f;
            machines.Add(machine);
        }

        return (players, machines);
    }
}
