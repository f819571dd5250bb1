using Orla;

namespace Kesto.Vellora;

// The button operations, bound to the window's controls in its template (index and text arguments included). Each
// first announces the click with its label unless its description says otherwise.
public partial class VlWindow_Lobby
{
    /// <summary>
    /// "Enter". Signed in: opens the grade choice. Not signed in but with an identifier: starts the session login
    /// (once per visit of the lobby) and opens the grade choice. Without an identifier no login is sent (the server
    /// would refuse an empty one and end the game): the sign-in opens instead, the session's own or else the
    /// window's <see cref="ePopupType.Login"/> popup; once the session's sign-in has given an identifier the lobby
    /// goes on by itself (the session login, then the grade choice for a guest or the stage choice for a pupil), so
    /// Start is pressed once.
    /// </summary>
    public void OnClickEnter()
    {
        SendButtonClick("Enter");
        var session = Session;
        if (!session.IsLogin)
        {
            if (!session.HasIdentifier)
            {
                if (session.OpenSignIn())
                    _awaitingSignIn = true;
                else
                    ActivePopup(ePopupType.Login);
                return;
            }

            if (!_sessionLoginSent)
            {
                _sessionLoginSent = true;
                session.Login();
            }
        }

        ActivePopup(ePopupType.GradeSelect);
    }

    /// <summary>"Exit": reports the end of the session, then quits the application.</summary>
    public void OnClickExit()
    {
        SendButtonClick("Exit");
        Session.QuitGame(true);
        Application.Quit();
    }

    /// <summary>
    /// "Close" + the open popup's type: closes the open popup. The sub-stage choice clears the main stage and goes
    /// back to the main-stage choice; the grade choice closes everything; the rank page hides itself and the lobby
    /// menu counts as open again; any other popup goes back to the one before.
    /// </summary>
    public void OnClickClose()
    {
        SendButtonClick("Close" + CurrentPopupType);
        switch (CurrentPopupType)
        {
            case ePopupType.SubStageSelect:
                VlNetDataCenter.MainStage = eMainStage.None;
                PrevPopupType = ePopupType.StageSelect;
                InactivePopup(true, 1);
                break;
            case ePopupType.GradeSelect:
                PrevPopupType = ePopupType.None;
                InactivePopup(true, 100);
                break;
            case ePopupType.RankInfo:
                SetShown(Setting.Get(ePopupType.RankInfo), false);
                CurrentPopupType = ePopupType.Lobby;
                break;
            default:
                InactivePopup(true, 1);
                break;
        }
    }

    /// <summary>"Close" + the open popup's type: closes the open popup and reopens the previous one, stepping the history down by <paramref name="step"/>.</summary>
    public void OnClickClose(int step)
    {
        SendButtonClick("Close" + CurrentPopupType);
        InactivePopup(true, step);
    }

    /// <summary>
    /// "Login": with an empty password shows the password message and ends; otherwise, after 0.5 s, stores the typed
    /// ID and password as the player and opens the lobby menu. The ID is not checked and nothing goes to the server.
    /// A press while an entry is waiting is ignored, so two presses store one player.
    /// </summary>
    public void OnClickLogin()
    {
        if (_loginUnderWay)
            return;
        SendButtonClick("Login");
        if (string.IsNullOrEmpty(LoginInfo.Password?.Text))
        {
            SetShown(LoginInfo.PopupPasswordError, true);
            return;
        }

        var user = new VlNetData_User { UserID = LoginInfo.Id?.Text ?? string.Empty, Password = LoginInfo.Password!.Text };
        _loginUnderWay = true;
        TaskRunner.Run(() => CompleteLogin(user), "VlWindow_Lobby login");
    }

    private async Task CompleteLogin(VlNetData_User user)
    {
        try
        {
            var until = Time.RealTimeSinceStartup + LoginWaitSeconds;
            while (Time.RealTimeSinceStartup < until)
                await MainThread.NextFrame();
            VlNetDataCenter.User = user;
            ActivePopup(ePopupType.Lobby);
        }
        finally
        {
            _loginUnderWay = false;
        }
    }

    /// <summary>"ConfirmIDPasswordError": hides the ID and the password messages.</summary>
    public void OnClickConfirmIDPasswordError()
    {
        SendButtonClick("ConfirmIDPasswordError");
        SetShown(LoginInfo.PopupIdError, false);
        SetShown(LoginInfo.PopupPasswordError, false);
    }

    /// <summary>"OnClickConfirmSignUp": hides the sign-up confirmation.</summary>
    public void OnClickCloseSignUp()
    {
        SendButtonClick("OnClickConfirmSignUp");
        SetShown(SignUpInfo.PopupSignUpConfirm, false);
    }

    /// <summary>"GuestLogin": empties the ID and password inputs and opens the grade choice.</summary>
    public void OnClickGuestLogin()
    {
        SendButtonClick("GuestLogin");
        if (LoginInfo.Id is not null)
            LoginInfo.Id.Text = string.Empty;
        if (LoginInfo.Password is not null)
            LoginInfo.Password.Text = string.Empty;
        ActivePopup(ePopupType.GradeSelect);
    }

    /// <summary>"SignUp": opens the sign-up form.</summary>
    public void OnClickSignUp()
    {
        SendButtonClick("SignUp");
        ActivePopup(ePopupType.SignUp);
    }

