using System.Numerics;
using Orla;
using Orla.Rendering;
using static Kesto.Vellora.Tools.content.ArtParts;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// The gold pickup: a coin facing the runner (−x), standing on its edge. The root "Coin" stands on the track
/// (y = 0) with a soft "Shadow"; "Model" (at <see cref="WorldLayout.CoinHeight"/>) is what the idle clip spins
/// about y and bobs. Under it "Rim" (the emissive outer ring), "Face", "Emblem" and the two "Glint" strokes.
/// A taken coin must hide every renderer under "Model" (the face alone is not the whole coin).
/// </summary>
public static class PickupArt
{
    /// <summary>Diameter of the coin.</summary>
    public const float Diameter = 0.8f;

    /// <summary>Suggested trigger: a sphere of this radius around "Model".</summary>
    public const float TriggerRadius = 0.55f;

    /// <summary>Builds the coin template ("Coin").</summary>
    public static SceneObject BuildCoin(Color? gold = null)
    {
        var face = gold ?? ArtPalette.Gold;
        var coin = SceneObject.CreateTemplate("Coin");
        Part(coin, "Shadow", PrimitiveShape.Cylinder, new Vector3(0f, 0.012f, 0f), new Vector3(0.5f, 0.01f, 0.7f),
            Flat(ArtPalette.Ink.WithAlpha(0.18f)));
        var model = Node(coin, "Model", new Vector3(0f, WorldLayout.CoinHeight, 0f));
        // Cylinders stand along y; turned 90° about z they face along x, towards the runner.
        var edgeOn = new Vector3(0f, 0f, 90f);
        Part(model, "Rim", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(Diameter, 0.11f, Diameter),
            Glow(ArtPalette.GoldDeep, new Color(0.3f, 0.14f, 0f)), edgeOn);
        Part(model, "Face", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(Diameter * 0.8f, 0.15f, Diameter * 0.8f),
            Glow(face, new Color(0.12f, 0.08f, 0f)), edgeOn);
        Part(model, "Emblem", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(Diameter * 0.42f, 0.19f, Diameter * 0.42f),
            Glow(ArtPalette.GoldLight, new Color(0.16f, 0.12f, 0.02f)), edgeOn);
        var glint = Flat(ArtPalette.WarmWhite);
        var at = new Vector3(-0.1f, 0.17f, 0.17f);
        Box(model, "Glint", at, new Vector3(0.02f, 0.26f, 0.05f), glint, new Vector3(45f, 0f, 0f));
        Box(model, "Glint", at, new Vector3(0.02f, 0.26f, 0.05f), glint, new Vector3(-45f, 0f, 0f));
        return coin;
    }
}
