using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// Builds the settings popup with its component wired and its buttons bound: "설정 Settings" with a row each for
/// the music volume, the effect volume (sliders with their value), full screen and the spoken words (switches), the
/// graphics quality (a switch through 자동 Auto, 높음 High and 낮음 Low, with a line when a change shows only from the next
/// start) and, set apart for
/// teachers, the school server's address with a line for what is wrong with it; "저장하고 닫기 Save and close"
/// below, and the program's version small in the corner. Place it on the game's canvas; it moves itself over every window when it opens.
/// </summary>
public static class SettingsPopupBuilder
{
    /// <summary>
    /// Shared by the rows and the teachers' well; the shell is asked for 80 more, which leaves 40
    /// on either side of centred content.
    /// </summary>
    private const float Width = 700f;

    /// <summary>Builds "SettingsPopup" under <paramref name="parent"/> (its shown part hidden).</summary>
    public static SettingsPopupParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Node(parent, "SettingsPopup");
        var component = root.AddComponent<VlSettingsPopup>();
        var popup = PopupShell.Build(root, "Popup", new Vector2(Width + 80f, 650f), "설정", "Settings", GameUiTheme.Neutral, out var panel);
        popup.SetActive(true);

        // Five rows of 70 px, 72 px apart, then the teachers' well: the popup stays inside 1280 × 720 with its title.
        var (music, musicValue) = SliderRow(panel, "MusicRow", "MusicSlider", UiIcon.Music, "배경음악", "Music", 46f);
        var (effects, effectValue) = SliderRow(panel, "EffectRow", "EffectSlider", UiIcon.Speaker, "효과음", "Sound effects", 118f);
        var (toggle, check) = SwitchRow(panel, "ScreenRow", "FullScreenButton", UiIcon.Screen, "전체 화면", "Full screen", 190f, "꺼짐 Off");
        var (voice, voiceCheck) = SwitchRow(panel, "VoiceRow", "VoiceButton", UiIcon.Speaker, "목소리", "Voice", 262f, "켜짐 On");
        voiceCheck.SetActive(true);

        var qualityRow = Row(panel, "QualityRow", UiIcon.Bolt, "그래픽 품질", "Graphics quality", 334f);
        var quality = LargeButton(qualityRow, "QualityButton", GameUiTheme.PanelWell, null, "자동 Auto", null, GameUiTheme.Ink);
        Place(RectOf(quality.Root), MiddleRight, MiddleRight, Vector2.Zero, new Vector2(230f, 64f));
        var qualityNote = Label(qualityRow, "QualityNote", string.Empty, GameUiTheme.SmallSize - 4f, GameUiTheme.InkSoft, TextAlignment.MiddleRight);
        Place(qualityNote.Rect, MiddleRight, MiddleRight, new Vector2(-244f, 0f), new Vector2(180f, 50f));

        var well = Image(panel, "TeacherWell", GameUiTheme.PanelWell, 18f);
        Place(well.Rect, TopCenter, TopCenter, new Vector2(0f, 414f), new Vector2(Width, 136f));
        var teacher = Label(well.SceneObject, "TeacherCaption", "<b>학교 서버 주소</b>  <color=#66708A>선생님용 · School server (for teachers)</color>",
            GameUiTheme.SmallSize, GameUiTheme.Ink, TextAlignment.MiddleLeft);
        Place(teacher.Rect, TopLeft, TopLeft, new Vector2(24f, 12f), new Vector2(Width - 48f, 30f));
        var server = TextField(well.SceneObject, "ServerField", UiIcon.Globe, "https://game.school.example", characterLimit: 200);
        Place(RectOf(server.Root), TopCenter, TopCenter, new Vector2(0f, 48f), new Vector2(Width - 48f, FieldHeight - 4f));
        var message = Label(well.SceneObject, "ServerMessage", string.Empty, GameUiTheme.SmallSize - 2f, GameUiTheme.NegativeDark, TextAlignment.MiddleLeft, bold: true);
        Place(message.Rect, TopLeft, TopLeft, new Vector2(28f, 104f), new Vector2(Width - 56f, 30f));

        var close = LargeButton(panel, "CloseButton", GameUiTheme.Primary, UiIcon.Check, "저장하고 닫기", "Save and close");
        Place(RectOf(close.Root), BottomCenter, BottomCenter, new Vector2(0f, -22f), new Vector2(320f, GameUiTheme.ButtonHeight));

        // The program's version, small in the corner, for a teacher asked which one is installed; the component
        // writes the number at start, so the template holds no version of its own.
        var version = Label(panel, "VersionText", "버전 Version", GameUiTheme.SmallSize - 6f, GameUiTheme.InkSoft, TextAlignment.MiddleRight);
        Place(version.Rect, BottomRight, BottomRight, new Vector2(-26f, -14f), new Vector2(180f, 24f));

