/*
 * Assembles simple models from coloured primitives, and particle effects from emitter settings, as
 * trees of scene objects. The runner is added beneath an object the caller passes in, while the
 * backgrounds and effects start their own template root and return it. Nothing is kept between
 * calls: the static fields hold only colours, so the same arguments give the same layout. Child
 * names matter as much as shapes, because the runner's result refers to its joints by path and the
 * templates find the background's parts by name.
 */
using System.Numerics;
using Orla;
using Orla.Particles;
using Orla.Rendering;
using static Kesto.Vellora.Tools.content.templates.TemplateParts;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// Plain models of the runner, the backgrounds and the effects, used until the themed art builders are in. They carry
/// the parts the templates wire: the runner's limb pivots, the backgrounds' "CoinRoot", "TrapRoot" and "JumpTrigger"
/// children, the effects' particle systems.
/// </summary>
internal static class PlaceholderArt
{
    /// <summary>Metres of one background piece along the track.</summary>
    public const float BackgroundLength = 160f;

    /// <summary>Length of one track tile: short, so that the world bend curves the road smoothly.</summary>
    public const float TileLength = 4f;

    /// <summary>Centre and width (z) of the road that holds the three lanes.</summary>
    public const float RoadCentre = 0.475f;

    /// <summary>Width of the road.</summary>
    public const float RoadWidth = 6.6f;

    private static readonly Color Skin = Hex("#FFD9B3");

    /// <summary>A child-like runner facing +z under <paramref name="model"/>; the result names its pivots.</summary>
    public static RunnerRig Runner(SceneObject model)
    {
        var shirt = Hex("#FF7A2F");
        var shorts = Hex("#2E5AAC");
        // All body parts hang under this one node, so moving or turning it carries the whole
        // runner while the caller's model object keeps its own transform.
        var figure = Node("Figure", model);
        Shape("Torso", figure, PrimitiveShape.Box, new Vector3(0f, 1.0f, 0f), new Vector3(0.5f, 0.55f, 0.32f), shirt);
        Shape("Hips", figure, PrimitiveShape.Box, new Vector3(0f, 0.7f, 0f), new Vector3(0.48f, 0.2f, 0.3f), shorts);
        Shape("Backpack", figure, PrimitiveShape.Box, new Vector3(0f, 1.02f, -0.24f), new Vector3(0.4f, 0.45f, 0.18f), Hex("#FFD23F"));
        // The head's origin is at the neck, and face, cap, visor and eyes are placed relative to
        // it, so that they turn together. The face's centre is at 1.3 + 0.22 = 1.52 above the
        // model's origin.
        var head = Node("Head", figure, new Vector3(0f, 1.3f, 0f));
        Shape("Face", head, PrimitiveShape.Sphere, new Vector3(0f, 0.22f, 0f), new Vector3(0.46f, 0.44f, 0.44f), Skin);
        Shape("Cap", head, PrimitiveShape.Sphere, new Vector3(0f, 0.34f, -0.02f), new Vector3(0.48f, 0.3f, 0.48f), Hex("#E63946"));
        Shape("Visor", head, PrimitiveShape.Box, new Vector3(0f, 0.32f, 0.25f), new Vector3(0.36f, 0.04f, 0.2f), Hex("#E63946"));
        Shape("EyeLeft", head, PrimitiveShape.Sphere, new Vector3(-0.09f, 0.24f, 0.21f), new Vector3(0.06f), Hex("#1D2433"));
        Shape("EyeRight", head, PrimitiveShape.Sphere, new Vector3(0.09f, 0.24f, 0.21f), new Vector3(0.06f), Hex("#1D2433"));
        Limb("ArmLeft", figure, new Vector3(-0.33f, 1.22f, 0f), 0.5f, 0.13f, Skin, shirt);
        Limb("ArmRight", figure, new Vector3(0.33f, 1.22f, 0f), 0.5f, 0.13f, Skin, shirt);
        // The leg hangs 0.62 from a pivot at 0.66, so the foot ends 0.04 above the model's origin.
        // Change the pivot height and the length together, or the runner floats or sinks.
        Limb("LegLeft", figure, new Vector3(-0.13f, 0.66f, 0f), 0.62f, 0.17f, Hex("#F2F2F2"), shorts);
        Limb("LegRight", figure, new Vector3(0.13f, 0.66f, 0f), 0.62f, 0.17f, Hex("#F2F2F2"), shorts);
        // These paths start at the model and repeat the node names given above; the compiler does
        // not check them, so rename a node and its path together.
        return new RunnerRig("Figure", "Figure/Head", "Figure/ArmLeft", "Figure/ArmRight", "Figure/LegLeft", "Figure/LegRight", Vector3.Zero);
    }

