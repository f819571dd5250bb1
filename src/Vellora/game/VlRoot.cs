using Orla;
using Orla.Tweens;
using Orla.UI;

namespace Kesto.Vellora;

/// <summary>
/// The one root of the game, present from the first scene on: holds the framework managers and the two game
/// scenes, loads the quiz table and prepares the player state when it is created, opens the start scene before
/// its first frame, and offers the full-screen fade, the blur layer behind popups and the click sound of every
/// button. Game components reach it through <see cref="Instance"/>. Main thread only.
/// </summary>
public class VlRoot : Component
{
    /// <summary>Length of a fade, in seconds of engine time.</summary>
    public const float FadeSeconds = 1f;

    /// <summary>Name of the blur material's radius property.</summary>
    public const string BlurRadiusProperty = "_Radius";

    /// <summary>References to the framework managers and the game scenes.</summary>
    [Serializable]
    public class NManager
    {
        /// <summary>The scene manager whose child scene objects are the game scenes.</summary>
        public KSceneManager? SceneManager;

        /// <summary>The sound manager.</summary>
        public KSoundManager? SoundManager;

        /// <summary>The lobby scene.</summary>
        public VlScene_Lobby? Scene_Lobby;

        /// <summary>The main-game scene.</summary>
        public VlScene_MainGame? Scene_MainGame;
    }

    /// <summary>Start settings.</summary>
    [Serializable]
    public class NSetting
    {
        /// <summary>Name of the scene opened before the root's first frame; empty opens none (the layout editor works on the set-up alone).</summary>
        public string StartScene = nameof(VlScene_Lobby);

        /// <summary>The runner's start position; its x is also the point the lane answers run towards.</summary>
        public SceneObject? StartingPoint;

        /// <summary>The packaged data-info file holding the quiz table; without it no quizzes are loaded.</summary>
        public TextAsset? DataInfoJson;
    }

    private static readonly Action<string, eButtonType> s_noClick = static (_, _) => { };

    /// <summary>Managers and scenes, set in the editor.</summary>
    public NManager Manager = new();

    /// <summary>Start settings.</summary>
    public NSetting Setting = new();

    /// <summary>Full-screen blur layer shown behind the open popup; its material has the float "_Radius".</summary>
    public UiImage? UIBlurImage;

    /// <summary>Full-screen fade layer; its colour is set in the editor.</summary>
    public UiImage? FadeInOutImage;

    private Action<string, eButtonType> _onClickButton = s_noClick;

    /// <summary>The one root, set when a root component is created and never cleared (the latest wins).</summary>
    public static VlRoot? Instance { get; private set; }

    /// <summary><see cref="NManager.Scene_Lobby"/>.</summary>
    public VlScene_Lobby? Scene_Lobby => Manager.Scene_Lobby;

    /// <summary><see cref="NManager.Scene_MainGame"/>.</summary>
    public VlScene_MainGame? Scene_MainGame => Manager.Scene_MainGame;

    /// <summary>The scene manager of <see cref="Manager"/>, else the framework's last created one.</summary>
    public KSceneManager? SceneManager => Manager.SceneManager ?? KSceneManager.Instance;

    /// <summary>The sound manager of <see cref="Manager"/>, else the framework's last created one.</summary>
    public KSoundManager? SoundManager => Manager.SoundManager ?? KSoundManager.Instance;

    /// <summary>Becomes the instance, loads the quiz table and prepares the player state.</summary>
    protected override void OnCreate()
    {
        Instance = this;
        LoadQuizTable();
        VlNetDataCenter.InitVirtualDatas();
    }

    /// <summary>Hides the fade layer and registers the click sound for <see cref="VlBase.OnClickButton"/>.</summary>
    protected override void OnActivate()
    {
        SetShown(FadeInOutImage, false);
        _onClickButton = OnClick_Button;
        KEventHandler.RegisterEvent(VlBase.OnClickButton, _onClickButton);
    }

    /// <summary>Removes the click-sound handler.</summary>
    protected override void OnDeactivate() => KEventHandler.UnregisterEvent(VlBase.OnClickButton, _onClickButton);

    /// <summary>Opens <see cref="NSetting.StartScene"/> without waiting, unless it is empty; a failure is logged by the scene manager or the task runner.</summary>
    protected override void OnFirstFrame()
    {
        if (string.IsNullOrEmpty(Setting.StartScene))
            return;
        var manager = SceneManager;
        if (manager is null)
        {
            KLogger.ColorWrite(eLogColor.RED, "VlRoot: no scene manager to open \"{0}\"", Setting.StartScene);
            return;
        }

        TaskRunner.Forget(manager.ChangeScene(Setting.StartScene), "VlRoot start scene");
    }

