using Kesto;
using Kesto.Vellora;
using Kesto.Vellora.Tools.content.ui.lobby;
using Orla;
using Orla.UI;

namespace Vellora.Tests.game.windows;

/// <summary>
/// Base of the lobby tests: the stage scene with the real lobby window in place of its plain one, the lobby scene
/// open, a fake session, and the labels of every "OnClickButton" sent.
/// </summary>
public abstract class LobbyTest : StageTest
{
    protected LobbyTest()
    {
        var placeholder = Scene.Lobby.Window!.SceneObject;
        var canvas = placeholder.Transform.Parent!.SceneObject;
        SceneObject.DestroyImmediate(placeholder);
        Parts = LobbyWindowBuilder.Build(canvas);
        Scene.Lobby.Window = Parts.Window;
        VlWindow_Lobby.Session = Session;
        KEventHandler.RegisterEvent<string, eButtonType>(VlBase.OnClickButton, (label, _) => Clicks.Add(label));
        Scene.Start(startScene: nameof(VlScene_Lobby));
        // The window's first frame takes the stage hint (none on this platform).
        Engine.Step(StageScene.Frame);
        Clicks.Clear();
    }

    protected LobbyWindowParts Parts { get; }

    protected VlWindow_Lobby Window => Parts.Window;

    protected FakeLobbySession Session { get; } = new();

    protected List<string> Clicks { get; } = new();

    protected SceneObject Popup(ePopupType type) => Window.Setting.Popups[(int)type]!;

    protected bool Shown(ePopupType type) => Popup(type).ActiveSelf;

    protected bool BlurShown => Scene.Root.UIBlurImage!.SceneObject.ActiveSelf;

    /// <summary>The open popups, by type.</summary>
    protected IEnumerable<ePopupType> OpenPopups =>
        Enum.GetValues<ePopupType>().Where(t => t is >= ePopupType.Login and <= ePopupType.RankInfo && Shown(t));

    protected static void Step(float seconds) => StageScene.StepSeconds(seconds);

    protected static void Press(Key key)
    {
        Input.SetKey(key, true);
        Engine.Step(StageScene.Frame);
        Input.SetKey(key, false);
        Engine.Step(StageScene.Frame);
    }

    protected static void Type(TextInput input, string text) => input.Text = text;
}
