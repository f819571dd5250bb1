using Orla;
using Orla.UI;

namespace Kesto.Vellora;

/// <summary>
/// The window of the lobby scene, the first screen of the game. The player enters (which signs the school-server
/// session in through <see cref="Session"/>), types an ID and password or enters as a guest with a grade, may fill
/// in a sign-up form, chooses a main stage and a sub-stage (each shown with the player's stars), and starts the
/// stage. Its sub-screens are the base's popups by <see cref="ePopupType"/>; every button handler first announces
/// the click on the event bus. The choices go to <see cref="VlNetDataCenter"/> as zero-based indices.
/// <para>
/// Keyboard: Tab walks the text inputs (each frame while the window is active); Escape closes the open notice,
/// message or popup through <see cref="OnEscape"/>, which the game's keyboard navigation calls.
/// </para>
/// Main thread only.
/// </summary>
public partial class VlWindow_Lobby : VlWindowBase, IMainStageSelect
{
    /// <summary>The six texts of the grade tab, in order; <see cref="gradeStringToInt"/> reads them back.</summary>
    public static readonly IReadOnlyList<string> GradeTexts = ["1학년", "2학년", "3학년", "4학년", "5학년", "6학년"];

    /// <summary>Seconds the ID and password entry waits before it opens the lobby menu.</summary>
    public const float LoginWaitSeconds = 0.5f;

    private static VlWindow_Lobby? instance;
    private static IVlLobbySession s_session = OfflineSession.Instance;

    /// <summary>The ID and password entry.</summary>
    [Serializable]
    public class NLoginInfo
    {
        /// <summary>Text input of the user ID.</summary>
        public TextInput? Id;

        /// <summary>Text input of the password.</summary>
        public TextInput? Password;

        /// <summary>Display kind of the password input; <see cref="Reset"/> sets it to masked.</summary>
        public InputContentType PasswordContentType = InputContentType.Password;

        /// <summary>The ID error message (only ever hidden by this window).</summary>
        public SceneObject? PopupIdError;

        /// <summary>The password error message, shown when the password is empty.</summary>
        public SceneObject? PopupPasswordError;

        /// <summary>Empties both inputs and masks the password input.</summary>
        public void Reset()
        {
            if (Id is not null)
                Id.Text = string.Empty;
            PasswordContentType = InputContentType.Password;
            if (Password is not null)
            {
                Password.Text = string.Empty;
                Password.ContentType = PasswordContentType;
            }
        }
    }

    /// <summary>The sign-up form.</summary>
    [Serializable]
    public class NSignUpInfo
    {
        /// <summary>The keys of the form's inputs, in the order the form is checked.</summary>
        public static readonly IReadOnlyList<string> Keys = ["Id", "Password", "PasswordCheck", "Name", "School", "Grade", "Class", "Number"];

        /// <summary>Name of each input's hint child (a text label).</summary>
        public const string PlaceHolderName = "PlaceHolder";

        /// <summary>Name of the mismatch message child of the two password inputs.</summary>
        public const string ErrorTextName = "ErrorText";

        /// <summary>Colour of the hint of an input left empty.</summary>
        public static readonly Color MissingColor = new(1f, 0f, 0f, 1f);

        /// <summary>Colour of the hint of a filled input.</summary>
        public static readonly Color FilledColor = new(1f, 1f, 1f, 0.5f);

        /// <summary>The confirmation that the sign-up is done.</summary>
        public SceneObject? PopupSignUpConfirm;

        /// <summary>The form's inputs by key (see <see cref="Keys"/>), checked in map order.</summary>
        public Dictionary<string, TextInput> SignUpInputs = new(StringComparer.Ordinal);

        /// <summary>Masks the "Password" and "PasswordCheck" inputs.</summary>
        public void Init()
        {
            foreach (var key in new[] { "Password", "PasswordCheck" })
            {
                if (SignUpInputs.TryGetValue(key, out var input) && SceneObject.IsAlive(input))
                    input.ContentType = InputContentType.Password;
            }
        }

