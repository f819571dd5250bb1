using Orla;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>The sub-stage choice (the lobby's <see cref="ePopupType.SubStageSelect"/>) built by <see cref="SubStageSelectPopupBuilder"/>; paths below "SubStageSelectPopup/Panel".</summary>
/// <param name="Root">"SubStageSelectPopup": the dim layer, hidden.</param>
/// <param name="Title">"Subtitle": the grade and the main stage.</param>
/// <param name="Levels">"Levels/Level1" … "Level6": the six sub-stages.</param>
/// <param name="Stars">The earned-star marks, sub-stage s star k at s × 3 + k ("Levels/LevelN/Face/Stars/StarK", hidden).</param>
/// <param name="Back">"BackButton": 뒤로 Back.</param>
public sealed record SubStageSelectPopupParts(SceneObject Root, TextLabel Title, IReadOnlyList<ButtonParts> Levels, IReadOnlyList<SceneObject> Stars, ButtonParts Back);
