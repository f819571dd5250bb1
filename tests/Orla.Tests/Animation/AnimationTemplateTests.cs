/*
 * Checks that animation clips, states and transitions survive the trip through a template's JSON,
 * and that bad data is reported with its place. The tests start from RunnerJson or a small
 * document built around one fragment, pass it to TemplateReader.Read, then look at the object
 * tree, the collected Warnings or the thrown exception. Two kinds of failure are kept apart:
 * malformed data throws a TemplateFormatException, while a well-formed clip or state that points
 * at something absent loads with a warning. Pose plays an instance by calling Advance directly, so
 * two copies can be compared frame by frame.
 */
using System.Numerics;
using Orla.Animation;
using Orla.Rendering;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Animation;

public sealed class AnimationTemplateTests : EngineTest
{
    // A runner and a coin in the shapes of docs/template-format.md, section "Animation".
    private const string RunnerJson = """
        {
          "format": "orla.template",
          "root": {
            "name": "Runner",
            "components": [
              {
                "type": "Orla.Animation.AnimationStateMachine",
                "fields": {
                  "DefaultState": "Run",
                  "_states": [
                    { "name": "Run", "clip": {
                        "name": "Run", "length": 0.6, "loop": true,
                        "tracks": [
                          { "path": "Body/ArmL", "property": "LocalRotation",
                            "keys": [ { "time": 0, "value": [40, 0, 0] }, { "time": 0.3, "value": [-40, 0, 0] }, { "time": 0.6, "value": [40, 0, 0] } ] }
                        ] } },
                    { "name": "Damage", "next": "Run", "nextFade": 0.1, "clip": {
                        "name": "Damage", "length": 0.5, "loop": false,
                        "tracks": [
                          { "path": "Body", "property": "Color", "interpolation": "Step",
                            "keys": [ { "time": 0, "value": "#FF5A3C" }, { "time": 0.25, "value": [1, 1, 1] } ] },
                          { "path": "", "property": "LocalScale", "interpolation": "Smooth",
                            "keys": [ { "time": 0, "value": [1, 1, 1] }, { "time": 0.1, "value": [1.2, 0.8, 1.2] }, { "time": 0.5, "value": [1, 1, 1], "interpolation": "Linear" } ] }
                        ] } }
                  ],
                  "_transitions": [
                    { "trigger": "Damage", "to": "Damage", "fade": 0.05 },
                    { "trigger": "Run", "to": "Run" }
                  ]
                }
              }
            ],
            "children": [
              { "name": "Body", "components": [ { "type": "Orla.Rendering.MeshRenderer" } ],
                "children": [ { "name": "ArmL" } ] },
              { "name": "Coin",
                "components": [
                  { "type": "Orla.Animation.AnimationPlayer",
                    "fields": { "Speed": 1, "Clip": { "name": "Spin", "length": 1, "tracks": [
                      { "path": "", "property": "LocalRotation", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 360, 0] } ] },
                      { "path": "", "property": "Opacity", "keys": [ { "time": 0, "value": 1 } ] } ] } } },
                  { "type": "Orla.Rendering.SpriteRenderer" }
                ] }
            ]
          }
        }
        """;

    /// <summary>
    /// Two checks back each other up. Comparing the first and second written text shows that
    /// writing is stable, but a value dropped by the writer would be missing from both texts.
    /// Comparing the poses of the first and second read catches such a loss where it changes the
    /// movement.
    /// </summary>
    [Fact]
    public void Clips_states_and_transitions_round_trip_and_play_the_same()
    {
        SceneObject read = TemplateReader.Read(RunnerJson, "Runner.template.json");
        // RunnerJson must load without a warning, because the tests below edit one part of it and
        // count the warnings that result.
        Assert.Empty(Warnings);
        var machine = read.GetComponent<AnimationStateMachine>()!;
        AnimationStateInfo damage = machine.States[1];
        Assert.Equal(("Damage", 0.5f, false, "Run", 0.1f), (damage.Name, damage.Length, damage.Loop, damage.NextState, damage.NextStateFade));
        // The JSON entry has only a trigger, a target and a fade, so the first argument is null.
        Assert.Equal(new AnimationTransition(null, "Damage", "Damage", 0.05f), machine.Transitions[0]);
        AnimationTrack colour = damage.Clip!.Tracks[0];
        // The key is written as #FF5A3C: red FF is 255/255 = 1 and green 5A is 90/255. The other
        // key of this track is an array of numbers, so both notations are read here.
        Assert.Equal((AnimationInterpolation.Step, 1f, 90f / 255f), (colour.Interpolation, colour.Keys[0].Value.X, colour.Keys[0].Value.Y));
        // The track is Smooth, but its third key sets its own interpolation, and that must win
        // over the track's.
        Assert.Equal(AnimationInterpolation.Linear, damage.Clip.Tracks[1].Keys[2].Interpolation);

        string written = TemplateWriter.Write(read);
        SceneObject back = TemplateReader.Read(written, "Runner.template.json");
        // The text is compared with a second writing and not with RunnerJson, whose layout and
        // choice of colour notation the writer need not repeat.
        Assert.Equal(written, TemplateWriter.Write(back));

        var first = Pose(SceneObject.Instantiate(read));
        var second = Pose(SceneObject.Instantiate(back));
        Assert.Equal(first, second);
        // Pose adds four vectors per frame, so index 4 * 6 is the scale entry of frame 6. The
        // trigger is set in frame 5, and by frame 6 the Damage clip is moving the scale from 1
        // towards (1.2, 0.8, 1.2). AsVector3 drops W, which holds the frame number. Without this
        // check, two copies that both stood still would also compare equal.
        Assert.NotEqual(Vector3.One, first[4 * 6].AsVector3()); // one frame after the hit the runner is squashed
    }