    /// <summary>
    /// Checks the sign-up form: different passwords show both mismatch messages; each empty input's hint turns red,
    /// each filled one's half-transparent white; a form without fault shows the confirmation. "SignUpConfirm" is
    /// sent after the checks, whatever they found.
    /// </summary>
    public void OnClickSignUpConfirm()
    {
        var inputs = SignUpInfo.SignUpInputs;
        var failed = false;
        inputs.TryGetValue("Password", out var password);
        inputs.TryGetValue("PasswordCheck", out var check);
        var mismatch = !string.Equals(password?.Text, check?.Text, StringComparison.Ordinal);
        failed |= mismatch;
        foreach (var input in new[] { password, check })
        {
            if (input is not null && SceneObject.IsAlive(input))
                SetShown(NSignUpInfo.ErrorTextOf(input), mismatch);
        }

        foreach (var input in inputs.Values)
        {
            if (input is null || !SceneObject.IsAlive(input))
                continue;
            var empty = input.Text.Length == 0;
            failed |= empty;
            if (NSignUpInfo.PlaceHolderOf(input) is { } hint)
                hint.Color = empty ? NSignUpInfo.MissingColor : NSignUpInfo.FilledColor;
        }

        if (!failed)
            SetShown(SignUpInfo.PopupSignUpConfirm, true);
        SendButtonClick("SignUpConfirm");
    }

    /// <summary>"FindIdAndPassword": nothing else (finding an account is the school's business).</summary>
    public void OnClickFindIdAndPassword() => SendButtonClick("FindIdAndPassword");

    /// <summary>No label: shows the grade tab when <paramref name="unfold"/> is true, hides it otherwise.</summary>
    public void OnClickGuestLoginTab(bool unfold) => SetShown(GuestLoginPopup.TabRoot, unfold);

    /// <summary>No label: shows <paramref name="grade"/> as the chosen grade and folds the tab.</summary>
    public void OnClickGuestLoginGradeSelect(string grade)
    {
        if (GuestLoginPopup.GradeText is not null)
            GuestLoginPopup.GradeText.Text = grade ?? string.Empty;
        SetShown(GuestLoginPopup.TabRoot, false);
    }

    /// <summary>
    /// "GradeSelect", only for a shown grade of 1 to 6 (otherwise nothing at all): sets the grade, then opens the
    /// sub-stage choice when a main stage is known, else the lobby menu.
    /// </summary>
    public void OnClickGradeSelect()
    {
        var grade = gradeStringToInt(GuestLoginPopup.GradeText?.Text);
        if (grade is < 1 or > 6)
            return;
        SendButtonClick("GradeSelect");
        VlNetDataCenter.Grade = (eGrade)(grade - 1);
        var main = VlNetDataCenter.MainStage;
        ActivePopup(main is >= eMainStage.One and < eMainStage.Max ? ePopupType.SubStageSelect : ePopupType.Lobby);
    }

    /// <summary>"MainStageSelect", only for 1 to 6: sets the main stage and opens its sub-stage choice; other values do nothing.</summary>
    public void OnClickMainStageSelect(int mainStage)
    {
        if (mainStage is < 1 or > 6)
            return;
        SendButtonClick("MainStageSelect");
        VlNetDataCenter.MainStage = (eMainStage)(mainStage - 1);
        ActivePopup(ePopupType.SubStageSelect);
        RefreshStars();
    }

    /// <summary>
    /// "SubStageSelect", always: for 1 to 6 sets the sub-stage, fades out, closes the open popup and changes to the
    /// main-game scene (without waiting; a failure is logged). Other values change nothing; so does a press while
    /// a stage is already starting.
    /// </summary>
    public void OnClickSubStageSelect(int subStage)
    {
        SendButtonClick("SubStageSelect");
        if (subStage is < 1 or > 6 || _stageStarting)
            return;
        VlNetDataCenter.SubStage = (eSubStage)(subStage - 1);
        _stageStarting = true;
        var root = VlRoot.Instance;
        if (root is null)
            StartStage();
        else
            root.FadeOut(StartStage);
    }

    private void StartStage()
    {
        InactivePopup(false, 1);
        var manager = VlRoot.Instance?.SceneManager;
        if (manager is null)
        {
            KLogger.WriteError("VlWindow_Lobby: no scene manager to change to {0}", nameof(VlScene_MainGame));
            _stageStarting = false;
            return;
        }

        TaskRunner.Forget(manager.ChangeScene<VlScene_MainGame>(), "VlWindow_Lobby change to " + nameof(VlScene_MainGame));
    }

    /// <summary>
    /// "LobbyButton" + the index: 0 nothing; 1 the main-stage choice; 2 my info; 3 the rank page over the menu
    /// (shown directly: the rest stays as it is); any other index closes the open popup.
    /// </summary>
    public void OnClickLobbyButton(int index)
    {
        SendButtonClick("LobbyButton" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        switch (index)
        {
            case 0:
                break;
            case 1:
                ActivePopup(ePopupType.StageSelect);
                break;
            case 2:
                ActivePopup(ePopupType.MyInfo);
                break;
            case 3:
                CurrentPopupType = ePopupType.RankInfo;
                SetShown(Setting.Get(ePopupType.RankInfo), true);
                break;
            default:
                ActivePopup(ePopupType.None);
                break;
        }
    }

    /// <summary>Opens the settings popup over the lobby; nothing when the game has none.</summary>
    public void OnClickSettings() => VlSettingsPopup.Instance?.Open();

    /// <summary>No label: shows the notice that my info comes later.</summary>
    public void OnClickMyInfo() => SetShown(Popup_ServiceLaterNotice, true);

    /// <summary>No label: shows the notice that the ranking comes later.</summary>
    public void OnClickRankInfo() => SetShown(Popup_ServiceLaterNotice, true);

    /// <summary>No label: hides the notice.</summary>
    public void OnClick_CloseNotice() => SetShown(Popup_ServiceLaterNotice, false);
}