    /// <summary>
    /// Hangs two boxes below a joint, so that turning the joint swings the limb from its upper end.
    /// Pivot is in the parent's space; the boxes run down the joint's -y axis.
    /// </summary>
    private static void Limb(string name, SceneObject parent, Vector3 pivot, float length, float thickness, Color end, Color start)
    {
        var joint = Node(name, parent, pivot);
        // Covers 0 to 0.6 of the length; the lower box covers 0.56 to 1. The overlap of 0.04
        // leaves no gap between them, and the lower box's 0.9 thickness keeps its sides inside the
        // upper one's there.
        Shape("Upper", joint, PrimitiveShape.Box, new Vector3(0f, -length * 0.3f, 0f), new Vector3(thickness, length * 0.6f, thickness), start);
        Shape("Lower", joint, PrimitiveShape.Box, new Vector3(0f, -length * 0.78f, 0f), new Vector3(thickness * 0.9f, length * 0.44f, thickness * 0.9f), end);
    }

    /// <summary>Colours of a main stage's placeholder background.</summary>
    private static readonly (Color Road, Color RoadDark, Color Side, Color Kerb, Color Tree)[] Themes =
    [
        (Hex("#E9D8B4"), Hex("#DEC9A0"), Hex("#7CC35E"), Hex("#F26B5B"), Hex("#3F9B4B")),
        (Hex("#D9D2C5"), Hex("#CCC3B3"), Hex("#86CF6A"), Hex("#F2B134"), Hex("#2F8F5B")),
        (Hex("#F4E3B5"), Hex("#EBD59C"), Hex("#F7E0A3"), Hex("#4FB3D9"), Hex("#2FA37A")),
        (Hex("#C9B28F"), Hex("#BBA27D"), Hex("#4E9A4A"), Hex("#8C5A3C"), Hex("#2D6E3A")),
        (Hex("#B8BEC8"), Hex("#A9B0BC"), Hex("#9AA5B5"), Hex("#F2C94C"), Hex("#5F8FD9")),
        (Hex("#E8EEF5"), Hex("#DCE4EE"), Hex("#FFFFFF"), Hex("#D94F4F"), Hex("#3E7C6A")),
    ];

