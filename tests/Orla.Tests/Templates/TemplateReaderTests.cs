/*
 * Checks how template JSON becomes a SceneObject tree and how bad JSON is refused. One test reads
 * a document that covers the hierarchy, field values and id references, then instantiates the
 * result. A theory feeds broken documents to the reader and looks for the file name and the place
 * in the message. The last test goes through ResourceStore, where such a failure must end as a log
 * line and a null instead of an exception. The constructor registers TemplateProbe so that the
 * documents can name it.
 */
using System.Numerics;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Templates;

public sealed class TemplateReaderTests : EngineTest
{
    /// <summary>
    /// The probe refers to "spin", a child declared further down, so a reference can only be
    /// resolved once the object it names exists. The same id fills Spin with a component and
    /// SpinTransform with a Transform: the type of the field decides what is taken from the object.
    /// The probe type is named once by its short name and once by its dotted full name, and both
    /// must be found.
    /// </summary>
    private const string Coin = """
        {
          "format": "orla.template",
          "version": 1,
          // comments are allowed
          "root": {
            "id": "coin", "name": "Coin_1_1", "layer": 3, "tag": "Pickup",
            "position": [0, 1, 2], "rotation": [0, 90, 0], "scale": 2,
            "components": [
              { "type": "Orla.SphereCollider", "fields": { "IsTrigger": true, "Radius": 0.25 } },
              { "type": "TemplateProbe", "id": "probe", "enabled": false, "fields": {
                  "Speed": 1.5, "Count": 3, "Label": "gold", "Mode": "Fast", "Tint": "#FF000080",
                  "Offsets": [[1, 0, 0], [0, 1, 0]], "Lanes": [2.7, 0.41, -1.75],
                  "Spin": { "ref": "spin" }, "SpinTransform": { "ref": "spin" }, "Self": { "ref": "probe" },
                  "Nothing": { "ref": null }, "Curve": { "Start": 1, "End": 2 } } }
            ],
            "children": [
              { "id": "spin", "name": "Spin", "active": false,
                "components": [ { "type": "Orla.Tests.Templates.TemplateReaderTests.TemplateProbe" } ] }
            ]
          }
        }
        """;

    /// <summary>
    /// xUnit makes a new instance for each test case, and the base constructor resets and starts
    /// the engine before this body runs.
    /// </summary>
    public TemplateReaderTests() => ComponentRegistry.Register<TemplateProbe>();

    [Fact]
    public void Reads_the_hierarchy_components_and_field_values()
    {
        var t = TemplateReader.Read(Coin, "Coin_1_1.template.json");

        Assert.True(t.IsTemplate);
        Assert.Equal(("Coin_1_1", 3, "Pickup"), (t.Name, t.Layer, t.Tag));
        Assert.Equal(new Vector3(0, 1, 2), t.Transform.LocalPosition);
        // A single number for scale applies to all three axes, so 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2), t.Transform.LocalScale);
        // The angle passes through a rotation and back, so it is compared to three decimals rather
        // than exactly.
        Assert.Equal(90f, t.Transform.LocalEulerAngles.Y, 3);
        Assert.True(t.GetComponent<SphereCollider>() is { IsTrigger: true, Radius: 0.25f });

        var probe = t.GetComponent<TemplateProbe>()!;
        var spin = t.Transform.GetChild(0).SceneObject;
        Assert.False(probe.Enabled);
        Assert.Equal((1.5f, 3, "gold", Mode.Fast), (probe.Speed, probe.Count, probe.Label, probe.Mode));
        // The last two hex digits are alpha: 80 is 128, so alpha is 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.Tint);
        Assert.Equal(new[] { Vector3.UnitX, Vector3.UnitY }, probe.Offsets);
        Assert.Equal(new List<float> { 2.7f, 0.41f, -1.75f }, probe.Lanes);
        Assert.Same(spin.GetComponent<TemplateProbe>(), probe.Spin);
        Assert.Same(spin.Transform, probe.SpinTransform);
        Assert.Same(probe, probe.Self);
        // A null ref is a valid way to say "no object", unlike an unknown id, which is an error.
        Assert.Null(probe.Nothing);
        Assert.Equal((1f, 2f), (probe.Curve.Start, probe.Curve.End));
        Assert.False(spin.ActiveSelf);

        var copy = SceneObject.Instantiate(t);
        // References inside the tree must be moved over to the copy: its Spin is the probe on its
        // own child, not the one on the template's child.
        Assert.Same(copy.Transform.GetChild(0).SceneObject.GetComponent<TemplateProbe>(), copy.GetComponent<TemplateProbe>()!.Spin);
    }

