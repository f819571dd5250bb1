using System.Numerics;
using Orla;
using Orla.Rendering;
using static Kesto.Vellora.Tools.content.ArtPalette;
using static Kesto.Vellora.Tools.content.ArtParts;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// The eight obstacle models, one lane wide. Each template root (named after its kind) stands on the track and
/// holds a soft "Shadow" and a "Model"; edges and undersides are in dark ink so that the silhouette pops out of
/// any background. Frame: see <see cref="ObstacleInfo"/> (length along local z, front at −z, placed turned 90°
/// about y). <c>Trap01</c> hurdle, <c>Trap02</c> pile of crates, <c>Trap03</c> traffic cones with a bar,
/// <c>Trap04</c> a flat mud puddle (the slowing zone), <c>Train01</c> three wagons, <c>Train02</c> a school
/// bus, <c>Train03</c> a small train, <c>Train04</c> an ice-cream van.
/// </summary>
public static class ObstacleArt
{
    private const float LaneWidth = 1.9f;

    /// <summary>The eight kinds in template-type order, with their sizes and suggested colliders.</summary>
    public static IReadOnlyList<ObstacleInfo> Kinds { get; } =
    [
        Solid("Trap01", "hurdle", LaneWidth, 1.0f, 0.6f),
        Solid("Trap02", "pile of crates", LaneWidth, 1.7f, 1.0f),
        Solid("Trap03", "traffic cones with a bar", LaneWidth, 0.95f, 0.6f),
        new("Trap04", "mud puddle (slowing zone)", LaneWidth, 0.04f, 3.4f, new Vector3(0f, 0.5f, 0f), new Vector3(LaneWidth, 1f, 3.2f), IsZone: true),
        Solid("Train01", "three wagons", LaneWidth, 1.45f, 7.6f),
        Solid("Train02", "school bus", LaneWidth, 2.55f, 8f),
        Solid("Train03", "small train", LaneWidth, 2.6f, 8.2f),
        Solid("Train04", "ice-cream van", LaneWidth, 3.63f, 5.6f, colliderHeight: 2.3f),
    ];

    /// <summary>The info of a kind by its template type name.</summary>
    public static ObstacleInfo Info(string name) =>
        Kinds.FirstOrDefault(k => k.Name == name) ?? throw new ArgumentException("unknown obstacle kind " + name, nameof(name));

    /// <summary>Builds the obstacle template of a kind by its template type name ("Trap01" … "Train04").</summary>
    public static SceneObject BuildObstacle(string name) => name switch
    {
        "Trap01" => BuildTrap01(),
        "Trap02" => BuildTrap02(),
        "Trap03" => BuildTrap03(),
        "Trap04" => BuildTrap04(),
        "Train01" => BuildTrain01(),
        "Train02" => BuildTrain02(),
        "Train03" => BuildTrain03(),
        "Train04" => BuildTrain04(),
        _ => throw new ArgumentException("unknown obstacle kind " + name, nameof(name)),
    };

    /// <summary>A hurdle: ink posts and feet, a red and white board, a lower bar.</summary>
    public static SceneObject BuildTrap01(Color? stripe = null)
    {
        var (root, model) = Start("Trap01", 0.7f);
        var red = Lit(stripe ?? Negative);
        var ink = Lit(Ink);
        foreach (var x in new[] { -0.86f, 0.86f })
        {
            Box(model, "Post", new Vector3(x, 0.5f, 0f), new Vector3(0.14f, 1.0f, 0.14f), ink);
            Box(model, "Foot", new Vector3(x, 0.04f, 0f), new Vector3(0.16f, 0.08f, 0.62f), ink);
        }

        Box(model, "BoardEdge", new Vector3(0f, 0.78f, 0.03f), new Vector3(1.66f, 0.42f, 0.05f), ink);
        for (var i = 0; i < 3; i++)
            Box(model, "Board", new Vector3(-0.53f + i * 0.53f, 0.78f, -0.01f), new Vector3(0.53f, 0.34f, 0.06f), i % 2 == 0 ? red : Lit(WarmWhite));
        Box(model, "Bar", new Vector3(0f, 0.34f, 0f), new Vector3(1.6f, 0.09f, 0.07f), Lit(WarmWhite));
        return root;
    }