        /// <summary>The hint label of an input: its child "PlaceHolder".</summary>
        public static TextLabel? PlaceHolderOf(TextInput input) =>
            input.Transform.FindChild(PlaceHolderName)?.SceneObject.GetComponent<TextLabel>();

        /// <summary>The mismatch message of an input: its child "ErrorText".</summary>
        public static SceneObject? ErrorTextOf(TextInput input) => input.Transform.FindChild(ErrorTextName)?.SceneObject;
    }

    /// <summary>The grade chooser of the guest entry.</summary>
    [Serializable]
    public class NGuestLoginPopup
    {
        /// <summary>The chosen grade ("1학년" … "6학년"), or a hint until one is chosen.</summary>
        public TextLabel? GradeText;

        /// <summary>The unfolded list of grade entries.</summary>
        public SceneObject? TabRoot;

        /// <summary>The grade choice's OK button: offered (interactable) only while a grade is chosen (optional).</summary>
        public Button? ConfirmButton;

        /// <summary>Makes <see cref="ConfirmButton"/> look and act disabled until <see cref="GradeText"/> shows one of the six grades.</summary>
        public void RefreshConfirm()
        {
            if (ConfirmButton is null || !SceneObject.IsAlive(ConfirmButton))
                return;
            var chosen = gradeStringToInt(GradeText?.Text) is >= 1 and <= 6;
            if (ConfirmButton.Interactable != chosen)
                ConfirmButton.Interactable = chosen;
        }
    }

    /// <summary>The player's stars on the stage choices (shown by their <see cref="StarActiveManager"/>s) and their titles.</summary>
    [Serializable]
    public class NStageChoiceInfo
    {
        /// <summary>The stars of the main-stage choice: per main stage its sum, "7 / 18".</summary>
        public StarActiveManager? StageStars;

        /// <summary>The stars of the sub-stage choice: three marks per sub-stage.</summary>
        public StarActiveManager? SubStageStars;

        /// <summary>The title of the sub-stage choice, naming the grade and the main stage.</summary>
        public TextLabel? SubStageTitle;

        /// <summary>The line under the title of the main-stage choice, naming the grade.</summary>
        public TextLabel? StageSelectSubtitle;
    }

    /// <summary>The ID and password entry.</summary>
    public NLoginInfo LoginInfo = new();

    /// <summary>The sign-up form.</summary>
    public NSignUpInfo SignUpInfo = new();

    /// <summary>The guest entry's grade chooser.</summary>
    public NGuestLoginPopup GuestLoginPopup = new();

    /// <summary>The stars on the stage choices.</summary>
    public NStageChoiceInfo StageChoiceInfo = new();

    /// <summary>The notice that a feature comes later.</summary>
    public SceneObject? Popup_ServiceLaterNotice;

    /// <summary>The pill on the main screen that greets a signed-in pupil by name (hidden otherwise).</summary>
    public SceneObject? Greeting;

    /// <summary>The greeting's text, <see cref="GreetingFor"/> of the pupil's name.</summary>
    public TextLabel? GreetingText;

    private EventSystem? _eventSystem;
    private bool _loginUnderWay;
    private bool _sessionLoginSent;
    private bool _stageStarting;
    private bool _awaitingSignIn;
    private bool _awaitingSession;
    private string? _greetedName;
    private int _shownGrade = -1;
    private int _shownMain = -2;

    /// <summary>The lobby window, set when it is created (the server session reaches it here).</summary>
    public static VlWindow_Lobby? Instance => instance;

    /// <summary>
    /// The school-server session the lobby signs in, reports to and reads stars from; by default an offline session
    /// (never signed in, no identifier, no stars). Setting null restores the default. The server connection sets
    /// its session here.
    /// </summary>
    public static IVlLobbySession Session
    {
        get => s_session;
        set => s_session = value ?? OfflineSession.Instance;
    }

    /// <summary>True while the ID and password entry waits before opening the lobby menu.</summary>
    public bool IsLoginUnderWay => _loginUnderWay;

