/*
 * Plays the sign-in through the real lobby scene by pressing its buttons and typing in its fields,
 * against a reference server that checks the pupils' passwords. OpenLobby starts a game and steps
 * it to the lobby, and SignIn takes it through the ID and password login. That login just yields
 * an identifier; a further press on Enter starts the session login, and the stars are fetched
 * after it. The server is shared by the tests of the class, so tests that log in add a pupil of
 * their own.
 */
using Kesto;
using Kesto.Vellora;
using Orla;
using Orla.UI;

namespace Vellora.Tests.server;

/// <summary>
/// The school-server sign-in and the confirmation popup of the shipped game scene, against the reference school
/// server: the lobby's Enter without an identifier opens the login panel, the panel signs a pupil in, a wrong
/// password shows its error line, and the server's refusal of a session shows the confirmation popup.
/// </summary>
[Collection(DataInfoCollection.Name)]
public sealed class ShippedSignInTests : IClassFixture<ReferenceSchoolServer>, IDisposable
{
    /// <summary>
    /// Owned by the class fixture and still needed by the next test, so it is not disposed here.
    /// </summary>
    private readonly ReferenceSchoolServer _school;
    /// <summary>
    /// Null until a test opens the lobby, and replaced each time it does.
    /// </summary>
    private ShippedGame? _game;

    public ShippedSignInTests(ReferenceSchoolServer school)
    {
        _school = school;
        ResetConnection();
    }

    public void Dispose()
    {
        // The game goes first, so that it no longer runs while the connection state beneath it is
        // reset.
        _game?.Dispose();
        ResetConnection();
    }

    /// <summary>
    /// Clears identifier, popup and stars on the client side only; what the server has stored
    /// stays. The address is set last because the reset touches the same class.
    /// </summary>
    private void ResetConnection()
    {
        NetworkManager.ResetForTests();
        PopupManager.ResetForTests();
        StarDataManager.ResetForTests();
        NetworkManager.serverUrl = _school.Url;
    }

    /// <summary>Opens the shipped game on the lobby, past the splash.</summary>
    private VlWindow_Lobby OpenLobby()
    {
        // A second call within one test ends the running game first, which plays the part of a
        // pupil coming back later.
        _game?.Dispose();
        _game = new ShippedGame(null);
        // Set again once the game is built, so that requests go to the reference server whatever
        // start-up did to the address.
        NetworkManager.serverUrl = _school.Url;
        _game.StepUntil(() => KScene.Current is VlScene_Lobby, 1f);
        _game.StepUntil(() => !FadeInOutManager.IsShowing, 5f);
        return _game.Root.Scene_Lobby!.Window!;
    }

    /// <summary>
    /// The panel is hidden until Enter is pressed, so inactive objects have to be searched too;
    /// Single fails if the scene holds none or several.
    /// </summary>
    private static LogInPanel Panel(VlWindow_Lobby lobby) =>
        lobby.SceneObject.GetComponentsInChildren<LogInPanel>(includeInactive: true).Single();

    private static void Press(Transform from, string path)
    {
        var node = from;
        // Goes down one child per name: "Panel/LoginButton" finds Panel, then LoginButton below
        // it. A missing name throws with the name and the whole path, which tells a renamed scene
        // node from a failed click.
        foreach (var name in path.Split('/'))
            node = node.FindChild(name) ?? throw new InvalidOperationException("no " + name + " in " + path);
        // Some buttons carry their Button on a child named Face, others on the node itself.
        var button = (node.FindChild("Face") ?? node).SceneObject.GetComponent<Button>()!;
        // Click returns false when the button did not take the press, so a hidden button fails
        // here and not later at some wait.
        Assert.True(button.Click(), path + " is not shown");
        ShippedGame.Step(0.1f);
    }

    private static void Type(TextInput input, string text)
    {
        input.Text = text;
        ShippedGame.Step(0.02f);
    }

    /// <summary>Enter, the panel's ID and password and its login, then Enter again: the session login, as a pupil does it.</summary>
    private static LogInPanel SignIn(VlWindow_Lobby lobby, string loginId, string password)
    {
        Press(lobby.Transform, "MainScreen/Buttons/StartButton");
        var panel = Panel(lobby);
        Assert.True(panel.SceneObject.ActiveInHierarchy, "Enter without an identifier opens the login panel");
        // The login panel is not one of the lobby's own popups, so the lobby still reports none.
        Assert.Equal(ePopupType.None, lobby.CurrentPopupType);
        Type(panel.idInput!, loginId);
        Type(panel.passwordInput!, password);
        Press(panel.Transform, "Panel/LoginButton");
        // Ends on either outcome, an identifier or a visible error line, so the caller has to
        // assert which one it got. The session login has not been sent yet at this point.
        ServerTestEngine.StepUntil(() => NetworkManager.uuid != null || panel.errorObject!.ActiveSelf, "the ID/password login", 1f / 60f);
        return panel;
    }

