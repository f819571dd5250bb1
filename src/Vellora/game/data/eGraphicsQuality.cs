namespace Kesto.Vellora;

/// <summary>
/// The settings popup's "그래픽 품질": <see cref="Auto"/> (the default) smooths edges only where the graphics chip does
/// it cheaply and draws the world at full resolution; <see cref="High"/> always smooths edges; <see cref="Low"/> never
/// does and draws the 3D world at three quarters of the window's resolution (the UI stays sharp).
/// </summary>
public enum eGraphicsQuality
{
    Auto = 0,
    High = 1,
    Low = 2,
}
