using System.Text;
using SchoolServer.Storage;
using Vellora.Protocol;

namespace SchoolServer.Admin;

/// <summary>A class's stars per stage and level, as a table for the terminal or as CSV for a spreadsheet.</summary>
internal static class ProgressReport
{
    /// <summary>
    /// One line per pupil: number, name, login ID, then per stage of the class's grade the six
    /// levels' stars as digits (for example 321003), then the total.
    /// </summary>
    public static void WriteTable(IReadOnlyList<PupilProgress> pupils, string school, int grade, int classNumber, TextWriter output)
    {
        output.WriteLine($"{school} {grade}-{classNumber}: {pupils.Count} pupil(s); stars of levels 1-{StarGrid.Levels} per stage");
        var header = new List<string> { "No", "Name", "Login" };
        for (int s = 1; s <= StarGrid.Stages; s++) header.Add($"Stage{s}");
        header.Add("Total");

        var lines = new List<List<string>> { header };
        foreach (var pupil in pupils)
        {
            var line = new List<string> { pupil.StudentNumber.ToString(), pupil.Name, pupil.IsDisabled ? pupil.LoginId + " (disabled)" : pupil.LoginId };
            for (int s = 0; s < StarGrid.Stages; s++)
            {
                var digits = new StringBuilder(StarGrid.Levels);
                for (int l = 0; l < StarGrid.Levels; l++) digits.Append(pupil.Stars[GameContract.ToIndex(grade), s, l]);
                line.Add(digits.ToString());
            }
            line.Add(Total(pupil.Stars, grade).ToString());
            lines.Add(line);
        }

        var widths = Enumerable.Range(0, header.Count).Select(c => lines.Max(l => DisplayWidth(l[c]))).ToArray();
        foreach (var line in lines)
        {
            var text = new StringBuilder();
            for (int c = 0; c < line.Count; c++)
            {
                if (c > 0) text.Append("  ");
                text.Append(line[c]).Append(' ', widths[c] - DisplayWidth(line[c]));
            }
            output.WriteLine(text.ToString().TrimEnd());
        }
    }

    /// <summary>CSV with a header: number,name,login,S1L1 … S6L6,total; one row per pupil.</summary>
    public static void WriteCsv(IReadOnlyList<PupilProgress> pupils, int grade, TextWriter output)
    {
        var header = new List<string> { "number", "name", "login" };
        for (int s = 0; s < StarGrid.Stages; s++)
        for (int l = 0; l < StarGrid.Levels; l++)
            header.Add($"S{GameContract.ToNumber(s)}L{GameContract.ToNumber(l)}");
        header.Add("total");
        output.WriteLine(string.Join(',', header));
        foreach (var pupil in pupils)
        {
            var fields = new List<string> { pupil.StudentNumber.ToString(), CsvText.Field(pupil.Name), CsvText.Field(pupil.LoginId) };
            for (int s = 0; s < StarGrid.Stages; s++)
            for (int l = 0; l < StarGrid.Levels; l++)
                fields.Add(pupil.Stars[GameContract.ToIndex(grade), s, l].ToString());
            fields.Add(Total(pupil.Stars, grade).ToString());
            output.WriteLine(string.Join(',', fields));
        }
    }

    private static int Total(StarGrid stars, int grade)
    {
        int total = 0;
        for (int s = 0; s < StarGrid.Stages; s++)
            total += stars.StageTotal(GameContract.ToIndex(grade), s);
        return total;
    }

    // Hangul and other East Asian wide characters take two terminal columns.
    private static int DisplayWidth(string text)
    {
        int width = 0;
        foreach (char c in text)
            width += c is >= '\u1100' and <= '\u115F' or >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7A3'
                or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFF60' ? 2 : 1;
        return width;
    }
}
