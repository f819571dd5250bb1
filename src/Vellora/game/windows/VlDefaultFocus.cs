using Orla;

namespace Kesto.Vellora;

/// <summary>
/// Marks the control on the same object as the one the keyboard focus goes to first when its screen opens (for
/// example "Start" on the lobby, "Continue" on the pause popup); without a mark the first control in reading order
/// takes it. See <see cref="VlKeyboardNavigation"/>.
/// </summary>
public sealed class VlDefaultFocus : Component
{
}
