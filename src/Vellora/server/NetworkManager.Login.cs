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
    /// code -2 opens the confirmation popup whose confirm button quits. A reply that cannot be read or has another
    /// code shows <see cref="UnreadableReplyMessage"/> on the panel, a request dropped after its retries
    /// <see cref="UnreachableMessage"/>; both, like an ID/password login without a panel to read, allow another try.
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
            LivePanel(panel)?.ErrorPopup(UnreachableMessage);
        });
    }

    /// <summary>The login panel's error line for a "game/login" reply that cannot be read or has a code the game does not know.</summary>
    public const string UnreadableReplyMessage = "서버 응답을 읽을 수 없어요";

    /// <summary>The login panel's error line when "game/login" was given up without an answer.</summary>
    public const string UnreachableMessage = "서버에 연결할 수 없어요";

    private static LogInPanel? LivePanel(LogInPanel? panel) =>
        SceneObject.IsAlive(panel) ? panel : SceneObject.FindFirst<LogInPanel>(includeInactive: true);

    private static void OnLoginReply(string text, bool isGuest, LogInPanel? panel)
    {
        panel = LivePanel(panel);
        try
        {
            var reply = ServerReply.Parse(text);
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
                default:
                    KLogger.WriteWarning("game/login: the reply has code {0}, which the game does not know.", reply.Code);
                    Unlock(panel);
                    break;
            }
        }
        catch (Exception e)
        {
            KLogger.WriteError("game/login: {0}", e.Message);
            Unlock(panel);
        }
    }

    // A reply that ends the attempt without a session: the panel says so and the buttons work again.
    private static void Unlock(LogInPanel? panel)
    {
        isLoginning = false;
        panel?.ErrorPopup(UnreadableReplyMessage);
    }
}
