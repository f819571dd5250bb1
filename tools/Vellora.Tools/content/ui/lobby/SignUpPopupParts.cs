using Orla;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>The sign-up form (the lobby's <see cref="ePopupType.SignUp"/>) built by <see cref="SignUpPopupBuilder"/>; paths below "SignUpPopup".</summary>
/// <param name="Root">"SignUpPopup": the dim layer, hidden.</param>
/// <param name="Fields">The eight fields by key ("Id" … "Number"), in the form's order; each field's input has the children "PlaceHolder" and, for the two passwords, "ErrorText".</param>
/// <param name="Confirm">"Panel/ConfirmButton": 가입하기 Sign up.</param>
/// <param name="Close">"Panel/CloseButton": 닫기 Close.</param>
/// <param name="Done">"SignUpDone": the confirmation that the sign-up is done, hidden.</param>
/// <param name="DoneOk">"SignUpDone/Card/OkButton".</param>
public sealed record SignUpPopupParts(SceneObject Root, IReadOnlyDictionary<string, TextFieldParts> Fields, ButtonParts Confirm, ButtonParts Close,
    SceneObject Done, ButtonParts DoneOk)
{
    /// <summary>The input of the field <paramref name="key"/>.</summary>
    public TextInput Input(string key) => Fields[key].Input;
}
