/*
 * Drives the lobby window through its entry, sign-in, sign-up, grade, stage and level steps, and
 * checks which popups are open after each. Tests set up the session double and the shared
 * VlNetDataCenter values, press a built button or call the window's handler, and step time where
 * the lobby reacts on a later frame or after a delay. Results are read from the open popups, the
 * data center, the session's call counters and the recorded click labels. Because the data center
 * is static, several tests first store a value that differs from the expected one, so that a
 * leftover cannot pass as a result.
 */
using Kesto.Vellora;
using Kesto.Vellora.Tools.content.ui.lobby;
using Orla;

namespace Vellora.Tests.game.windows;

public class VlWindow_LobbyTests : LobbyTest
{
    [Fact]
    public void The_lobby_opens_on_its_main_screen_with_no_main_stage_known()
    {
        Assert.True(Window.IsActiveAndEnabled);
        Assert.Same(Window, VlWindow_Lobby.Instance);
        Assert.True(Parts.MainScreen.Root.ActiveInHierarchy);
        Assert.Empty(OpenPopups);
        Assert.Equal(eMainStage.None, VlNetDataCenter.MainStage);
    }

    /// <summary>
    /// The last two rows differ in whether the session has its own sign-in. Both count one sign-in
    /// call, but the lobby opens its Login popup just in the row without one.
    /// </summary>
    [Theory]
    // signed in, identifier known, the session has its own sign-in → Login calls, sign-in calls, popup opened
    [InlineData(false, true, false, 1, 0, ePopupType.GradeSelect)]
    [InlineData(true, true, false, 0, 0, ePopupType.GradeSelect)]
    [InlineData(false, false, false, 0, 1, ePopupType.Login)]
    [InlineData(false, false, true, 0, 1, ePopupType.None)]
    public void Enter_signs_in_only_with_an_identifier_and_otherwise_opens_the_sign_in(bool isLogin, bool hasIdentifier, bool ownSignIn,
        int logins, int signIns, ePopupType opened)
    {
        Session.IsLogin = isLogin;
        Session.HasIdentifier = hasIdentifier;
        Session.HasOwnSignIn = ownSignIn;

        Window.OnClickEnter();

        Assert.Equal((logins, signIns), (Session.LoginCalls, Session.SignInCalls));
        Assert.Equal(opened, Window.CurrentPopupType);
        Assert.Equal(["Enter"], Clicks);
    }

    // After the school sign-in that Start opened: a guest goes on to the grade choice, a pupil of grade 3 to the stage
    // choice of grade 3 with a greeting; one press of Start in all.
    [Theory]
    [InlineData(true, "", 0, ePopupType.GradeSelect, "")]
    [InlineData(false, "김하늘", 3, ePopupType.StageSelect, "김하늘 님, 안녕하세요!")]
    [InlineData(false, "김하늘", 0, ePopupType.GradeSelect, "김하늘 님, 안녕하세요!")]
    public void After_the_sign_in_the_lobby_goes_on_by_itself_to_the_next_step(bool guest, string name, int grade, ePopupType next, string greeting)
    {
        // With its own sign-in and no identifier yet, Enter leaves the lobby waiting with no popup
        // and no login call. The later steps change the session alone, so the progress must come
        // from the lobby watching it.
        Session.HasOwnSignIn = true;
        Window.OnClickEnter();
        Step(0.2f);
        Assert.Equal(0, Session.LoginCalls);
        Assert.Empty(OpenPopups);

        // The sign-in is accepted: the identifier arrives, and the session login goes out without a second Start.
        Session.HasIdentifier = true;
        // The identifier sends the login, but IsLogin is still false, so neither a popup nor the
        // greeting may appear yet.
        Step(0.1f);
        Assert.Equal(1, Session.LoginCalls);
        Assert.Empty(OpenPopups);
        Assert.False(Parts.MainScreen.Greeting.ActiveSelf);

        (Session.IsLogin, Session.IsGuestLogin, Session.PlayerName, Session.PlayerGrade) = (true, guest, name, grade);
        Step(0.1f);
        Assert.Equal([next], OpenPopups);
        // The player's grade counts from 1 and the enum from 0, so grade 3 is compared with enum
        // value 2. Grade 0 means none is known; the lobby then asks for one, and there is nothing
        // to compare.
        if (grade > 0)
            Assert.Equal((eGrade)(grade - 1), VlNetDataCenter.Grade);
        Assert.Equal(greeting.Length > 0, Parts.MainScreen.Greeting.ActiveSelf);
        Assert.Equal(greeting, Parts.MainScreen.GreetingText.Text);
        Assert.Equal(["Enter"], Clicks);
        Assert.False(Window.IsContinuingSignIn);
    }

