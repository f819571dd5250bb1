using Orla;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>The ranking notice ("RankInfoPopup"); paths are relative to the popup root.</summary>
/// <param name="Root">"RankInfoPopup": the dim layer, hidden.</param>
/// <param name="Close">"Panel/CloseButton": 닫기 Close.</param>
public sealed record RankInfoPopupParts(SceneObject Root, ButtonParts Close);