    /// <summary>
    /// The first row stops before its closing braces, so no JSON path can be given and a line is
    /// expected instead. The other rows are well-formed JSON that breaks a rule of the template
    /// format.
    /// </summary>
    [Theory]
    [InlineData("{ \"format\": \"orla.template\", \"root\": { \"name\": \"A\" ", "line ")]
    [InlineData("{ \"format\": \"other\", \"root\": { \"name\": \"A\" } }", "$.format")]
    [InlineData("{ \"format\": \"orla.template\" }", "missing \"root\"")]
    [InlineData("{ \"format\": \"orla.template\", \"root\": { } }", "$.root: missing \"name\"")]
    [InlineData("{ \"format\": \"orla.template\", \"root\": { \"name\": \"A\", \"colour\": 1 } }", "$.root.colour")]
    [InlineData("{ \"format\": \"orla.template\", \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } }", "$.root.components[0].type: unknown component type \"NoSuchThing\"")]
    [InlineData("{ \"format\": \"orla.template\", \"root\": { \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"components\": [ { \"type\": \"Orla.BoxCollider\", \"fields\": { \"Size\": [1, 2] } } ] } ] } }", "$.root.children[0].components[0].fields.Size: expected an array of 3 numbers")]
    [InlineData("{ \"format\": \"orla.template\", \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Orla.BoxCollider\", \"fields\": { \"Wobble\": 1 } } ] } }", "has no field or settable property \"Wobble\"")]
    [InlineData("{ \"format\": \"orla.template\", \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"TemplateProbe\", \"fields\": { \"Spin\": { \"ref\": \"ghost\" } } } ] } }", "no object or component with id \"ghost\"")]
    [InlineData("{ \"format\": \"orla.template\", \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"TemplateProbe\", \"fields\": { \"Mode\": \"Sideways\" } } ] } }", "expected one of Slow, Fast")]
    [InlineData("{ \"format\": \"orla.template\", \"root\": { \"id\": \"x\", \"name\": \"A\", \"children\": [ { \"id\": \"x\", \"name\": \"B\" } ] } }", "the id \"x\" is used twice")]
    public void Malformed_templates_name_the_file_and_the_place(string json, string expected)
    {
        var error = Assert.Throws<TemplateFormatException>(() => TemplateReader.Read(json, "Bad.template.json"));
        Assert.StartsWith("Bad.template.json: ", error.Message);
        Assert.Contains(expected, error.Message);
        // Some rows fail deep in the tree, such as Size in child B, and whatever was built by then
        // must not stay behind as a root object.
        Assert.Empty(SceneObject.GetRootObjects());
    }

    [Fact]
    public void A_malformed_template_in_the_store_is_logged_and_the_loop_goes_on()
    {
        using var folder = new TempFolder();
        folder.Write("00. DataInfo/ObjectDatas/Broken.template.json", "{ \"format\": \"orla.template\", \"root\": [] }");
        ResourceStore.AddRoot(folder.Root);
        var survivor = SceneObject.Create("Survivor").AddComponent<Recorder>();

        // The store is asked for the path without ".template.json". The root in the file is an
        // array where an object is needed, hence "$.root" in the log.
        Assert.Null(ResourceStore.Load<SceneObject>("00. DataInfo/ObjectDatas/Broken"));
        Engine.Step(0.01f);

        Assert.Contains(Errors, e => e.Contains("Broken.template.json") && e.Contains("$.root"));
        Assert.Equal(1, survivor.Frames);
    }

    public enum Mode
    {
        Slow,
        Fast,
    }

    public sealed class TemplateProbe : Component
    {
        public float Speed;
        public int Count;
        public string? Label;
        public Mode Mode;
        public Color Tint;
        public Vector3[]? Offsets;
        public List<float>? Lanes;
        public TemplateProbe? Spin;
        public Transform? SpinTransform;
        public TemplateProbe? Self;
        public SceneObject? Nothing = null;
        public Range Curve;

        /// <summary>
        /// A plain struct is filled from a nested JSON object by member name, not through a ref.
        /// </summary>
        public struct Range
        {
            public float Start;
            public float End;
        }
    }
}
