/*
 * Assembles the scene object by object and returns a StageScene whose fields point at the parts.
 * Build makes the camera, then the inactive root, and hangs the canvas, scenes, quiz, ground and
 * effect manager beneath it, while private helpers make the windows and the templates. The
 * background, runner and effects are templates outside the root's tree, handed over by reference.
 * Order matters within Build: the window builder links itself to the stage, so the stage component
 * has to exist first.
 */
using System.Numerics;
using Kesto;
using Kesto.Vellora;
using Orla;
using Orla.Animation;
using Orla.Particles;
using Orla.Rendering;
using Orla.UI;

namespace Vellora.Tests.game.stage;

/// <summary>
/// Builds a plain game scene in code, wired as the game's scene template is: camera with the bend controller,
/// root with fade and blur layers, scene manager with the lobby and the main-game scene, the in-game window with its
/// texts, banners and popups, a background template (Parallax, coin root, trap root, length 100), a runner template
/// (rigid body, collider, animation state machine) and the effect manager with its four effect templates. The root
/// is left inactive: <see cref="StageScene.Start"/> activates it. Shared by the stage tests and the stage benchmark.
/// </summary>
public static class StageSceneBuilder
{
    /// <summary>Length of the background piece along x.</summary>
    public const float BackgroundLength = 100f;

    /// <summary>Start position of the runner (centre lane, on the ground).</summary>
    public static readonly Vector3 StartPosition = new(0f, 0.05f, 0.41f);

    /// <summary>Builds the scene with a <typeparamref name="TQuiz"/> as the quiz; <paramref name="trackPieces"/> meshes make up the background.</summary>
    public static StageScene Build<TQuiz>(int trackPieces = 10)
        where TQuiz : VlQuiz
    {
        var s = new StageScene();
        var camera = SceneObject.Create("Main Camera");
        // The camera shares the z of StartPosition and stands 6 units behind it and 4 up, so it
        // looks straight along +x, down the track.
        camera.Transform.Position = new Vector3(-6f, 4f, 0.41f);
        camera.Transform.LookAt(new Vector3(20f, 0f, 0.41f));
        camera.AddComponent<Camera>().IsMain = true;
        s.Bend = camera.AddComponent<WorldBendController>();

        var rootObject = SceneObject.Create("VlRoot");
        // Switched off before the first component is added. Nothing beneath the root is then
        // active while its fields are still null, and it stays so until the caller activates the
        // finished scene.
        rootObject.SetActive(false);
        s.Root = rootObject.AddComponent<VlRoot>();

        var canvas = SceneObject.Create("Canvas", rootObject.Transform);
        canvas.AddComponent<Canvas>();
        s.Root.FadeInOutImage = Image("FadeInOutImage", canvas, Color.Black);
        s.Root.UIBlurImage = Image("UIBlurImage", canvas, new Color(1f, 1f, 1f, 0.5f));
        s.Root.UIBlurImage.SceneObject.SetActive(false);

        var managerObject = SceneObject.Create("SceneManager", rootObject.Transform);
        var lobbyObject = SceneObject.Create(nameof(VlScene_Lobby), managerObject.Transform);
        s.Lobby = lobbyObject.AddComponent<VlScene_Lobby>();
        // The object bears the name of its scene type, the same string that StageScene.Start puts
        // into Setting.StartScene by default.
        var stageObject = SceneObject.Create(nameof(VlScene_MainGame), managerObject.Transform);
        s.Stage = stageObject.AddComponent<VlScene_MainGame>();
        s.SceneManager = managerObject.AddComponent<KSceneManager>();
        s.Root.Manager.SceneManager = s.SceneManager;
        s.Root.Manager.Scene_Lobby = s.Lobby;
        s.Root.Manager.Scene_MainGame = s.Stage;
        s.Root.Manager.SoundManager = SceneObject.Create("SoundManager", rootObject.Transform).AddComponent<KSoundManager>();

        var start = SceneObject.Create("StartingPoint", rootObject.Transform);
        start.Transform.Position = StartPosition;
        s.Root.Setting.StartingPoint = start;

        BuildWindow(s, canvas);
        s.Lobby.Window = BuildLobbyWindow(s, canvas);

        var quizObject = SceneObject.Create("VlQuiz", stageObject.Transform);
        // The stage holds the quiz as a plain VlQuiz. A test that needs the members of its own
        // TQuiz casts it back, as StageTest does.
        s.Quiz = quizObject.AddComponent<TQuiz>();
        s.Quiz.AnswerRoot = SceneObject.Create("AnswerRoot", quizObject.Transform).Transform;
        s.Stage.Quiz = s.Quiz;

        s.Stage.BackgroundInfo.CloneRoot = SceneObject.Create("CloneRoot", stageObject.Transform).Transform;
        s.Stage.BendController = s.Bend;
        var ground = SceneObject.Create("Ground", stageObject.Transform);
        // A collider 1 unit high centred at y -0.5 has its top at y 0, so the runner's start
        // height of 0.05 is just above it. Along x it reaches from -200 to 200, well past both
        // ends of one background piece.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 20f);

        s.BackgroundTemplate = BuildBackground(trackPieces);
        // All slots share one template object, so the track looks the same whichever slot the
        // stage takes.
        for (var i = 0; i < VlScene_MainGame.NBackgroundInfo.MaxBackgroundCount; i++)
            s.Stage.BackgroundInfo.BackgroundTemplates[i] = s.BackgroundTemplate;
        s.Stage.MainActorTemplate = s.RunnerTemplate = BuildRunner();

        var effects = SceneObject.Create(nameof(VlEffectManager), rootObject.Transform);
        s.Effects = effects.AddComponent<VlEffectManager>();
        s.Effects.Templates.CoinEffect = BuildEffect("CoinEffect", duration: 1f, lifetime: 2.5f);
        s.Effects.Templates.AnswerEffect = BuildEffect("AnswerEffect", duration: 1f, lifetime: 0.8f);
        s.Effects.Templates.TrapHitEffect = BuildEffect("TrapHitEffect", duration: 0.5f, lifetime: 0.5f);
        s.Effects.Templates.SpeedEffect = BuildEffect("SpeedEffect", duration: 0f, lifetime: 0.3f);
        return s;
    }

