using System.Numerics;
using Orla;
using Orla.Particles;
using Orla.Rendering;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ArtParts;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// One answer of a quiz (<see cref="VlAnswer"/>): a trigger as wide as its lane and tall enough that a jumping
/// runner still meets it, a floating gem ("Model") with a slow sparkle, and its word above it on a warm backing plate
/// framed by a dark outline, so that the word reads on the brightest and the darkest background alike.
/// </summary>
internal static class AnswerTemplate
{
    /// <summary>The trigger: one lane wide (1.9 across), 3 high, 1 along the track.</summary>
    public static readonly Vector3 TriggerSize = new(1f, 3f, 1.9f);

    /// <summary>
    /// Height of the label above the gem: low enough that the centre answer's plate (1.5 higher) stays below the question
    /// panel where the word first shows, also while the road bends least; the plate overlaps the top of the gem.
    /// </summary>
    public const float LabelHeight = 0.55f;

    /// <summary>Builds the answer template ("Answer").</summary>
    public static SceneObject Build()
    {
        var answer = SceneObject.CreateTemplate("Answer");
        var trigger = answer.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = TriggerSize;
        var component = answer.AddComponent<VlAnswer>();

        var model = Node(answer, "Model", Vector3.Zero);
        Part(model, "Gem", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.55f),
            Glow(ArtPalette.Violet, new Color(0.22f, 0.12f, 0.4f)));
        Part(model, "Shine", PrimitiveShape.Sphere, new Vector3(-0.18f, 0.12f, 0.1f), new Vector3(0.16f),
            Flat(ArtPalette.WarmWhite));

        var sparkle = Node(answer, "Sparkle", Vector3.Zero).AddComponent<ParticleSystem>();
        sparkle.EmissionRate = 6f;
        sparkle.StartLifetime = 0.8f;
        sparkle.StartSpeed = 0.6f;
        sparkle.StartSize = 0.12f;
        sparkle.ConeAngle = 180f;
        sparkle.StartColor = ArtPalette.GoldLight;
        sparkle.SimulationSpace = ParticleSimulationSpace.Local;

        // The quiz gives each answer the font size of its question (about 2 in the quiz table): 0.25 world units per
        // unit of it makes a word about 0.6 high before the answer scales its label for the distance.
        var labelObject = Node(answer, "Label", new Vector3(0f, LabelHeight, 0f));
        var label = labelObject.AddComponent<WorldTextLabel>();
        label.FontSize = 2f;
        label.WorldUnitsPerFontSize = 0.25f;
        label.Bold = true;
        label.Color = ArtPalette.Ink;
        var plate = Node(labelObject, "LabelPlate", Vector3.Zero).AddComponent<SpriteRenderer>();
        plate.FacesCamera = true;
        plate.SortingOrder = 1;
        plate.Color = ArtPalette.WarmWhite;
        var outline = Node(labelObject, "LabelOutline", Vector3.Zero).AddComponent<SpriteRenderer>();
        outline.FacesCamera = true;
        outline.Color = ArtPalette.Ink;

        component.TextLabel = label;
        component.LabelPlate = plate;
        component.LabelOutline = outline;
        return answer;
    }
}
