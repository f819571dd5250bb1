using System.Numerics;
using Orla;
using Orla.Rendering;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// The scene the content preview draws: the theme's sky, its background piece and the piece's clone one length
/// further on (as the scroller places them), the runner in a running pose at the start point, gold in the
/// lanes, a few obstacles of every kind and, on request, the four effects. The camera sits behind and above
/// the runner with the world bend on.
/// </summary>
public static class PreviewScene
{
    /// <summary>Builds the objects of the preview into the running scene and returns the camera.</summary>
    /// <param name="theme">The stage's theme.</param>
    /// <param name="horizontalBend">Sideways bend size.</param>
    /// <param name="verticalBend">Vertical bend size.</param>
    /// <param name="withEffects">Whether to add the four effects.</param>
    /// <param name="scrolled">How far the world has scrolled (wrapped to one piece length), to see other parts of the piece.</param>
    public static Camera Build(StageTheme theme, float horizontalBend, float verticalBend, bool withEffects, float scrolled = 0f)
    {
        ArgumentNullException.ThrowIfNull(theme);
        var cameraObject = SceneObject.Create("Main Camera");
        cameraObject.Transform.Position = WorldLayout.CameraPosition;
        cameraObject.Transform.LookAt(WorldLayout.CameraTarget);
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = WorldLayout.CameraFieldOfView;
        camera.FarClip = 400f;
        var bend = cameraObject.AddComponent<WorldBendController>();
        bend.HorizontalBendSize = horizontalBend;
        bend.VerticalBendSize = verticalBend;
        SkyArt.Apply(camera, theme.Sky);
        SceneObject.Instantiate(SkyArt.BuildSky(theme.Sky));

        var background = BackgroundArt.BuildBackground(theme);
        var offset = -(scrolled % WorldLayout.BackgroundLength + WorldLayout.BackgroundLength) % WorldLayout.BackgroundLength;
        var piece = SceneObject.Instantiate(background);
        piece.Transform.Position = new Vector3(offset, 0f, 0f);
        var clone = SceneObject.Instantiate(background);
        clone.Transform.Position = new Vector3(offset + WorldLayout.BackgroundLength, 0f, 0f);

        var runner = SceneObject.Instantiate(RunnerArt.BuildRunner());
        runner.Transform.Position = WorldLayout.RunnerStart;
        Pose(runner, 0.8f);
        if (scrolled == 0f)
            PlaceLayout(piece);
        if (withEffects)
            PlaceEffects(cameraObject);
        return camera;
    }

    // A small layout: a run of gold in each lane and every obstacle kind, turned as the layout places them.
    private static void PlaceLayout(SceneObject piece)
    {
        var coins = piece.Transform.FindChild("CoinRoot")!;
        var traps = piece.Transform.FindChild("TrapRoot")!;
        var coin = PickupArt.BuildCoin();
        (int Lane, float From, int Count)[] runs = [(1, 4f, 5), (0, 13f, 4), (2, 27f, 5)];
        foreach (var (lane, from, count) in runs)
        {
            for (var i = 0; i < count; i++)
                SceneObject.Instantiate(coin, new Vector3(from + i * 1.6f, 0f, WorldLayout.LaneZ[lane]), Quaternion.Identity, coins);
        }

        (string Kind, int Lane, float X)[] obstacles =
        [
            ("Trap01", 2, 9f), ("Trap02", 0, 22f), ("Trap03", 1, 16f), ("Trap04", 1, 25f),
            ("Train02", 2, 40f), ("Train01", 0, 40f), ("Train03", 1, 58f), ("Train04", 0, 66f),
        ];
        var turned = OrlaMath.Euler(0f, 90f, 0f);
        foreach (var (kind, lane, x) in obstacles)
            SceneObject.Instantiate(ObstacleArt.BuildObstacle(kind), new Vector3(x, 0f, WorldLayout.LaneZ[lane]), turned, traps);
    }