    /// <summary>
    /// Makes an image that fills its parent, which lets the fade and blur layers cover the whole
    /// canvas.
    /// </summary>
    private static UiImage Image(string name, SceneObject parent, Color color)
    {
        var image = SceneObject.Create(name, parent.Transform).AddComponent<UiImage>();
        image.Color = color;
        image.Rect.FillParent();
        return image;
    }

    /// <summary>
    /// Makes a text with a fixed 300 by 60 box. No position is set, so labels under one parent lie
    /// on top of each other, which matters if a test ever depends on where they are.
    /// </summary>
    private static TextLabel Label(string name, SceneObject parent)
    {
        var label = SceneObject.Create(name, parent.Transform).AddComponent<TextLabel>();
        label.Rect.SizeDelta = new Vector2(300f, 60f);
        return label;
    }

    /// <summary>
    /// Makes an empty child and sets its own active flag. A node made active here still counts as
    /// inactive in the hierarchy while its window or the root is off.
    /// </summary>
    private static SceneObject Node(string name, SceneObject parent, bool active = true)
    {
        var node = SceneObject.Create(name, parent.Transform);
        node.SetActive(active);
        return node;
    }

    /// <summary>
    /// Builds the in-game window and assigns its parts to the window's fields, recording the window
    /// and its popups in the scene record as well. Needs s.Stage to be set. Window and HUD both
    /// start inactive, so showing the HUD takes two activations besides that of the root.
    /// </summary>
    private static void BuildWindow(StageScene s, SceneObject canvas)
    {
        var windowObject = Node(nameof(VlWindow_MainGame), canvas, active: false);
        var window = s.Window = windowObject.AddComponent<VlWindow_MainGame>();
        s.Stage.Window = window;

        var hud = window.PostWindow = Node("PostWindow", windowObject, active: false);
        window.TimerInfo.TimerText = Label("TimerText", hud);
        window.TimerInfo.TimerAnim = SceneObject.Create("TimerIcon", hud.Transform).AddComponent<AnimationStateMachine>();
        var penalty = window.TimerInfo.PenaltyBadge = Node("TimerPenalty", hud, active: false);
        penalty.AddComponent<LayoutRect>();
        penalty.AddComponent<OpacityGroup>();
        window.TimerInfo.PenaltyText = Label("PenaltyText", penalty);
        window.ScoreInfo.ScoreText = Label("ScoreText", hud);
        window.ScoreInfo.AnswerMark = Node("AnswerMark", hud);
        // Neither mark is assigned to a field; they are reached through the children of
        // AnswerMark, so keep their names and order.
        Node("Correct", window.ScoreInfo.AnswerMark, active: false);
        Node("Wrong", window.ScoreInfo.AnswerMark, active: false);
        var items = Node("ItemGroup", hud);
        window.ItemInfo.CandyCountText = Label("CandyCountText", items);
        window.ItemInfo.CandyImage = SceneObject.Create("CandyIcon", items.Transform).AddComponent<UiImage>();
        // The button goes on the icon's own object, which makes the candy image itself the thing
        // to press.
        window.ItemInfo.CandyButton = window.ItemInfo.CandyImage.SceneObject.AddComponent<Button>();
        window.CurrentMoveDistanceText = Label("DistanceText", hud);
        window.CurrentMoveSpeed = Label("SpeedText", hud);
        var stick = SceneObject.Create("Joystick", hud.Transform);
        var stickRect = stick.AddComponent<LayoutRect>();
        // With anchors and pivot at zero, AnchoredPosition is measured from corner to corner. The
        // stick therefore covers 40 to 240 in x and 400 to 600 in y, a rectangle that can be
        // worked out without any layout pass.
        stickRect.AnchorMin = stickRect.AnchorMax = Vector2.Zero;
        stickRect.Pivot = Vector2.Zero;
        stickRect.AnchoredPosition = new Vector2(40f, 400f);
        stickRect.SizeDelta = new Vector2(200f, 200f);
        window.InputSetting.Joystick = stick.AddComponent<Joystick>();

        window.GuiSetting.ReadyAnimUI = Node("ReadyAnimUI", windowObject, active: false);
        // At scale zero the ready banner shows nothing even once it is activated, until something
        // scales it up.
        window.GuiSetting.ReadyAnimUI.Transform.LocalScale = Vector3.Zero;
        window.GuiSetting.StartAnimUI = Node("StartAnimUI", windowObject, active: false);
        window.GuiSetting.StartAnimUI.Transform.LocalPosition = new Vector3(1500f, 0f, 0f);
        window.GuiSetting.StartAnimUI.Transform.LocalScale = new Vector3(0.3f);
        window.GuiSetting.BlockUI = Node("BlockUI", windowObject, active: false);

        // The array is indexed by the numeric value of ePopupType, so it must be long enough for
        // the highest kind used here. These popups are created active and are hidden just by the
        // inactive window above them.
        var popups = window.Setting.Popups;
        popups[(int)ePopupType.Help] = s.HelpPopup = Node("HelpPopup", windowObject);
        popups[(int)ePopupType.Pause] = s.PausePopup = Node("PausePopup", windowObject);
        popups[(int)ePopupType.RankInfo] = s.RankPopup = Node("RankInfoPopup", windowObject);
        var result = popups[(int)ePopupType.Result] = s.ResultPopup = Node("ResultPopup", windowObject);
        for (var i = 0; i < 3; i++)
            window.ResultInfo.Stars[i] = Node("Star" + (i + 1), result);
        window.ResultInfo.StarsNote = Node("StarsNote", result, active: false);
        window.ResultInfo.Succeeded = Node("Succeeded", result);
        window.ResultInfo.Failed = Node("Failed", result);
        window.ResultInfo.ScoreText = Label("ResultScore", result);
        window.ResultInfo.AnswerText = Label("ResultAnswer", result);
        window.ResultInfo.WrongAnswerText = Label("ResultWrong", result);
        window.ResultInfo.QuestionText = Label("ResultQuestion", result);
        window.ResultInfo.ListCountText = Label("ResultListCount", result);
    }

