using System.Numerics;
using Orla.Rendering;
using Orla.UI;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Templates;

public sealed class TemplateWriterTests : EngineTest
{
    [Fact]
    public void A_written_template_reads_back_equal()
    {
        ResourceStore.Register("99. Sound/Effect/Coin", new AudioClip("Coin", 0.3f));
        var root = SceneObject.CreateTemplate("Stage");
        root.Layer = 4;
        root.Transform.LocalRotation = OrlaMath.Euler(0, 45, 0);
        var child = SceneObject.Create("Trap", root.Transform);
        child.SetActive(false);
        child.Transform.LocalScale = new Vector3(1, 2, 3);
        child.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 1);
        var body = child.AddComponent<RigidBody>();
        body.Mass = 3f;
        body.Locks = BodyLocks.LockRotation;
        var probe = root.AddComponent<WriterProbe>();
        probe.Enabled = false;
        probe.Lanes = new[] { 2.7f, 0.41f, -1.75f };
        probe.Target = child.GetComponent<BoxCollider>();
        probe.Sound = ResourceStore.Load<AudioClip>("99. Sound/Effect/Coin");
        probe.Outside = SceneObject.Create("Elsewhere");
        probe.Tint = new Color(0.5f, 0.25f, 1f);
        probe.Names = new List<string> { "가", "b" };

        var omissions = new List<string>();
        var text = TemplateWriter.Write(root, omissions);
        ComponentRegistry.Register<WriterProbe>();
        var back = TemplateReader.Read(text, "Stage.template.json");

        Assert.Equal(("Stage", 4), (back.Name, back.Layer));
        Assert.True(MathF.Abs(Quaternion.Dot(root.Transform.LocalRotation, back.Transform.LocalRotation)) > 0.9999f);
        var backChild = back.Transform.GetChild(0).SceneObject;
        Assert.False(backChild.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), backChild.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 1, 1), backChild.GetComponent<BoxCollider>()!.Size);
        Assert.Equal((3f, BodyLocks.LockRotation), (backChild.GetComponent<RigidBody>()!.Mass, backChild.GetComponent<RigidBody>()!.Locks));
        var backProbe = back.GetComponent<WriterProbe>()!;
        Assert.False(backProbe.Enabled);
        Assert.Equal(probe.Lanes, backProbe.Lanes);
        Assert.Same(backChild.GetComponent<BoxCollider>(), backProbe.Target);
        Assert.Same(probe.Sound, backProbe.Sound);
        Assert.Equal(probe.Tint, backProbe.Tint);
        Assert.Equal(probe.Names, backProbe.Names);
        Assert.Null(backProbe.Outside);
        Assert.Equal(new[] { "$.root.components[0].fields.Outside: a reference outside the template" }, omissions);
    }

    [Fact]
    public void A_text_input_with_its_mask_character_reads_back()
    {
        var root = SceneObject.CreateTemplate("Field");
        var input = root.AddComponent<TextInput>();
        input.MaskCharacter = '●';
        input.ContentType = InputContentType.Password;
        input.CharacterLimit = 12;

        var back = TemplateReader.Read(TemplateWriter.Write(root), "Field.template.json").GetComponent<TextInput>()!;

        Assert.Equal(('●', InputContentType.Password, 12), (back.MaskCharacter, back.ContentType, back.CharacterLimit));
        var wrong = Assert.Throws<TemplateFormatException>(() => TemplateReader.Read(
            "{ \"format\": \"orla.template\", \"root\": { \"name\": \"F\", \"components\": [ { \"type\": \"Orla.UI.TextInput\", \"fields\": { \"MaskCharacter\": \"**\" } } ] } }",
            "F.template.json"));
        Assert.Contains("one character", wrong.Message);
    }

    [Fact]
    public void Materials_and_text_keyed_tables_read_back_while_run_time_sets_and_layout_caches_are_left_out()
    {
        var root = SceneObject.CreateTemplate("Panel");
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Material = new Material { Color = new Color(0.2f, 0.4f, 0.6f), EmissiveColor = new Color(0.1f, 0f, 0f), Shader = Material.UnlitShader };
        renderer.Material.SetFloat("_CornerRadius", 22f);
        var label = SceneObject.Create("Label", root.Transform).AddComponent<TextLabel>();
        label.Text = "점수 Score";
        _ = label.Layout();
        var probe = root.AddComponent<TableProbe>();
        probe.Weights = new Dictionary<string, float> { ["a"] = 1.5f, ["나"] = 2f };
        probe.Seen = new HashSet<int> { 3 };

        var omissions = new List<string>();
        var text = TemplateWriter.Write(root, omissions);
        ComponentRegistry.Register<TableProbe>();
        var back = TemplateReader.Read(text, "Panel.template.json");

        var material = back.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal((renderer.Material.Color, renderer.Material.EmissiveColor, "Unlit", 22f),
            (material.Color, material.EmissiveColor, material.Shader, material.GetFloat("_CornerRadius")));
        Assert.Equal(probe.Weights, back.GetComponent<TableProbe>()!.Weights);
        Assert.Empty(back.GetComponent<TableProbe>()!.Seen);
        Assert.Contains(omissions, o => o.EndsWith("fields.Seen: a HashSet`1 (rebuilt at run time, not stored)", StringComparison.Ordinal));
        Assert.DoesNotContain("_formatted", text, StringComparison.Ordinal);
        Assert.Equal("점수 Score", back.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>()!.Layout().Plain);
    }

    public sealed class TableProbe : Component
    {
        public Dictionary<string, float> Weights = new();
        public HashSet<int> Seen = new();
    }

    public sealed class WriterProbe : Component
    {
        public float[]? Lanes;
        public BoxCollider? Target;
        public AudioClip? Sound;
        public SceneObject? Outside;
        public Color Tint;
        public List<string>? Names;
    }
}
