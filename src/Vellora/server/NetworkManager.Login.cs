using Orla;
using Vellora.Protocol;

namespace Kesto.Vellora;

public sealed partial class NetworkManager
{
    /// <summary>
    /// The ID/password login (<paramref name="isGuest"/> false: the texts of the open <see cref="LogInPanel"/>'s
    /// inputs) or the guest login (the guest account of <see cref="Settings"/>) over "game/login"; ignored while
    /// <see cref="isLoginning"/> is true. Code 1 stores the session identifier in <see cref="uuid"/>, hides the panel
    /// and, for a pupil, fetches the stars; code -1 shows the server's text on the panel and allows another try;
    /// code -2 opens the confirmation popup whose confirm button quits. A request dropped after its retries, or an
    /// ID/password login without a panel to read, also allows another try.
    /// </summary>
    public static void AndroidLogin(bool isGuest)
    {
        if (isLoginning)
            return;
        isLoginning = true;

        var panel = SceneObject.FindFirst<LogInPanel>();
        string loginId, loginPw;
        if (isGuest)
        {
            loginId = s_settings.GuestLoginId;
            loginPw = s_settings.GuestPassword;
        }
        else if (panel == null)
        {
            KLogger.WriteError("game/login: there is no login panel to read the ID and password from.");
            isLoginning = false;
            return;
        }
        else
        {
            loginId = panel.idInput?.Text ?? string.Empty;
            loginPw = panel.passwordInput?.Text ?? string.Empty;
        }

        var form = new ServerForm()
            .AddField(FormFields.GameNo, gameId)
            .AddField(FormFields.LoginId, loginId)
            .AddField(FormFields.LoginPw, loginPw);
        StartRequest(ApiPaths.Login, form, text => OnLoginReply(text, isGuest, panel), _ =>
        {
            // Without this the login would stay locked for the life of the process.
            isLoginning = false;
            KLogger.WriteWarning("game/login: the server could not be reached; the login may be tried again.");
        });
    }

    private static void OnLoginReply(string text, bool isGuest, LogInPanel? panel)
    {
        try
        {
            var reply = ServerReply.Parse(text);
            if (!SceneObject.IsAlive(panel))
                panel = SceneObject.FindFirst<LogInPanel>(includeInactive: true);
            switch (reply.Code)
            {
                case ReplyCodes.Fatal:
                    PopupManager.Instance.PopupOpen(false, reply.Error ?? string.Empty, Application.Quit, null);
                    break;
                case ReplyCodes.Refused:
                    panel?.ErrorPopup(reply.Error ?? string.Empty);
                    isLoginning = false;
                    break;
                case ReplyCodes.Ok:
                    uuid = ServerReply.ReadText(reply.Data, ReplyFields.Uuid);
                    if (panel != null)
                        panel.SceneObject.SetActive(false);
                    if (!isGuest)
                        StarDataManager.Instance.GetStarData();
                    break;
            }
        }
        catch (Exception e)
        {
            KLogger.WriteError("game/login: {0}", e.Message);
        }
    }
}