    [Fact]
    public void A_pupil_signs_in_on_the_lobbys_login_panel_and_sees_the_stars_stored_by_an_earlier_session()
    {
        var (loginId, password) = _school.AddPupil();

        // An earlier session stored three stars on grade 3, main stage 1, level 2.
        var lobby = OpenLobby();
        var panel = SignIn(lobby, loginId, password);
        Assert.False(panel.SceneObject.ActiveSelf);
        // With an identifier in hand, the same button now sends the session login and does not
        // open the panel.
        Press(lobby.Transform, "MainScreen/Buttons/StartButton");
        ServerTestEngine.StepUntil(() => NetworkManager.isLogin, "the session login", 1f / 60f);
        // Indexes count from 0: 2, 0, 1 is grade 3, main stage 1, level 2, with three stars.
        StarDataManager.Instance.CheckNewRecord(2, 0, 1, 3);
        // The upload must be stored before the reset, or the second session would find nothing to
        // fetch.
        ServerTestEngine.StepUntil(() => _school.StarDocument(loginId) != null, "the upload", 1f / 60f);
        // Drops the client's own copy, so the stars seen below can come from the server alone.
        ResetConnection();

        lobby = OpenLobby();
        panel = SignIn(lobby, loginId, password);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(panel.errorObject!.ActiveSelf);
        Press(lobby.Transform, "MainScreen/Buttons/StartButton");
        ServerTestEngine.StepUntil(() => NetworkManager.isLogin, "the session login", 1f / 60f);
        // The stars arrive by a request of their own after the login, so isLogin does not yet mean
        // that they are there.
        ServerTestEngine.StepUntil(() => StarDataManager.StarDatas[2, 0, 1] == 3, "the stars", 1f / 60f);
        Assert.False(NetworkManager.isGuestLogin);
        Assert.Equal(ePopupType.GradeSelect, lobby.CurrentPopupType);

        Press(lobby.Transform, "GradeSelectPopup/Panel/GradeTab");
        Press(lobby.Transform, "GradeSelectPopup/Panel/GradeList/Grade3");
        Press(lobby.Transform, "GradeSelectPopup/Panel/ConfirmButton");
        Press(lobby.Transform, "LobbyPopup/Panel/Buttons/StagesButton");
        // Three stars earned out of 18, which is six levels of three stars each.
        Assert.Equal("3 / 18", lobby.StageChoiceInfo.StageStars!.StageStarTexts[0]!.Text);
        Press(lobby.Transform, "StageSelectPopup/Panel/Stages/Stage1");
        var shown = lobby.StageChoiceInfo.SubStageStars!.LevelStars.Select(s => s!.ActiveSelf).ToArray();
        // The marks lie in one row, three to a level, so level 2 owns positions 3 to 5.
        Assert.Equal(new[] { false, false, false, true, true, true }, shown[..6]);
        Assert.DoesNotContain(true, shown[6..]);
        Assert.False(PopupManager.Instance.IsOpen);
    }

    [Fact]
    public void A_wrong_password_shows_the_error_line_and_the_pupil_can_try_again()
    {
        var (loginId, password) = _school.AddPupil();
        var lobby = OpenLobby();

        // The added letter makes the password wrong while the ID remains known.
        var panel = SignIn(lobby, loginId, password + "x");
        Assert.Null(NetworkManager.uuid);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.True(panel.errorObject!.ActiveInHierarchy);
        Assert.False(string.IsNullOrWhiteSpace(panel.errorText!.Text));

        Type(panel.passwordInput!, password);
        Press(panel.Transform, "Panel/LoginButton");
        // Waits for the identifier alone: the error line of the first try may still be showing and
        // would end the wait used in SignIn too early.
        ServerTestEngine.StepUntil(() => NetworkManager.uuid != null, "the second try", 1f / 60f);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_panel_shows_the_password_on_request_and_closes_on_close()
    {
        var lobby = OpenLobby();
        Press(lobby.Transform, "MainScreen/Buttons/StartButton");
        var panel = Panel(lobby);
        // Any text will do, since no login is sent in this test.
        Type(panel.passwordInput!, "sun-flower");
        Assert.Equal(InputContentType.Password, panel.passwordInput!.ContentType);
        Press(panel.Transform, "Panel/ViewPasswordButton");
        Assert.Equal(InputContentType.Standard, panel.passwordInput.ContentType);
        // The same button switches back, so it toggles between hidden and plain text.
        Press(panel.Transform, "Panel/ViewPasswordButton");
        Assert.Equal(InputContentType.Password, panel.passwordInput.ContentType);

        Press(panel.Transform, "Panel/CloseButton");
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Null(NetworkManager.uuid);
    }

    [Fact]
    public void A_refused_session_shows_the_confirmation_popup_over_the_lobby()
    {
        var lobby = OpenLobby();
        // An identifier the server does not know: Enter skips the panel and sends a session login,
        // which is then refused.
        NetworkManager.uuid = "no-such-session";

        Press(lobby.Transform, "MainScreen/Buttons/StartButton");
        var popup = PopupManager.Instance;
        ServerTestEngine.StepUntil(() => popup.IsOpen, "the refusal", 1f / 60f);

        Assert.False(NetworkManager.isLogin);
        Assert.True(popup.popupBox!.ActiveInHierarchy);
        Assert.False(popup.cancelButton!.ActiveSelf);
        Assert.False(string.IsNullOrWhiteSpace(popup.message!.Text));
        var ok = popup.popupBox.Transform.FindChild("Card")!.FindChild("OkButton")!.FindChild("Face")!.SceneObject.GetComponent<Button>()!;
        Assert.True(ok.SceneObject.ActiveInHierarchy && ok.IsInteractable);
        // The popup reached through Instance has to be the one placed in the shipped scene, and
        // the scene may hold just one.
        Assert.Same(popup, _game!.Root.SceneObject.GetComponentsInChildren<PopupManager>(includeInactive: true).Single());
    }
}