    /// <summary>
    /// Builds the lobby window with one empty node per popup kind. It returns the window for the
    /// caller to attach, unlike BuildWindow, but does store the sub-stage popup in the scene
    /// record.
    /// </summary>
    private static VlWindow_Lobby BuildLobbyWindow(StageScene s, SceneObject canvas)
    {
        var windowObject = Node(nameof(VlWindow_Lobby), canvas, active: false);
        var window = windowObject.AddComponent<VlWindow_Lobby>();
        // Walks the enum by numeric value from Login to MyInfo. SubStageSelect has to stay inside
        // that range, or the lookup after the loop finds no node made here.
        for (var type = ePopupType.Login; type <= ePopupType.MyInfo; type++)
            window.Setting.Popups[(int)type] = Node(type + "Popup", windowObject);
        s.SubStageSelectPopup = window.Setting.Popups[(int)ePopupType.SubStageSelect]!;
        return window;
    }

    /// <summary>
    /// Makes the background template from equal tiles laid end to end along x, starting at 0. With
    /// 10 pieces each tile is 10 long and the centres lie at 5, 15 and so on up to 95, which fills
    /// the length of 100 without gaps.
    /// </summary>
    private static SceneObject BuildBackground(int trackPieces)
    {
        var background = SceneObject.CreateTemplate("Background");
        var parallax = background.AddComponent<Parallax>();
        parallax.ParallaxDirection = Parallax.PossibleDirections.Left;
        parallax.UseClone = true;
        var track = new Material { Color = new Color(0.9f, 0.8f, 0.6f) };
        // For a count of 0 the maximum keeps the length finite at 100, and the loop then adds no
        // tile at all.
        var piece = BackgroundLength / Math.Max(1, trackPieces);
        for (var i = 0; i < trackPieces; i++)
        {
            var tile = SceneObject.Create("Track", background.Transform);
            // Half a piece is added because a tile is placed by its centre. At 0.2 high and
            // centred on y -0.1, its top is level with the ground collider at y 0.
            tile.Transform.LocalPosition = new Vector3(piece * (i + 0.5f), -0.1f, 0.41f);
            tile.Transform.LocalScale = new Vector3(piece, 0.2f, 6f);
            var renderer = tile.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Of(PrimitiveShape.Box);
            // The tiles share one material, so changing its colour changes the whole track.
            renderer.Material = track;
        }

        // Both roots are children of the template, so an instance of the background brings its own
        // pair for the layout loaders to fill.
        parallax.CoinRoot = SceneObject.Create("CoinRoot", background.Transform).Transform;
        parallax.TrapRoot = SceneObject.Create("TrapRoot", background.Transform).Transform;
        return background;
    }