    /// <summary>"1학년" … "6학년" give 1 … 6 (exact comparison); any other text gives 0.</summary>
    public static int gradeStringToInt(string? gradeText)
    {
        for (var i = 0; i < GradeTexts.Count; i++)
        {
            if (string.Equals(gradeText, GradeTexts[i], StringComparison.Ordinal))
                return i + 1;
        }

        return 0;
    }

    /// <summary>Becomes <see cref="Instance"/>.</summary>
    protected override void OnCreate() => instance = this;

    /// <summary>
    /// The base's step (every popup hidden, none open), then the root's fade-in, then the sign-up password inputs
    /// masked. The notices, messages and the grade tab that lie outside the popup list are hidden too, and a new
    /// visit may send the session login again.
    /// </summary>
    protected override void OnActivate()
    {
        base.OnActivate();
        VlRoot.Instance?.FadeIn(null);
        SignUpInfo.Init();
        SetShown(Popup_ServiceLaterNotice, false);
        SetShown(LoginInfo.PopupIdError, false);
        SetShown(LoginInfo.PopupPasswordError, false);
        SetShown(SignUpInfo.PopupSignUpConfirm, false);
        SetShown(GuestLoginPopup.TabRoot, false);
        _sessionLoginSent = false;
        _stageStarting = false;
        _awaitingSignIn = false;
        _awaitingSession = false;
        _greetedName = null;
        RefreshGreeting();
        _shownGrade = -1;
    }

    /// <summary>
    /// Takes the UI focus system and the platform's stage hint as the main stage (none on this platform). A hint of
    /// none does not clear the main stage under a sub-stage choice that is already open (a return from a stage).
    /// </summary>
    protected override void OnFirstFrame()
    {
        instance = this;
        _eventSystem = EventSystem.Current;
        var hint = KUtil.GetStageInUrl();
        if (hint is >= 0 and < (int)eMainStage.Max || CurrentPopupType != ePopupType.SubStageSelect)
            VlNetDataCenter.MainStage = (eMainStage)hint;
    }

