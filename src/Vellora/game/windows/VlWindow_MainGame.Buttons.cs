using Orla;

namespace Kesto.Vellora;

// The button operations, bound to the window's controls in its template. Each first sends OnClickButton with
// its label (the root plays the click sound); scene changes run through the scene manager without waiting.
public partial class VlWindow_MainGame
{
    /// <summary>"Help": stops the timer animation, opens the help popup and pauses the stage.</summary>
    public void OnClick_Help()
    {
        Click("Help");
        TimerInfo.SetAnimationSpeed(0f);
        ActivePopup(ePopupType.Help);
        VlScene_MainGame.SetTimeScale(0f);
    }

    /// <summary>"Pause": stops the timer animation, opens the pause popup and pauses the stage.</summary>
    public void OnClick_Pause()
    {
        Click("Pause");
        TimerInfo.SetAnimationSpeed(0f);
        ActivePopup(ePopupType.Pause);
        VlScene_MainGame.SetTimeScale(0f);
    }

    /// <summary>
    /// "Continue": restarts the timer animation, closes the open popup and the blur, and runs the stage again with no
    /// popup counted as open, so that the next Escape pauses again (the history of help over pause would otherwise
    /// leave a popup type behind that no screen shows).
    /// </summary>
    public void OnClick_Continue()
    {
        Click("Continue");
        TimerInfo.SetAnimationSpeed(1f);
        InactivePopup(false, 1);
        CurrentPopupType = ePopupType.None;
        PrevPopupType = ePopupType.None;
        VlScene_MainGame.SetTimeScale(1f);
    }

    /// <summary>"PrevPopUp": closes the open popup and reopens the previous one.</summary>
    public void OnClick_PrevPopUp()
    {
        Click("PrevPopUp");
        InactivePopup(true, 1);
    }

    /// <summary>"Home": fades out, then changes to the lobby.</summary>
    public void OnClick_Home()
    {
        Click("Home");
        FadeOutThen(static () => ChangeScene<VlScene_Lobby>());
    }

    /// <summary>Labelled "Home": fades out, then changes to the lobby and at once back to a fresh stage with the same choice. <paramref name="go"/> is not used.</summary>
    public void OnClickRetry(SceneObject? go)
    {
        Click("Home");
        FadeOutThen(static () =>
        {
            ChangeScene<VlScene_Lobby>();
            ChangeScene<VlScene_MainGame>();
        });
    }

    /// <summary>"Exit": fades out, changes to the lobby and opens its sub-stage choice.</summary>
    public void OnClickExit()
    {
        Click("Exit");
        FadeOutThen(static () =>
        {
            ChangeScene<VlScene_Lobby>();
            var lobbyWindow = VlRoot.Instance?.Scene_Lobby?.Window;
            if (lobbyWindow is null)
                return;
            lobbyWindow.CurrentPopupType = ePopupType.None;
            lobbyWindow.ActivePopup(ePopupType.SubStageSelect);
        });
    }

    /// <summary>"PrevQuestion": the review steps one wrongly answered quiz back.</summary>
    public void OnClick_PrevQuestion()
    {
        Click("PrevQuestion");
        MainGame?.Quiz?.PrevQuizNote();
    }

    /// <summary>"NextQuestion": the review steps one wrongly answered quiz on.</summary>
    public void OnClick_NextQuestion()
    {
        Click("NextQuestion");
        MainGame?.Quiz?.NextQuizNote();
    }

    /// <summary>
    /// "SpeakQuestion", the speaker beside the reviewed word: speaks its English word. No click sound, so that the
    /// word is heard from its first sound.
    /// </summary>
    public void OnClick_SpeakQuestion() => MainGame?.Quiz?.SpeakQuizNote();

    /// <summary>Shows <paramref name="go"/> (the rank information); no label, no click event.</summary>
    public void OnClickRankInfo(SceneObject? go)
    {
        if (SceneObject.IsAlive(go))
            go!.SetActive(true);
    }

    /// <summary>"RankInfo": hides the rank popup.</summary>
    public void OnClickCloseRankInfo()
    {
        Click("RankInfo");
        Setting.Get(ePopupType.RankInfo)?.SetActive(false);
    }

    /// <summary>
    /// "Candy", for a click or tap on the candy icon: the runner starts a candy boost if it may (a candy held, no
    /// boost running, not hit, the stage running).
    /// </summary>
    public void OnClick_UseCandy()
    {
        Click("Candy");
        MainGame?.MainActor?.TryUseCandy();
    }

    private static void Click(string label) => SendButtonClick(label);

    private static void FadeOutThen(Action afterFade)
    {
        var root = VlRoot.Instance;
        if (root is null)
            afterFade();
        else
            root.FadeOut(afterFade);
    }

    private static void ChangeScene<T>()
        where T : KScene
    {
        var manager = VlRoot.Instance?.SceneManager;
        if (manager is null)
        {
            KLogger.WriteError("VlWindow_MainGame: no scene manager to change to {0}", typeof(T).Name);
            return;
        }

        TaskRunner.Forget(manager.ChangeScene<T>(), "VlWindow_MainGame change to " + typeof(T).Name);
    }
}
