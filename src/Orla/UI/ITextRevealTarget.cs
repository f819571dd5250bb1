namespace Orla.UI;

/// <summary>A label whose characters a text tween can reveal one by one (rich-text tags never count as characters).</summary>
public interface ITextRevealTarget
{
    /// <summary>The full text, markup included.</summary>
    string Text { get; set; }

    /// <summary>How many plain characters are drawn; −1 draws all.</summary>
    int VisibleCharacters { get; set; }

    /// <summary>Number of plain (tag-free) characters of <see cref="Text"/>.</summary>
    int CharacterCount { get; }

    /// <summary>False once the label's object is destroyed.</summary>
    bool IsTargetAlive { get; }
}
