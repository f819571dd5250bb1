using System.Numerics;
using Orla;

namespace Kesto.Vellora.Desktop.Demo;

/// <summary>
/// The stand-in scene shown until the game's own scenes exist: a box runner on a ground that scrolls towards it,
/// switching between three lanes with the arrow keys or A/D, with obstacle boxes and jump pads coming down the lanes.
/// </summary>
public static class VlDemoScene
{
    public const string Name = "Demo";

    /// <summary>z of the three lanes, left to right.</summary>
    public static readonly float[] Lanes = { 2.7f, 0.41f, -1.75f };

    /// <summary>Registers the scene with the engine.</summary>
    public static void Register() => EngineScenes.Register(Name, Build);

    private static void Build()
    {
        var world = SceneObject.Create("World");
        var scroller = world.AddComponent<VlDemoScroller>();

        for (int i = 0; i < 6; i++)
        {
            var tile = SceneObject.Create("Ground_" + i, world.Transform);
            tile.Transform.LocalPosition = new Vector3(i * VlDemoScroller.TileLength, -0.5f, 0.5f);
            tile.AddComponent<BoxCollider>().Size = new Vector3(VlDemoScroller.TileLength, 1f, 6f);
            scroller.AddTile(tile.Transform);
        }

        for (int i = 0; i < 6; i++)
        {
            var obstacle = SceneObject.Create("Obstacle_" + i, world.Transform);
            obstacle.Transform.LocalPosition = new Vector3(15f + i * 9f, 0.5f, Lanes[i % 3]);
            obstacle.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 0.8f);
            scroller.AddProp(obstacle.Transform);

            var pad = SceneObject.Create("JumpTrigger", world.Transform);
            pad.Transform.LocalPosition = new Vector3(19f + i * 9f, 0.5f, Lanes[(i + 1) % 3]);
            var trigger = pad.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(0.5f, 1f, 1.5f);
            scroller.AddProp(pad.Transform);
        }

        var runner = SceneObject.Create("Runner");
        runner.Transform.Position = new Vector3(0f, 0.5f, Lanes[1]);
        runner.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 0.8f);
        var body = runner.AddComponent<RigidBody>();
        body.Locks = BodyLocks.LockRotation | BodyLocks.LockPositionX | BodyLocks.LockPositionZ;
        runner.AddComponent<VlDemoRunner>().Scroller = scroller;
    }
}
