using System.Numerics;
using Orla;
using Orla.Rendering;
using static Kesto.Vellora.Tools.content.ArtParts;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// The runner: a child with a backwards cap, a big head, a round shirt, shorts and a backpack, about 1.78
/// units tall, feet at y = 0, facing +x (its left is +z). Every limb hangs from a pivot at its joint, so that
/// turning the pivot about its local z axis swings the limb: positive angles swing it forward (+x).
/// Paths from the root: "Model", "Model/Body", "Model/Body/Head", "Model/Body/LeftArm",
/// "Model/Body/RightArm", "Model/LeftLeg", "Model/RightLeg" (the legs hang from the hips beside the body, so
/// that a body lean does not move them). "Shadow" is a soft blob on the ground under the feet.
/// </summary>
public static class RunnerArt
{
    /// <summary>Height of the top of the cap.</summary>
    public const float Height = 1.78f;

    /// <summary>Height of the hip joint (the leg and body pivots).</summary>
    public const float HipHeight = 0.72f;

    /// <summary>Suggested box collider centre, local to the root.</summary>
    public static readonly Vector3 ColliderCenter = new(0f, 0.88f, 0f);

    /// <summary>Suggested box collider size, local to the root (narrow along x, shoulders and arms across z).</summary>
    public static readonly Vector3 ColliderSize = new(0.5f, 1.76f, 0.72f);

    /// <summary>The names of the limb pivots the run and damage clips turn.</summary>
    public static readonly IReadOnlyList<string> PivotPaths =
        ["Model", "Model/Body", "Model/Body/Head", "Model/Body/LeftArm", "Model/Body/RightArm", "Model/LeftLeg", "Model/RightLeg"];