    /// <summary>
    /// The Tab walk, and the stars of an open stage choice, so that stars fetched from the server while it is open
    /// show at once (labels are rewritten only when their numbers change).
    /// </summary>
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Tab))
            MoveFocusToNextInput();
        ContinueAfterSignIn();
        RefreshGreeting();
        if (CurrentPopupType == ePopupType.GradeSelect)
            GuestLoginPopup.RefreshConfirm();
        if (CurrentPopupType is ePopupType.StageSelect or ePopupType.SubStageSelect)
            RefreshStars();
    }

    /// <summary>The greeting of a pupil named <paramref name="name"/>: "김하늘 님, 안녕하세요!".</summary>
    public static string GreetingFor(string name) => name + " 님, 안녕하세요!";

    /// <summary>True from a press of Start that opened the sign-in until the signed-in session has gone on to its next step.</summary>
    public bool IsContinuingSignIn => _awaitingSignIn || _awaitingSession;

    // One flow from Start to the stage: once the sign-in that Start opened has given an identifier, the session login
    // goes out by itself; once it is accepted, a guest goes on to the grade choice and a pupil to the stage choice (in
    // the grade of the pupil's class), unless the login already opened the last stage played.
    private void ContinueAfterSignIn()
    {
        var session = Session;
        if (_awaitingSignIn && session.HasIdentifier)
        {
            _awaitingSignIn = false;
            _awaitingSession = true;
            if (!session.IsLogin && !_sessionLoginSent)
            {
                _sessionLoginSent = true;
                session.Login();
            }
        }

        if (!_awaitingSession || !session.IsLogin)
            return;
        _awaitingSession = false;
        if (CurrentPopupType != ePopupType.None || _stageStarting)
            return;
        if (!session.IsGuestLogin && session.PlayerGrade is >= 1 and <= 6)
        {
            VlNetDataCenter.Grade = (eGrade)(session.PlayerGrade - 1);
            ActivePopup(ePopupType.StageSelect);
            RefreshStars();
        }
        else
        {
            ActivePopup(ePopupType.GradeSelect);
        }
    }

    // The main screen greets a signed-in pupil by name; a guest and a player not signed in see no greeting.
    private void RefreshGreeting()
    {
        var session = Session;
        var name = session.IsLogin && !session.IsGuestLogin ? session.PlayerName ?? string.Empty : string.Empty;
        // Checked every frame: the text is made only when the name changes.
        if (name == _greetedName)
            return;
        _greetedName = name;
        var trimmed = name.Trim();
        var text = trimmed.Length > 0 ? GreetingFor(trimmed) : string.Empty;
        if (GreetingText is not null && SceneObject.IsAlive(GreetingText))
            GreetingText.Text = text;
        SetShown(Greeting, text.Length > 0);
    }

    /// <summary>
    /// The Tab walk: the selected control's neighbour below if it is a text input, otherwise the first text input
    /// among the active controls, gets a pointer click and the focus. Nothing without a selection or a text input.
    /// </summary>
    public void MoveFocusToNextInput()
    {
        var focus = _eventSystem is not null && SceneObject.IsAlive(_eventSystem) ? _eventSystem : EventSystem.Current;
        focus?.MoveFocusDown();
    }

    /// <summary>
    /// Escape: closes, in this order, the first of what is shown: the notice, the sign-up confirmation, the ID or
    /// password message, the grade tab, the open popup. False when nothing was open.
    /// </summary>
    public bool OnEscape()
    {
        if (IsShown(Popup_ServiceLaterNotice))
            OnClick_CloseNotice();
        else if (IsShown(SignUpInfo.PopupSignUpConfirm))
            OnClickCloseSignUp();
        else if (IsShown(LoginInfo.PopupPasswordError) || IsShown(LoginInfo.PopupIdError))
            OnClickConfirmIDPasswordError();
        else if (IsShown(GuestLoginPopup.TabRoot))
            OnClickGuestLoginTab(false);
        else if (CurrentPopupType != ePopupType.None)
            OnClickClose();
        else
            return false;
        return true;
    }

    /// <summary>
    /// Shows the player's stars on the stage choices through their <see cref="StarActiveManager"/>s (per main stage
    /// the sum over its sub-stages, and on the sub-stage choice three marks per sub-stage of the chosen grade and main
    /// stage; a guest, or a player without a session, sees none) and names the grade and main stage in their titles.
    /// </summary>
    public void RefreshStars()
    {
        var grade = (int)VlNetDataCenter.Grade;
        var main = (int)VlNetDataCenter.MainStage;
        var info = StageChoiceInfo;
        // Called each frame while a choice is open: no allocation here.
        if (info.StageStars is { } stageStars && SceneObject.IsAlive(stageStars))
            stageStars.InitStars();
        if (info.SubStageStars is { } subStageStars && SceneObject.IsAlive(subStageStars))
            subStageStars.InitStars();

        if (grade == _shownGrade && main == _shownMain)
            return;
        _shownGrade = grade;
        _shownMain = main;
        var gradeText = grade is >= 0 and < 6 ? GradeTexts[grade] : string.Empty;
        if (info.StageSelectSubtitle is not null)
            info.StageSelectSubtitle.Text = gradeText;
        if (info.SubStageTitle is not null)
            info.SubStageTitle.Text = main is >= 0 and < (int)eMainStage.Max ? gradeText + "  ·  스테이지 " + (main + 1) : gradeText;
    }

    private static bool IsShown(SceneObject? obj) => SceneObject.IsAlive(obj) && obj!.ActiveSelf;

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (SceneObject.IsAlive(obj))
            obj!.SetActive(shown);
    }

    // No server connection: never signed in, nothing to sign in with, no stars.
    private sealed class OfflineSession : IVlLobbySession
    {
        public static readonly OfflineSession Instance = new();

        public bool IsLogin => false;

        public bool IsGuestLogin => false;

        public string PlayerName => string.Empty;

        public int PlayerGrade => 0;

        public bool HasIdentifier => false;

        public void Login()
        {
        }

        public void QuitGame(bool isQuit)
        {
        }

        public bool OpenSignIn() => false;
    }
}
