/*
 * Keeps the shipped templates in step with the shipped rules. The first test generates all texts
 * in memory and compares them with the files, so a template edited by hand or rules changed
 * without a new generation make it fail. The second runs the check command on the same folder and
 * wants all layouts fair and the difficulty rising.
 */
using Kesto.Vellora.Tools.layout;

namespace Vellora.Tools.Tests.layout;

/// <summary>The shipped layouts are the generator's output for the shipped rules, and every one is fair.</summary>
public sealed class ShippedLayoutTests
{
    private static string Rules => Path.Combine(RepoPaths.Root, LayoutCommand.DefaultRules);

    private static string Resources => Path.Combine(RepoPaths.Root, LayoutCommand.DefaultResources);

    [Fact]
    public void The_shipped_layout_templates_are_what_layout_generate_makes()
    {
        var rules = LayoutRules.Read(Rules);
        var files = new LayoutFiles(Resources);

        var texts = files.Texts(new LayoutGenerator(rules).GenerateAll()).ToList();

        // The count comes first because the loop below would pass on an empty or shortened list.
        Assert.Equal(72 + 9, texts.Count);
        foreach (var (path, text) in texts)
        {
            Assert.True(File.Exists(path), path + " is missing: run layout generate");
            // The whole text is compared, so even a difference in spaces or line ends fails.
            Assert.True(text == File.ReadAllText(path), path + " is not what layout generate makes: run it again");
        }
    }

    [Fact]
    public void Layout_check_proves_every_shipped_layout_fair_and_the_difficulty_rising()
    {
        var (output, error) = (new StringWriter(), new StringWriter());

        var code = Kesto.Vellora.Tools.Program.Run(["layout", "check", "--rules", Rules, "--resources", Resources], output, error);

        var report = output.ToString();
        Assert.True(code == 0, report + error);
        // Only lines that start like a stage name, such as "4_2", are counted; the length test
        // comes first so that short lines are not indexed out of range.
        Assert.Equal(36, report.Split('\n').Count(l => l.Length > 5 && l[1] == '_' && l.Contains("  fair  ", StringComparison.Ordinal)));
        Assert.Contains("36 of 36 layouts fair; difficulty rises.", report);
    }
}
