namespace Kesto;

/// <summary>Colours of <see cref="KLogger.ColorWrite"/>; the numeric values are part of the contract.</summary>
public enum eLogColor
{
    BLACK = 0,
    RED = 1,
    YELLOW = 2,
    BLUE = 3,
    GRAY = 4,
    GREEN = 5,
    CYAN = 6,
    CLEAR = 7,
    WHITE = 8,
}
