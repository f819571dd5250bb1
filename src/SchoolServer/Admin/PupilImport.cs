using System.Globalization;
using SchoolServer.Security;
using SchoolServer.Storage;

namespace SchoolServer.Admin;

/// <summary>
/// Imports pupils from a CSV file: every valid row is added, every other row is reported with its
/// line number and reason, and nothing of a rejected row is stored.
/// </summary>
internal static class PupilImport
{
    private static readonly string[] s_columns = ["login", "password", "name", "school", "grade", "class", "number"];

    /// <summary>Runs the import and writes the report; exit code 0 when no row was rejected, else 1.</summary>
    public static int Run(ISchoolStore store, string file, TextWriter output)
    {
        string text;
        try
        {
            text = CsvText.Decode(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AdminException($"cannot read {file}: {e.Message}");
        }

        var (imported, rejected) = Import(store, text, file, check: null);
        output.WriteLine($"imported {imported} pupil(s), rejected {rejected.Count} row(s)");
        foreach (string reason in rejected) output.WriteLine("  " + reason);
        return rejected.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Imports the pupils of a CSV text: returns how many were added and the rejected rows in line order ("line N:
    /// reason"). <paramref name="check"/>, when given, may refuse a well-formed row with a reason before it reaches
    /// the database. Fails with <see cref="AdminException"/> on an empty text or a header that lacks a column.
    /// </summary>
    public static (int Imported, List<string> Rejected) Import(ISchoolStore store, string text, string file, Func<NewPupil, string?>? check)
    {
        var rows = CsvText.Read(text).ToList();
        if (rows.Count == 0) throw new AdminException($"{file} is empty");
        var header = rows[0].Fields.Select(f => f.Trim().ToLowerInvariant()).ToList();
        var index = s_columns.ToDictionary(c => c, c => header.IndexOf(c));
        if (index.Where(p => p.Value < 0).Select(p => p.Key).ToList() is { Count: > 0 } missing)
            throw new AdminException($"{file}: the header lacks {string.Join(", ", missing)} (expected {string.Join(",", s_columns)})");

        var rejected = new List<string>();
        var pupils = new List<(int Line, NewPupil Pupil)>();
        foreach (var (line, fields) in rows.Skip(1))
        {
            // A missing field, or one too many (an unquoted comma in a name), shifts the columns.
            if (fields.Count < header.Count || fields.Skip(header.Count).Any(f => f.Trim().Length > 0))
            {
                rejected.Add($"line {line}: {fields.Count} field(s) where the header has {header.Count} (quote a value that holds a comma)");
                continue;
            }
            string Get(string column) => fields[index[column]].Trim();
            int? Number(string column) => int.TryParse(Get(column), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
            if (Number("grade") is not { } grade || Number("class") is not { } classNumber || Number("number") is not { } number)
            {
                rejected.Add($"line {line}: grade, class and number must be whole numbers");
                continue;
            }
            // Passwords are kept as typed (blanks included); the other fields are trimmed.
            string password = fields[index["password"]];
            var pupil = new NewPupil(Get("login"), password, Get("name"), Get("school"), grade, classNumber, number);
            if (check?.Invoke(pupil) is { } refusal)
            {
                rejected.Add($"line {line}: {refusal}");
                continue;
            }
            pupils.Add((line, pupil));
        }

        // Hashing is deliberately slow; do it for all rows at once, off the one database connection.
        var hashes = new string[pupils.Count];
        Parallel.For(0, pupils.Count, i => hashes[i] = Secrets.HashPassword(pupils[i].Pupil.Password));

        var reasons = store.AddPupils([.. pupils.Select((row, i) => (row.Pupil, hashes[i]))]);
        int imported = 0;
        for (int i = 0; i < pupils.Count; i++)
        {
            if (reasons[i] is { } reason) rejected.Add($"line {pupils[i].Line}: {reason}");
            else imported++;
        }

        return (imported, [.. rejected.OrderBy(r => int.Parse(r.AsSpan(5, r.IndexOf(':') - 5), CultureInfo.InvariantCulture))]);
    }
}
