using Orla;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>The settings popup built by <see cref="SettingsPopupBuilder"/>; paths below "SettingsPopup".</summary>
/// <param name="Root">"SettingsPopup": stays active and carries <see cref="Component"/>; holds the shown part.</param>
/// <param name="Component">The settings popup's component, wired to the controls below.</param>
/// <param name="Popup">"Popup": the dim layer and the panel, hidden.</param>
/// <param name="Music">"Popup/Panel/MusicRow/MusicSlider/Slider".</param>
/// <param name="Effects">"Popup/Panel/EffectRow/EffectSlider/Slider".</param>
/// <param name="FullScreen">"Popup/Panel/ScreenRow/FullScreenButton": the switch.</param>
/// <param name="Voice">"Popup/Panel/VoiceRow/VoiceButton": the switch of the spoken words (목소리 Voice).</param>
/// <param name="ServerAddress">"Popup/Panel/ServerRow/ServerField".</param>
/// <param name="Close">"Popup/Panel/CloseButton": 저장하고 닫기 Save and close.</param>
/// <param name="Quality">"Popup/Panel/QualityRow/QualityButton": the graphics-quality switch.</param>
public sealed record SettingsPopupParts(SceneObject Root, VlSettingsPopup Component, SceneObject Popup, Slider Music, Slider Effects,
    ButtonParts FullScreen, ButtonParts Voice, TextFieldParts ServerAddress, ButtonParts Close, ButtonParts Quality);
