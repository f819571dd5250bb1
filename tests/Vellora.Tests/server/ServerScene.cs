/*
 * Builds the minimal scene objects that the connection code looks for, with their fields wired by
 * hand in place of a scene file. Popup and panel follow one pattern: create the root inactive, add
 * the component and its children, then activate, so that activation code meets a complete object.
 * An engine must already be started, which the tests do through ServerTestEngine.
 */
using Kesto.Vellora;
using Orla;
using Orla.UI;

namespace Vellora.Tests.server;

/// <summary>The lobby's stage choice as the session login reaches it.</summary>
internal sealed class LobbyStub : Component, IMainStageSelect
{
    public List<int> Chosen { get; } = new();

    /// <summary>
    /// Records the choice, so a test can check which stage was opened and how often.
    /// </summary>
    public void OnClickMainStageSelect(int mainStage) => Chosen.Add(mainStage);
}

/// <summary>The scene objects the server connection talks to: the confirmation popup, the login panel and a lobby.</summary>
internal static class ServerScene
{
    public static PopupManager AddPopup()
    {
        // Children first, so that the popup hides its box when it is created.
        var root = SceneObject.Create("Popup");
        // Keeps the popup from starting up while popupBox and the other fields are still null.
        root.SetActive(false);
        var box = SceneObject.Create("Box", root.Transform);
        var cancel = SceneObject.Create("Cancel", box.Transform);
        var popup = root.AddComponent<PopupManager>();
        popup.popupBox = box;
        popup.cancelButton = cancel;
        popup.message = SceneObject.Create("Message", box.Transform).AddComponent<TextLabel>();
        root.SetActive(true);
        return popup;
    }

    public static LogInPanel AddLoginPanel(string loginId = "", string password = "")
    {
        var root = SceneObject.Create("LoginPanel");
        root.SetActive(false);
        var panel = root.AddComponent<LogInPanel>();
        panel.idInput = SceneObject.Create("Id", root.Transform).AddComponent<TextInput>();
        panel.passwordInput = SceneObject.Create("Password", root.Transform).AddComponent<TextInput>();
        panel.errorObject = SceneObject.Create("Error", root.Transform);
        // The panel starts with no error showing.
        panel.errorObject.SetActive(false);
        panel.errorText = SceneObject.Create("ErrorText", panel.errorObject.Transform).AddComponent<TextLabel>();
        panel.loginButton = SceneObject.Create("Login", root.Transform).AddComponent<Button>();
        panel.guestButton = SceneObject.Create("Guest", root.Transform).AddComponent<Button>();
        panel.viewPassword = SceneObject.Create("View", root.Transform).AddComponent<Button>();
        root.SetActive(true);
        // Set after activation, because becoming active empties both inputs; filled earlier, the
        // texts would be lost.
        panel.idInput.Text = loginId;
        panel.passwordInput.Text = password;
        return panel;
    }

    public static LobbyStub AddLobby() => SceneObject.Create("Lobby").AddComponent<LobbyStub>();
}
