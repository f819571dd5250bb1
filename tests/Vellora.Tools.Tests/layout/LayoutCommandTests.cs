/*
 * Drives the layout tool through its command-line entry with captured writers and checks exit
 * codes and messages: 2 for bad usage or a place that cannot be read or written, 1 for rules or
 * layouts that do not hold, 0 for success. Shipped rules and resources are only read; tests that
 * need damage copy them into a scratch folder with CopyOfShipped or RulesWith and pass those paths
 * as options. Run adds the command's name and returns the exit code with both texts. A few tests
 * go below the command line, to LayoutRules.Read for a broken rules file and to
 * LayoutCommand.Generate for rules changed in memory.
 */
using System.Text.RegularExpressions;
using Kesto.Vellora.Tools;
using Kesto.Vellora.Tools.layout;

namespace Vellora.Tools.Tests.layout;

/// <summary>The layout command's arguments, its rules file and its generation into a fresh folder.</summary>
public sealed class LayoutCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, each row of a theory included, so a case
    /// starts with an empty folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vellora-layout-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string ShippedRules => Path.Combine(RepoPaths.Root, LayoutCommand.DefaultRules);

    private static string ShippedResources => Path.Combine(RepoPaths.Root, LayoutCommand.DefaultResources);

    private string ObjectDatas => Path.Combine(_folder, "Resources", "00. DataInfo", "ObjectDatas");

    /// <summary>
    /// Callers give only the action and its options. Output and error stay apart, so a test can
    /// tell the report from the complaints.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var code = Kesto.Vellora.Tools.Program.Run(["layout", .. args], output, error);
        return (code, output.ToString(), error.ToString());
    }

    // The shipped layouts and kinds in a scratch resource folder of the test's own.
    private string CopyOfShipped()
    {
        var from = Path.Combine(ShippedResources, "00. DataInfo", "ObjectDatas");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders such as Kinds, which one of the damage rows
            // needs.
            var to = Path.Combine(ObjectDatas, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Without the overwrite flag a second copy of the same file throws, so a test calls
            // this helper once.
            File.Copy(file, to);
        }

        // This is the root that --resources takes, two levels above ObjectDatas.
        return Path.Combine(_folder, "Resources");
    }

    // The shipped rules with one number of the fairness model changed.
    private string RulesWith(string key, string value)
    {
        // The pattern wants the quoted key, a colon, one space and a plain number, and the new
        // value goes in as raw text. A key that is not found in that form leaves the rules
        // unchanged without an error, so a new row must use a key that the shipped file spells
        // this way.
        var text = Regex.Replace(File.ReadAllText(ShippedRules), "\"" + key + "\": [-0-9.]+", "\"" + key + "\": " + value);
        var path = Path.Combine(_folder, "rules.json");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Each row holds the whole argument list, the exit code and a piece of the expected text. Only
    /// the help row ends with 0; a path that cannot be read counts as a usage error and gives 2,
    /// not 1.
    /// </summary>
    public static TheoryData<string[], int, string> CommandLines => new()
    {
        { ["layout", "--help"], 0, "usage: layout generate|check" },
        { ["layout"], 2, "generate or check is needed" },
        { ["layout", "make"], 2, "unknown action \"make\"" },
        { ["layout", "check", "--rulez", "x"], 2, "unknown option --rulez" },
        { ["layout", "check", "--rules"], 2, "--rules needs a path" },
        { ["layout", "check", "--rules", "/nonexistent/rules.json"], 2, "the rules cannot be read" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void Usage_and_argument_errors(string[] args, int code, string text)
    {
        var (output, error) = (new StringWriter(), new StringWriter());

        Assert.Equal(code, Kesto.Vellora.Tools.Program.Run(args, output, error));

        // The two texts are joined, so a row need not say whether its message goes to output or to
        // error.
        Assert.Contains(text, output.ToString() + error);
    }

    /// <summary>
    /// Each row is a small rules file and a part of the message it must cause. The misspelt key
    /// "lenght" has to be named in the message, so an unknown key cannot pass unnoticed. The
    /// numeric rows compare two fields: startClear 120 does not fit into length 100, and
    /// startLaneClear 10 is below startClear 16.
    /// </summary>
    [Theory]
    [InlineData("{ \"seed\": 1, \"mainStages\": [] }", "main stage 1 is missing")]
    [InlineData("{ \"seed\": 1, \"lenght\": 100 }", "lenght")]
    [InlineData("{ \"length\": 100, \"startClear\": 120 }", "startClear less than length")]
    [InlineData("{ \"length\": 100, \"startClear\": 16, \"startLaneClear\": 10 }", "startLaneClear must be at least startClear")]
    public void Rules_that_break_their_own_form_are_refused_with_the_reason(string json, string reason)
    {
        // GetTempFileName creates the file as well as naming it, so the finally block has
        // something to delete even when the write fails.
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, json);
            var problem = Assert.Throws<InvalidDataException>(() => LayoutRules.Read(path));
            Assert.Contains(reason, problem.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// One number of the shipped fairness model is replaced per row. The first row's message also
    /// quotes the shipped runnerMaxZ of 2.45, so changing that value in the rules means changing
    /// the row.
    /// </summary>
    [Theory]
    [InlineData("runnerMinZ", "5", "fairness.runnerMinZ (5) must be less than fairness.runnerMaxZ (2.45)")]
    [InlineData("runnerMinZ", "-9", "the runner's reach")]
    [InlineData("topSpeed", "0", "fairness.topSpeed is 0; it must be a positive number")]
    [InlineData("topSpeed", "-16", "fairness.topSpeed is -16; it must be a positive number")]
    [InlineData("runnerHalfWidth", "-0.3", "fairness.runnerHalfWidth is -0.3; it must be a positive number")]
    [InlineData("timingSeconds", "-0.1", "fairness.timingSeconds is -0.1; it must be 0 or more")]
    [InlineData("sightMetres", "5", "fairness.sightMetres (5) must be more than")]
    public void A_fairness_model_that_cannot_work_is_one_line_and_exit_1_for_check_and_generate_which_writes_nothing(string key, string value, string line)
    {
        var rules = RulesWith(key, value);

        foreach (var action in new[] { "check", "generate" })
        {
            // The Resources folder is not created beforehand, which lets the last assertion show
            // that generate wrote nothing at all.
            var (code, output, error) = Run(action, "--rules", rules, "--resources", Path.Combine(_folder, "Resources"));

            Assert.True(code == 1, action + ": " + output + error);
            // Exactly one line may carry the reason, so a problem repeated for each stage would
            // fail here.
            Assert.Equal(1, error.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal)));
            // The report's verdicts contain the word "fair"; its absence shows that no layout was
            // judged with an unusable model.
            Assert.DoesNotContain("fair", output, StringComparison.Ordinal);
        }

        Assert.False(Directory.Exists(Path.Combine(_folder, "Resources")));
    }

    /// <summary>
    /// An empty pattern stands for another kind of damage: the file is cut to half its length. The
    /// other patterns expect JSON without spaces after the colons.
    /// </summary>
    public static TheoryData<string, string, string, string> Damages => new()
    {
        // file under ObjectDatas, the first match of a pattern, its replacement, the line check prints
        { "Trap_2_3.template.json", "\"position\":\\[[^\\]]*\\]", "\"position\":[9,0,40]", "2_3  INVALID  obstacle 0 (" },
        { "Trap_4_1.template.json", "\"Size\":\\[1\\.6,", "\"Size\":[-1.6,", "4_1  INVALID  obstacle 0 (" },
        { "Coin_5_5.template.json", "\"position\":\\[[^\\]]*\\]", "\"position\":[0,0.8,-40]", "5_5  INVALID  coin 0 at x 0, z -40 is off the track" },
        { "Kinds/Trap02.template.json", "", "", "kinds  INVALID  00. DataInfo/ObjectDatas/Kinds/Trap02: cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Check_names_an_object_off_the_track_a_collider_without_size_and_a_damaged_kind_template(string file, string text, string replacement, string line)
    {
        var resources = CopyOfShipped();
        var path = Path.Combine(ObjectDatas, file);
        var content = File.ReadAllText(path);
        File.WriteAllText(path, text.Length == 0 ? content[..(content.Length / 2)] : ReplaceFirst(content, text, replacement));
        // Guards the test itself: a pattern that matches nothing would leave the file intact, and
        // the check would then have no damage to find.
        Assert.NotEqual(content, File.ReadAllText(path));

        var (code, output, error) = Run("check", "--rules", ShippedRules, "--resources", resources);

        Assert.True(code == 1, output + error);
        Assert.Contains(output.Split('\n'), l => l.StartsWith(line, StringComparison.Ordinal));
        // The summary still counts 36 layouts, so one damaged template does not end the run before
        // the rest is reported.
        Assert.Contains(" of 36 layouts fair", output);
    }

    [Fact]
    public void Generate_into_a_place_it_cannot_write_changes_no_file_and_exits_2()
    {
        var resources = CopyOfShipped();
        var coin = Path.Combine(ObjectDatas, "Coin_1_1.template.json");
        // Generated content would differ from this marker, so finding it afterwards proves that
        // the file was not replaced.
        File.WriteAllText(coin, "an older layout");
        // Late in the set, where nothing can replace it: a folder in the place of a file.
        var trap = Path.Combine(ObjectDatas, "Trap_6_6.template.json");
        // The file has to go first, since a directory cannot be created under a name that a file
        // holds.
        File.Delete(trap);
        Directory.CreateDirectory(trap);
        // A second kind of obstacle: the resource path runs through an ordinary file, so no folder
        // can be created beneath it.
        var blocked = Path.Combine(_folder, "a file");
        File.WriteAllText(blocked, "not a folder");

        var (code, _, error) = Run("generate", "--rules", ShippedRules, "--resources", resources);
        var (underAFile, _, errorUnderAFile) = Run("generate", "--rules", ShippedRules, "--resources", Path.Combine(blocked, "Resources"));

        Assert.True(code == 2, error);
        Assert.Contains("no file was changed", error);
        Assert.Equal("an older layout", File.ReadAllText(coin));
        // The search covers the whole scratch folder, so temporary files left in any subfolder by
        // either run are found.
        Assert.Empty(Directory.GetFiles(_folder, "*" + AtomicFileWriter.TemporaryExtension, SearchOption.AllDirectories));
        Assert.True(underAFile == 2, errorUnderAFile);
        // One non-empty line means a plain message, without a stack trace.
        Assert.Single(errorUnderAFile.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// An instance is made because the static Regex.Replace has no overload with a count; the 1
    /// limits the change to the first match.
    /// </summary>
    private static string ReplaceFirst(string text, string pattern, string with) => new Regex(pattern).Replace(text, with, 1);

    [Fact]
    public void Generate_writes_every_layout_into_a_fresh_folder_and_rules_asking_too_much_are_refused()
    {
        var folder = Directory.CreateTempSubdirectory("vellora-layout-generate-").FullName;
        try
        {
            var rules = Path.Combine(RepoPaths.Root, LayoutCommand.DefaultRules);
            var (output, error) = (new StringWriter(), new StringWriter());
            Assert.Equal(0, Kesto.Vellora.Tools.Program.Run(["layout", "generate", "--rules", rules, "--resources", folder], output, error));
            // 81 is 72 + 9: a Trap and a Coin file for each of the 36 layouts make 72, and 9 more
            // templates come with them.
            Assert.Contains("81 files written", output.ToString());
            // Generated layouts must pass the tool's own check under the same rules; the report is
            // dropped because the exit code says enough.
            Assert.Equal(0, Kesto.Vellora.Tools.Program.Run(["layout", "check", "--rules", rules, "--resources", folder], new StringWriter(), error));

            var greedy = LayoutRules.Read(rules);
            // The list counts from zero, so index 5 of main stage 6 is stage 6_6, the name the
            // error must give. Forty obstacles ask for more rows than the track has room for.
            greedy.Main(6).Obstacles[5] = 40;
            // Generate is called directly because the changed rules exist only in memory, not in a
            // file the command line could name.
            Assert.Equal(1, LayoutCommand.Generate(greedy, folder, new StringWriter(), error));
            Assert.Contains("6_6: the rows need", error.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
