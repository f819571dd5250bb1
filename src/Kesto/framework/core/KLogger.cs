using System.Globalization;

namespace Kesto;

/// <summary>
/// The framework's logger. Every write formats its message with composite formatting and hands
/// it to the engine log. A message whose placeholders do not match its arguments is written
/// unformatted rather than thrown, since a diagnostic must never break the caller.
/// </summary>
public static class KLogger
{
    private static readonly string[] s_ColorTags =
    {
        "<color=black>", "<color=red>", "<color=yellow>", "<color=blue>",
        "<color=gray>", "<color=green>", "<color=cyan>", "<color=clear>",
    };

    private static readonly char[] s_Braces = { '{', '}' };

    /// <summary>Formats the message with the arguments ("{0}", "{1}" …) and writes it at information level.</summary>
    public static void Write(string message, params object?[] args) => Orla.Log.Info(Format(message, args));

    /// <summary>Same as <see cref="Write(string, object[])"/>.</summary>
    public static void WriteFormat(string message, params object?[] args) => Orla.Log.Info(Format(message, args));

    /// <summary>Formats the message with the arguments and writes it at warning level.</summary>
    public static void WriteWarning(string message, params object?[] args) => Orla.Log.Warning(Format(message, args));

    /// <summary>Formats the message with the arguments and writes it at error level.</summary>
    public static void WriteError(string message, params object?[] args) => Orla.Log.Error(Format(message, args));

    /// <summary>Writes only when <paramref name="flag"/> is set.</summary>
    public static void Write(bool flag, string message, params object?[] args)
    {
        if (flag)
            Write(message, args);
    }

    /// <summary>Writes only when <paramref name="flag"/> is set.</summary>
    public static void WriteWarning(bool flag, string message, params object?[] args)
    {
        if (flag)
            WriteWarning(message, args);
    }

    /// <summary>Writes only when <paramref name="flag"/> is set.</summary>
    public static void WriteError(bool flag, string message, params object?[] args)
    {
        if (flag)
            WriteError(message, args);
    }

    /// <summary>
    /// Wraps the message in the colour's tag and "&lt;/color&gt;", then formats it, at information level.
    /// <see cref="eLogColor.WHITE"/> (and any value without a tag) writes the message untagged.
    /// </summary>
    public static void ColorWrite(eLogColor color, string message, params object?[] args)
    {
        var index = (int)color;
        var text = index >= 0 && index < s_ColorTags.Length
            ? s_ColorTags[index] + message + "</color>"
            : message;
        Orla.Log.Info(Format(text, args));
    }

    /// <summary>The formatted text of a log message, as written.</summary>
    public static string Format(string? message, object?[]? args)
    {
        message ??= string.Empty;
        // Without braces there is nothing to format; with them even an argument-less message
        // is formatted, so that "{{" and "}}" come out as single braces.
        if (message.IndexOfAny(s_Braces) < 0)
            return message;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, message, args ?? Array.Empty<object?>());
        }
        catch (FormatException)
        {
            return message;
        }
    }
}