    // Plays a copy for a while, with a hit, and records what the clips move.
    private static List<Vector4> Pose(SceneObject runner)
    {
        // Each frame appends four entries in a fixed order: root scale, body colour, arm rotation,
        // coin angles with opacity. The caller indexes into this layout, so adding an entry means
        // changing its stride of 4.
        var poses = new List<Vector4>();
        var machine = runner.GetComponent<AnimationStateMachine>()!;
        Transform body = runner.Transform.FindChild("Body")!;
        Transform coin = runner.Transform.FindChild("Coin")!;
        // Thirty frames of 1/30 s make one second. The hit comes after five frames and its clip
        // lasts 0.5 s, so the run also covers the return from Damage to Run.
        for (int frame = 0; frame < 30; frame++)
        {
            if (frame == 5)
            {
                // Set before Advance, so the machine can act on the trigger within this same
                // frame.
                machine.SetTrigger("Damage");
            }

            // Both components are advanced by hand with the same step, so the poses do not depend
            // on engine frames or on the order of components.
            machine.Advance(1f / 30f);
            coin.SceneObject.GetComponent<AnimationPlayer>()!.Advance(1f / 30f);
            Color c = body.SceneObject.GetComponent<MeshRenderer>()!.Material.Color;
            poses.Add(new Vector4(runner.Transform.LocalScale, frame));
            poses.Add(new Vector4(c.R, c.G, c.B, c.A));
            Quaternion q = body.FindChild("ArmL")!.LocalRotation;
            poses.Add(new Vector4(q.X, q.Y, q.Z, q.W));
            poses.Add(new Vector4(coin.LocalEulerAngles, coin.SceneObject.GetComponent<SpriteRenderer>()!.Color.A));
        }

        return poses;
    }

    /// <summary>
    /// The load check and the player each give their own warning, in different words, so one bad
    /// track yields two in total.
    /// </summary>
    [Fact]
    public void A_track_that_finds_no_target_is_reported_at_load_and_once_at_play()
    {
        // The quotes are part of the search text, so only the track's path changes. The child
        // object is still named ArmL, which leaves the path Body/ArmR without a target.
        string json = RunnerJson.Replace("\"Body/ArmL\"", "\"Body/ArmR\"");
        SceneObject template = TemplateReader.Read(json, "Runner.template.json");
        string atLoad = Assert.Single(Warnings);
        Assert.Equal(
            "Runner.template.json: $.root.components[0].fields: animation clip \"Run\" track 0 (LocalRotation) on \"Runner\": no object at path \"Body/ArmR\"",
            atLoad);

        SceneObject runner = SceneObject.Instantiate(template);
        // Twenty steps of 0.05 s make 1 s, longer than the 0.6 s looping clip. The track is
        // therefore evaluated many times and across a wrap, yet adds a single warning.
        Engine.StepFrames(20, 0.05f);
        Assert.Equal(2, Warnings.Count);
        Assert.Contains("Animation on Runner: clip \"Run\" track 0 (LocalRotation): no object at path \"Body/ArmR\"", Warnings[1]);
        // A track without a target does not stop the state from playing.
        Assert.Equal("Run", runner.GetComponent<AnimationStateMachine>()!.CurrentState);
    }

    /// <summary>
    /// Both edits leave valid JSON of the right shape, so the read succeeds and each broken
    /// reference becomes a warning.
    /// </summary>
    [Fact]
    public void Load_reports_missing_renderers_and_unknown_state_names()
    {
        // The coin's Opacity track has the empty path, meaning the coin itself. With its
        // SpriteRenderer swapped for a collider, nothing there can take an opacity, while its
        // LocalRotation track still finds its target.
        string json = RunnerJson
            .Replace("{ \"type\": \"Orla.Rendering.SpriteRenderer\" }", "{ \"type\": \"Orla.BoxCollider\" }")
            .Replace("\"next\": \"Run\"", "\"next\": \"Runn\"");
        TemplateReader.Read(json, "Runner.template.json");
        Assert.Equal(2, Warnings.Count);
        Assert.Contains(Warnings, w => w.Contains("\"Damage\" on \"Runner\" goes on to \"Runn\""));
        Assert.Contains(Warnings, w => w.Contains("on \"Runner/Coin\": the object at path \"\" has no opacity group"));
    }

