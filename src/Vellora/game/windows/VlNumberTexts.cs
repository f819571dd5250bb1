using System.Globalization;

namespace Kesto.Vellora;

/// <summary>
/// The texts of whole numbers with a fixed prefix and suffix ("540", "15 m", "x 3"), each made once and kept: the
/// head-up display rewrites its numbers many times a second, and a new text each time would be garbage every frame.
/// Numbers from 0 to <see cref="MaxKept"/> are kept (the store grows as larger ones appear); others are made each
/// time. Main thread only.
/// </summary>
public sealed class VlNumberTexts
{
    /// <summary>The largest number whose text is kept.</summary>
    public const int MaxKept = 1 << 16;

    private readonly string _prefix;
    private readonly string _suffix;
    private string?[] _texts = new string?[64];

    /// <summary>Texts <paramref name="prefix"/> + the number + <paramref name="suffix"/>.</summary>
    public VlNumberTexts(string prefix = "", string suffix = "")
    {
        _prefix = prefix;
        _suffix = suffix;
    }

    /// <summary>The text of <paramref name="value"/> (invariant digits, a minus sign below 0).</summary>
    public string Of(int value)
    {
        if (value < 0 || value > MaxKept)
            return Make(value);
        if (value >= _texts.Length)
            Array.Resize(ref _texts, Math.Min(MaxKept + 1, Math.Max(_texts.Length * 2, value + 1)));
        return _texts[value] ??= Make(value);
    }

    private string Make(int value) => _prefix + value.ToString(CultureInfo.InvariantCulture) + _suffix;
}
