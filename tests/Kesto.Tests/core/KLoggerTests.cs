/*
 * Checks what KLogger hands to the engine log: level, colour tags, formatting and the flag that
 * suppresses a line. Each test runs its calls inside Capture, which listens to the static
 * Log.MessageLogged event, and compares the collected lines in order.
 */
using Orla;

namespace Kesto.Tests.core;

[Collection("EngineLog")]
public class KLoggerTests
{
    private static List<(LogLevel Level, string Text)> Capture(Action write)
    {
        var lines = new List<(LogLevel, string)>();
        // A named local function, so that the unsubscribe below removes the same handler even when
        // write throws.
        void OnLine(LogLevel level, string text) => lines.Add((level, text));
        Log.MessageLogged += OnLine;
        try { write(); }
        finally { Log.MessageLogged -= OnLine; }
        return lines;
    }

    /// <summary>
    /// WHITE stands for plain text and gets no tag, while CLEAR is tagged like the other colours.
    /// </summary>
    [Theory]
    [InlineData(eLogColor.RED, "<color=red>a 1</color>")]
    [InlineData(eLogColor.CYAN, "<color=cyan>a 1</color>")]
    [InlineData(eLogColor.CLEAR, "<color=clear>a 1</color>")]
    [InlineData(eLogColor.WHITE, "a 1")]
    public void ColorWrite_wraps_then_formats(eLogColor color, string expected)
    {
        var lines = Capture(() => KLogger.ColorWrite(color, "a {0}", 1));
        Assert.Equal(new[] { (LogLevel.Info, expected) }, lines);
    }

    [Fact]
    public void Levels_and_flags()
    {
        var lines = Capture(() =>
        {
            KLogger.Write("i {0}", "x");
            KLogger.WriteWarning("w");
            KLogger.WriteError("e {0}{1}", 1, 2);
            KLogger.Write(false, "skipped");
            KLogger.WriteError(true, "flagged {0}", 3);
        });
        // Five calls give four lines, as the false flag drops its message.
        Assert.Equal(new[]
        {
            (LogLevel.Info, "i x"), (LogLevel.Warning, "w"), (LogLevel.Error, "e 12"), (LogLevel.Error, "flagged 3"),
        }, lines);
    }

    /// <summary>
    /// "broken {1}" asks for a second argument that is not passed, so the raw text is logged
    /// instead of an exception. The escaped row shows that formatting runs even without arguments.
    /// </summary>
    [Theory]
    [InlineData("broken {1}", "broken {1}")]
    [InlineData("no args {0}", "no args {0}")]
    [InlineData("escaped {{x}}", "escaped {x}")]
    public void Unformattable_messages_are_written_raw_and_escapes_are_honoured(string message, string expected)
    {
        var lines = Capture(() =>
        {
            if (message.StartsWith("broken"))
                KLogger.Write(message, "only one");
            else
                KLogger.Write(message);
        });
        Assert.Equal(expected, Assert.Single(lines).Text);
    }
}
