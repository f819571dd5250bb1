using System.Numerics;
using Kesto.Vellora.Tools.content.ui.lobby;
using Orla;
using Orla.Rendering;
using Orla.UI;
using static Kesto.Vellora.Tools.content.templates.TemplateParts;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// The game scene: the root (<see cref="VlRoot"/>) with the camera behind and above the runner and its world-bend
/// controller, the scene manager with the lobby and the main-game scene (named as their classes, since
/// scenes are changed by name), the sound manager, the start point, the effect manager, the canvas with the lobby
/// window, the settings popup, the in-game window, the blur and the start-up splash (with the keyboard navigation on
/// the canvas), and on top the fade layer. The in-game window and the quiz are part of
/// the scene, so they exist when a stage is set up. The sun and the sky come with each stage's background.
/// </summary>
internal static class GameSceneTemplate
{
    /// <summary>
    /// How far the whole stage view (runner, camera, ground, background) stands behind world x 0: an answer shows its
    /// word when it crosses x = −0.5 and then takes its remaining time to the runner, so the runner must start well
    /// behind that line for the word to be read on the way in.
    /// </summary>
    public const float StageShiftX = -20f;

    /// <summary>The shift of the stage view as a vector.</summary>
    public static readonly Vector3 StageShift = new(StageShiftX, 0f, 0f);

    /// <summary>Where the runner starts: the centre lane, just above the ground.</summary>
    public static readonly Vector3 StartingPoint = WorldLayout.RunnerStart + StageShift + new Vector3(0f, 0.05f, 0f);

    /// <summary>Local y of the answer root: answers at the lane positions' y (15) float at the runner's chest.</summary>
    public const float AnswerRootY = -14.2f;

    /// <summary>The sky colour until a stage's background brings its own.</summary>
    public static readonly Color Sky = StageThemes.SchoolYard.Sky.Horizon;

    /// <summary>Builds the scene from the sub-templates, which must be registered in the resource store so that they are written as resources.</summary>
    public static SceneObject Build(GameTemplates parts)
    {
        var root = SceneObject.CreateTemplate(nameof(VlRoot));
        var vlRoot = root.AddComponent<VlRoot>();
        vlRoot.Setting.DataInfoJson = parts.DataInfo;

        var cameraObject = Node("Main Camera", root, WorldLayout.CameraPosition + StageShift);
        cameraObject.Transform.LookAt(WorldLayout.CameraTarget + StageShift);
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = WorldLayout.CameraFieldOfView;
        camera.NearClip = 0.3f;
        camera.FarClip = 180f;
        camera.BackgroundColor = Sky;
        var bend = cameraObject.AddComponent<WorldBendController>();
        bend.VerticalBendSize = VlScene_MainGame.InitialVerticalCurve;

        var managerObject = Node("SceneManager", root);
        // The scenes wait inactive: the root opens the start scene, and a scene sets itself up when it becomes active.
        var lobbyObject = Node(nameof(VlScene_Lobby), managerObject, active: false);
        var lobby = lobbyObject.AddComponent<VlScene_Lobby>();
        var stageObject = Node(nameof(VlScene_MainGame), managerObject, active: false);
        var stage = stageObject.AddComponent<VlScene_MainGame>();
        var sceneManager = managerObject.AddComponent<KSceneManager>();

        var soundManager = Node("SoundManager", root).AddComponent<KSoundManager>();
        var start = Node(nameof(VlRoot.NSetting.StartingPoint), root, StartingPoint);
        vlRoot.Setting.StartingPoint = start;
        vlRoot.Manager.SceneManager = sceneManager;
        vlRoot.Manager.SoundManager = soundManager;
        vlRoot.Manager.Scene_Lobby = lobby;
        vlRoot.Manager.Scene_MainGame = stage;

        var quizObject = Node(nameof(VlQuiz), stageObject);
        var quiz = quizObject.AddComponent<VlQuiz>();
        quiz.AnswerRoot = Node("AnswerRoot", quizObject, new Vector3(0f, AnswerRootY, 0f)).Transform;
        quiz.AnswerTemplate = parts.Answer;
        stage.Quiz = quiz;
        stage.Setting.TrapTemplate = parts.TrapKinds;
        stage.BendController = bend;
        stage.BackgroundInfo.CloneRoot = Node("CloneRoot", stageObject).Transform;
        for (var i = 0; i < VlScene_MainGame.NBackgroundInfo.MaxBackgroundCount; i++)
            stage.BackgroundInfo.BackgroundTemplates[i] = parts.Backgrounds[i];
        stage.MainActorTemplate = parts.Runner;
        var ground = Node("Ground", stageObject, new Vector3(StartingPoint.X, -0.5f, StartingPoint.Z));
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 40f);

        var effects = Node(nameof(VlEffectManager), root).AddComponent<VlEffectManager>();
        effects.Templates.CoinEffect = parts.Effects[nameof(VlEffectManager.NTemplates.CoinEffect)];
        effects.Templates.AnswerEffect = parts.Effects[nameof(VlEffectManager.NTemplates.AnswerEffect)];
        effects.Templates.TrapHitEffect = parts.Effects[nameof(VlEffectManager.NTemplates.TrapHitEffect)];
        effects.Templates.SpeedEffect = parts.Effects[nameof(VlEffectManager.NTemplates.SpeedEffect)];

        var canvasObject = Node("Canvas", root);
        // The whole 1280 × 720 layout fits every window, also a wide and low one or a 4:3 screen.
        canvasObject.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.Expand;
        Node("EventSystem", root).AddComponent<EventSystem>();
        // The lobby stands in the first stage's school yard.
        var lobbyInterface = LobbyInterfaceBuilder.Build(canvasObject, lobby, parts.Backgrounds[0]);
        stage.Window = MainGameWindowTemplate.Build(canvasObject, quiz);
        var blur = Fill("UIBlurImage", canvasObject, active: false);
        vlRoot.UIBlurImage = Image(blur, ui.GameUiTheme.Panel.WithAlpha(0.5f), raycastTarget: true);
        vlRoot.UIBlurImage.Material = new Material { Shader = Material.BlurShader };
        vlRoot.UIBlurImage.Material.SetFloat(VlRoot.BlurRadiusProperty, VlWindowBase.PopupBlurRadius);
        // The start-up splash covers the lobby, the in-game window and the blur.
        lobbyInterface.Splash.Root.Transform.MoveToEnd();

        // The fade covers everything, popups included: a canvas of its own drawn after the game's.
        var fadeCanvas = Node("FadeCanvas", root);
        var fader = fadeCanvas.AddComponent<Canvas>();
        fader.SortOrder = 100;
        fader.ScaleMode = CanvasScaleMode.Expand;
        var fade = Fill("FadeInOutImage", fadeCanvas);
        vlRoot.FadeInOutImage = Image(fade, ui.GameUiTheme.Ink, raycastTarget: true);
        return root;
    }
}

/// <summary>The templates the game scene refers to, each already registered under its resource path.</summary>
internal sealed record GameTemplates(
    TextAsset DataInfo, SceneObject[] Backgrounds, SceneObject Runner, IReadOnlyDictionary<string, SceneObject> Effects, SceneObject Answer, SceneObject?[] TrapKinds);
