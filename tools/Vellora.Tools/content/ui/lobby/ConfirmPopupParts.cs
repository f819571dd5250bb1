using Orla;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>The confirmation popup built by <see cref="ConfirmPopupBuilder"/>; paths below "PopupCanvas/PopupManager".</summary>
/// <param name="Canvas">"PopupCanvas": the popup's own canvas, drawn over the game's.</param>
/// <param name="Manager">The popup component, its fields wired.</param>
/// <param name="Box">"PopupBox": the dim layer and card, hidden.</param>
/// <param name="Message">"PopupBox/Card/Message".</param>
/// <param name="Ok">"PopupBox/Card/OkButton": 확인 OK.</param>
/// <param name="Cancel">"PopupBox/Card/CancelButton": the round cancel mark, shown only when asked for.</param>
public sealed record ConfirmPopupParts(SceneObject Canvas, PopupManager Manager, SceneObject Box, TextLabel Message, ButtonParts Ok, ButtonParts Cancel);
