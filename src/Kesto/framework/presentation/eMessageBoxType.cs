namespace Kesto;

/// <summary>Which buttons a message box shows.</summary>
public enum eMessageBoxType
{
    None = 0,
    OK = 1,
    YESNO = 2,
}
