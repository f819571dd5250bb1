using Orla;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>A page announced for later (my info, ranking) built by <see cref="InfoPagePopupBuilder"/>.</summary>
/// <param name="Root">The page's dim layer, hidden.</param>
/// <param name="Close">"Panel/CloseButton": 닫기 Close.</param>
public sealed record InfoPagePopupParts(SceneObject Root, ButtonParts Close);
