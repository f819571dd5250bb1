using Orla;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>The grade choice (the lobby's <see cref="ePopupType.GradeSelect"/>) built by <see cref="GradeSelectPopupBuilder"/>; paths below "GradeSelectPopup".</summary>
/// <param name="Root">"GradeSelectPopup": the dim layer, hidden.</param>
/// <param name="Tab">"Panel/GradeTab": the folded list, showing the chosen grade; it unfolds the list.</param>
/// <param name="GradeText">"Panel/GradeTab/Face/Label": the chosen grade, or the hint until one is chosen.</param>
/// <param name="TabRoot">"Panel/GradeList": the unfolded list, hidden.</param>
/// <param name="Grades">"Panel/GradeList/Grade1" … "Grade6": the six grades.</param>
/// <param name="Confirm">"Panel/ConfirmButton": 확인 OK.</param>
/// <param name="Close">"Panel/CloseButton": 닫기 Close.</param>
public sealed record GradeSelectPopupParts(SceneObject Root, ButtonParts Tab, TextLabel GradeText, SceneObject TabRoot, IReadOnlyList<ButtonParts> Grades,
    ButtonParts Confirm, ButtonParts Close);
