using Orla;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// Builds the whole lobby window for the game scene: every screen's look, the <see cref="VlWindow_Lobby"/> component
/// with its fields wired, and every button bound to its operation by a click binding (with the index and text
/// arguments), so that the window can be written into a template as it is.
/// </summary>
public static class LobbyWindowBuilder
{
    /// <summary>The window object's name.</summary>
    public const string RootName = nameof(VlWindow_Lobby);

    /// <summary>Pixels the "coming soon" notice sits below the middle of the screen.</summary>
    public const float NoticeDrop = 64f;

    /// <summary>
    /// Builds "VlWindow_Lobby" under <paramref name="parent"/> (normally the scene's canvas), filling it, inactive: the
    /// lobby scene shows its window. Set the lobby scene's <see cref="VlScene_Lobby.Window"/> to
    /// <see cref="LobbyWindowParts.Window"/>. Without <paramref name="drawnBackdrop"/> the main screen lets the game's
    /// world show through (see <see cref="LobbyMainScreenBuilder.Build"/>).
    /// </summary>
    public static LobbyWindowParts Build(SceneObject parent, bool drawnBackdrop = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Node(parent, RootName);
        root.SetActive(false);
        var main = LobbyMainScreenBuilder.Build(root, drawnBackdrop);
        var signIn = SignInPopupBuilder.Build(root);
        var signUp = SignUpPopupBuilder.Build(root);
        var grade = GradeSelectPopupBuilder.Build(root);
        var menu = LobbyMenuPopupBuilder.Build(root);
        var stages = StageSelectPopupBuilder.Build(root);
        var subStages = SubStageSelectPopupBuilder.Build(root);
        var myInfo = InfoPagePopupBuilder.BuildMyInfo(root);
        var rankInfo = InfoPagePopupBuilder.BuildRankInfo(root);
        var (notice, noticeOk) = MessageCard(root, "ServiceLaterNotice", GameUiTheme.Gold, UiIcon.Gear, "준비 중이에요", "Coming soon",
            "곧 만날 수 있어요! 조금만 기다려 주세요.", SignInPopupBuilder.Ok);
        // The notice opens over the my-info and ranking pages: lower than the middle, so that their title tabs
        // (and with them what the notice is about) stay in sight above its badge.
        RectOf(notice.Transform.FindChild("Card")!.SceneObject).AnchoredPosition = new System.Numerics.Vector2(0f, NoticeDrop);

        var window = root.AddComponent<VlWindow_Lobby>();
        window.PostWindow = main.Root;
        var popups = window.Setting.Popups;
        popups[(int)ePopupType.Login] = signIn.Root;
        popups[(int)ePopupType.SignUp] = signUp.Root;
        popups[(int)ePopupType.GradeSelect] = grade.Root;
        popups[(int)ePopupType.Lobby] = menu.Root;
        popups[(int)ePopupType.StageSelect] = stages.Root;
        popups[(int)ePopupType.SubStageSelect] = subStages.Root;
        popups[(int)ePopupType.MyInfo] = myInfo.Root;
        popups[(int)ePopupType.RankInfo] = rankInfo.Root;
        window.LoginInfo.Id = signIn.Id.Input;
        window.LoginInfo.Password = signIn.Password.Input;
        window.LoginInfo.PopupIdError = signIn.IdError;
        window.LoginInfo.PopupPasswordError = signIn.PasswordError;
        window.SignUpInfo.PopupSignUpConfirm = signUp.Done;
        foreach (var key in VlWindow_Lobby.NSignUpInfo.Keys)
            window.SignUpInfo.SignUpInputs.Add(key, signUp.Input(key));
        window.GuestLoginPopup.GradeText = grade.GradeText;
        window.GuestLoginPopup.TabRoot = grade.TabRoot;
        window.GuestLoginPopup.ConfirmButton = grade.Confirm.Button;
        // Each choice shows its stars through its own star component, refreshed as the choice opens.
        var stageStars = stages.Root.AddComponent<StarActiveManager>();
        stageStars.LevelStars = [];
        stageStars.StageStarTexts = stages.StarTexts.ToArray();
        var levelStars = subStages.Root.AddComponent<StarActiveManager>();
        levelStars.LevelStars = subStages.Stars.ToArray();
        levelStars.StageStarTexts = [];
        window.StageChoiceInfo.StageStars = stageStars;
        window.StageChoiceInfo.SubStageStars = levelStars;
        window.StageChoiceInfo.SubStageTitle = subStages.Title;
        window.StageChoiceInfo.StageSelectSubtitle = stages.Subtitle;
        window.Greeting = main.Greeting;
        window.GreetingText = main.GreetingText;
        window.Popup_ServiceLaterNotice = notice;

        Bind(main.Start, window, nameof(VlWindow_Lobby.OnClickEnter));
        Bind(main.Exit, window, nameof(VlWindow_Lobby.OnClickExit));
        Bind(main.Settings, window, nameof(VlWindow_Lobby.OnClickSettings));

        Bind(signIn.Login, window, nameof(VlWindow_Lobby.OnClickLogin));
        Bind(signIn.Guest, window, nameof(VlWindow_Lobby.OnClickGuestLogin));
        Bind(signIn.SignUp, window, nameof(VlWindow_Lobby.OnClickSignUp));
        Bind(signIn.FindIdAndPassword, window, nameof(VlWindow_Lobby.OnClickFindIdAndPassword));
        Bind(signIn.Close, window, nameof(VlWindow_Lobby.OnClickClose));
        Bind(signIn.IdErrorOk, window, nameof(VlWindow_Lobby.OnClickConfirmIDPasswordError));
        Bind(signIn.PasswordErrorOk, window, nameof(VlWindow_Lobby.OnClickConfirmIDPasswordError));

        Bind(signUp.Confirm, window, nameof(VlWindow_Lobby.OnClickSignUpConfirm));
        Bind(signUp.Close, window, nameof(VlWindow_Lobby.OnClickClose));
        Bind(signUp.DoneOk, window, nameof(VlWindow_Lobby.OnClickCloseSignUp));

        Bind(grade.Tab, window, nameof(VlWindow_Lobby.OnClickGuestLoginTab), boolArgument: true);
        for (var i = 0; i < grade.Grades.Count; i++)
            Bind(grade.Grades[i], window, nameof(VlWindow_Lobby.OnClickGuestLoginGradeSelect), stringArgument: VlWindow_Lobby.GradeTexts[i]);
        Bind(grade.Confirm, window, nameof(VlWindow_Lobby.OnClickGradeSelect));
        Bind(grade.Close, window, nameof(VlWindow_Lobby.OnClickClose));

        Bind(menu.Stages, window, nameof(VlWindow_Lobby.OnClickLobbyButton), intArgument: 1);
        Bind(menu.MyInfo, window, nameof(VlWindow_Lobby.OnClickLobbyButton), intArgument: 2);
        Bind(menu.MyInfo, window, nameof(VlWindow_Lobby.OnClickMyInfo));
        Bind(menu.Rank, window, nameof(VlWindow_Lobby.OnClickLobbyButton), intArgument: 3);
        Bind(menu.Rank, window, nameof(VlWindow_Lobby.OnClickRankInfo));
        Bind(menu.Settings, window, nameof(VlWindow_Lobby.OnClickSettings));
        Bind(menu.Home, window, nameof(VlWindow_Lobby.OnClickLobbyButton), intArgument: 4);

        for (var i = 0; i < stages.Stages.Count; i++)
            Bind(stages.Stages[i], window, nameof(VlWindow_Lobby.OnClickMainStageSelect), intArgument: i + 1);
        Bind(stages.Back, window, nameof(VlWindow_Lobby.OnClickClose), intArgument: 1);
        for (var i = 0; i < subStages.Levels.Count; i++)
            Bind(subStages.Levels[i], window, nameof(VlWindow_Lobby.OnClickSubStageSelect), intArgument: i + 1);
        Bind(subStages.Back, window, nameof(VlWindow_Lobby.OnClickClose));

        Bind(myInfo.Close, window, nameof(VlWindow_Lobby.OnClickClose));
        Bind(rankInfo.Close, window, nameof(VlWindow_Lobby.OnClickClose));
        Bind(noticeOk, window, nameof(VlWindow_Lobby.OnClick_CloseNotice));
        return new LobbyWindowParts(root, window, main, signIn, signUp, grade, menu, stages, subStages, myInfo, rankInfo, notice, noticeOk);
    }
}
