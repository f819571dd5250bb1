namespace Kesto;

/// <summary>The button that closed a message box, reported through "CloseWindow".</summary>
public enum eMessageBoxButton
{
    OK = 0,
    YES = 1,
    NO = 2,
}