    /// <summary>A pile of three crates with ink outlines and cross planks.</summary>
    public static SceneObject BuildTrap02(Color? wood = null)
    {
        var (root, model) = Start("Trap02", 1.0f);
        var body = wood ?? Hex(0xF0A850);
        Crate(model, new Vector3(-0.47f, 0f, 0f), 0.88f, 0f, body);
        Crate(model, new Vector3(0.47f, 0f, 0.04f), 0.88f, -6f, Lighter(body, 0.12f));
        Crate(model, new Vector3(0.02f, 0.86f, 0f), 0.8f, 10f, body);
        return root;
    }

    /// <summary>Three traffic cones with a striped bar resting on them.</summary>
    public static SceneObject BuildTrap03(Color? cone = null)
    {
        var (root, model) = Start("Trap03", 0.7f);
        var orange = Lit(cone ?? Orange);
        foreach (var x in new[] { -0.66f, 0f, 0.66f })
        {
            Box(model, "Base", new Vector3(x, 0.04f, 0f), new Vector3(0.56f, 0.08f, 0.56f), Lit(Ink));
            Part(model, "Cone", PrimitiveShape.Cone, new Vector3(x, 0.5f, 0f), new Vector3(0.48f, 0.86f, 0.48f), orange);
            Part(model, "Stripe", PrimitiveShape.Cylinder, new Vector3(x, 0.5f, 0f), new Vector3(0.27f, 0.1f, 0.27f), Lit(WarmWhite));
        }

        Box(model, "BarEdge", new Vector3(0f, 0.84f, 0.02f), new Vector3(1.9f, 0.2f, 0.06f), Lit(Ink));
        for (var i = 0; i < 4; i++)
            Box(model, "Bar", new Vector3(-0.7f + i * 0.467f, 0.84f, -0.015f), new Vector3(0.467f, 0.14f, 0.06f), Lit(i % 2 == 0 ? Yellow : Ink));
        return root;
    }

    /// <summary>A flat mud puddle with a light rim, darker middle and bubbles: the slowing zone.</summary>
    public static SceneObject BuildTrap04(Color? mud = null)
    {
        var (root, model) = Start("Trap04", 0f);
        var brown = mud ?? Hex(0x7A4E33);
        Part(model, "Rim", PrimitiveShape.Cylinder, new Vector3(0f, 0.012f, 0f), new Vector3(LaneWidth, 0.012f, 3.4f), Lit(Hex(0xE8C9A0)));
        Part(model, "Mud", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(LaneWidth - 0.22f, 0.014f, 3.15f), Lit(brown));
        Part(model, "Deep", PrimitiveShape.Cylinder, new Vector3(0.1f, 0.026f, 0.2f), new Vector3(1.05f, 0.014f, 1.9f), Lit(Darker(brown, 0.3f)));
        Part(model, "Splash", PrimitiveShape.Cylinder, new Vector3(-0.55f, 0.02f, -1.25f), new Vector3(0.6f, 0.012f, 0.7f), Lit(brown));
        foreach (var (x, z, d) in new[] { (-0.35f, -0.7f, 0.2f), (0.4f, 0.9f, 0.16f), (0.25f, -0.3f, 0.12f) })
            Part(model, "Bubble", PrimitiveShape.Sphere, new Vector3(x, 0.02f + d * 0.25f, z), new Vector3(d, d * 0.5f, d), Lit(Lighter(brown, 0.35f)));
        return root;
    }

