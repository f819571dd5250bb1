/*
 * Parses the command line, loads the rules and either writes the stage layouts or judges those on
 * disk, turning each outcome into an exit code. Run stops at the first stage that fails:
 * arguments, then the rules file, then the rules' numbers, and only then Generate or Check.
 * Generate holds the whole set in memory and validates it before one write, while Check reads
 * stage by stage, carries on past bad ones and compares difficulties at the end. Both validate a
 * layout before LayoutFairness measures it and share ReportLine, so their stage lines look alike.
 * No state outlives a call.
 */
using System.Globalization;

namespace Kesto.Vellora.Tools.layout;

/// <summary>
/// "layout generate" writes the 72 layout templates (and the single templates of the kinds) from the rules;
/// "layout check" reads the layout templates back, proves each one fair and the difficulty rising, and prints a
/// report per stage.
/// </summary>
public static class LayoutCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "layout";

    /// <summary>The rules file used when none is given.</summary>
    public const string DefaultRules = "content/layouts/rules.json";

    /// <summary>The resource root used when none is given.</summary>
    public const string DefaultResources = "src/Vellora/Assets/Resources";

    /// <summary>The usage line.</summary>
    public const string Usage = Name + " generate|check [--rules <rules.json>] [--resources <resource folder>]";

    /// <summary>What <c>--help</c> prints.</summary>
    public static readonly IReadOnlyList<string> Help =
    [
        "usage: " + Usage,
        "  generate  writes \"00. DataInfo/ObjectDatas/Coin_M_S\" and \"Trap_M_S\" (M, S = 1…6) and the kinds' templates",
        "            under the resource folder, from the rules; the same rules always give the same files",
        "  check     reads the layout templates, proves every layout fair at the top speed and the difficulty",
        "            rising, and prints a report per stage",
        "  --rules      the rules file (default " + DefaultRules + ")",
        "  --resources  the resource folder (default " + DefaultResources + ")",
        "Both first check the rules' numbers and the layouts (objects on the track, colliders with a size,",
        "kinds' templates that load), one line per problem. generate writes every file or, when one cannot be",
        "written, none.",
        "Exit codes: 0 done (check: all fair); 1 rules whose numbers cannot work or cannot be met, a layout that",
        "is invalid, unfair, missing or unreadable, or difficulty that falls (check); 2 bad arguments, a rules",
        "file that cannot be read, or files that cannot be written (generate).",
    ];

    /// <summary>Runs the command; see <see cref="Help"/> for the exit codes.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // Stays null until the first argument that is not an option, so options may stand before
        // or after the action.
        string? action = null;
        var rulesPath = DefaultRules;
        var resources = DefaultResources;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Help wins as soon as the loop reaches it, because the action is judged only after
            // the loop: "foo --help" prints the help and gives 0, while "--bogus --help" has
            // already ended with 2.
            if (arg is "-h" or "--help")
            {
                foreach (var line in Help)
                    output.WriteLine(line);
                return 0;
            }

            if (arg is "--rules" or "--resources")
            {
                if (i + 1 >= args.Count || args[i + 1].Length == 0)
                    return UsageError(error, arg + " needs a path");
                // The ++i steps over the path, which would otherwise come round again as the
                // action. An option given twice keeps its last path.
                if (arg == "--rules")
                    rulesPath = args[++i];
                else
                    resources = args[++i];
            }
            else if (arg.StartsWith('-'))
                return UsageError(error, "unknown option " + arg);
            else if (action is null)
                action = arg;
            else
                return UsageError(error, "too many arguments");
        }

        // The match is exact and case-sensitive; null here means that no action was given at all.
        if (action is not ("generate" or "check"))
            return UsageError(error, action is null ? "generate or check is needed" : "unknown action \"" + action + "\"");

        LayoutRules rules;
        try
        {
            // A file that cannot be read or parsed gives 2, as bad arguments do; a file that reads
            // well but holds unworkable numbers gives 1 further down.
            rules = LayoutRules.Parse(rulesPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error.WriteLine("layout: the rules cannot be read: " + e.Message);
            return 2;
        }

        // The model first: numbers it cannot work with would make every judgement below meaningless.
        var problems = rules.Problems();
        if (problems.Count > 0)
        {
            foreach (var problem in problems)
                error.WriteLine("layout: " + rulesPath + ": " + problem);
            return 1;
        }

        try
        {
            // Check takes no error writer: its findings are the report itself and go to the
            // output, even when they make the command fail.
            return action == "generate" ? Generate(rules, resources, output, error) : Check(rules, resources, output);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            // Never a crash: whatever the checks above did not foresee is one line and a failure.
            error.WriteLine("layout: " + e.Message);
            return 1;
        }
    }

    /// <summary>Writes the layouts of <paramref name="rules"/> under <paramref name="resources"/>.</summary>
    public static int Generate(LayoutRules rules, string resources, TextWriter output, TextWriter error)
    {
        List<StageLayout> layouts;
        try
        {
            // ToList runs the generation to its end inside this try, so rules that cannot be met
            // are reported before any file is touched.
            layouts = new LayoutGenerator(rules).GenerateAll().ToList();
        }
        catch (InvalidDataException e)
        {
            error.WriteLine("layout: " + e.Message);
            return 1;
        }

        // Problems are gathered over all layouts, each with its stage's name, so one run shows
        // them all; a single one is enough to stop the writing.
        var invalid = layouts.SelectMany(l => LayoutValidation.LayoutProblems(l, rules.Length).Select(p => l.StageName + ": " + p)).ToList();
        if (invalid.Count > 0)
        {
            foreach (var problem in invalid)
                error.WriteLine("layout: " + problem);
            error.WriteLine("layout: nothing written");
            return 1;
        }

        int written;
        try
        {
            // The layouts go over in one call, since the message below promises that a failed
            // write changed no file.
            written = new LayoutFiles(resources).Write(layouts);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("layout: cannot write under " + resources + ": " + e.Message + " (no file was changed)");
            return 2;
        }

        // The verdicts are only printed here: a line marked UNFAIR leaves the exit code at 0, and
        // the problems behind it are listed by Check alone.
        var fairness = new LayoutFairness(rules);
        foreach (var layout in layouts)
            output.WriteLine(ReportLine(fairness.Check(layout), rules));
        output.WriteLine(written.ToString(CultureInfo.InvariantCulture) + " files written under " + resources);
        return 0;
    }

    /// <summary>Checks the layout templates under <paramref name="resources"/> and prints the report.</summary>
    public static int Check(LayoutRules rules, string resources, TextWriter output)
    {
        var files = new LayoutFiles(resources);
        var fairness = new LayoutFairness(rules);
        // Counts one per kind problem and at most one per stage, however many problems the stage
        // has; only zero or not matters for the exit code.
        var failed = 0;
        // The kinds the game loads for the obstacle shuffle and the scene: a damaged one fails the game at start.
        foreach (var problem in LayoutValidation.KindProblems(files))
        {
            output.WriteLine("kinds  INVALID  " + problem);
            failed++;
        }

        // Holds the stages that could be read and are valid, fair or not; the others are left out
        // of the difficulty comparison.
        var reports = new Dictionary<(int Main, int Sub), FairnessReport>();
        for (var main = 1; main <= 6; main++)
        {
            for (var sub = 1; sub <= 6; sub++)
            {
                var name = StageLayout.NameOf(main, sub);
                StageLayout? layout;
                try
                {
                    layout = files.Read(name);
                }
                catch (Exception e) when (e is Orla.TemplateFormatException or IOException or UnauthorizedAccessException)
                {
                    output.WriteLine(name + "  UNREADABLE  " + e.Message);
                    failed++;
                    continue;
                }

                // Null means that the coin file or the trap file is absent, which is why the line
                // names both.
                if (layout is null)
                {
                    output.WriteLine(name + "  MISSING  " + files.CoinFile(name) + " or " + files.TrapFile(name));
                    failed++;
                    continue;
                }

                // An invalid layout is not measured: the fairness grid needs objects on the track
                // and colliders with a size.
                var invalid = LayoutValidation.LayoutProblems(layout, rules.Length);
                if (invalid.Count > 0)
                {
                    foreach (var problem in invalid)
                        output.WriteLine(name + "  INVALID  " + problem);
                    failed++;
                    continue;
                }

                var report = fairness.Check(layout);
                // Stored before the verdict is looked at, so an unfair stage still takes part in
                // the difficulty comparison.
                reports[(main, sub)] = report;
                output.WriteLine(ReportLine(report, rules));
                foreach (var problem in report.Problems)
                    output.WriteLine("      " + problem);
                if (!report.IsFair)
                    failed++;
            }
        }

        var falls = DifficultyFalls(reports);
        foreach (var fall in falls)
            output.WriteLine(fall);
        var fair = rules.Fairness;
        // The 36 is the full set of 6 × 6, so a missing or invalid stage counts as not fair.
        // "rises" says only that no compared pair falls: with no stage readable it is still
        // printed, and the failed count makes the exit code 1.
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} of 36 layouts fair; difficulty {1}. Model: top speed {2} m/s, reaction {3} s and sight {4} m (plans on {5:0.#} m), timing ±{6} s (obstacles {7:0.##} m longer at each end).",
            reports.Values.Count(r => r.IsFair), falls.Count == 0 ? "rises" : "FALLS " + falls.Count + " times",
            fair.TopSpeed, fair.ReactionSeconds, fair.SightMetres, fair.Foresight, fair.TimingSeconds, fair.TimingMargin));
        return failed == 0 && falls.Count == 0 ? 0 : 1;
    }

    /// <summary>One stage's line of the report.</summary>
    public static string ReportLine(FairnessReport report, LayoutRules rules)
    {
        var s = report.Stats;
        // The gap is infinite when there are fewer than two obstacle rows, and would print as no
        // useful number. Otherwise it is also given as time: 12 m at a top speed of 8 m/s reads
        // "12.0 m = 1.50 s at 8 m/s".
        var gap = float.IsPositiveInfinity(s.TightestGap)
            ? "no two rows"
            : string.Format(CultureInfo.InvariantCulture, "{0:0.0} m = {1:0.00} s at {2} m/s", s.TightestGap, s.TightestGap / rules.Fairness.TopSpeed, rules.Fairness.TopSpeed);
        // The fixed widths keep the stages' columns aligned under each other. The blocked share is
        // a fraction, so 0.125 prints as 12.5 %.
        return string.Format(CultureInfo.InvariantCulture,
            "{0}  {1,-6}  low {2,2}  doubles {3}  trains {4} ({5,2:0} m)  zones {6}  coins {7,2}  blocked {8,4:0.0} %  tightest gap {9}  difficulty {10:0.0}",
            report.StageName, report.IsFair ? "fair" : "UNFAIR", s.LowObstacles, s.Doubles, s.Trains, s.TrainMetres, s.SlowZones, s.Coins, s.BlockedShare * 100f, gap, s.Difficulty);
    }

    // Difficulty must not fall from a sub-stage to the next, nor from a main stage to the next at the same sub-stage.
    private static List<string> DifficultyFalls(Dictionary<(int Main, int Sub), FairnessReport> reports)
    {
        var falls = new List<string>();
        foreach (var ((main, sub), report) in reports)
        {
            // Stage (2, 3) is compared with (2, 4) and (3, 3). Neighbours past the sixth, or
            // without a report, are not found and are passed over, so a missing (2, 4) also means
            // that (2, 3) is not held against (2, 5).
            foreach (var next in new[] { (main, sub + 1), (main + 1, sub) })
            {
                // Equal difficulty passes; 15.5 followed by 15.0 is a fall.
                if (reports.TryGetValue(next, out var later) && later.Stats.Difficulty < report.Stats.Difficulty)
                    falls.Add(string.Format(CultureInfo.InvariantCulture, "difficulty falls from {0} ({1:0.0}) to {2} ({3:0.0})", report.StageName, report.Stats.Difficulty, later.StageName, later.Stats.Difficulty));
            }
        }

        return falls;
    }

    /// <summary>
    /// Hands back the exit code for bad arguments, so that Run can return the call directly.
    /// </summary>
    private static int UsageError(TextWriter error, string problem)
    {
        error.WriteLine("layout: " + problem);
        error.WriteLine("usage: " + Usage);
        return 2;
    }
}