    /// <summary>
    /// Makes the runner template: physics and the actor component on the outer object, the
    /// animation on a child model. The actor is added last, when the body, the collider and the
    /// state machine are already there.
    /// </summary>
    private static SceneObject BuildRunner()
    {
        var runner = SceneObject.CreateTemplate("Runner");
        var body = runner.AddComponent<RigidBody>();
        // Locking x keeps physics from moving the runner along the track, and locking rotation
        // keeps it upright. Movement in y and across the lanes in z stays free.
        body.Locks = BodyLocks.LockPositionX | BodyLocks.LockRotation;
        var collider = runner.AddComponent<BoxCollider>();
        // Centre 0.8 with height 1.6 puts the bottom of the box at the runner's own origin, so its
        // position is that of its feet.
        collider.Center = new Vector3(0f, 0.8f, 0f);
        collider.Size = new Vector3(0.6f, 1.6f, 0.6f);
        var model = SceneObject.Create("Model", runner.Transform);
        var machine = model.AddComponent<AnimationStateMachine>();
        machine.UseRunnerLayout();
        machine.DefaultState = "Run";
        runner.AddComponent<VlMainActor>();
        return runner;
    }

    /// <summary>
    /// Makes an effect template with one particle child. The duration belongs to the effect
    /// component and the lifetime to single particles, so the two can differ, as they do for the
    /// coin effect with 1 and 2.5 seconds.
    /// </summary>
    private static SceneObject BuildEffect(string name, float duration, float lifetime)
    {
        var effect = SceneObject.CreateTemplate(name);
        var component = effect.AddComponent<VlEffectBase>();
        component.Duration = duration;
        component.ResetParent = true;
        var particles = SceneObject.Create("Particles", effect.Transform).AddComponent<ParticleSystem>();
        // The emitter loops, so it does not run out by itself. At 20 particles a second and a
        // lifetime of 0.3 seconds, about 6 are alive at once when the flow is steady.
        particles.EmissionRate = 20f;
        particles.StartLifetime = lifetime;
        particles.Looping = true;
        return effect;
    }
}