    /// <summary>Three coupled wagons in blue, green and yellow with loads, ink rims and wheels.</summary>
    public static SceneObject BuildTrain01()
    {
        var (root, model) = Start("Train01", 7.8f);
        Color[] bodies = [Primary, Positive, Yellow];
        Color[] loads = [Negative, Orange, Pink];
        for (var i = 0; i < 3; i++)
        {
            var wagon = Node(model, "Wagon", new Vector3(0f, 0f, -2.6f + i * 2.6f));
            Box(wagon, "Chassis", new Vector3(0f, 0.36f, 0f), new Vector3(1.7f, 0.14f, 2.2f), Lit(Ink));
            Box(wagon, "Body", new Vector3(0f, 0.82f, 0f), new Vector3(1.8f, 0.8f, 2.25f), Lit(bodies[i]));
            Box(wagon, "Rim", new Vector3(0f, 1.26f, 0f), new Vector3(1.9f, 0.12f, 2.35f), Lit(Ink));
            Part(wagon, "Load", PrimitiveShape.Sphere, new Vector3(0f, 1.3f, 0f), new Vector3(1.4f, 0.5f, 1.8f), Lit(loads[i]));
            foreach (var z in new[] { -0.7f, 0.7f })
                Part(wagon, "Wheels", PrimitiveShape.Cylinder, new Vector3(0f, 0.27f, z), new Vector3(0.54f, 1.92f, 0.54f), Lit(Ink), new Vector3(0f, 0f, 90f));
        }

        Box(model, "Coupling", new Vector3(0f, 0.45f, 0f), new Vector3(0.12f, 0.1f, 6.8f), Lit(Ink));
        return root;
    }

    /// <summary>A yellow school bus with dark windows, bumpers and wheels, headlights towards the runner.</summary>
    public static SceneObject BuildTrain02(Color? paint = null)
    {
        var (root, model) = Start("Train02", 8.2f);
        var yellow = paint ?? Hex(0xFFC93C);
        var glass = Lit(Hex(0x5D7FB8));
        Box(model, "Body", new Vector3(0f, 1.3f, 0f), new Vector3(1.9f, 1.9f, 7.8f), Lit(yellow));
        EdgePlates(model, new Vector3(0f, 1.3f, 0f), new Vector3(1.9f, 1.9f, 7.8f), 0.06f);
        Box(model, "Roof", new Vector3(0f, 2.34f, 0.1f), new Vector3(1.78f, 0.22f, 7.4f), Lit(Lighter(yellow, 0.45f)));
        foreach (var x in new[] { -0.96f, 0.96f })
        {
            Box(model, "Windows", new Vector3(x, 1.78f, 0.4f), new Vector3(0.04f, 0.62f, 6.4f), glass);
            Box(model, "Stripe", new Vector3(x, 1.1f, 0f), new Vector3(0.04f, 0.12f, 7.7f), Lit(Ink));
        }

        Box(model, "Windshield", new Vector3(0f, 1.78f, -3.91f), new Vector3(1.6f, 0.66f, 0.04f), glass);
        Box(model, "Bumper", new Vector3(0f, 0.45f, -3.95f), new Vector3(1.98f, 0.3f, 0.18f), Lit(Ink));
        Box(model, "Bumper", new Vector3(0f, 0.45f, 3.95f), new Vector3(1.98f, 0.3f, 0.18f), Lit(Ink));
        var lamp = Glow(WarmWhite, Hex(0x6A6040));
        Part(model, "Headlight", PrimitiveShape.Sphere, new Vector3(-0.66f, 0.85f, -3.9f), new Vector3(0.26f, 0.26f, 0.1f), lamp);
        Part(model, "Headlight", PrimitiveShape.Sphere, new Vector3(0.66f, 0.85f, -3.9f), new Vector3(0.26f, 0.26f, 0.1f), lamp);
        foreach (var z in new[] { -2.6f, 2.5f })
            Part(model, "Wheels", PrimitiveShape.Cylinder, new Vector3(0f, 0.4f, z), new Vector3(0.8f, 2.0f, 0.8f), Lit(Ink), new Vector3(0f, 0f, 90f));
        return root;
    }

