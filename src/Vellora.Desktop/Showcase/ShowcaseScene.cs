/*
 * Builds a self-contained demo scene from code. Register hands Build to the engine's scene list
 * under Name, and Build then creates the camera and light, followed by the track, the runner, the
 * particle systems and the HUD, in that order because later parts hold references to earlier ones.
 * After that the scene is driven by components: ShowcaseTrack scrolls everything under its root,
 * ShowcaseRunner steers the figure, and the HUD's callbacks change the track speed and fire the
 * burst. Small helpers turn positions, sizes and colours into meshes, panels and labels.
 */
using Kesto;
using System.Numerics;
using Orla;
using Orla.Animation;
using Orla.Particles;
using Orla.Rendering;
using Orla.Tweens;
using Orla.UI;

namespace Kesto.Vellora.Desktop.Showcase;

/// <summary>
/// The desktop's demo scene: a bent, scrolling three-lane track with the box runner, the Korean answers
/// to an English question coming down the lanes, coins and trees, a gold burst, and a HUD with a
/// tweened banner, a button, a masked text input, a slider and a joystick.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>Scene name for <see cref="EngineScenes"/>.</summary>
    public const string Name = "Showcase";

    /// <summary>The question on the banner: an English word to answer in Korean (markup included).</summary>
    public const string Question = "<color=#E0533D><b>apple</b></color> 은(는) 한국어로?";

    /// <summary>
    /// The answers on the three lanes, left to right (markup included): the question asks for Korean, so every
    /// answer is a Korean word, the right one among them.
    /// </summary>
    public static IReadOnlyList<string> Answers { get; } = ["사과", "<b>포도</b>", "<color=#FF7A59>바나나</color>"];

    private static readonly Color s_sky = new(0.56f, 0.76f, 0.96f);
    private static readonly Color s_gold = new(1f, 0.8f, 0.2f);

    /// <summary>Registers the scene so that the engine can load it by <see cref="Name"/>.</summary>
    public static void Register() => EngineScenes.Register(Name, Build);

    /// <summary>Builds every object of the scene.</summary>
    public static void Build()
    {
        // The camera stands behind the runner, at z -6.5, while track pieces wrap only below z
        // -12, so they jump once they are behind it. The far clip of 170 covers the last row: its
        // centre starts at z 156, 162.5 from the camera along z.
        var camera = SceneObject.Create("Main Camera");
        camera.Transform.Position = new Vector3(0f, 3.4f, -6.5f);
        camera.Transform.Rotation = OrlaMath.Euler(13f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.IsMain = true;
        cam.BackgroundColor = s_sky;
        cam.FarClip = 170f;
        cam.FieldOfView = 62f;
        // ShowcaseBend looks for the bend controller on its own object every frame and does
        // nothing without it, so both must sit on the camera.
        camera.AddComponent<WorldBendController>();
        camera.AddComponent<ShowcaseBend>();

        var sun = SceneObject.Create("Sun");
        sun.Transform.Rotation = OrlaMath.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;
        // The ambient colour is set on the Light type, not on the sun, so it does not belong to
        // this object.
        Light.AmbientColor = new Color(0.42f, 0.45f, 0.55f);

        // The burst is parented to the runner, and the HUD's callbacks capture the track and the
        // burst, so those must exist first. The joystick comes out of the HUD last and is then
        // given to the runner, which treats a missing stick as centred and falls back to the keys.
        var track = BuildTrack();
        var runner = BuildRunner();
        var burst = BuildBurst(runner);
        var hud = BuildHud(track, burst);
        runner.GetComponent<ShowcaseRunner>()!.Joystick = hud;
    }

    /// <summary>
    /// Makes a new material on each call, so recolouring one box leaves the others alone; Tile
    /// shares its material instead. Position and scale are local to the parent.
    /// </summary>
    private static SceneObject Box(string name, SceneObject? parent, Vector3 position, Vector3 scale, Color color,
        PrimitiveShape shape = PrimitiveShape.Box, Color? emissive = null)
    {
        var obj = SceneObject.Create(name, parent?.Transform);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Of(shape);
        renderer.Material = new Material { Color = color, EmissiveColor = emissive ?? Color.Black };
        return obj;
    }

    /// <summary>
    /// Every piece is a direct child of the root, because ShowcaseTrack moves and wraps only direct
    /// children, each on its own. A piece nested deeper would just follow its parent.
    /// </summary>
    private static ShowcaseTrack BuildTrack()
    {
        var root = SceneObject.Create("Track");
        var track = root.AddComponent<ShowcaseTrack>();
        // One material serves all pieces of a kind, so changing a colour here, or later at run
        // time, changes every row that uses it.
        var light = new Material { Color = new Color(0.93f, 0.87f, 0.74f) };
        var dark = new Material { Color = new Color(0.86f, 0.78f, 0.64f) };
        var grass = new Material { Color = new Color(0.45f, 0.72f, 0.36f) };
        var kerb = new Material { Color = new Color(0.95f, 0.45f, 0.35f) };
        var trunk = new Material { Color = new Color(0.5f, 0.34f, 0.22f) };
        var leaves = new Material { Color = new Color(0.26f, 0.6f, 0.3f) };
        var coin = new Material { Color = s_gold, EmissiveColor = new Color(0.35f, 0.25f, 0f) };
        const float tile = 4f;
        // 40 rows of 4 units make 160, the default Length of ShowcaseTrack, so a row that wraps
        // lands right behind the last one: from z -12.1 to 147.9. Changing the row count or the
        // tile size without Length opens a gap or an overlap. An even count also keeps the light
        // and dark rows alternating across the seam.
        for (var i = 0; i < 40; i++)
        {
            var z = i * tile;
            // The road is 0.4 high and centred at y -0.2, so its surface lies at y 0, where the
            // runner stands. Its half width of 3.3 meets the inner edge of the kerbs, which are
            // 0.3 wide and centred at 3.45.
            Tile(root, "Road", new Vector3(0, -0.2f, z), new Vector3(6.6f, 0.4f, tile), i % 2 == 0 ? light : dark);
            Tile(root, "Grass", new Vector3(-8f, -0.3f, z), new Vector3(9f, 0.4f, tile), grass);
            Tile(root, "Grass", new Vector3(8f, -0.3f, z), new Vector3(9f, 0.4f, tile), grass);
            if (i % 2 == 0)
            {
                Tile(root, "Kerb", new Vector3(-3.45f, 0.02f, z), new Vector3(0.3f, 0.2f, tile), kerb);
                Tile(root, "Kerb", new Vector3(3.45f, 0.02f, z), new Vector3(0.3f, 0.2f, tile), kerb);
            }

            // Trees stand on rows 1, 5, 9 and so on, one pair every 16 units.
            if (i % 4 == 1)
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    // The remainder runs from 0 to 4, which spreads the trees between 5.5 and 7.9
                    // from the centre without random numbers, so the layout is the same on each
                    // run. Row 1 gives 37 % 5 = 2, so x is 6.7 on both sides; row 5 gives 0, so
                    // 5.5.
                    var x = side * (5.5f + (i * 37 % 5) * 0.6f);
                    Tile(root, "Trunk", new Vector3(x, 0.6f, z), new Vector3(0.35f, 1.2f, 0.35f), trunk, PrimitiveShape.Cylinder);
                    Tile(root, "Crown", new Vector3(x, 2.0f, z), new Vector3(1.8f, 2.2f, 1.8f), leaves, i % 8 == 1 ? PrimitiveShape.Cone : PrimitiveShape.Sphere);
                }
            }

            // Every third row carries a coin, but row 2 is left out: the first coin is on row 5,
            // at z 20, well ahead of the runner at z 0.
            if (i % 3 == 2 && i > 3)
            {
                var lane = (i * 7 % 3 - 1) * 2.1f;
                var c = Tile(root, "Coin", new Vector3(lane, 0.7f, z), new Vector3(0.7f, 0.12f, 0.7f), coin, PrimitiveShape.Cylinder);
                // The cylinder's short axis is y, so a quarter turn about x stands the coin on its
                // edge with a flat face towards the camera.
                c.Transform.LocalRotation = OrlaMath.Euler(90f, 0f, 0f);
            }
        }

        // Lanes 0, 1 and 2 become x -2.1, 0 and 2.1, so the list order is the order on the road; a
        // fourth answer would land at 4.2, beyond the kerb. The labels scroll and wrap with the
        // track: at speed 9 they pass from z 40 to -12 in about 5.8 seconds and return every 17.8.
        for (var lane = 0; lane < Answers.Count; lane++)
        {
            var label = SceneObject.Create("Answer " + lane, root.Transform);
            label.Transform.LocalPosition = new Vector3((lane - 1) * 2.1f, 1.8f, 40f);
            var text = label.AddComponent<WorldTextLabel>();
            text.Text = Answers[lane];
            text.FontSize = 7.5f;
            text.Color = Color.White;
            text.Bold = true;
        }

        return track;
    }

    /// <summary>
    /// Takes a ready material and keeps the reference, so many tiles can share one. The position is
    /// local to the parent, the same value ShowcaseTrack changes while scrolling.
    /// </summary>
    private static SceneObject Tile(SceneObject parent, string name, Vector3 position, Vector3 scale, Material material,
        PrimitiveShape shape = PrimitiveShape.Box)
    {
        var obj = SceneObject.Create(name, parent?.Transform);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Of(shape);
        renderer.Material = material;
        return obj;
    }

    /// <summary>
    /// All parts hang under one root at the origin, because ShowcaseRunner moves and turns only
    /// that root and the limb pivots.
    /// </summary>
    private static SceneObject BuildRunner()
    {
        var runner = SceneObject.Create("Runner");
        runner.Transform.Position = new Vector3(0f, 0f, 0f);
        var body = new Color(0.98f, 0.55f, 0.2f);
        var skin = new Color(1f, 0.86f, 0.7f);
        var navy = new Color(0.18f, 0.24f, 0.45f);
        Box("Body", runner, new Vector3(0, 1.15f, 0), new Vector3(0.7f, 0.8f, 0.45f), body);
        Box("Head", runner, new Vector3(0, 1.85f, 0), new Vector3(0.5f, 0.5f, 0.5f), skin, PrimitiveShape.Sphere);
        Box("Cap", runner, new Vector3(0, 2.05f, -0.05f), new Vector3(0.52f, 0.15f, 0.55f), navy);
        var limbs = new Transform[4];
        // The order is left arm, right arm, left leg, right leg, and ShowcaseRunner picks the
        // swing direction from the index: +, -, -, +. The left arm therefore swings with the right
        // leg; reordering the array breaks the gait.
        for (var i = 0; i < 4; i++)
        {
            var arm = i < 2;
            var side = i % 2 == 0 ? -1f : 1f;
            // The empty pivot sits at the shoulder or hip and the box hangs below it, so turning
            // the pivot swings the limb from its top end. A leg of 0.72 under a hip at 0.75 ends
            // just above the road.
            var pivot = SceneObject.Create(arm ? "Arm" : "Leg", runner.Transform);
            pivot.Transform.LocalPosition = arm ? new Vector3(side * 0.48f, 1.5f, 0) : new Vector3(side * 0.2f, 0.75f, 0);
            Box("Limb", pivot, new Vector3(0, arm ? -0.32f : -0.36f, 0), arm ? new Vector3(0.2f, 0.6f, 0.2f) : new Vector3(0.24f, 0.72f, 0.26f),
                arm ? skin : navy);
            limbs[i] = pivot.Transform;
        }

        // ShowcaseRunner reads the swing phase from this component on the same object; without it
        // the limbs would follow the game time instead.
        var machine = runner.AddComponent<AnimationStateMachine>();
        machine.UseRunnerLayout();
        machine.Speed = 1.4f;
        var control = runner.AddComponent<ShowcaseRunner>();
        control.Limbs = limbs;
        var trail = SceneObject.Create("Trail", runner.Transform);
        trail.Transform.LocalPosition = new Vector3(0, 0.25f, -0.2f);
        var ribbon = trail.AddComponent<TrailRenderer>();
        ribbon.StartColor = new Color(1f, 1f, 1f, 0.5f);
        ribbon.StartWidth = 0.35f;
        return runner;
    }

    /// <summary>
    /// Creates two particle systems that follow the runner and returns only the gold one, which the
    /// Start button plays.
    /// </summary>
    private static ParticleSystem BuildBurst(SceneObject runner)
    {
        var burstObject = SceneObject.Create("Gold Burst", runner.Transform);
        burstObject.Transform.LocalPosition = new Vector3(0, 1.2f, 0.6f);
        var burst = burstObject.AddComponent<ParticleSystem>();
        burst.Looping = true;
        burst.Duration = 1.1f;
        // The gold burst waits for Play. Its steady rate is zero, so its particles come only from
        // the burst entry.
        burst.PlayOnActivate = false;
        burst.EmissionRate = 0f;
        burst.Bursts.Add(new ParticleBurst(0f, 40));
        burst.StartLifetime = new ValueRange(0.8f, 1.4f);
        burst.StartSpeed = new ValueRange(2.5f, 5f);
        burst.StartSize = new ValueRange(0.3f, 0.6f);
        burst.StartColor = new Color(1f, 0.68f, 0.08f);
        burst.GravityModifier = 0.9f;
        burst.ConeAngle = 70f;
        burst.RandomSeed = 7;

        // Unlike the gold burst, the dust has a steady rate and is not returned, so nothing in the
        // scene controls it later.
        var dust = SceneObject.Create("Dust", runner.Transform).AddComponent<ParticleSystem>();
        dust.EmissionRate = 24f;
        dust.StartLifetime = 0.7f;
        dust.StartSpeed = new ValueRange(0.5f, 1.5f);
        dust.StartSize = new ValueRange(0.25f, 0.5f);
        dust.StartColor = new Color(1f, 0.95f, 0.85f, 0.6f);
        dust.ConeAngle = 80f;
        dust.RandomSeed = 3;
        return burst;
    }

    /// <summary>
    /// Builds the whole HUD and returns the joystick for the runner. The track and the burst are
    /// captured by the slider and button callbacks, so they are used long after this method
    /// returns.
    /// </summary>
    private static Joystick BuildHud(ShowcaseTrack track, ParticleSystem burst)
    {
        var canvasObject = SceneObject.Create("HUD");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<EventSystem>().TabMovesFocus = true;
        var root = canvasObject.Transform;

        // The framework's window manager opens its packaged windows (message box, loading) on this canvas.
        var windows = canvasObject.AddComponent<KWindowManager>();

        // Score and time, top left.
        var scorePanel = Panel(root, "Score Panel", new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 20), new Vector2(300, 96), new Color(0.08f, 0.1f, 0.2f, 0.62f));
        // Kept because the counting tween at the end rewrites the whole text, markup included; a
        // change to the caption here must be repeated there.
        var score = Label(scorePanel, "Score", "점수 <b>Score</b>  <color=#FFD84D>0</color>", 26, TextAlignment.TopLeft, new Vector2(18, 12), new Vector2(270, 34));
        Label(scorePanel, "Time", "시간 Time  <b>03:00</b>", 22, TextAlignment.TopLeft, new Vector2(18, 54), new Vector2(270, 30));

        // The question, top centre.
        var banner = Panel(root, "Banner", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -140), new Vector2(520, 84), new Color(1f, 0.98f, 0.93f, 0.95f));
        Label(banner, "Question", Question, 34, TextAlignment.MiddleCenter, new Vector2(0, 6), new Vector2(520, 44)).Color = new Color(0.15f, 0.16f, 0.25f);
        Label(banner, "Hint", "Which lane is the Korean word?", 18, TextAlignment.MiddleCenter, new Vector2(0, 50), new Vector2(520, 26)).Color = new Color(0.35f, 0.37f, 0.5f);
        // The banner starts 140 above the top edge, out of view since it is 84 high. After 0.2
        // seconds it moves by 164 and settles 24 below the edge, slightly overshooting on the way.
        Tweening.Sequence("banner")
            .AppendInterval(0.2f)
            .Append(banner.TweenLocalMove(banner.LocalPosition + new Vector3(0, 164, 0), 0.9f).WithEase(EaseCurve.OutBack));

        // Sign-in card, right, over a frosted backdrop.
        var backdrop = Panel(root, "Frost", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -24), new Vector2(320, 300), Color.White);
        // Panel returns only the transform, so the image is fetched again to swap in the blur
        // material. It is there because Panel adds one to every panel.
        var frost = backdrop.SceneObject.GetComponent<UiImage>()!;
        frost.Material = new Material { Shader = Material.BlurShader };
        frost.Material.SetFloat("_Radius", 5f);
        frost.Color = new Color(0.85f, 0.9f, 1f, 0.55f);
        Label(backdrop, "Title", "<b>로그인</b> Sign in", 24, TextAlignment.TopLeft, new Vector2(20, 14), new Vector2(280, 32)).Color = new Color(0.1f, 0.12f, 0.25f);
        TextField(backdrop, new Vector2(20, 60), new Vector2(280, 48));
        var button = Panel(backdrop, "Start Button", new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 124), new Vector2(280, 56), new Color(0.22f, 0.5f, 0.95f));
        Label(button, "Label", "<b>시작</b> Start", 26, TextAlignment.MiddleCenter, Vector2.Zero, new Vector2(280, 56)).RaycastTarget = false;
        var click = button.SceneObject.AddComponent<Button>();
        click.AddClickListener(() =>
        {
            burst.Play();
            // The listener does not wait for the answer, so the pulse below starts while the box
            // is still open. A YES plays the burst a second time.
            TaskRunner.Forget(windows.ShowMessageBox(eMessageBoxType.YESNO, "<b>게임을 시작할까요?</b>\nStart the game?", answer =>
            {
                if (answer == eMessageBoxButton.YES)
                    burst.Play();
            }), "showcase message box");
            // Ends a pulse still running from an earlier click, so two sequences do not scale the
            // button at once. The last step goes to a fixed scale of 1, so the button returns to
            // full size even when a pulse was cut short.
            Tweening.Kill("pulse");
            Tweening.Sequence("pulse")
                .Append(button.TweenScale(1.08f, 0.12f).WithEase(EaseCurve.OutQuad))
                .Append(button.TweenScale(1f, 0.25f).WithEase(EaseCurve.OutBack));
        });
        Label(backdrop, "Speed Label", "속도 Speed", 20, TextAlignment.TopLeft, new Vector2(20, 196), new Vector2(280, 28)).Color = new Color(0.1f, 0.12f, 0.25f);
        var sliderObject = SceneObject.Create("Speed", backdrop);
        // Controls catch the pointer through a graphic; an invisible one leaves the look to the control.
        sliderObject.AddComponent<UiImage>().Color = Color.Clear;
        // The rectangle is fetched after the image is added, and nothing here adds one explicitly;
        // keep that order.
        var sliderRect = sliderObject.GetComponent<LayoutRect>()!;
        Place(sliderRect, new Vector2(20, 230), new Vector2(280, 40));
        var slider = sliderObject.AddComponent<Slider>();
        // The range is set before the value, so the track's default speed of 9 already lies within
        // 4 to 16. The handler is added last, so setting the starting value does not write back to
        // the track; later changes take effect in the next frame's scroll step.
        slider.MinValue = 4f;
        slider.MaxValue = 16f;
        slider.Value = track.Speed;
        slider.ValueChanged += v => track.Speed = v;

        // Joystick, bottom left.
        var padObject = SceneObject.Create("Joystick", root);
        padObject.AddComponent<UiImage>().Color = Color.Clear;
        var padRect = padObject.GetComponent<LayoutRect>()!;
        // Anchor and pivot y of 1 mean the bottom edge, because y grows downwards. The offset (40,
        // -36) leaves the pad 40 from the left and 36 above the bottom.
        padRect.AnchorMin = padRect.AnchorMax = new Vector2(0, 1);
        padRect.Pivot = new Vector2(0, 1);
        padRect.AnchoredPosition = new Vector2(40, -36);
        padRect.SizeDelta = new Vector2(190, 190);
        var joystick = padObject.AddComponent<Joystick>();

        // The score counts up.
        var shown = 0;
        // Counts from 0 to 1250 in 2 seconds, slowing towards the end. The cast drops the
        // fraction, so 1249.9 still shows 1249, and the invariant culture keeps the digits the
        // same on every system.
        Tweening.To(() => shown, v =>
        {
            shown = (int)v;
            score.Text = "점수 <b>Score</b>  <color=#FFD84D>" + shown.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</color>";
        }, 1250f, 2f).WithEase(EaseCurve.OutCubic);
        return joystick;
    }

    /// <summary>
    /// Zero anchors and pivot tie the rectangle's top-left corner to its parent's, with y growing
    /// downwards. The speed slider at (20, 230), 40 high, ends at 270 inside the 300-high card.
    /// </summary>
    private static void Place(LayoutRect rect, Vector2 topLeft, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = topLeft;
        rect.SizeDelta = size;
    }

    /// <summary>
    /// Both anchors are the same point, so the panel keeps a fixed size and the position is the
    /// offset of its pivot from that point. Anchor and pivot (1, 1) with (-24, -24) keep the
    /// bottom-right corner 24 inside the parent's.
    /// </summary>
    private static Transform Panel(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color)
    {
        var obj = SceneObject.Create(name, parent);
        var image = obj.AddComponent<UiImage>();
        image.Color = color;
        var rect = image.Rect;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj.Transform;
    }

    /// <summary>
    /// Labels start white; callers on a light panel recolour the one returned.
    /// </summary>
    private static TextLabel Label(Transform parent, string name, string text, float size, TextAlignment alignment, Vector2 topLeft, Vector2 box)
    {
        var obj = SceneObject.Create(name, parent);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = Color.White;
        // Text must not catch the pointer, or a label lying over a button or input field would
        // take the click meant for it.
        label.RaycastTarget = false;
        Place(label.Rect, topLeft, box);
        return label;
    }

    private static TextInput TextField(Transform parent, Vector2 topLeft, Vector2 size)
    {
        var field = Panel(parent, "Password", Vector2.Zero, Vector2.Zero, topLeft, size, new Color(1f, 1f, 1f, 0.92f));
        var input = field.SceneObject.AddComponent<TextInput>();
        // Shifting by 14 and narrowing by 28 leaves an equal margin on both sides: a 280-wide
        // field gives 252 for text. The placeholder uses the same box, so it appears exactly where
        // typed text will.
        var text = Label(field, "Text", string.Empty, 24, TextAlignment.MiddleLeft, new Vector2(14, 0), size - new Vector2(28, 0));
        text.Color = new Color(0.1f, 0.12f, 0.25f);
        var hint = Label(field, "Placeholder", "비밀번호 Password", 22, TextAlignment.MiddleLeft, new Vector2(14, 0), size - new Vector2(28, 0));
        hint.Color = new Color(0.45f, 0.47f, 0.6f);
        // The display, the placeholder and the password type are in place before the preset text
        // is assigned, which is shorter than the limit of 16.
        input.TextDisplay = text;
        input.Placeholder = hint;
        input.ContentType = InputContentType.Password;
        input.Text = "vellora1";
        input.CharacterLimit = 16;
        return input;
    }
}