    [Fact]
    public void The_grade_choice_offers_ok_only_once_a_grade_is_chosen()
    {
        Window.OnClickGuestLogin();
        Step(0.1f);
        Assert.False(Parts.GradeSelect.Confirm.Button.Interactable);

        // The handler takes the button's text rather than a number. The step afterwards gives the
        // window a frame to update the confirm button.
        Window.OnClickGuestLoginGradeSelect("4학년");
        Step(0.1f);
        Assert.True(Parts.GradeSelect.Confirm.Button.Interactable);
    }

    [Fact]
    public void Enter_again_while_the_first_login_is_under_way_sends_no_second_login_until_the_next_visit()
    {
        Session.HasIdentifier = true;
        Window.OnClickEnter();
        // IsLogin stays false here, so the first login is still pending. Closing the popup must
        // not lift the block on a second one, which is why the count remains 1 after the next
        // Enter.
        Window.OnClickClose();
        Window.OnClickEnter();
        Assert.Equal(1, Session.LoginCalls);

        // Back from a stage, the lobby may try again if the first login never came through.
        Window.SceneObject.SetActive(false);
        Window.SceneObject.SetActive(true);
        Window.OnClickEnter();
        Assert.Equal(2, Session.LoginCalls);
    }

    [Theory]
    [InlineData(eMainStage.None, ePopupType.Lobby)]
    [InlineData(eMainStage.Two, ePopupType.SubStageSelect)]
    public void Guest_entry_with_grade_3_opens_the_menu_or_the_known_main_stages_levels(eMainStage known, ePopupType opened)
    {
        // Both fields are filled first, so finding them empty after the guest button shows that
        // guest entry clears them.
        Parts.SignIn.Id.Input.Text = "someone";
        Parts.SignIn.Password.Input.Text = "secret";
        Window.ActivePopup(ePopupType.Login);
        VlNetDataCenter.MainStage = known;

        Parts.SignIn.Guest.Button.Click();
        Assert.Equal(("", ""), (Parts.SignIn.Id.Input.Text, Parts.SignIn.Password.Input.Text));
        Assert.Equal([ePopupType.GradeSelect], OpenPopups);

        Parts.GradeSelect.Tab.Button.Click();
        Assert.True(Parts.GradeSelect.TabRoot.ActiveSelf);
        // The grade list is zero-based, so index 2 is the third grade. Picking it closes the list
        // and writes its text, which the confirm button reads back later.
        Parts.GradeSelect.Grades[2].Button.Click();
        Assert.False(Parts.GradeSelect.TabRoot.ActiveSelf);
        Assert.Equal("3학년", Parts.GradeSelect.GradeText.Text);
        // A different grade is stored just before confirming, so the Es3 found below must have
        // been written by the confirm button and cannot be left over.
        VlNetDataCenter.Grade = eGrade.Es1;
        Parts.GradeSelect.Confirm.Button.Click();

        Assert.Equal(eGrade.Es3, VlNetDataCenter.Grade);
        Assert.Equal([opened], OpenPopups);
        Assert.Equal(["GuestLogin", "GradeSelect"], Clicks);
    }

    [Fact]
    public void Confirming_the_hint_that_is_not_a_grade_does_nothing_and_sends_nothing()
    {
        Window.ActivePopup(ePopupType.GradeSelect);
        Assert.Equal(GradeSelectPopupBuilder.Hint, Parts.GradeSelect.GradeText.Text);

        // The text still holds the hint, which does not read as a grade. The handler must stop
        // before it records a click, stores a grade or changes the popup.
        Window.OnClickGradeSelect();

        Assert.Empty(Clicks);
        Assert.Equal(eGrade.Es3, VlNetDataCenter.Grade);
        Assert.Equal([ePopupType.GradeSelect], OpenPopups);
    }

