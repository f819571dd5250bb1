using Orla;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// A button made by <see cref="UiParts"/>: <see cref="Root"/> is the placed object (children "Shadow", "FocusRing",
/// "Face"); the <see cref="Button"/> and its tinted face image sit on "Face", so that hover, press and focus tints
/// show, and the icon and labels are the face's children.
/// </summary>
/// <param name="Root">The placed object.</param>
/// <param name="Face">"Face": carries the button and its face image.</param>
/// <param name="Button">The click target; its listeners are the window's to bind.</param>
/// <param name="FocusRing">"FocusRing": a ring around the face, hidden; shown while the button has the keyboard focus.</param>
/// <param name="Icon">"Face/Icon", or null for a button without one.</param>
/// <param name="Label">"Face/Label" (the Korean label), or null for an icon-only button.</param>
/// <param name="SubLabel">"Face/SubLabel" (the English label), or null when there is none.</param>
public sealed record ButtonParts(SceneObject Root, SceneObject Face, Button Button, SceneObject FocusRing, UiImage? Icon, TextLabel? Label, TextLabel? SubLabel);
