using Orla;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>The help popup ("HelpPopup"); paths are relative to the popup root.</summary>
/// <param name="Root">"HelpPopup": the dim layer, hidden (the help window's own object).</param>
/// <param name="PageImage">"Panel/PictureFrame/PageImage": the page's picture (white until a picture is set).</param>
/// <param name="PageText">"Panel/PageText": the page's explanation (rich text, wraps).</param>
/// <param name="Previous">"Panel/PrevButton": the previous page.</param>
/// <param name="Next">"Panel/NextButton": the next page.</param>
/// <param name="Close">"Panel/CloseButton": 닫기 Close.</param>
public sealed record HelpPopupParts(SceneObject Root, UiImage PageImage, TextLabel PageText, ButtonParts Previous, ButtonParts Next, ButtonParts Close);