    /// <summary>The background of main stage <paramref name="mainIndex"/> (0 to 5): track tiles, kerbs, lane marks, scenery and jump spots.</summary>
    public static SceneObject Background(int mainIndex)
    {
        // An index outside the table throws here, before any object is created. The index counts
        // from 0 but the root's name from 1: index 0 gives "Background_1".
        var theme = Themes[mainIndex];
        var root = SceneObject.CreateTemplate("Background_" + (mainIndex + 1));
        var track = Node("Track", root);
        var scenery = Node("Scenery", root);
        // 160 / 4 gives 40 tiles. The cast drops a fraction, so a tile length that does not divide
        // the background length would leave the end of the piece uncovered.
        var tiles = (int)(BackgroundLength / TileLength);
        for (var i = 0; i < tiles; i++)
        {
            // Boxes are placed by their centre, hence the half tile: centres run from 2 to 158 and
            // the tiles cover 0 to 160 without a gap.
            var x = (i + 0.5f) * TileLength;
            // Centre -0.1 with height 0.2 puts the road's surface at y = 0, the level on which the
            // hurdles stand.
            Shape("Road", track, PrimitiveShape.Box, new Vector3(x, -0.1f, RoadCentre), new Vector3(TileLength, 0.2f, RoadWidth), i % 2 == 0 ? theme.Road : theme.RoadDark);
            foreach (var side in new[] { -1f, 1f })
            {
                // Half the road plus half the kerb's 0.3 width, so the kerb's inner face meets the
                // road's edge: centres at z = 3.925 and -2.975.
                var edge = RoadCentre + side * (RoadWidth / 2f + 0.15f);
                Shape("Kerb", track, PrimitiveShape.Box, new Vector3(x, -0.02f, edge), new Vector3(TileLength, 0.3f, 0.3f), i % 2 == 0 ? theme.Kerb : Color.White);
                // The centre lies 3.3 + 7.3 = 10.6 from the road's centre and half the width is 7,
                // so the ground begins at 3.6, just where the kerb ends.
                Shape("Ground", track, PrimitiveShape.Box, new Vector3(x, -0.2f, RoadCentre + side * (RoadWidth / 2f + 7.3f)), new Vector3(TileLength, 0.2f, 14f), theme.Side);
            }

            if (i % 2 == 0)
            {
                // The two marks split the road, z = -2.825 to 3.775, into three lanes about 2.2
                // wide. Half a tile long on every second tile, they make dashes of 2 with gaps of
                // 6. Their top is 0.015 above the road, so the two surfaces do not flicker through
                // each other.
                foreach (var mark in new[] { 1.555f, -0.67f })
                    Shape("LaneMark", track, PrimitiveShape.Box, new Vector3(x, 0.005f, mark), new Vector3(TileLength * 0.5f, 0.02f, 0.12f), Color.White);
            }

            // Trees stand at tiles 1, 4, 7 and so on up to 37, one on either side.
            if (i % 3 == 1)
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    // Scatters the trees without a random source, so repeated builds match. The
                    // remainder is 0 to 4, which sets them 2.2 to 5 beyond the road's edge: tile 1
                    // gives 37 % 5 = 2 and 3.6, tile 4 gives 148 % 5 = 3 and 4.3.
                    var z = RoadCentre + side * (RoadWidth / 2f + 2.2f + (i * 37 % 5) * 0.7f);
                    Shape("Trunk", scenery, PrimitiveShape.Cylinder, new Vector3(x, 0.7f, z), new Vector3(0.35f, 1.4f, 0.35f), Hex("#8A5A3B"));
                    Shape("Crown", scenery, i % 2 == 0 ? PrimitiveShape.Sphere : PrimitiveShape.Cone, new Vector3(x, 2.2f, z), new Vector3(1.8f, 2.2f, 1.8f), theme.Tree);
                }
            }
        }

        Node("CoinRoot", root);
        Node("TrapRoot", root);
        for (var spot = 0; spot < 3; spot++)
        {
            // Jump spots at x = 40, 85 and 130, all inside the 160 of the piece.
            var x = 40f + spot * 45f;
            var trigger = Node(VlMainActor.JumpTriggerName, root, new Vector3(x, 0.5f, RoadCentre));
            trigger.Transform.LocalScale = Vector3.One;
            // Half the height as centre stands the hurdle on the road. It spans all three lanes,
            // ending 0.2 short of the road's edge on both sides.
            Shape("Hurdle", root, PrimitiveShape.Box, new Vector3(x + BackgroundTemplates.HurdleOffset, BackgroundTemplates.HurdleHeight / 2f, RoadCentre),
                new Vector3(BackgroundTemplates.HurdleDepth, BackgroundTemplates.HurdleHeight, RoadWidth - 0.4f), Hex("#B5651D"));
        }

        return root;
    }

    /// <summary>Golden sparkle of a taken coin.</summary>
    public static SceneObject CoinEffect() => Effect("CoinEffect", Hex("#FFD23F"), 18, new ValueRange(0.35f, 0.6f), new ValueRange(2f, 3.5f), new ValueRange(0.12f, 0.25f));

    /// <summary>Burst of a taken answer.</summary>
    public static SceneObject AnswerEffect() => Effect("AnswerEffect", Hex("#7CE38B"), 40, new ValueRange(0.5f, 0.9f), new ValueRange(3f, 6f), new ValueRange(0.2f, 0.4f));

    /// <summary>Hit of an obstacle.</summary>
    public static SceneObject TrapHitEffect() => Effect("TrapHitEffect", Hex("#FF9A3C"), 30, new ValueRange(0.3f, 0.5f), new ValueRange(3f, 5f), new ValueRange(0.25f, 0.45f));

    /// <summary>Speed lines of a candy boost, for under the camera.</summary>
    public static SceneObject SpeedEffect()
    {
        var effect = SceneObject.CreateTemplate("SpeedEffect");
        var lines = Node("Lines", effect, new Vector3(0f, 0f, 12f));
        lines.Transform.LocalRotation = OrlaMath.Euler(-90f, 0f, 0f);
        var particles = lines.AddComponent<ParticleSystem>();
        // With a lifetime of 0.35 s about 21 lines are alive at once (60 x 0.35), and each travels
        // 10.5 to 14, close to the emitter's distance of 12. Change rate, lifetime and speed with
        // that in mind.
        particles.EmissionRate = 60f;
        particles.StartLifetime = 0.35f;
        particles.StartSpeed = new ValueRange(30f, 40f);
        particles.StartSize = new ValueRange(0.05f, 0.1f);
        particles.StartColor = new Color(1f, 1f, 1f, 0.8f);
        particles.ConeAngle = 35f;
        // Local space makes the lines move with the effect's object; in world space they would be
        // left behind by a moving camera.
        particles.SimulationSpace = ParticleSimulationSpace.Local;
        return effect;
    }

    private static SceneObject Effect(string name, Color color, int count, ValueRange lifetime, ValueRange speed, ValueRange size)
    {
        var effect = SceneObject.CreateTemplate(name);
        var particles = Node("Burst", effect).AddComponent<ParticleSystem>();
        particles.Looping = false;
        particles.Duration = 0.3f;
        // No steady emission: all particles come from the single burst at time 0, so count is the
        // total for one play.
        particles.EmissionRate = 0f;
        particles.Bursts.Add(new ParticleBurst(0f, count));
        particles.StartLifetime = lifetime;
        particles.StartSpeed = speed;
        particles.StartSize = size;
        particles.StartColor = color;
        particles.GravityModifier = 0.6f;
        particles.ConeAngle = 70f;
        return effect;
    }
}
