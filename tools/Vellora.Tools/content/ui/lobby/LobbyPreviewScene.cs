using Kesto.Vellora.Tools.content;
using Kesto.Vellora.Tools.content.templates;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// Builds one screen of the lobby for review, through the window's own operations: the lobby over the first stage's
/// school yard (as in the game) with its popups, the settings and the splash, with a signed-in sample player holding
/// some stars. Screens: <see cref="Screens"/>.
/// </summary>
public static class LobbyPreviewScene
{
    /// <summary>The screens the preview can show.</summary>
    public static IReadOnlyList<string> Screens { get; } =
    [
        "lobby", "signin", "password-error", "signup", "signup-check", "grade", "grade-tab", "menu", "stages", "substages", "myinfo",
        "rank", "notice", "settings", "splash", "pause-settings",
    ];

    /// <summary>Builds the named screen on a reference-scaled canvas; false (nothing built) for an unknown screen.</summary>
    public static bool Build(string screen)
    {
        if (!Screens.Contains(screen))
            return false;

        if (screen == "pause-settings")
        {
            BuildPauseWithSettings();
            return true;
        }

        // The game's camera over the first stage's school yard, as the lobby scene shows it.
        var cameraObject = SceneObject.Create("Main Camera");
        cameraObject.Transform.Position = WorldLayout.CameraPosition;
        cameraObject.Transform.LookAt(WorldLayout.CameraTarget);
        var camera = cameraObject.AddComponent<Orla.Rendering.Camera>();
        camera.IsMain = true;
        camera.FieldOfView = WorldLayout.CameraFieldOfView;
        camera.FarClip = 180f;
        cameraObject.AddComponent<Orla.Rendering.WorldBendController>().VerticalBendSize = VlScene_MainGame.InitialVerticalCurve;
        var world = BackgroundTemplates.Build(0);
        var lobbyScene = SceneObject.Create("LobbyScene");
        lobbyScene.SetActive(false);
        lobbyScene.AddComponent<VlLobbyBackdrop>().Template = world;
        lobbyScene.SetActive(true);

        var canvas = CreateCanvas("Canvas");
        canvas.SceneObject.AddComponent<EventSystem>();
        VlWindow_Lobby.Session = new SampleSession();
        SampleSession.FillStars();
        VlNetDataCenter.Grade = eGrade.Es3;
        var parts = LobbyInterfaceBuilder.Build(canvas.SceneObject, world: world);
        if (screen == "splash")
        {
            parts.Splash.Component.duration = 0f;
            parts.Splash.Component.showImageTIme = 3600f;
        }
        else
        {
            parts.Splash.Root.SetActive(false);
        }

        var lobby = parts.Lobby;
        var window = lobby.Window;
        lobby.Root.SetActive(true);
        switch (screen)
        {
            case "signin":
                window.ActivePopup(ePopupType.Login);
                break;
            case "password-error":
                window.ActivePopup(ePopupType.Login);
                lobby.SignIn.Id.Input.Text = "hanbit01";
                window.OnClickLogin();
                break;
            case "signup":
                window.ActivePopup(ePopupType.SignUp);
                break;
            case "signup-check":
                window.ActivePopup(ePopupType.SignUp);
                lobby.SignUp.Input("Id").Text = "minji15";
                lobby.SignUp.Input("Password").Text = "sun1234";
                lobby.SignUp.Input("PasswordCheck").Text = "sun12";
                lobby.SignUp.Input("Name").Text = "김민지";
                lobby.SignUp.Input("School").Text = "한빛초등학교";
                window.OnClickSignUpConfirm();
                break;
            case "grade":
                window.ActivePopup(ePopupType.GradeSelect);
                window.OnClickGuestLoginGradeSelect("3학년");
                break;
            case "grade-tab":
                window.ActivePopup(ePopupType.GradeSelect);
                window.OnClickGuestLoginTab(true);
                break;
            case "menu":
                window.ActivePopup(ePopupType.Lobby);
                break;
            case "stages":
                window.ActivePopup(ePopupType.StageSelect);
                break;
            case "substages":
                window.OnClickMainStageSelect(2);
                break;
            case "myinfo":
                window.ActivePopup(ePopupType.Lobby);
                window.OnClickLobbyButton(2);
                break;
            case "rank":
                window.ActivePopup(ePopupType.Lobby);
                window.OnClickLobbyButton(3);
                break;
            case "notice":
                window.ActivePopup(ePopupType.Lobby);
                window.OnClickLobbyButton(3);
                window.OnClickRankInfo();
                break;
            case "settings":
                parts.Settings.Component.SettingsPath = Path.Combine(Path.GetTempPath(), "vellora-preview-settings.json");
                parts.Settings.Component.Open();
                break;
        }

        return true;
    }

    // The in-game window's pause popup with the settings button the lobby interface gives it.
    private static void BuildPauseWithSettings()
    {
        UiPreviewScene.BuildBackdrop();
        var canvas = CreateCanvas("Canvas");
        canvas.SceneObject.AddComponent<EventSystem>();
        var parts = MainGameWindowBuilder.Build(canvas.SceneObject);
        var window = parts.Root.AddComponent<VlWindow_MainGame>();
        // Adds the settings button to the pause popup and attaches the help window; it needs the
        // window component, so that is added first.
        LobbyInterfaceBuilder.WireMainGame(parts, window);
        // WireMainGame does not add the navigation, unlike LobbyInterfaceBuilder.Build, so it is
        // added here.
        canvas.SceneObject.AddComponent<VlKeyboardNavigation>();
        parts.Pause.Root.SetActive(true);
        // The popup was activated directly, not through the window, so the window's record of the
        // open popup is set by hand to match.
        window.CurrentPopupType = ePopupType.Pause;
    }

    // A signed-in player with stars on the first levels of every stage.
    private sealed class SampleSession : IVlLobbySession
    {
        public bool IsLogin => true;

        public bool IsGuestLogin => false;

        public string PlayerName => "김하늘";

        public int PlayerGrade => 3;

        public bool HasIdentifier => true;

        public void Login()
        {
        }

        public void QuitGame(bool isQuit)
        {
        }

        public bool OpenSignIn() => false;

        // A pupil part-way through: three levels of the first stages with stars, fewer further on.
        public static void FillStars()
        {
            var stars = StarDataManager.StarDatas;
            for (var grade = 0; grade < stars.GetLength(0); grade++)
            for (var main = 0; main < stars.GetLength(1); main++)
            for (var level = 0; level < stars.GetLength(2); level++)
                stars[grade, main, level] = level switch { 0 => 3, 1 => 2, 2 => main < 2 ? 1 : 0, 5 => main == 1 ? 2 : 0, _ => 0 };
        }
    }
}