        component.Popup = popup;
        component.MusicSlider = music;
        component.MusicValueText = musicValue;
        component.EffectSlider = effects;
        component.EffectValueText = effectValue;
        component.FullScreenCheck = check;
        component.FullScreenText = toggle.Label;
        component.VoiceCheck = voiceCheck;
        component.VoiceText = voice.Label;
        component.QualityText = quality.Label;
        component.QualityNoteText = qualityNote;
        component.ServerAddress = server.Input;
        component.ServerAddressMessage = message;
        component.VersionText = version;
        Bind(toggle, component, nameof(VlSettingsPopup.OnClickToggleFullScreen));
        Bind(voice, component, nameof(VlSettingsPopup.OnClickToggleVoice));
        Bind(quality, component, nameof(VlSettingsPopup.OnClickGraphicsQuality));
        Bind(close, component, nameof(VlSettingsPopup.OnClickClose));
        popup.SetActive(false);
        return new SettingsPopupParts(root, component, popup, music, effects, toggle, voice, server, close, quality);
    }

    /// <summary>
    /// Adds a round gear button to the pause popup's panel (top right, beside its title) bound to
    /// <see cref="VlWindow_MainGame.OnClick_Settings"/> of <paramref name="window"/>.
    /// </summary>
    public static ButtonParts AddToPausePopup(PausePopupParts pause, VlWindow_MainGame window)
    {
        ArgumentNullException.ThrowIfNull(pause);
        ArgumentNullException.ThrowIfNull(window);
        // Relies on the pause popup having a child called "Panel"; if the lookup finds none, this
        // line throws.
        var panel = pause.Root.Transform.FindChild("Panel")!.SceneObject;
        var gear = RoundButton(panel, "SettingsButton", GameUiTheme.Neutral, UiIcon.Gear, 64f);
        // Offsets grow rightwards and downwards, so (14, -14) pushes the gear out past the panel's
        // top right corner.
        Place(gear.Root, TopRight, new Vector2(14f, -14f), new Vector2(64f));
        Bind(gear, window, nameof(VlWindow_MainGame.OnClick_Settings));
        return gear;
    }

    private static SceneObject Row(SceneObject panel, string name, UiIcon icon, string korean, string english, float top)
    {
        var row = Node(panel, name);
        Place(RectOf(row), TopCenter, TopCenter, new Vector2(0f, top), new Vector2(Width, 70f));
        var badge = Badge(row, "Badge", GameUiTheme.Primary, icon);
        Place(RectOf(badge), MiddleLeft, Center, new Vector2(30f, 0f), new Vector2(56f, 56f));
        var label = Label(row, "Label", "<b>" + korean + "</b>", GameUiTheme.BodySize, GameUiTheme.Ink, TextAlignment.MiddleLeft);
        Place(label.Rect, MiddleLeft, MiddleLeft, new Vector2(74f, -11f), new Vector2(220f, 34f));
        var sub = Label(row, "SubLabel", english, GameUiTheme.SmallSize - 2f, GameUiTheme.InkSoft, TextAlignment.MiddleLeft);
        Place(sub.Rect, MiddleLeft, MiddleLeft, new Vector2(74f, 17f), new Vector2(220f, 24f));
        return row;
    }

    // A row with an on/off switch: a button with a check box and "켜짐 On" / "꺼짐 Off"; gives the button and the check mark.
    private static (ButtonParts Button, SceneObject Check) SwitchRow(SceneObject panel, string name, string buttonName, UiIcon icon, string korean,
        string english, float top, string text)
    {
        var row = Row(panel, name, icon, korean, english, top);
        var toggle = LargeButton(row, buttonName, GameUiTheme.PanelWell, null, text, null, GameUiTheme.Ink);
        Place(RectOf(toggle.Root), MiddleRight, MiddleRight, Vector2.Zero, new Vector2(230f, 64f));
        var box = Image(toggle.Face, "Box", GameUiTheme.Field, 10f);
        Place(box.Rect, MiddleLeft, Center, new Vector2(40f, 0f), new Vector2(40f, 40f));
        var check = Icon(box.SceneObject, "Check", UiIcon.Check, GameUiTheme.Gold);
        Stretch(check.Rect, 5f, 5f, 5f, 5f);
        check.SceneObject.SetActive(false);
        Stretch(toggle.Label!.Rect, 76f, 0f, 12f, 0f);
        return (toggle, check.SceneObject);
    }

    /// <summary>
    /// Fills a Row with a slider from 300 to 590 and a right-aligned value from 606 to 696,
    /// measured in the 700 wide row.
    /// </summary>
    private static (Slider Slider, TextLabel Value) SliderRow(SceneObject panel, string name, string sliderName, UiIcon icon, string korean,
        string english, float top)
    {
        var row = Row(panel, name, icon, korean, english, top);
        var (root, slider, _) = SliderControl(row, sliderName);
        Place(RectOf(root), MiddleLeft, MiddleLeft, new Vector2(300f, 0f), new Vector2(290f, 48f));
        // Sets the starting position without raising the slider's change event. The "80%" below is
        // a literal, not computed from this default, so changing one leaves the other as it is.
        slider.SetValueWithoutNotify(VlSettings.DefaultVolume);
        var value = Label(row, "Value", "80%", GameUiTheme.BodySize, GameUiTheme.Ink, TextAlignment.MiddleRight, bold: true);
        Place(value.Rect, MiddleRight, MiddleRight, new Vector2(-4f, 0f), new Vector2(90f, 40f));
        return (slider, value);
    }
}