    /// <summary>A small red engine with a chimney and a blue carriage.</summary>
    public static SceneObject BuildTrain03()
    {
        var (root, model) = Start("Train03", 8.4f);
        var red = Lit(Negative);
        var blue = Lit(Primary);
        var ink = Lit(Ink);
        // The engine, chimney end towards the runner.
        Box(model, "Chassis", new Vector3(0f, 0.42f, -2f), new Vector3(1.8f, 0.3f, 4.2f), ink);
        Part(model, "Boiler", PrimitiveShape.Cylinder, new Vector3(0f, 1.2f, -2.6f), new Vector3(1.4f, 2.6f, 1.4f), red, new Vector3(90f, 0f, 0f));
        Part(model, "BoilerFront", PrimitiveShape.Cylinder, new Vector3(0f, 1.2f, -3.92f), new Vector3(1.1f, 0.06f, 1.1f), ink, new Vector3(90f, 0f, 0f));
        Part(model, "Lamp", PrimitiveShape.Sphere, new Vector3(0f, 1.25f, -3.97f), new Vector3(0.34f, 0.34f, 0.12f), Glow(WarmWhite, Hex(0x6A6040)));
        Part(model, "Chimney", PrimitiveShape.Cylinder, new Vector3(0f, 2.25f, -3.2f), new Vector3(0.46f, 0.8f, 0.46f), ink);
        Part(model, "ChimneyTop", PrimitiveShape.Cylinder, new Vector3(0f, 2.68f, -3.2f), new Vector3(0.66f, 0.14f, 0.66f), ink);
        Part(model, "Dome", PrimitiveShape.Sphere, new Vector3(0f, 1.95f, -2.3f), new Vector3(0.55f), Lit(Gold));
        Box(model, "Cab", new Vector3(0f, 1.45f, -0.75f), new Vector3(1.85f, 1.8f, 1.5f), red);
        Box(model, "CabWindow", new Vector3(0f, 1.8f, -1.51f), new Vector3(1.2f, 0.55f, 0.04f), Lit(Hex(0x5D7FB8)));
        Box(model, "CabRoof", new Vector3(0f, 2.42f, -0.75f), new Vector3(2.0f, 0.16f, 1.75f), ink);
        // The carriage.
        Box(model, "Chassis", new Vector3(0f, 0.42f, 2.3f), new Vector3(1.8f, 0.3f, 3.4f), ink);
        Box(model, "Carriage", new Vector3(0f, 1.35f, 2.3f), new Vector3(1.85f, 1.6f, 3.4f), blue);
        Box(model, "CarriageRoof", new Vector3(0f, 2.22f, 2.3f), new Vector3(2.0f, 0.16f, 3.6f), ink);
        foreach (var x in new[] { -0.94f, 0.94f })
            Box(model, "Windows", new Vector3(x, 1.6f, 2.3f), new Vector3(0.04f, 0.55f, 2.6f), Lit(WarmWhite));
        foreach (var z in new[] { -3.2f, -2f, -0.8f, 1.3f, 3.3f })
            Part(model, "Wheels", PrimitiveShape.Cylinder, new Vector3(0f, 0.36f, z), new Vector3(0.7f, 1.96f, 0.7f), Lit(InkSoft), new Vector3(0f, 0f, 90f));
        return root;
    }

