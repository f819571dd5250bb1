using Kesto;
using Kesto.Vellora;
using Orla;
using Orla.Rendering;

namespace Vellora.Tests.game.stage;

/// <summary>The objects of a scene made by <see cref="StageSceneBuilder"/>, and ways to start and run a stage in it.</summary>
public sealed class StageScene
{
    /// <summary>Seconds of one frame at 60 frames per second.</summary>
    public const float Frame = 1f / 60f;

    public VlRoot Root = null!;
    public KSceneManager SceneManager = null!;
    public VlScene_Lobby Lobby = null!;
    public VlScene_MainGame Stage = null!;
    public VlWindow_MainGame Window = null!;
    public VlQuiz Quiz = null!;
    public VlEffectManager Effects = null!;
    public WorldBendController Bend = null!;
    public SceneObject BackgroundTemplate = null!;
    public SceneObject RunnerTemplate = null!;
    public SceneObject HelpPopup = null!;
    public SceneObject PausePopup = null!;
    public SceneObject RankPopup = null!;
    public SceneObject ResultPopup = null!;
    public SceneObject SubStageSelectPopup = null!;

    /// <summary>The stage record.</summary>
    public VlScene_MainGame.NStageInfo Info => Stage.StageInfo;

    /// <summary>The current runner.</summary>
    public VlMainActor Runner => Stage.MainActor ?? throw new InvalidOperationException("no runner");

    /// <summary>True while the stage runs (time scale 1).</summary>
    public static bool Running => VlScene_MainGame.TimeScale > 0f;

    /// <summary>
    /// Chooses the stage and activates the root with <paramref name="startScene"/> as its start scene, then runs the
    /// first frame (which opens the start scene).
    /// </summary>
    public void Start(eMainStage mainStage = eMainStage.One, eSubStage subStage = eSubStage.One, string startScene = nameof(VlScene_MainGame))
    {
        VlNetDataCenter.Grade = eGrade.Es3;
        VlNetDataCenter.MainStage = mainStage;
        VlNetDataCenter.SubStage = subStage;
        Root.Setting.StartScene = startScene;
        Root.SceneObject.SetActive(true);
        Engine.Step(Frame);
    }

    /// <summary>Starts the stage directly and steps until it runs (the start sequence has ended).</summary>
    public void StartRunning(eMainStage mainStage = eMainStage.One)
    {
        Start(mainStage);
        StepUntil(() => Running, 10f);
    }

    /// <summary>Steps frames of 1/60 s until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/>. Returns the seconds stepped.</summary>
    public static float StepUntil(Func<bool> done, float maxSeconds)
    {
        var frames = 0;
        while (!done())
        {
            if (frames * Frame > maxSeconds)
                throw new TimeoutException("the condition did not hold within " + maxSeconds + " s");
            Engine.Step(Frame);
            frames++;
        }

        return frames * Frame;
    }

    /// <summary>Steps <paramref name="seconds"/> in frames of 1/60 s.</summary>
    public static void StepSeconds(float seconds) => Engine.StepFrames((int)MathF.Round(seconds / Frame), Frame);
}
