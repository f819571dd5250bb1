using System.Globalization;
using Orla;
using Orla.UI;

namespace Kesto.Vellora;

/// <summary>
/// The settings popup, opened from the lobby and from the pause popup, over every window: music and effect volume,
/// full screen, the spoken words, the graphics quality and the school server's address. It sits on an object that stays active (the shown part is
/// <see cref="Popup"/>), so that it loads the settings file at start and applies it before the first frame of play.
/// Volumes, full screen, the voice and the 3D world's resolution take effect at once (edge smoothing from the next start); closing checks the address and stores everything in the settings
/// file. Main thread only.
/// </summary>
public class VlSettingsPopup : Component
{
    /// <summary>The shown part (dim layer and panel), hidden until opened.</summary>
    public SceneObject? Popup;

    /// <summary>Music volume, 0 to 1.</summary>
    public Slider? MusicSlider;

    /// <summary>"80%" beside the music slider.</summary>
    public TextLabel? MusicValueText;

    /// <summary>Effect volume, 0 to 1.</summary>
    public Slider? EffectSlider;

    /// <summary>"80%" beside the effect slider.</summary>
    public TextLabel? EffectValueText;

    /// <summary>The mark shown while full screen is on.</summary>
    public SceneObject? FullScreenCheck;

    /// <summary>"켜짐 On" / "꺼짐 Off" beside the full-screen switch.</summary>
    public TextLabel? FullScreenText;

    /// <summary>The mark shown while the voice (the spoken English words) is on.</summary>
    public SceneObject? VoiceCheck;

    /// <summary>"켜짐 On" / "꺼짐 Off" beside the voice switch ("목소리 Voice").</summary>
    public TextLabel? VoiceText;

    /// <summary>"자동 Auto" / "높음 High" / "낮음 Low" on the graphics-quality switch.</summary>
    public TextLabel? QualityText;

    /// <summary>Says when the chosen quality's edge smoothing shows only from the next start (empty otherwise).</summary>
    public TextLabel? QualityNoteText;

    /// <summary>The school server's address.</summary>
    public TextInput? ServerAddress;

    /// <summary>What is wrong with a typed address (empty while it is fine).</summary>
    public TextLabel? ServerAddressMessage;

    /// <summary>"버전 Version 1.0.0": the program's version (<see cref="VlVersion.Label"/>), written when the popup opens.</summary>
    public TextLabel? VersionText;

    /// <summary>The settings file; empty for the file in the user's data folder.</summary>
    public string SettingsPath = string.Empty;

    private Action<float>? _onMusic;
    private Action<float>? _onEffect;
    private SceneObject? _focusBefore;

    /// <summary>The settings popup, set when it is created.</summary>
    public static VlSettingsPopup? Instance { get; private set; }

    /// <summary>True while the popup is shown.</summary>
    public bool IsOpen => SceneObject.IsAlive(Popup) && Popup!.ActiveSelf;

    private string? FilePath => string.IsNullOrEmpty(SettingsPath) ? null : SettingsPath;

    /// <summary>Becomes <see cref="Instance"/> and reads the settings file into <see cref="VlSettings.Current"/>.</summary>
    protected override void OnCreate()
    {
        Instance = this;
        VlSettings.Current = VlSettingsFile.Load(FilePath);
        if (SceneObject.IsAlive(Popup))
            Popup!.SetActive(false);
    }

    /// <summary>Listens to the two sliders.</summary>
    protected override void OnActivate()
    {
        _onMusic ??= OnMusicChanged;
        _onEffect ??= OnEffectChanged;
        if (MusicSlider is not null)
            MusicSlider.ValueChanged += _onMusic;
        if (EffectSlider is not null)
            EffectSlider.ValueChanged += _onEffect;
    }

    /// <summary>Stops listening to the sliders.</summary>
    protected override void OnDeactivate()
    {
        if (MusicSlider is not null)
            MusicSlider.ValueChanged -= _onMusic;
        if (EffectSlider is not null)
            EffectSlider.ValueChanged -= _onEffect;
    }

    /// <summary>Applies the loaded settings once the sound manager and the window are there.</summary>
    protected override void OnFirstFrame() => VlSettings.Current.Apply();

    /// <summary>"Settings": shows the popup over everything, with the settings in use and the program's version.</summary>
    public void Open()
    {
        KEventHandler.ExecuteEvent<string, eButtonType>(VlBase.OnClickButton, "Settings", eButtonType.Normal);
        if (!SceneObject.IsAlive(Popup))
            return;
        _focusBefore = EventSystem.Current?.CurrentSelected;
        var settings = VlSettings.Current;
        MusicSlider?.SetValueWithoutNotify(settings.MusicVolume);
        EffectSlider?.SetValueWithoutNotify(settings.EffectVolume);
        if (ServerAddress is not null)
            ServerAddress.Text = settings.SchoolServerAddress;
        ShowValues(settings);
        SetMessage(string.Empty);
        if (VersionText is not null)
            VersionText.Text = VlVersion.Label;
        // Over whatever window opened it, whichever order the canvas holds them in.
        Transform.MoveToEnd();
        Popup!.SetActive(true);
    }