    // Every effect a moment after it started: the coin sparkle at the first coin, the answer burst ahead in the
    // left lane, the hit on the hurdle and the speed lines around the camera.
    private static void PlaceEffects(SceneObject camera)
    {
        var effects = new List<SceneObject>
        {
            SceneObject.Instantiate(EffectArt.BuildCoinEffect(), new Vector3(2.2f, 0f, WorldLayout.LaneZ[1]), Quaternion.Identity),
            SceneObject.Instantiate(EffectArt.BuildAnswerEffect(), new Vector3(11f, 1.6f, WorldLayout.LaneZ[0]), Quaternion.Identity),
            SceneObject.Instantiate(EffectArt.BuildTrapHitEffect(), new Vector3(8.5f, 0.5f, WorldLayout.LaneZ[2]), Quaternion.Identity),
            SceneObject.Instantiate(EffectArt.BuildSpeedEffect(), camera.Transform),
        };
        foreach (var effect in effects)
        {
            foreach (var system in effect.GetComponentsInChildren<Orla.Particles.ParticleSystem>())
            {
                for (var step = 0; step < 8; step++)
                    system.Simulate(1f / 60f);
            }
        }
    }

    /// <summary>
    /// Builds the model line-up into the running scene: the runner, the coin and the eight obstacles side by side
    /// on the school yard's ground, turned towards a camera in front of them; returns the camera.
    /// </summary>
    public static Camera BuildLineUp()
    {
        var theme = StageThemes.SchoolYard;
        var cameraObject = SceneObject.Create("Main Camera");
        cameraObject.Transform.Position = new Vector3(7f, 4.2f, -9.5f);
        cameraObject.Transform.LookAt(new Vector3(1.5f, 0.9f, 2f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 50f;
        SkyArt.Apply(camera, theme.Sky);
        SceneObject.Instantiate(SkyArt.BuildSky(theme.Sky));
        var ground = SceneObject.Create("Ground");
        ground.Transform.Position = new Vector3(0f, -0.2f, 0f);
        ground.Transform.LocalScale = new Vector3(200f, 0.4f, 200f);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Material = new Material { Color = theme.GroundNear };

        var runner = SceneObject.Instantiate(RunnerArt.BuildRunner());
        runner.Transform.Position = new Vector3(-1f, 0f, -3.5f);
        runner.Transform.Rotation = OrlaMath.Euler(0f, -120f, 0f);
        Pose(runner, 0.7f);
        SceneObject.Instantiate(PickupArt.BuildCoin(), new Vector3(0.6f, 0f, -3.5f), OrlaMath.Euler(0f, -60f, 0f));
        var x = -4f;
        foreach (var kind in ObstacleArt.Kinds.Take(4))
        {
            SceneObject.Instantiate(ObstacleArt.BuildObstacle(kind.Name), new Vector3(x, 0f, 0f), OrlaMath.Euler(0f, -30f, 0f));
            x += 2.8f;
        }

        x = -6f;
        foreach (var kind in ObstacleArt.Kinds.Skip(4))
        {
            SceneObject.Instantiate(ObstacleArt.BuildObstacle(kind.Name), new Vector3(x, 0f, 7f), OrlaMath.Euler(0f, -30f, 0f));
            x += 3.6f;
        }

        return camera;
    }

    /// <summary>Turns the limb pivots into a mid-stride pose (swing in radians, about the pivots' z axes).</summary>
    public static void Pose(SceneObject runner, float swing)
    {
        ArgumentNullException.ThrowIfNull(runner);
        Turn(runner, "Model/Body/LeftArm", -swing);
        Turn(runner, "Model/Body/RightArm", swing);
        Turn(runner, "Model/LeftLeg", swing * 0.8f);
        Turn(runner, "Model/RightLeg", -swing * 0.8f);
        Turn(runner, "Model/Body", -0.12f);
    }

    private static void Turn(SceneObject root, string path, float angle)
    {
        var target = Find(root.Transform, path);
        if (target != null)
            target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }

    /// <summary>The descendant at a "/"-separated path of child names, or null.</summary>
    public static Transform? Find(Transform root, string path)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(path);
        var current = root;
        foreach (var name in path.Split('/'))
        {
            current = current.FindChild(name);
            if (current == null)
                return null;
        }

        return current;
    }
}
