/*
 * Checks that a player samples its clip and writes the values to the objects its track paths name.
 * Most tests step the engine in fixed 0.05 s frames and compare the pose with what the one-second
 * coin clip gives at that time; the colour and opacity test advances the player by hand instead.
 * The rest cover disabling, templates that share a clip, and paths that do not resolve. CoinIdle
 * also supplies the clip for the allocation test.
 */
using System.Numerics;
using Orla.Animation;
using Orla.Rendering;
using Orla.Tests.TestSupport;
using Orla.UI;

namespace Orla.Tests.Animation;

public sealed class AnimationPlayerTests : EngineTest
{
    /// <summary>
    /// Twenty frames make one pass of the coin clip, so five frames are a quarter turn.
    /// </summary>
    private const float Frame = 0.05f;

    // A gold coin's idle motion: the model spins a turn a second, the coin bobs 0.2 up and back.
    internal static AnimationClip CoinIdle()
    {
        // The clip loops, as no loop argument is given. The path "Model" names a child of the
        // player's object, and the empty path the object itself.
        var clip = new AnimationClip("Spin", 1f);
        clip.AddTrack("Model", AnimatedProperty.LocalRotation).Key(0f, Vector3.Zero).Key(1f, new Vector3(0f, 360f, 0f));
        clip.AddTrack("", AnimatedProperty.LocalPosition, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.Zero)
            .Key(0.5f, new Vector3(0f, 0.2f, 0f))
            .Key(1f, Vector3.Zero);
        return clip;
    }

