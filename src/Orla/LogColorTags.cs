using System.Text;
using System.Text.RegularExpressions;

namespace Orla;

/// <summary>
/// The colour tags a log line may carry ("&lt;color=red&gt;…&lt;/color&gt;", as the framework's coloured logger writes
/// them) turned into what a reader of each output can use: terminal colours for a terminal, nothing for a file or a
/// pipe. The engine's log itself keeps the tags; only the sinks translate. Thread-safe.
/// </summary>
public static partial class LogColorTags
{
    /// <summary>The terminal's colour codes by colour name; a name not listed (and "clear") takes no colour.</summary>
    private static readonly Dictionary<string, string> s_ansi = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = "\u001b[30m",
        ["red"] = "\u001b[31m",
        ["green"] = "\u001b[32m",
        ["yellow"] = "\u001b[33m",
        ["blue"] = "\u001b[34m",
        ["cyan"] = "\u001b[36m",
        ["white"] = "\u001b[37m",
        ["gray"] = "\u001b[90m",
        ["grey"] = "\u001b[90m",
    };

    private const string Reset = "\u001b[0m";

    /// <summary>The line without its colour tags: for log files, pipes and terminals without colours.</summary>
    public static string ToPlain(string message) =>
        string.IsNullOrEmpty(message) || message.IndexOf("color", StringComparison.OrdinalIgnoreCase) < 0 ? message : Tag().Replace(message, string.Empty);

    /// <summary>The line with its colour tags as terminal colour codes; a line that opened a colour ends with the reset.</summary>
    public static string ToTerminal(string message)
    {
        if (string.IsNullOrEmpty(message) || message.IndexOf("color", StringComparison.OrdinalIgnoreCase) < 0)
            return message;
        var coloured = false;
        var text = Tag().Replace(message, match =>
        {
            if (match.Groups["close"].Success)
                return coloured ? Reset : string.Empty;
            if (s_ansi.TryGetValue(match.Groups["name"].Value.Trim('"', '\''), out var code))
            {
                coloured = true;
                return code;
            }

            return string.Empty;
        });
        return coloured && !text.EndsWith(Reset, StringComparison.Ordinal) ? text + Reset : text;
    }

    /// <summary>
    /// Whether a writer to the console stream should get terminal colours: not when the stream is redirected (a file
    /// or a pipe), nor when the NO_COLOR variable is set, nor on a "dumb" terminal.
    /// </summary>
    public static bool ColoursFor(bool redirected) =>
        !redirected
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"))
        && !string.Equals(Environment.GetEnvironmentVariable("TERM"), "dumb", StringComparison.Ordinal);

    [GeneratedRegex("<color=(?<name>[^>]*)>|(?<close></color>)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Tag();
}
