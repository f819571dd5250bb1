using System.Numerics;

namespace Orla.UI;

/// <summary>What the event system tells a pointer handler: where the pointer is (screen pixels), how far it moved this frame, and where it was pressed.</summary>
/// <param name="Position">Current position in screen pixels.</param>
/// <param name="Delta">Movement since the previous frame.</param>
/// <param name="PressPosition">Where the button went down.</param>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition);
