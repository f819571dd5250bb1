using Orla.UI;

namespace Kesto;

/// <summary>Hands pointer presses on a window's own rectangle to the window (added by the window itself).</summary>
public sealed class KWindowPointerRelay : PointerHandler
{
    /// <summary>The window that hears the presses.</summary>
    public KWindow_base? Window { get; set; }

    public override void OnPointerDown(PointerEvent pointer) => Window?.OnWindowPointerDown();
}