    /// <summary>"FullScreen": switches full screen on or off at once.</summary>
    public void OnClickToggleFullScreen()
    {
        KEventHandler.ExecuteEvent<string, eButtonType>(VlBase.OnClickButton, "FullScreen", eButtonType.Normal);
        var settings = VlSettings.Current.Clone();
        settings.FullScreen = !settings.FullScreen;
        VlSettings.Current = settings;
        WindowMode.SetFullScreen(settings.FullScreen);
        ShowValues(settings);
    }

    /// <summary>"Voice": switches the spoken words on or off at once; a word being spoken stops when it goes off.</summary>
    public void OnClickToggleVoice()
    {
        KEventHandler.ExecuteEvent<string, eButtonType>(VlBase.OnClickButton, "Voice", eButtonType.Normal);
        var settings = VlSettings.Current.Clone();
        settings.Voice = !settings.Voice;
        VlSettings.Current = settings;
        if (!settings.Voice)
        {
            var sound = VlRoot.Instance?.SoundManager ?? KSoundManager.Instance;
            if (sound is not null && SceneObject.IsAlive(sound))
                sound.StopVoice();
        }

        ShowValues(settings);
    }

    /// <summary>"GraphicsQuality": the next of auto, high and low; the 3D world's resolution changes at once.</summary>
    public void OnClickGraphicsQuality()
    {
        KEventHandler.ExecuteEvent<string, eButtonType>(VlBase.OnClickButton, "GraphicsQuality", eButtonType.Normal);
        var settings = VlSettings.Current.Clone();
        settings.GraphicsQuality = settings.GraphicsQuality switch
        {
            eGraphicsQuality.Auto => eGraphicsQuality.High,
            eGraphicsQuality.High => eGraphicsQuality.Low,
            _ => eGraphicsQuality.Auto,
        };
        VlSettings.Current = settings;
        settings.Apply();
        ShowValues(settings);
    }

    /// <summary>
    /// "CloseSettings": with an address that is not a server address, says what is wrong and stays open; otherwise
    /// stores the settings in the settings file and hides the popup (the focus goes back to where it was).
    /// </summary>
    public void OnClickClose()
    {
        KEventHandler.ExecuteEvent<string, eButtonType>(VlBase.OnClickButton, "CloseSettings", eButtonType.Normal);
        var settings = VlSettings.Current.Clone();
        if (ServerAddress is not null)
        {
            if (!VlSettings.TryParseServerAddress(ServerAddress.Text, out var address, out var problem))
            {
                SetMessage(problem ?? string.Empty);
                return;
            }

            settings.SchoolServerAddress = address;
        }

        VlSettings.Current = settings;
        VlSettingsFile.Save(settings, FilePath);
        if (SceneObject.IsAlive(Popup))
            Popup!.SetActive(false);
        if (SceneObject.IsAlive(_focusBefore) && _focusBefore!.ActiveInHierarchy)
            EventSystem.Current?.SetSelected(_focusBefore);
        _focusBefore = null;
    }

    private void OnMusicChanged(float value)
    {
        var settings = VlSettings.Current.Clone();
        settings.MusicVolume = value;
        VlSettings.Current = settings.Normalized();
        VlSettings.Current.Apply();
        ShowValues(VlSettings.Current);
    }

    private void OnEffectChanged(float value)
    {
        var settings = VlSettings.Current.Clone();
        settings.EffectVolume = value;
        VlSettings.Current = settings.Normalized();
        VlSettings.Current.Apply();
        ShowValues(VlSettings.Current);
    }

    private void ShowValues(VlSettings settings)
    {
        if (MusicValueText is not null)
            MusicValueText.Text = Percent(settings.MusicVolume);
        if (EffectValueText is not null)
            EffectValueText.Text = Percent(settings.EffectVolume);
        if (SceneObject.IsAlive(FullScreenCheck))
            FullScreenCheck!.SetActive(settings.FullScreen);
        if (FullScreenText is not null)
            FullScreenText.Text = settings.FullScreen ? "켜짐 On" : "꺼짐 Off";
        if (SceneObject.IsAlive(VoiceCheck))
            VoiceCheck!.SetActive(settings.Voice);
        if (VoiceText is not null)
            VoiceText.Text = settings.Voice ? "켜짐 On" : "꺼짐 Off";
        if (QualityText is not null)
            QualityText.Text = QualityName(settings.GraphicsQuality);
        if (QualityNoteText is not null)
        {
            // Only a window that draws can say what it was opened with; headless there is nothing to restart.
            var restart = !Application.IsHeadless && VlSettings.MultisampleOf(settings.GraphicsQuality, Orla.Rendering.RenderQuality.SoftwareRenderer)
                != Orla.Rendering.RenderQuality.Multisampled;
            QualityNoteText.Text = restart ? "다시 켜면 적용돼요" : string.Empty;
        }
    }

    /// <summary>The switch's text for <paramref name="quality"/>.</summary>
    public static string QualityName(eGraphicsQuality quality) => quality switch
    {
        eGraphicsQuality.High => "높음 High",
        eGraphicsQuality.Low => "낮음 Low",
        _ => "자동 Auto",
    };

    private void SetMessage(string text)
    {
        if (ServerAddressMessage is not null)
            ServerAddressMessage.Text = text;
    }

    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
