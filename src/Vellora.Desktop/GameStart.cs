using Orla;

namespace Kesto.Vellora.Desktop;

/// <summary>
/// Opens the game from its packaged scene template ("10. Game/VlGame", made by the content generator): the root with
/// the scene manager, the scenes, the windows and the effects. The root opens the lobby, or a chosen stage directly,
/// before its first frame; the screen starts dark and the first scene fades it in. Main thread, after
/// <see cref="Engine.Start"/>.
/// </summary>
public static class GameStart
{
    /// <summary>Resource path of the game scene.</summary>
    public const string GameScenePath = "10. Game/VlGame";

    /// <summary>
    /// Instantiates the game scene. With <paramref name="stage"/> that stage is chosen and opened instead of the lobby.
    /// Null with a message when the template is missing or broken (the resource store logs why).
    /// </summary>
    public static VlRoot? Open(StageChoice? stage, out string? error)
    {
        VlGame.RegisterComponents();
        error = null;
        var template = ResourceStore.Load<SceneObject>(GameScenePath);
        if (template is null)
        {
            error = "the game scene \"" + GameScenePath + "\" is missing or broken; run \"dotnet run --project tools/Vellora.Tools -- content generate\"";
            return null;
        }

        stage?.Apply();
        // The lobby signs in, reports and reads stars through the school-server connection.
        VlWindow_Lobby.Session = new VlNetworkLobbySession();
        var root = SceneObject.Instantiate(template).GetComponent<VlRoot>();
        if (root is null)
        {
            error = "the game scene \"" + GameScenePath + "\" has no VlRoot";
            return null;
        }

        root.Setting.StartScene = stage is null ? nameof(VlScene_Lobby) : nameof(VlScene_MainGame);
        // The root hides the fade layer when it becomes active; shown again, it lets the first scene fade in.
        if (root.FadeInOutImage is { } fade)
        {
            fade.Color = fade.Color.WithAlpha(1f);
            fade.SceneObject.SetActive(true);
        }

        return root;
    }
}
