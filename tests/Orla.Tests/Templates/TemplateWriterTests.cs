/*
 * Takes templates through a full round trip: a tree built in code is written by TemplateWriter,
 * read by TemplateReader and compared with its source. What cannot be carried over is either
 * reported in the omissions list given to Write or left out without a report, and the tests fix
 * which case is which. WriterProbe and StateProbe supply the fields for this, and each is
 * registered before the text that names it is read.
 */
using System.Numerics;
using Orla.Animation;
using Orla.Rendering;
using Orla.UI;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Templates;

public sealed class TemplateWriterTests : EngineTest
{
    [Fact]
    public void A_written_template_reads_back_equal()
    {
        // The read-back probe must hold this very clip, so the text has to point to the store
        // entry rather than carry a copy of the sound.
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
        // Created without a parent, so it is not part of the tree under root and no id in the
        // document can stand for it.
        probe.Outside = SceneObject.Create("Elsewhere");
        probe.Tint = new Color(0.5f, 0.25f, 1f);
        probe.Names = new List<string> { "가", "b" };

        var omissions = new List<string>();
        var text = TemplateWriter.Write(root, omissions);
        // Registration comes only after Write, so writing works without it. The reader needs it to
        // turn the type name into a component.
        ComponentRegistry.Register<WriterProbe>();
        var back = TemplateReader.Read(text, "Stage.template.json");

        Assert.Equal(("Stage", 4), (back.Name, back.Layer));
        // A quaternion and its negation are the same rotation, so the absolute dot product is
        // used; close to 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(root.Transform.LocalRotation, back.Transform.LocalRotation)) > 0.9999f);
        var backChild = back.Transform.GetChild(0).SceneObject;
        Assert.False(backChild.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), backChild.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 1, 1), backChild.GetComponent<BoxCollider>()!.Size);
        Assert.Equal((3f, BodyLocks.LockRotation), (backChild.GetComponent<RigidBody>()!.Mass, backChild.GetComponent<RigidBody>()!.Locks));
        var backProbe = back.GetComponent<WriterProbe>()!;
        Assert.False(backProbe.Enabled);
        Assert.Equal(probe.Lanes, backProbe.Lanes);
        // The reference must lead to the collider in the new tree, not to the one in the source
        // tree.
        Assert.Same(backChild.GetComponent<BoxCollider>(), backProbe.Target);
        Assert.Same(probe.Sound, backProbe.Sound);
        Assert.Equal(probe.Tint, backProbe.Tint);
        Assert.Equal(probe.Names, backProbe.Names);
        Assert.Null(backProbe.Outside);
        // The probe is at index 0 because it is the only component added to root; the Transform
        // does not count.
        Assert.Equal(new[] { "$.root.components[0].fields.Outside: a reference outside the template" }, omissions);
        // Stricter than the dot product above: each part must come back without loss, so rotations
        // cannot be stored as rounded angles.
        Assert.Equal(root.Transform.LocalRotation, back.Transform.LocalRotation);
        // Writing the result again must give the same text. Outside is null by now, so an omitted
        // reference and a null one must look alike in the output.
        Assert.Equal(text, TemplateWriter.Write(back));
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
        // The field is a single char, so a string of two characters is refused rather than cut to
        // the first.
        var wrong = Assert.Throws<TemplateFormatException>(() => TemplateReader.Read(
            "{ \"format\": \"orla.template\", \"root\": { \"name\": \"F\", \"components\": [ { \"type\": \"Orla.UI.TextInput\", \"fields\": { \"MaskCharacter\": \"**\" } } ] } }",
            "F.template.json"));
        Assert.Contains("one character", wrong.Message);
    }

    [Fact]
    public void Meshes_materials_and_text_keyed_maps_read_back_and_fields_the_reader_cannot_set_are_left_out()
    {
        var root = SceneObject.CreateTemplate("Runner");
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Cylinder;
        renderer.Material = new Material { Color = new Color(1f, 0.5f, 0f), EmissiveColor = new Color(0.1f, 0f, 0f), Shader = Material.BlurShader };
        renderer.Material.SetFloat("_Radius", 5f);
        var machine = root.AddComponent<AnimationStateMachine>();
        machine.UseRunnerLayout();
        // A pending trigger is run-time state. The machine read back must start without it, yet
        // still accept "Run" as a trigger.
        machine.SetTrigger("Damage");
        var state = root.AddComponent<StateProbe>();
        state.Named["Coin"] = 2.5f;
        // The int-keyed map, the set and the string builder get content here so that their being
        // empty after reading proves they were left out. They are not reported either, since
        // omissions must stay empty.
        state.Numbered[1] = root;
        state.Seen.Add(3);
        state.Typed.Append("abc");
        state.Nested.Filed["x"] = 1;
        state.Nested.Speed = 2.5f;
        state.Link = machine;
        state.Loose = new List<int>();
        var label = SceneObject.Create("Label", root.Transform).AddComponent<TextLabel>();
        label.Text = "점수 Score";
        // Layout runs before writing, so anything it keeps in the label could reach the text; the
        // check on "_formatted" guards against that.
        _ = label.Layout();

        var omissions = new List<string>();
        var text = TemplateWriter.Write(root, omissions);
        ComponentRegistry.Register<StateProbe>();
        var back = TemplateReader.Read(text, "Runner.template.json");

        // A map has to be written as its entries. This name in the text would mean that the
        // dictionary's private fields had been written instead.
        Assert.DoesNotContain("_comparer", text);
        Assert.DoesNotContain("_formatted", text, StringComparison.Ordinal);
        Assert.Empty(omissions);
        Assert.Equal("점수 Score", back.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>()!.Layout().Plain);
        var backRenderer = back.GetComponent<MeshRenderer>()!;
        // The built-in mesh must be the shared instance, while the material is compared value by
        // value.
        Assert.Same(Mesh.Cylinder, backRenderer.Mesh);
        var material = backRenderer.Material;
        Assert.Equal((renderer.Material.Color, renderer.Material.EmissiveColor, Material.BlurShader, 5f),
            (material.Color, material.EmissiveColor, material.Shader, material.GetFloat("_Radius")));
        var backMachine = back.GetComponent<AnimationStateMachine>()!;
        Assert.False(backMachine.IsTriggerSet("Damage"));
        backMachine.SetTrigger("Run");
        Assert.True(backMachine.IsTriggerSet("Run"));
        var backState = back.GetComponent<StateProbe>()!;
        Assert.Equal(2.5f, backState.Named["Coin"]);
        // These members are empty rather than null because the field initializers of the new
        // StateProbe made them.
        Assert.Empty(backState.Numbered);
        Assert.Empty(backState.Seen);
        Assert.Equal(0, backState.Typed.Length);
        Assert.Equal((1, 2.5f), (backState.Nested.Filed["x"], backState.Nested.Speed));
        Assert.Same(backMachine, backState.Link);
        Assert.Null(backState.Loose);
    }

    public sealed class StateProbe : Component
    {
        public Dictionary<string, float> Named = new(StringComparer.Ordinal);
        public readonly Dictionary<int, SceneObject> Numbered = new();
        public readonly HashSet<int> Seen = new();
        public readonly System.Text.StringBuilder Typed = new();
        public Tuning Nested = new();

        // Read as a reference: a component is written, a plain object is not.
        public object? Loose;
        public object? Link;

        [Serializable]
        public sealed class Tuning
        {
            /// <summary>
            /// Read-only, yet its entry x = 1 must come back, so readonly alone does not keep a
            /// text-keyed map out of a template.
            /// </summary>
            public readonly Dictionary<string, int> Filed = new();

            /// <summary>
            /// A property rather than a field; its 2.5 has to survive as well.
            /// </summary>
            public float Speed { get; set; }
        }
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