    /// <summary>
    /// Returns the model's transform because the spin lands on the child, while the bob moves the
    /// player's own object.
    /// </summary>
    private static (AnimationPlayer Player, Transform Model) Coin()
    {
        var coin = SceneObject.Create("Coin");
        var model = SceneObject.Create("Model", coin.Transform);
        var player = coin.AddComponent<AnimationPlayer>();
        player.Clip = CoinIdle();
        return (player, model.Transform);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// above 0.9999 allows an error of about 1.6 degrees.
    /// </summary>
    private static void AssertTurned(float degrees, Transform t) =>
        Assert.True(MathF.Abs(Quaternion.Dot(OrlaMath.Euler(0f, degrees, 0f), t.LocalRotation)) > 0.9999f, $"expected {degrees}°, got {t.LocalEulerAngles}");

    [Fact]
    public void It_plays_its_looping_clip_each_frame_by_scaled_time()
    {
        var (player, model) = Coin();
        Engine.StepFrames(5, Frame); // 0.25 s
        AssertTurned(90f, model);
        Assert.Equal(0.1f, player.Transform.LocalPosition.Y, 3); // half-way up the smooth rise

        Engine.StepFrames(20, Frame); // 1.25 s: one loop on
        AssertTurned(90f, model);
        Assert.Equal(0.25f, player.ClipTime, 3);

        // With the time scale at 0, engine frames pass but clip time stays at 0.25 s.
        Time.TimeScale = 0f;
        Engine.StepFrames(10, Frame);
        AssertTurned(90f, model);

        Time.TimeScale = 1f;
        player.Speed = 2f;
        // Five frames at double speed add 0.5 s to the 0.25 s reached before. The coin is then
        // half-way down again, so its height is 0.1 as on the way up.
        Engine.StepFrames(5, Frame);
        AssertTurned(270f, model); // 0.75 s into the clip
        Assert.Equal(0.1f, player.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Disabled_it_stops_where_it_is_and_enabled_again_it_goes_on()
    {
        var (player, model) = Coin();
        Engine.StepFrames(5, Frame);
        player.Enabled = false;
        Assert.False(player.IsPlaying);
        // These ten frames must not count: the model is at 90° after them and at 180° five frames
        // after it is enabled.
        Engine.StepFrames(10, Frame);
        AssertTurned(90f, model);

        player.Enabled = true;
        Engine.StepFrames(5, Frame);
        AssertTurned(180f, model);
    }

    [Fact]
    public void Copies_of_a_template_share_the_clip_and_play_on_their_own()
    {
        var template = SceneObject.CreateTemplate("Coin");
        SceneObject.Create("Model", template.Transform);
        template.AddComponent<AnimationPlayer>().Clip = CoinIdle();

        var first = SceneObject.Instantiate(template);
        // The first copy gets a head start of five frames, so the copies end at 0.5 s and 0.25 s.
        // They share one clip, so the playing time has to belong to each player.
        Engine.StepFrames(5, Frame);
        var second = SceneObject.Instantiate(template);
        Engine.StepFrames(5, Frame);

        Assert.Same(first.GetComponent<AnimationPlayer>()!.Clip, second.GetComponent<AnimationPlayer>()!.Clip);
        AssertTurned(180f, first.Transform.FindChild("Model")!);
        AssertTurned(90f, second.Transform.FindChild("Model")!);
        // The template itself is not animated, even while its copies play.
        Assert.Equal(Quaternion.Identity, template.Transform.GetChild(0).LocalRotation);
    }

    /// <summary>
    /// The last value is what the test expects to read: the red, green and alpha channels after 0.5
    /// s for colour, the alpha after 0.75 s for opacity.
    /// </summary>
    public static TheoryData<string, AnimatedProperty, float> Targets => new()
    {
        { "mesh", AnimatedProperty.Color, 0.5f },
        { "sprite", AnimatedProperty.Color, 0.5f },
        { "image", AnimatedProperty.Color, 0.5f },
        { "group", AnimatedProperty.Opacity, 0.25f },
        { "label", AnimatedProperty.Opacity, 0.25f },
        { "sprite", AnimatedProperty.Opacity, 0.25f },
        { "mesh", AnimatedProperty.Opacity, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Colour_and_opacity_reach_renderers_and_UI(string kind, AnimatedProperty property, float expected)
    {
        var root = SceneObject.Create("Window");
        var icon = SceneObject.Create("Icon", root.Transform);
        // Holds a function rather than a colour, because the value has to be read after the player
        // has advanced.
        Func<Color> read = kind switch
        {
            "mesh" => ReadFrom(icon.AddComponent<MeshRenderer>(), r => r.Material.Color),
            "sprite" => ReadFrom(icon.AddComponent<SpriteRenderer>(), r => r.Color),
            "image" => ReadFrom(icon.AddComponent<UiImage>(), r => r.Color),
            "label" => ReadFrom(icon.AddComponent<TextLabel>(), r => r.Color),
            _ => GroupAlpha(icon),
        };

        var clip = new AnimationClip("Fade", 1f, loop: false);
        AnimationTrack track = clip.AddTrack("Icon", property);
        if (property == AnimatedProperty.Color)
        {
            track.Key(0f, Color.White).Key(1f, new Color(0f, 0f, 1f, 0f));
        }
        else
        {
            track.Key(0f, 1f).Key(1f, 0f);
        }

        var player = root.AddComponent<AnimationPlayer>();
        player.Clip = clip;
        // Moves the clip directly, without an engine frame.
        player.Advance(0.5f);
        Color now = read();
        if (property == AnimatedProperty.Color)
        {
            // Half-way from white to (0, 0, 1, 0). Blue is 1 in both keys and so stays 1.
            Assert.Equal(new Vector4(expected, expected, 1f, expected), new Vector4(now.R, now.G, now.B, now.A));
        }
        else
        {
            // Brings the clip to 0.75 s, where a fade from 1 to 0 leaves 0.25.
            player.Advance(0.25f);
            Assert.Equal(expected, read().A, 4);
            Assert.Equal(1f, read().R); // opacity leaves the colour alone
        }
    }

    private static Func<Color> ReadFrom<T>(T component, Func<T, Color> read) => () => read(component);

    /// <summary>
    /// Multiplies the two alphas, so the test also catches opacity written to both the group and
    /// the image: that would read 0.25 × 0.25 = 0.0625 instead of 0.25.
    /// </summary>
    private static Func<Color> GroupAlpha(SceneObject icon)
    {
        var group = icon.AddComponent<OpacityGroup>();
        var image = icon.AddComponent<UiImage>();
        return () => new Color(image.Color.R, image.Color.G, image.Color.B, group.Alpha * image.Color.A);
    }

    [Fact]
    public void A_path_that_does_not_resolve_is_logged_once_and_the_other_tracks_play()
    {
        var coin = SceneObject.Create("Coin");
        var clip = CoinIdle(); // its "Model" child is missing
        coin.AddComponent<AnimationPlayer>().Clip = clip;

        // Thirty frames are 1.5 s, which loops to 0.5 s, the top of the bob; the height checked
        // below is therefore far from 0.
        Engine.StepFrames(30, Frame);

        // One warning after thirty frames: the missing path is not reported again each frame.
        string warning = Assert.Single(Warnings);
        Assert.Contains("Coin", warning);
        Assert.Contains("\"Spin\"", warning);
        Assert.Contains("no object at path \"Model\"", warning);
        Assert.NotEqual(0f, coin.Transform.LocalPosition.Y);

        SceneObject.Create("Model", coin.Transform);
        // A single key gives the same value at any time, so the scale can be checked after one
        // frame.
        clip.AddTrack("Model", AnimatedProperty.LocalScale).Key(0f, Vector3.One * 2f);
        Engine.Step(Frame); // a changed clip is bound again and now finds the child
        Assert.Equal(Vector3.One * 2f, coin.Transform.FindChild("Model")!.LocalScale);
        Assert.Single(Warnings);
    }
}
