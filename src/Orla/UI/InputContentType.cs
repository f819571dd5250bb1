namespace Orla.UI;

/// <summary>How a text input shows what was typed.</summary>
public enum InputContentType
{
    /// <summary>As typed.</summary>
    Standard,

    /// <summary>Every character shown as the mask character.</summary>
    Password,
}