    /// <summary>Builds the runner template ("Runner") in <paramref name="colors"/>, or the shipped colours.</summary>
    public static SceneObject BuildRunner(RunnerColors? colors = null)
    {
        var c = colors ?? RunnerColors.Default;
        var runner = SceneObject.CreateTemplate("Runner");
        Part(runner, "Shadow", PrimitiveShape.Cylinder, new Vector3(0f, 0.012f, 0f), new Vector3(0.85f, 0.01f, 0.8f),
            Flat(ArtPalette.Ink.WithAlpha(0.22f)));
        var model = Node(runner, "Model", Vector3.Zero);
        Leg(model, "LeftLeg", 1f, c);
        Leg(model, "RightLeg", -1f, c);

        var body = Node(model, "Body", new Vector3(0f, HipHeight, 0f));
        Box(body, "Hips", new Vector3(0f, 0.05f, 0f), new Vector3(0.3f, 0.18f, 0.46f), Lit(c.Shorts));
        Part(body, "Torso", PrimitiveShape.Cylinder, new Vector3(0f, 0.29f, 0f), new Vector3(0.36f, 0.42f, 0.5f), Lit(c.Shirt));
        Part(body, "Collar", PrimitiveShape.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.22f, 0.03f, 0.3f),
            Lit(ArtPalette.Darker(c.Shirt, 0.25f)));
        Backpack(body, c);
        Arm(body, "LeftArm", 1f, c);
        Arm(body, "RightArm", -1f, c);
        Head(body, c);
        return runner;
    }

    private static void Leg(SceneObject model, string name, float side, RunnerColors c)
    {
        var leg = Node(model, name, new Vector3(0f, HipHeight, side * 0.13f));
        Box(leg, "Thigh", new Vector3(0f, -0.1f, 0f), new Vector3(0.25f, 0.22f, 0.21f), Lit(c.Shorts));
        Part(leg, "Shin", PrimitiveShape.Cylinder, new Vector3(0f, -0.36f, 0f), new Vector3(0.15f, 0.34f, 0.15f), Lit(c.Skin));
        Part(leg, "Sock", PrimitiveShape.Cylinder, new Vector3(0f, -0.555f, 0f), new Vector3(0.165f, 0.08f, 0.165f), Lit(c.Socks));
        Box(leg, "Shoe", new Vector3(0.05f, -0.64f, 0f), new Vector3(0.32f, 0.13f, 0.2f), Lit(c.Shoes));
        Box(leg, "Sole", new Vector3(0.05f, -0.705f, 0f), new Vector3(0.34f, 0.04f, 0.22f), Lit(c.Socks));
    }

    private static void Arm(SceneObject body, string name, float side, RunnerColors c)
    {
        var arm = Node(body, name, new Vector3(0f, 0.45f, side * 0.3f));
        Part(arm, "Sleeve", PrimitiveShape.Sphere, new Vector3(0f, -0.05f, 0f), new Vector3(0.18f, 0.2f, 0.18f), Lit(c.Shirt));
        Part(arm, "Arm", PrimitiveShape.Cylinder, new Vector3(0f, -0.22f, 0f), new Vector3(0.115f, 0.3f, 0.115f), Lit(c.Skin));
        Part(arm, "Hand", PrimitiveShape.Sphere, new Vector3(0f, -0.39f, 0f), new Vector3(0.15f, 0.15f, 0.15f), Lit(c.Skin));
    }

    private static void Backpack(SceneObject body, RunnerColors c)
    {
        // Seen from behind most of the time: the backpack and the cap are the runner's strong colours.
        var pack = Node(body, "Backpack", new Vector3(-0.27f, 0.28f, 0f));
        Box(pack, "Bag", Vector3.Zero, new Vector3(0.2f, 0.44f, 0.42f), Lit(c.Backpack));
        Box(pack, "Flap", new Vector3(-0.02f, 0.17f, 0f), new Vector3(0.2f, 0.12f, 0.44f), Lit(c.BackpackTrim));
        Box(pack, "Pocket", new Vector3(-0.11f, -0.08f, 0f), new Vector3(0.06f, 0.16f, 0.28f), Lit(c.BackpackTrim));
        Box(pack, "Buckle", new Vector3(-0.12f, 0.1f, 0f), new Vector3(0.03f, 0.06f, 0.08f), Lit(ArtPalette.WarmWhite));
        Box(pack, "LeftStrap", new Vector3(0.17f, 0.2f, 0.13f), new Vector3(0.3f, 0.05f, 0.07f), Lit(c.BackpackTrim));
        Box(pack, "RightStrap", new Vector3(0.17f, 0.2f, -0.13f), new Vector3(0.3f, 0.05f, 0.07f), Lit(c.BackpackTrim));
    }

    private static void Head(SceneObject body, RunnerColors c)
    {
        var head = Node(body, "Head", new Vector3(0f, 0.5f, 0f));
        Part(head, "Neck", PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.12f, 0.08f, 0.12f), Lit(c.Skin));
        Part(head, "Face", PrimitiveShape.Sphere, new Vector3(0f, 0.28f, 0f), new Vector3(0.5f, 0.48f, 0.5f), Lit(c.Skin));
        Part(head, "Hair", PrimitiveShape.Sphere, new Vector3(-0.05f, 0.31f, 0f), new Vector3(0.48f, 0.45f, 0.53f), Lit(c.Hair));
        Part(head, "LeftEar", PrimitiveShape.Sphere, new Vector3(0f, 0.27f, 0.25f), new Vector3(0.08f, 0.11f, 0.08f), Lit(c.Skin));
        Part(head, "RightEar", PrimitiveShape.Sphere, new Vector3(0f, 0.27f, -0.25f), new Vector3(0.08f, 0.11f, 0.08f), Lit(c.Skin));
        Part(head, "LeftEye", PrimitiveShape.Sphere, new Vector3(0.225f, 0.3f, 0.09f), new Vector3(0.05f, 0.08f, 0.06f), Lit(ArtPalette.Ink));
        Part(head, "RightEye", PrimitiveShape.Sphere, new Vector3(0.225f, 0.3f, -0.09f), new Vector3(0.05f, 0.08f, 0.06f), Lit(ArtPalette.Ink));
        Part(head, "LeftCheek", PrimitiveShape.Sphere, new Vector3(0.21f, 0.22f, 0.14f), new Vector3(0.04f, 0.05f, 0.08f), Lit(ArtPalette.Pink));
        Part(head, "RightCheek", PrimitiveShape.Sphere, new Vector3(0.21f, 0.22f, -0.14f), new Vector3(0.04f, 0.05f, 0.08f), Lit(ArtPalette.Pink));
        // Worn backwards, so that the brim shows from the camera behind the runner.
        Part(head, "Cap", PrimitiveShape.Sphere, new Vector3(-0.01f, 0.39f, 0f), new Vector3(0.53f, 0.34f, 0.54f), Lit(c.Cap));
        Box(head, "CapBrim", new Vector3(-0.29f, 0.37f, 0f), new Vector3(0.22f, 0.04f, 0.36f), Lit(ArtPalette.Darker(c.Cap, 0.2f)));
        Part(head, "CapButton", PrimitiveShape.Sphere, new Vector3(-0.01f, 0.54f, 0f), new Vector3(0.07f, 0.05f, 0.07f), Lit(ArtPalette.WarmWhite));
    }
}
