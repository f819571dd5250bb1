using System.Collections;
using System.Numerics;
using Orla;

namespace Vellora.Bench.Orla;

/// <summary>
/// A headless scene of 500 components: 300 movers (frame and physics-step hooks, half of them running a routine
/// that waits on cached waits, some more on a predicate) and 200 colliders (40 rigid bodies resting on the ground,
/// 20 triggers overlapping bodies, the rest static).
/// </summary>
public static class BenchScene
{
    public const float FrameSeconds = 1f / 60f;

    public static void Build()
    {
        Engine.Reset();
        Engine.Start(new EngineOptions { RandomSeed = 7 });
        var ground = SceneObject.Create("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);

        for (int i = 0; i < 300; i++)
        {
            var obj = SceneObject.Create("Mover_" + i);
            obj.Transform.Position = new Vector3(i % 20, 5, i / 20);
            var mover = obj.AddComponent<Mover>();
            if (i % 2 == 0)
            {
                mover.StartRoutine(mover.Pulse());
            }
            else if (i % 5 == 0)
            {
                mover.StartRoutine(mover.Watch());
            }
        }

        for (int i = 0; i < 199; i++)
        {
            var obj = SceneObject.Create("Solid_" + i);
            float x = (i % 20) * 3f - 30f, z = (i / 20) * 3f + 60f;
            if (i < 40)
            {
                obj.Transform.Position = new Vector3(x, 0.5f, z);
                obj.AddComponent<BoxCollider>();
                obj.AddComponent<RigidBody>().Locks = BodyLocks.LockRotation;
            }
            else if (i < 60)
            {
                // Around the first twenty bodies: overlaps that persist from frame to frame.
                int body = i - 40;
                obj.Transform.Position = new Vector3((body % 20) * 3f - 30f, 0.5f, (body / 20) * 3f + 60f);
                var trigger = obj.AddComponent<SphereCollider>();
                trigger.IsTrigger = true;
                trigger.Radius = 0.9f;
            }
            else
            {
                obj.Transform.Position = new Vector3(x, 3f, z);
                obj.AddComponent<BoxCollider>();
            }
        }
    }

    /// <summary>Runs frames until the bodies have settled and every list has its full capacity.</summary>
    public static void Warm(int frames = 600)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(FrameSeconds);
        }
    }

    public sealed class Mover : Component
    {
        private static readonly WaitSeconds s_wait = new(0.25f);
        private static readonly WaitRealSeconds s_realWait = new(0.1f);
        private float _angle;

        public int Pulses { get; private set; }

        public IEnumerator Pulse()
        {
            while (true)
            {
                yield return s_wait;
                Pulses++;
                yield return null;
                yield return s_realWait;
            }
        }

        /// <summary>Waits on a cached predicate wait, the way game code polls a condition.</summary>
        public IEnumerator Watch()
        {
            var wait = new WaitUntil(() => _angle > 0f && (int)_angle % 7 == 0);
            while (true)
            {
                yield return wait;
                Pulses++;
                yield return null;
            }
        }

        protected override void OnFixedStep() => _angle += 0.5f;

        protected override void OnFrame()
        {
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * Time.DeltaTime);
            Transform.LocalPosition += new Vector3(0, 0, 0.001f);
        }
    }
}
