using Kesto.Vellora.Tools.layout;

namespace Vellora.Tools.Tests.layout;

/// <summary>The layout command's arguments, its rules file and its generation into a fresh folder.</summary>
public sealed class LayoutCommandTests
{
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

        Assert.Contains(text, output.ToString() + error);
    }

    [Theory]
    [InlineData("{ \"seed\": 1, \"mainStages\": [] }", "main stage 1 is missing")]
    [InlineData("{ \"seed\": 1, \"lenght\": 100 }", "lenght")]
    [InlineData("{ \"length\": 100, \"startClear\": 120 }", "startClear less than length")]
    [InlineData("{ \"length\": 100, \"startClear\": 16, \"startLaneClear\": 10 }", "startLaneClear must be at least startClear")]
    public void Rules_that_break_their_own_form_are_refused_with_the_reason(string json, string reason)
    {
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

    [Fact]
    public void Generate_writes_every_layout_into_a_fresh_folder_and_rules_asking_too_much_are_refused()
    {
        var folder = Directory.CreateTempSubdirectory("vellora-layout-generate-").FullName;
        try
        {
            var rules = Path.Combine(RepoPaths.Root, LayoutCommand.DefaultRules);
            var (output, error) = (new StringWriter(), new StringWriter());
            Assert.Equal(0, Kesto.Vellora.Tools.Program.Run(["layout", "generate", "--rules", rules, "--resources", folder], output, error));
            Assert.Contains("81 files written", output.ToString());
            Assert.Equal(0, Kesto.Vellora.Tools.Program.Run(["layout", "check", "--rules", rules, "--resources", folder], new StringWriter(), error));

            var greedy = LayoutRules.Read(rules);
            greedy.Main(6).Obstacles[5] = 40;
            Assert.Equal(1, LayoutCommand.Generate(greedy, folder, new StringWriter(), error));
            Assert.Contains("6_6: the rows need", error.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