    /// <summary>
    /// A text counts as a grade when it matches exactly. A space inside or after it, a missing
    /// suffix, a number past 6, an empty text and null give 0, the value for no grade.
    /// </summary>
    [Theory]
    [InlineData("1학년", 1)]
    [InlineData("3학년", 3)]
    [InlineData("6학년", 6)]
    [InlineData("7학년", 0)]
    [InlineData("3 학년", 0)]
    [InlineData("3학년 ", 0)]
    [InlineData("3", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Grade_texts_read_back_exactly(string? text, int grade) => Assert.Equal(grade, VlWindow_Lobby.gradeStringToInt(text));

    [Fact]
    public void Sign_up_with_different_passwords_shows_both_mismatch_lines_and_no_confirmation_but_still_sends_its_click()
    {
        Window.ActivePopup(ePopupType.SignUp);
        // Every field gets the same text and the repeat password is then changed, so the mismatch
        // is the one thing wrong with the form.
        foreach (var key in VlWindow_Lobby.NSignUpInfo.Keys)
            Parts.SignUp.Input(key).Text = "x";
        Parts.SignUp.Input("PasswordCheck").Text = "y";

        Window.OnClickSignUpConfirm();

        Assert.True(ErrorText("Password").ActiveSelf);
        Assert.True(ErrorText("PasswordCheck").ActiveSelf);
        Assert.False(Parts.SignUp.Done.ActiveSelf);
        Assert.Equal(["SignUpConfirm"], Clicks);
    }

    [Fact]
    public void Sign_up_colours_each_empty_hint_red_and_a_complete_form_shows_the_confirmation()
    {
        Window.ActivePopup(ePopupType.SignUp);
        Parts.SignUp.Input("Id").Text = "minji";
        Window.OnClickSignUpConfirm();
        // Id is the one filled field and keeps the normal colour. The next check skips one key, so
        // it relies on Id being the first entry of Keys.
        Assert.Equal(VlWindow_Lobby.NSignUpInfo.FilledColor, Hint("Id").Color);
        Assert.All(VlWindow_Lobby.NSignUpInfo.Keys.Skip(1), key => Assert.Equal(new Orla.Color(1f, 0f, 0f, 1f), Hint(key).Color));
        // Both passwords are empty and therefore equal: an empty form turns hints red but must not
        // show the mismatch line.
        Assert.False(ErrorText("Password").ActiveSelf);
        Assert.False(Parts.SignUp.Done.ActiveSelf);

        // The two password fields get the same text, so the form is complete and consistent and
        // the confirmation may open.
        foreach (var key in VlWindow_Lobby.NSignUpInfo.Keys)
            Parts.SignUp.Input(key).Text = key == "PasswordCheck" ? "pw" : key == "Password" ? "pw" : "filled";
        Window.OnClickSignUpConfirm();

        // The colour is written out as half-transparent white, so this check also pins the value
        // that the earlier one took from FilledColor.
        Assert.All(VlWindow_Lobby.NSignUpInfo.Keys, key => Assert.Equal(new Orla.Color(1f, 1f, 1f, 0.5f), Hint(key).Color));
        Assert.True(Parts.SignUp.Done.ActiveSelf);
        Parts.SignUp.DoneOk.Button.Click();
        Assert.False(Parts.SignUp.Done.ActiveSelf);
    }

    [Fact]
    public void Sign_up_passwords_are_masked_each_time_the_window_opens()
    {
        // The mask is removed by hand first. Finding it again after switching the window off and
        // on shows that it is set on enabling and not just once at creation.
        Parts.SignUp.Input("Password").ContentType = Orla.UI.InputContentType.Standard;
        Window.SceneObject.SetActive(false);
        Window.SceneObject.SetActive(true);
        Assert.Equal(Orla.UI.InputContentType.Password, Parts.SignUp.Input("Password").ContentType);
        Assert.Equal(Orla.UI.InputContentType.Password, Parts.SignUp.Input("PasswordCheck").ContentType);
    }

    [Fact]
    public void Closing_the_level_choice_forgets_the_main_stage_and_steps_back_to_the_stages_then_the_menu()
    {
        Window.ActivePopup(ePopupType.Lobby);
        Parts.Menu.Stages.Button.Click();
        // The stage buttons are zero-based while the stages count from One, so index 3 chooses
        // stage Four.
        Parts.StageSelect.Stages[3].Button.Click();
        Assert.Equal((eMainStage.Four, ePopupType.SubStageSelect), (VlNetDataCenter.MainStage, Window.CurrentPopupType));

        Parts.SubStageSelect.Back.Button.Click();
        Assert.Equal(eMainStage.None, VlNetDataCenter.MainStage);
        Assert.Equal([ePopupType.StageSelect], OpenPopups);
        // The way back has to be restored as well: with the menu as previous popup, the next Back
        // leads there instead of closing everything.
        Assert.Equal(ePopupType.Lobby, Window.PrevPopupType);

        Parts.StageSelect.Back.Button.Click();
        Assert.Equal([ePopupType.Lobby], OpenPopups);
        Assert.Equal(["LobbyButton1", "MainStageSelect", "CloseSubStageSelect", "CloseStageSelect"], Clicks);
    }

    [Theory]
    [InlineData(ePopupType.Login)]
    [InlineData(ePopupType.Lobby)]
    public void Closing_the_grade_choice_leaves_no_popup_and_no_blur_whatever_came_before(ePopupType before)
    {
        Window.ActivePopup(before);
        // Opening a second popup gives the window something it could step back to. Close must
        // still clear both the current and the previous type, or a later step back could reopen
        // the first popup.
        Window.ActivePopup(ePopupType.GradeSelect);

        Parts.GradeSelect.Close.Button.Click();

        Assert.Empty(OpenPopups);
        Assert.False(BlurShown);
        Assert.Equal((ePopupType.None, ePopupType.None), (Window.CurrentPopupType, Window.PrevPopupType));
    }

    [Fact]
    public void Lobby_button_3_shows_the_ranking_over_the_menu_and_its_close_returns_to_the_menu()
    {
        Window.ActivePopup(ePopupType.Lobby);
        Parts.Menu.Rank.Button.Click();
        // The ranking lies over the menu instead of replacing it, so two popups are shown at once
        // and each is checked by itself. The current type names the upper one.
        Assert.True(Shown(ePopupType.RankInfo));
        Assert.True(Shown(ePopupType.Lobby));
        Assert.True(Parts.Notice.ActiveSelf);
        Assert.Equal(ePopupType.RankInfo, Window.CurrentPopupType);

        Parts.NoticeOk.Button.Click();
        Parts.RankInfo.Close.Button.Click();

        Assert.Equal([ePopupType.Lobby], OpenPopups);
        Assert.Equal(ePopupType.Lobby, Window.CurrentPopupType);
        Assert.True(BlurShown);
        // Dismissing the notice records no click; the list holds the opening and closing of the
        // ranking alone.
        Assert.Equal(["LobbyButton3", "CloseRankInfo"], Clicks);
    }

    [Fact]
    public void Lobby_button_7_closes_the_open_popup_and_the_blur()
    {
        Window.ActivePopup(ePopupType.Lobby);

        Window.OnClickLobbyButton(7);

        Assert.Empty(OpenPopups);
        Assert.False(BlurShown);
        Assert.Equal(["LobbyButton7"], Clicks);
    }

    [Fact]
    public void My_info_opens_its_page_with_the_notice_that_it_comes_later()
    {
        Window.ActivePopup(ePopupType.Lobby);
        Parts.Menu.MyInfo.Button.Click();
        Assert.Equal([ePopupType.MyInfo], OpenPopups);
        Assert.True(Parts.Notice.ActiveSelf);

        // Escape peels off one layer per press. The first press takes the notice and leaves the
        // page open, the second returns from the page to the menu.
        Assert.True(Window.OnEscape());
        Assert.False(Parts.Notice.ActiveSelf);
        Assert.True(Window.OnEscape());
        Assert.Equal([ePopupType.Lobby], OpenPopups);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_sub_stage_outside_1_to_6_sends_its_click_and_changes_nothing(int subStage)
    {
        // This opens the level choice and records a click of its own, which is cleared below so
        // that the final list holds just the click under test.
        Window.OnClickMainStageSelect(2);
        VlNetDataCenter.SubStage = eSubStage.Three;
        Clicks.Clear();

        Window.OnClickSubStageSelect(subStage);
        // The wait gives a wrongly started fade time to show itself; checking right after the
        // click could miss it.
        Step(1.5f);

        Assert.Equal(["SubStageSelect"], Clicks);
        Assert.Equal(eSubStage.Three, VlNetDataCenter.SubStage);
        Assert.False(Scene.Root.FadeInOutImage!.SceneObject.ActiveSelf);
        Assert.True(Shown(ePopupType.SubStageSelect));
        Assert.True(Scene.Lobby.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_level_starts_the_stage_after_the_fade_with_the_choice_as_indices()
    {
        Window.OnClickMainStageSelect(1);
        Parts.SubStageSelect.Levels[0].Button.Click();
        // A second level is pressed while the first is already starting. The stored choice must
        // stay at One, so the later press may not overwrite it.
        Parts.SubStageSelect.Levels[1].Button.Click();
        Assert.True(Scene.Root.FadeInOutImage!.SceneObject.ActiveSelf);

        StageScene.StepUntil(() => Scene.Stage.SceneObject.ActiveSelf, 3f);

        Assert.Equal((eMainStage.One, eSubStage.One), (VlNetDataCenter.MainStage, VlNetDataCenter.SubStage));
        Assert.Empty(OpenPopups);
        Assert.False(Window.IsActiveAndEnabled);
    }

    [Fact]
    public void The_password_entry_with_an_empty_id_stores_the_user_after_half_a_second_and_opens_the_menu()
    {
        Window.ActivePopup(ePopupType.Login);
        Parts.SignIn.Password.Input.Text = "pw";

        Parts.SignIn.Login.Button.Click();
        // The id is changed and Login pressed again during the delay. The stored user still has
        // the empty id and one click is recorded, so the values are taken at the first press and
        // the second is ignored.
        Parts.SignIn.Id.Input.Text = "late";
        Parts.SignIn.Login.Button.Click();
        // The two steps straddle the half-second delay: at 0.4 seconds the sign-in is still open,
        // at 0.6 the menu has replaced it.
        Step(0.4f);
        Assert.Equal([ePopupType.Login], OpenPopups);
        Step(0.2f);

        Assert.Equal(("", "pw"), (VlNetDataCenter.User.UserID, VlNetDataCenter.User.Password));
        Assert.Equal([ePopupType.Lobby], OpenPopups);
        Assert.Equal(["Login"], Clicks);
        Assert.False(Window.IsLoginUnderWay);
    }

    [Fact]
    public void An_empty_password_shows_its_message_and_stores_no_user()
    {
        // The user object is kept for a reference comparison, which would also notice a new user
        // with equal contents.
        var before = VlNetDataCenter.User;
        Window.ActivePopup(ePopupType.Login);
        Parts.SignIn.Id.Input.Text = "minji";

        Window.OnClickLogin();
        // One second is well past the half-second delay of a successful entry, so a user stored
        // late would be caught as well.
        Step(1f);

        Assert.True(Parts.SignIn.PasswordError.ActiveSelf);
        Assert.Same(before, VlNetDataCenter.User);
        Parts.SignIn.PasswordErrorOk.Button.Click();
        Assert.False(Parts.SignIn.PasswordError.ActiveSelf);
        Assert.Equal(["Login", "ConfirmIDPasswordError"], Clicks);
    }

    [Fact]
    public void The_choices_show_a_signed_in_players_stars_and_a_guests_stay_empty()
    {
        Session.IsLogin = true;
        // The indices are grade, main stage and level, all from zero. Grade index 2 and stage
        // index 1 hold 3 + 1 + 2 = 6 stars out of 6 levels times 3 = 18. The entry under grade
        // index 3 must not be counted.
        StarDataManager.StarDatas[2, 1, 0] = 3;
        StarDataManager.StarDatas[2, 1, 1] = 1;
        StarDataManager.StarDatas[2, 1, 5] = 2;
        StarDataManager.StarDatas[3, 1, 0] = 3;
        Window.ActivePopup(ePopupType.StageSelect);
        Engine.Step(StageScene.Frame);
        Assert.Equal("6 / 18", Parts.StageSelect.StarTexts[1].Text);
        Assert.Equal("0 / 18", Parts.StageSelect.StarTexts[0].Text);

        Window.OnClickMainStageSelect(2);
        // The stars lie in one flat list, three per level, so level index n starts at 3n. Indices
        // 0 to 5 show 3 and 1 stars for the first two levels, and 15 to 17 show the 2 of the last.
        Assert.Equal([true, true, true, true, false, false], Enumerable.Range(0, 6).Select(i => Parts.SubStageSelect.Stars[i].ActiveSelf));
        Assert.Equal([true, true, false], Enumerable.Range(15, 3).Select(i => Parts.SubStageSelect.Stars[i].ActiveSelf));
        Assert.Equal("3학년  ·  스테이지 2", Parts.SubStageSelect.Title.Text);

        // IsLogin stays true, so the guest flag alone has to empty the display, even though the
        // star data is still filled.
        Session.IsGuestLogin = true;
        Window.RefreshStars();
        Assert.All(Parts.SubStageSelect.Stars, star => Assert.False(star.ActiveSelf));
        Assert.Equal("0 / 18", Parts.StageSelect.StarTexts[1].Text);
    }

    [Fact]
    public void Exit_reports_the_session_and_quits()
    {
        Parts.MainScreen.Exit.Button.Click();

        Assert.Equal(1, Session.QuitCalls);
        Assert.True(Engine.IsQuitting);
        Assert.Equal(["Exit"], Clicks);
    }

    [Fact]
    public void Tab_walks_from_the_id_to_the_password_and_puts_it_into_editing()
    {
        Window.ActivePopup(ePopupType.Login);
        Engine.Step(StageScene.Frame);
        Orla.UI.EventSystem.Current!.SetSelected(Parts.SignIn.Id.Input.SceneObject);

        Press(Key.Tab);

        Assert.Same(Parts.SignIn.Password.Input.SceneObject, Orla.UI.EventSystem.Current.CurrentSelected);
        // Being selected is not enough for typing, so the test also asks that the password field
        // is in editing.
        Assert.True(Parts.SignIn.Password.Input.IsFocused);
    }

    [Fact]
    public void Tab_in_the_school_sign_in_moves_from_the_id_to_the_password()
    {
        var canvas = Window.SceneObject.Transform.Parent!.SceneObject;
        // This panel is built by the test and placed beside the lobby window on the same canvas,
        // so Tab is checked here on a form that is not the lobby's own Login popup.
        var signIn = Kesto.Vellora.Tools.content.ui.lobby.LogInPanelBuilder.Build(canvas);
        signIn.Root.SetActive(true);
        Engine.Step(StageScene.Frame);
        Orla.UI.EventSystem.Current!.SendPointerClick(signIn.Id.Input.SceneObject);
        Orla.UI.EventSystem.Current.SetSelected(signIn.Id.Input.SceneObject);

        Input.AddTypedText("kim");
        Engine.Step(StageScene.Frame);
        Press(Key.Tab);
        // Nothing clicks the password field. The text arrives there only if Tab moved both the
        // selection and the editing; otherwise it would be appended to the id or lost.
        Input.AddTypedText("pw");
        Engine.Step(StageScene.Frame);

        Assert.Equal(("kim", "pw"), (signIn.Id.Input.Text, signIn.Password.Input.Text));
        // From the last field Tab wraps round to the first.
        Press(Key.Tab);
        Assert.Same(signIn.Id.Input.SceneObject, Orla.UI.EventSystem.Current.CurrentSelected);
    }

    /// <summary>
    /// Reaches the mismatch line through its input field, so it follows the same lookup the sign-up
    /// form offers and needs no object path.
    /// </summary>
    private SceneObject ErrorText(string key) => VlWindow_Lobby.NSignUpInfo.ErrorTextOf(Parts.SignUp.Input(key))!;

    private Orla.UI.TextLabel Hint(string key) => VlWindow_Lobby.NSignUpInfo.PlaceHolderOf(Parts.SignUp.Input(key))!;
}