    /// <summary>
    /// Shows the blur layer (moved under <paramref name="parent"/> at <paramref name="siblingIndex"/> when a
    /// parent is given, with its radius set to <paramref name="radius"/>) or hides it; hiding ignores the rest.
    /// </summary>
    public void SetUIBlur(bool active, Transform? parent, int siblingIndex, float radius)
    {
        if (UIBlurImage is null || !SceneObject.IsAlive(UIBlurImage))
            return;
        if (active)
        {
            if (parent is not null)
            {
                UIBlurImage.Transform.SetParent(parent, keepWorld: false);
                UIBlurImage.Transform.SiblingIndex = siblingIndex;
            }

            UIBlurImage.SetMaterialFloat(BlurRadiusProperty, radius);
        }

        SetShown(UIBlurImage, active);
    }

    /// <summary>Shows the fade layer and fades it in to full alpha in 1 s (in-circ), then calls <paramref name="onComplete"/>; the layer stays shown.</summary>
    public void FadeOut(Action? onComplete)
    {
        if (FadeInOutImage is null || !SceneObject.IsAlive(FadeInOutImage))
        {
            onComplete?.Invoke();
            return;
        }

        SetShown(FadeInOutImage, true);
        var tween = FadeInOutImage.TweenFade(1f, FadeSeconds).WithEase(EaseCurve.InCirc);
        if (onComplete is not null)
            tween.WhenComplete(onComplete);
    }

    /// <summary>
    /// Fades the fade layer away in 1 s (in-circ), calls <paramref name="onComplete"/> and then hides the layer.
    /// With the layer already hidden it calls <paramref name="onComplete"/> at once and starts no tween.
    /// </summary>
    public void FadeIn(Action? onComplete)
    {
        var image = FadeInOutImage;
        if (image is null || !SceneObject.IsAlive(image) || !image.SceneObject.ActiveSelf)
        {
            onComplete?.Invoke();
            return;
        }

        image.TweenFade(0f, FadeSeconds).WithEase(EaseCurve.InCirc).WhenComplete(() =>
        {
            onComplete?.Invoke();
            SetShown(image, false);
        });
    }

    /// <summary>Handler of <see cref="VlBase.OnClickButton"/>: plays "ButtonClick" at volume scale 0.9 once, whatever the label.</summary>
    public void OnClick_Button(string label, eButtonType buttonType) =>
        SoundManager?.PlayEffectSync(VlBase.ButtonClickSound1, 0.9f, 0);

    /// <summary>
    /// Why the packaged quiz table could not be read (naming its file), or null when it was read or none is set. A
    /// stage cannot be played without it: the main-game scene says so and goes back to the lobby, and a run without
    /// a window ends with an error.
    /// </summary>
    public string? QuizTableProblem { get; private set; }

    /// <summary>The message shown to the player when the quiz table cannot be read; "{0}" is the file.</summary>
    public const string QuizTableMessage = "퀴즈 자료 파일을 읽을 수 없어요.\n{0}\n게임을 다시 설치해 주세요.";

    /// <summary>The file of the quiz table as the player would find it among the game's files.</summary>
    public string QuizTableFile
    {
        get
        {
            var name = Setting.DataInfoJson?.Name ?? "QuizDataInfo";
            return Path.HasExtension(name) ? name : name + ".bytes";
        }
    }

    private void LoadQuizTable()
    {
        QuizTableProblem = null;
        if (Setting.DataInfoJson is null)
        {
            KLogger.ColorWrite(eLogColor.RED, "VlRoot: no data-info file set; the stage has no quizzes");
            return;
        }

        try
        {
            VlDataInfoManager.LoadAll(Setting.DataInfoJson);
        }
        catch (Exception e)
        {
            // A broken file must not stop the root: the player state and the lobby still come up, and the stage
            // refuses to start rather than run without questions.
            QuizTableProblem = "the quiz data file " + QuizTableFile + " cannot be read (" + e.Message + ")";
            KLogger.WriteError("VlRoot: {0}", QuizTableProblem);
        }
    }

    private static void SetShown(Component? component, bool shown)
    {
        if (component is not null && SceneObject.IsAlive(component))
            component.SceneObject.SetActive(shown);
    }
}
