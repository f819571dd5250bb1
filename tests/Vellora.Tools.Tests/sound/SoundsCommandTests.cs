/*
 * Runs the sounds command in-process through Program.Run and judges it by exit code, captured text
 * and the files on disk. xUnit creates a new instance for each test case, so each one works in its
 * own temporary folder, which Dispose deletes. Scores are written under Content, and clips are
 * expected under Out.
 */
using Kesto.Vellora.Tools;

namespace Vellora.Tools.Tests.sound;

public sealed class SoundsCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vellora-sounds-").FullName;

    private string Content => Path.Combine(_folder, "content");

    private string Out => Path.Combine(_folder, "out");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Build_writes_and_reports_every_clip_check_finds_changes_and_leftovers()
    {
        Directory.CreateDirectory(Content);
        File.WriteAllText(Path.Combine(Content, "Ping.score"), "effect Ping\ninstrument b glock\nb C6:1/2 G6:1");
        var (code, output, _) = Run("sounds", "build", "--content", Content, "--out", Out);

        Assert.Equal(0, code);
        // Peak and loudness must both be printed with a minus sign, so a clip at or above 0 dBFS
        // fails here.
        Assert.Matches(@"Ping\s+effect\s+[\d.]+ s\s+[\d.]+ KiB\s+-[\d.]+ dBFS\s+-[\d.]+ LU", output);
        var clip = Path.Combine(Out, "Effect", "Ping.wav");
        Assert.True(File.Exists(clip));
        Assert.Equal(0, Run("sounds", "check", "--content", Content, "--out", Out).Code);

        // Spoils the output in two ways at once, a changed clip and a file without a score; a
        // single check must report both.
        File.WriteAllBytes(clip, [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(Out, "Effect", "Old.wav"), [1]);
        var (checkCode, _, checkErrors) = Run("sounds", "check", "--content", Content, "--out", Out);
        Assert.Equal(1, checkCode);
        Assert.Contains("Effect/Ping.wav is out of date", checkErrors.Replace('\\', '/'));
        Assert.Contains("Old.wav is made by no score", checkErrors);

        // A rebuild has to repair both, or the last check would not return 0.
        Assert.Equal(0, Run("sounds", "build", "--content", Content, "--out", Out).Code);
        Assert.False(File.Exists(Path.Combine(Out, "Effect", "Old.wav")));
        Assert.Equal(0, Run("sounds", "check", "--content", Content, "--out", Out).Code);
    }

    [Theory]
    [InlineData(new[] { "sounds" }, "build or check?")]
    [InlineData(new[] { "sounds", "play" }, "unknown action \"play\"")]
    [InlineData(new[] { "sounds", "build", "--out" }, "incomplete option \"--out\"")]
    public void Bad_arguments_exit_with_2_and_the_usage(string[] args, string message)
    {
        var (code, _, errors) = Run(args);

        Assert.Equal(2, code);
        Assert.Contains(message, errors);
        Assert.Contains("usage: sounds build|check", errors);
    }

    [Fact]
    public void A_score_with_a_problem_exits_with_2_and_names_its_line()
    {
        Directory.CreateDirectory(Content);
        // The unknown preset stands on the second line of the score, hence the ":2:" in the
        // expected message.
        File.WriteAllText(Path.Combine(Content, "Ping.score"), "effect Ping\ninstrument b gong");

        var (code, _, errors) = Run("sounds", "build", "--content", Content, "--out", Out);

        Assert.Equal(2, code);
        Assert.Contains("Ping.score:2: unknown preset \"gong\"", errors);
        // The test never creates Out, so its absence shows that the build stopped before writing.
        Assert.False(Directory.Exists(Out));
    }

    /// <summary>
    /// The first argument picks the command in Program.Run; new writers keep the text of successive
    /// runs apart.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        var code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }
}
