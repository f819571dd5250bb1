using Orla;

namespace Kesto.Vellora;

/// <summary>
/// The lobby's start buttons until the lobby window is built: they play the stage chosen in the player state after a
/// fade-out. A grade without quizzes (school grades 1 and 2) plays as grade 3, a main stage outside 1 to 6 as main
/// stage 1. Sits on the lobby window's object. Main thread only.
/// </summary>
public class VlLobbyShell : Component
{
    /// <summary>"Start": plays the chosen stage.</summary>
    public void OnClick_Start()
    {
        KEventHandler.ExecuteEvent<string, eButtonType>(VlBase.OnClickButton, "Start", eButtonType.Normal);
        if (VlNetDataCenter.Grade < eGrade.Es3 || VlNetDataCenter.Grade >= eGrade.Max)
            VlNetDataCenter.Grade = eGrade.Es3;
        if (!VlScene_MainGame.IsPlayableMainStage(VlNetDataCenter.MainStage))
            VlNetDataCenter.MainStage = eMainStage.One;
        var root = VlRoot.Instance;
        if (root is null)
        {
            ChangeToStage();
            return;
        }

        root.FadeOut(ChangeToStage);
    }

    /// <summary>A sub-stage button: chooses sub-stage <paramref name="subStage"/> (1 to 6) of the chosen main stage and plays it.</summary>
    public void OnClick_SubStage(int subStage)
    {
        VlNetDataCenter.SubStage = (eSubStage)Math.Clamp(subStage - 1, 0, (int)eSubStage.Six);
        OnClick_Start();
    }

    private static void ChangeToStage()
    {
        var manager = VlRoot.Instance?.SceneManager;
        if (manager is null)
        {
            KLogger.WriteError("VlLobbyShell: no scene manager to change to {0}", nameof(VlScene_MainGame));
            return;
        }

        TaskRunner.Forget(manager.ChangeScene<VlScene_MainGame>(), "VlLobbyShell change to " + nameof(VlScene_MainGame));
    }
}
