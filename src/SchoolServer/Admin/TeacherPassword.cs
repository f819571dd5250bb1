using System.Text;

namespace SchoolServer.Admin;

/// <summary>
/// Where the admin tool takes a teacher's password from: the environment variable <see cref="Variable"/>, or else
/// the terminal, asked twice without echo (a line on standard input when it is not a terminal). Never the command
/// line, where other users of the machine can read it.
/// </summary>
internal static class TeacherPassword
{
    /// <summary>The environment variable that carries the password.</summary>
    public const string Variable = "VELLORA_TEACHER_PASSWORD";

    /// <summary>The password for <paramref name="loginId"/>; fails with <see cref="UsageException"/> when none is given.</summary>
    public static string Read(string loginId, Func<string, string?> environment, TextWriter prompt)
    {
        if (environment(Variable) is { Length: > 0 } given) return given;
        if (Console.IsInputRedirected)
        {
            string? line = Console.In.ReadLine();
            if (string.IsNullOrEmpty(line)) throw new UsageException($"give the password in {Variable} or on the terminal");
            return line;
        }
        prompt.Write($"password for teacher {loginId}: ");
        string first = ReadHidden(prompt);
        prompt.Write("again: ");
        string second = ReadHidden(prompt);
        if (first.Length == 0) throw new UsageException($"give the password in {Variable} or on the terminal");
        if (!string.Equals(first, second, StringComparison.Ordinal)) throw new UsageException("the two passwords differ");
        return first;
    }

    private static string ReadHidden(TextWriter prompt)
    {
        var text = new StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            if (key.Key == ConsoleKey.Backspace)
            {
                if (text.Length > 0) text.Length--;
                continue;
            }
            if (!char.IsControl(key.KeyChar)) text.Append(key.KeyChar);
        }
        prompt.WriteLine();
        return text.ToString();
    }
}
