/*
 * Checks that steady animation does not allocate on the managed heap. It builds 40 coins with clip
 * players and 20 runners with state machines, then drives them through the engine on a fixed
 * schedule of triggers and pauses. A first run of 600 frames absorbs one-time allocations, and the
 * next 2000 frames continue the same schedule between two readings of the allocation counter.
 */
using System.Numerics;
using Orla.Animation;
using Orla.Rendering;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Animation;

public sealed class AnimationAllocationTests : EngineTest
{
    [Fact]
    public void Playing_clips_switching_states_with_fades_and_pausing_allocate_nothing_per_frame()
    {
        // One clip instance is shared by all 40 players.
        AnimationClip spin = AnimationPlayerTests.CoinIdle();
        var coins = new List<AnimationPlayer>();
        for (int i = 0; i < 40; i++)
        {
            var coin = SceneObject.Create("Coin" + i);
            SceneObject.Create("Model", coin.Transform).AddComponent<MeshRenderer>();
            var player = coin.AddComponent<AnimationPlayer>();
            player.Clip = spin;
            coins.Add(player);
        }

        var run = new AnimationClip("Run", 0.6f);
        run.AddTrack("Body", AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, new Vector3(30f, 0f, 0f)).Key(0.3f, new Vector3(-30f, 0f, 0f)).Key(0.6f, new Vector3(30f, 0f, 0f));
        var damage = new AnimationClip("Damage", 0.5f, loop: false);
        damage.AddTrack("Body", AnimatedProperty.Color, AnimationInterpolation.Step).Key(0f, Color.Red).Key(0.25f, Color.White);
        damage.AddTrack("", AnimatedProperty.LocalScale).Key(0f, Vector3.One).Key(0.1f, new Vector3(1.2f, 0.8f, 1.2f)).Key(0.5f, Vector3.One);
        var machines = new List<AnimationStateMachine>();
        for (int i = 0; i < 20; i++)
        {
            var runner = SceneObject.Create("Runner" + i);
            SceneObject.Create("Body", runner.Transform).AddComponent<MeshRenderer>();
            var machine = runner.AddComponent<AnimationStateMachine>();
            // A null source state lets the trigger fire from whichever state is current, so Damage
            // can interrupt Run; the last argument is the fade in seconds.
            machine.AddState(new AnimationStateInfo("Run", run))
                .AddState(new AnimationStateInfo("Damage", damage, nextState: "Run") { NextStateFade = 0.1f })
                .AddTransition(null, "Damage", "Damage", 0.1f)
                .AddTransition(null, "Run", "Run", 0.2f);
            machines.Add(machine);
        }

        // The offset keeps the schedule running across calls: the second call covers frames 600 to
        // 2599.
        void Frames(int count, int offset)
        {
            for (int f = 0; f < count; f++)
            {
                int frame = offset + f;
                if (frame % 37 == 0)
                {
                    // Since 37 and 20 share no factor, successive hits reach every machine in
                    // turn: frames 0, 37 and 74 pick machines 0, 17 and 14.
                    machines[frame % machines.Count].SetTrigger("Damage");
                }

                if (frame % 53 == 0)
                {
                    machines[(frame + 3) % machines.Count].SetTrigger("Run");
                }

                // Each pause lasts 20 frames, 100 to 119 of every 200. Some triggers land inside
                // one, such as Damage at frame 111, so switching at speed 0 is covered too.
                if (frame % 200 == 100)
                {
                    Time.TimeScale = 0f; // the pause: coins stop, machines' speed goes to 0
                    foreach (var coin in coins)
                    {
                        coin.Enabled = false;
                    }

                    foreach (var machine in machines)
                    {
                        machine.Speed = 0f;
                    }
                }
                else if (frame % 200 == 120)
                {
                    Time.TimeScale = 1f;
                    foreach (var coin in coins)
                    {
                        coin.Enabled = true;
                    }

                    foreach (var machine in machines)
                    {
                        machine.Speed = 1.45f;
                    }
                }

                Engine.Step(1f / 60f);
            }
        }

        // Includes three full pauses, so each branch of the schedule has run before counting
        // starts.
        Frames(600, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(2000, 600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Exactly zero: a single small allocation anywhere in the 2000 frames fails the test.
        Assert.Equal(0, bytes);
        Assert.Empty(Warnings);
        // Proves the coins really moved, so the zero does not come from an idle scene.
        Assert.NotEqual(Quaternion.Identity, coins[0].Transform.FindChild("Model")!.LocalRotation);
    }
}