    /// <summary>
    /// Each row breaks one rule and expects the JSON path of the innermost offending member, with
    /// array indexes. The row with property "Position" also has an empty key list, so it shows too
    /// that the property is checked before the keys.
    /// </summary>
    [Theory]
    [InlineData("{ \"length\": 0 }", "$.root.components[0].fields.Clip.length: a clip lasts a positive number of seconds")]
    [InlineData("{ \"name\": \"Spin\" }", "$.root.components[0].fields.Clip: missing \"length\"")]
    [InlineData("{ \"length\": 1, \"speed\": 2 }", "$.root.components[0].fields.Clip.speed: unknown member \"speed\" of an animation clip")]
    [InlineData("{ \"length\": 1, \"tracks\": [ { \"property\": \"Position\", \"keys\": [] } ] }", "$.root.components[0].fields.Clip.tracks[0].property: expected one of LocalPosition, LocalRotation, LocalScale, Color, Opacity")]
    [InlineData("{ \"length\": 1, \"tracks\": [ { \"property\": \"LocalScale\", \"keys\": [] } ] }", "$.root.components[0].fields.Clip.tracks[0].keys: a track has at least one key")]
    [InlineData("{ \"length\": 1, \"tracks\": [ { \"property\": \"LocalScale\", \"keys\": [ { \"time\": 0, \"value\": 2 } ] } ] }", "$.root.components[0].fields.Clip.tracks[0].keys[0].value: expected an array of 3 numbers")]
    [InlineData("{ \"length\": 1, \"tracks\": [ { \"property\": \"Color\", \"keys\": [ { \"time\": 0, \"value\": \"red\" } ] } ] }", "$.root.components[0].fields.Clip.tracks[0].keys[0].value: a colour is")]
    [InlineData("{ \"length\": 1, \"tracks\": [ { \"property\": \"Opacity\", \"keys\": [ { \"time\": -1, \"value\": 1 } ] } ] }", "$.root.components[0].fields.Clip.tracks[0].keys[0].time: expected 0 or more seconds")]
    [InlineData("{ \"length\": 1, \"tracks\": [ { \"property\": \"Opacity\", \"interpolation\": \"Cubic\", \"keys\": [ { \"time\": 0, \"value\": 1 } ] } ] }", "$.root.components[0].fields.Clip.tracks[0].interpolation: expected one of Linear, Step, Smooth")]
    public void A_malformed_clip_names_the_place(string clip, string expected)
    {
        // The clip text is pasted in unchanged as the Clip field of the first component on the
        // root, which is why the expected paths begin with $.root.components[0].fields.Clip.
        string json = "{ \"format\": \"orla.template\", \"root\": { \"name\": \"Coin\", \"components\": [ { \"type\": \"Orla.Animation.AnimationPlayer\", \"fields\": { \"Clip\": " + clip + " } } ] } }";
        var error = Assert.Throws<TemplateFormatException>(() => TemplateReader.Read(json, "Coin.template.json"));
        // Only the start is compared, so a row may leave off the end of a message, as the one for
        // "a colour is" does.
        Assert.StartsWith("Coin.template.json: " + expected, error.Message);
    }

    /// <summary>
    /// The same idea for the machine's own fields. The rows that name a state "Run" declare no
    /// states, yet the missing trigger or negative fade is what gets reported. The last row shows
    /// that _current is refused by name, even when the value is null.
    /// </summary>
    [Theory]
    [InlineData("\"_states\": [ { \"length\": 1 } ]", "$.root.components[0].fields._states[0]: missing \"name\"")]
    [InlineData("\"_transitions\": [ { \"to\": \"Run\" } ]", "$.root.components[0].fields._transitions[0]: missing \"trigger\"")]
    [InlineData("\"_transitions\": [ { \"to\": \"Run\", \"trigger\": \"Run\", \"fade\": -1 } ]", "$.root.components[0].fields._transitions[0].fade: expected 0 or more seconds")]
    [InlineData("\"_current\": null", "$.root.components[0].fields._current: the field \"_current\" cannot be set from a template")]
    public void A_malformed_state_machine_names_the_place(string fields, string expected)
    {
        string json = "{ \"format\": \"orla.template\", \"root\": { \"name\": \"Runner\", \"components\": [ { \"type\": \"Orla.Animation.AnimationStateMachine\", \"fields\": { " + fields + " } } ] } }";
        var error = Assert.Throws<TemplateFormatException>(() => TemplateReader.Read(json, "Runner.template.json"));
        Assert.StartsWith("Runner.template.json: " + expected, error.Message);
    }
}