    /// <summary>A pink and white ice-cream van with a big cone on the roof.</summary>
    public static SceneObject BuildTrain04()
    {
        var (root, model) = Start("Train04", 5.8f);
        var pink = Lit(Pink);
        var white = Lit(WarmWhite);
        Box(model, "Body", new Vector3(0f, 1.25f, 0.5f), new Vector3(1.9f, 1.9f, 4.2f), white);
        EdgePlates(model, new Vector3(0f, 1.25f, 0.5f), new Vector3(1.9f, 1.9f, 4.2f), 0.06f);
        Box(model, "Band", new Vector3(0f, 0.75f, 0.5f), new Vector3(1.94f, 0.5f, 4.22f), pink);
        Box(model, "Cab", new Vector3(0f, 0.95f, -2.2f), new Vector3(1.9f, 1.3f, 1.3f), pink);
        Box(model, "Windshield", new Vector3(0f, 1.3f, -2.86f), new Vector3(1.5f, 0.5f, 0.04f), Lit(Hex(0x5D7FB8)));
        Box(model, "Bumper", new Vector3(0f, 0.38f, -2.9f), new Vector3(1.98f, 0.26f, 0.16f), Lit(Ink));
        var lamp = Glow(WarmWhite, Hex(0x6A6040));
        Part(model, "Headlight", PrimitiveShape.Sphere, new Vector3(-0.65f, 0.8f, -2.86f), new Vector3(0.24f, 0.24f, 0.1f), lamp);
        Part(model, "Headlight", PrimitiveShape.Sphere, new Vector3(0.65f, 0.8f, -2.86f), new Vector3(0.24f, 0.24f, 0.1f), lamp);
        foreach (var x in new[] { -0.97f, 0.97f })
            Box(model, "Hatch", new Vector3(x, 1.55f, 0.6f), new Vector3(0.04f, 0.7f, 2.0f), Lit(Teal));
        Part(model, "Cone", PrimitiveShape.Cone, new Vector3(0f, 2.55f, 0.8f), new Vector3(0.7f, 1.0f, 0.7f), Lit(Hex(0xE6A85C)), new Vector3(180f, 0f, 0f));
        Part(model, "Scoop", PrimitiveShape.Sphere, new Vector3(0f, 3.1f, 0.8f), new Vector3(0.85f, 0.75f, 0.85f), pink);
        Part(model, "Cherry", PrimitiveShape.Sphere, new Vector3(0f, 3.52f, 0.8f), new Vector3(0.22f), Lit(Negative));
        foreach (var z in new[] { -1.9f, 1.6f })
            Part(model, "Wheels", PrimitiveShape.Cylinder, new Vector3(0f, 0.38f, z), new Vector3(0.76f, 2.0f, 0.76f), Lit(Ink), new Vector3(0f, 0f, 90f));
        return root;
    }

    // The collider is the body's box; a decoration on top (the van's ice cream) does not stop the runner.
    private static ObstacleInfo Solid(string name, string look, float width, float height, float length, float? colliderHeight = null)
    {
        var solid = colliderHeight ?? height;
        return new(name, look, width, height, length, new Vector3(0f, solid / 2f, 0f), new Vector3(width, solid, length));
    }

    private static (SceneObject Root, SceneObject Model) Start(string name, float shadowLength)
    {
        var root = SceneObject.CreateTemplate(name);
        if (shadowLength > 0f)
            Box(root, "Shadow", new Vector3(0f, 0.01f, 0f), new Vector3(LaneWidth + 0.2f, 0.01f, shadowLength + 0.3f), Flat(Ink.WithAlpha(0.2f)));
        return (root, Node(root, "Model", Vector3.Zero));
    }

    // Thin ink plates just inside the front and back faces, a little larger than the body across: from the front
    // they rim the body's outline, from the side and from above they draw its front and back edges.
    private static void EdgePlates(SceneObject parent, Vector3 center, Vector3 size, float margin)
    {
        var plate = new Vector3(size.X + 2f * margin, size.Y + margin, 0.1f);
        var inset = size.Z / 2f - 0.09f;
        Box(parent, "Edge", center + new Vector3(0f, margin / 2f, -inset), plate, Lit(Ink));
        Box(parent, "Edge", center + new Vector3(0f, margin / 2f, inset), plate, Lit(Ink));
    }

    private static void Crate(SceneObject model, Vector3 at, float size, float turn, Color body)
    {
        var crate = Node(model, "Crate", at, new Vector3(0f, turn, 0f));
        var half = size / 2f;
        Box(crate, "Box", new Vector3(0f, half, 0f), new Vector3(size - 0.04f, size - 0.04f, size), Lit(body));
        EdgePlates(crate, new Vector3(0f, half, 0f), new Vector3(size - 0.04f, size - 0.04f, size), 0.05f);
        var plank = Lit(Darker(body, 0.28f));
        Box(crate, "Plank", new Vector3(0f, half, -half - 0.01f), new Vector3(0.12f, size * 1.25f, 0.03f), plank, new Vector3(0f, 0f, 45f));
        Box(crate, "Plank", new Vector3(0f, half, -half - 0.01f), new Vector3(0.12f, size * 1.25f, 0.03f), plank, new Vector3(0f, 0f, -45f));
    }
}
