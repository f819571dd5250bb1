using Orla;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>The main-stage choice (the lobby's <see cref="ePopupType.StageSelect"/>) built by <see cref="StageSelectPopupBuilder"/>; paths below "StageSelectPopup/Panel".</summary>
/// <param name="Root">"StageSelectPopup": the dim layer, hidden.</param>
/// <param name="Subtitle">"Subtitle": the chosen grade.</param>
/// <param name="Stages">"Stages/Stage1" … "Stage6": the six main stages.</param>
/// <param name="StarTexts">"Stages/StageN/Face/StarBar/StarText": each stage's stars, "7 / 18".</param>
/// <param name="Back">"BackButton": 뒤로 Back.</param>
public sealed record StageSelectPopupParts(SceneObject Root, TextLabel Subtitle, IReadOnlyList<ButtonParts> Stages, IReadOnlyList<TextLabel> StarTexts, ButtonParts Back);
