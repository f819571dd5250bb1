/*
 * Writes a template file to a temporary folder, loads it through ResourceStore, instantiates it
 * and checks that the written fields arrived in the copy's components. It covers enums, nested
 * objects, colours, ranges and lists as field values. One engine step then shows that the particle
 * settings also take effect at run time.
 */
using Orla.Particles;
using Orla.Rendering;
using Orla.Tests.TestSupport;
using Orla.UI;

namespace Orla.Tests.Rendering;

/// <summary>Kit components can be written in templates with their public settings.</summary>
public sealed class TemplateFieldsTests : EngineTest
{
    [Fact]
    public void Answer_template_with_label_particles_and_mesh_reads_and_instantiates()
    {
        // The GUID gives each run its own folder, so runs cannot read or delete each other's
        // files.
        string folder = Path.Combine(Path.GetTempPath(), "orla-kit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "Answer.template.json"), """
                {
                  "format": "orla.template",
                  "root": {
                    "name": "Answer",
                    "components": [
                      { "type": "Orla.Rendering.MeshRenderer", "fields": { "Shape": "Cylinder", "Material": { "Color": "#FF0000", "Shader": "Unlit" } } },
                      { "type": "Orla.UI.WorldTextLabel", "fields": { "Text": "<b>사과</b>", "FontSize": 8, "Shown": false } },
                      { "type": "Orla.Particles.ParticleSystem", "fields": { "EmissionRate": 0, "StartLifetime": { "Min": 1, "Max": 2 }, "Bursts": [ { "Time": 0, "Count": 12 } ] } }
                    ]
                  }
                }
                """);
            ResourceStore.AddRoot(folder);

            SceneObject template = ResourceStore.Load<SceneObject>("Answer")!;
            // Checked with a message first, so that a failed load shows the logged errors and
            // warnings in the test result.
            Assert.True(template != null, string.Join("\n", Errors.Concat(Warnings)));
            Assert.NotNull(template);
            SceneObject answer = SceneObject.Instantiate(template);

            MeshRenderer mesh = answer.GetComponent<MeshRenderer>()!;
            Assert.Equal(PrimitiveShape.Cylinder, mesh.Shape);
            Assert.Equal(Color.Red, mesh.Material.Color);
            Assert.Equal(Material.UnlitShader, mesh.Material.Shader);
            WorldTextLabel label = answer.GetComponent<WorldTextLabel>()!;
            Assert.False(label.Shown);
            // The markup tags are not counted: of "<b>사과</b>" only the two Korean letters remain.
            Assert.Equal(2, label.CharacterCount);

            ParticleSystem ps = answer.GetComponent<ParticleSystem>()!;
            Assert.Equal(new ValueRange(1, 2), ps.StartLifetime);
            Engine.Step(0.1f);
            // The emission rate is 0, so the 12 particles come from the burst at time 0. Their
            // lifetime is at least 1 second, so none has expired after a step of 0.1.
            Assert.Equal(12, ps.ParticleCount);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
