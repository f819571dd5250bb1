using Orla;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// A text field made by <see cref="UiParts.TextField"/>: <see cref="Root"/> is the placed object (children
/// "FocusRing" and "Field"); the <see cref="TextInput"/> sits on "Field" with its children "Icon", "Text" and
/// "PlaceHolder".
/// </summary>
/// <param name="Root">The placed object.</param>
/// <param name="Face">"Field": the input's tinted face.</param>
/// <param name="Input">The text input on "Field".</param>
/// <param name="FocusRing">"FocusRing": shown while the field has the keyboard focus.</param>
/// <param name="Icon">"Field/Icon", or null.</param>
/// <param name="Text">"Field/Text": the typed (or masked) text.</param>
/// <param name="PlaceHolder">"Field/PlaceHolder": the hint shown while the field is empty.</param>
public sealed record TextFieldParts(SceneObject Root, UiImage Face, TextInput Input, SceneObject FocusRing, UiImage? Icon, TextLabel Text, TextLabel PlaceHolder);
