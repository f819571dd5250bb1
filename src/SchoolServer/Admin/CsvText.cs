using System.Text;

namespace SchoolServer.Admin;

/// <summary>Reads and writes comma-separated text with double-quoted fields, as spreadsheets export it.</summary>
internal static class CsvText
{
    /// <summary>
    /// Splits text into records of fields; a quoted field may hold commas, doubled quotes and line
    /// breaks. Each record carries the line number it starts on.
    /// </summary>
    public static IEnumerable<(int Line, List<string> Fields)> Read(string text)
    {
        var fields = new List<string>();
        var field = new StringBuilder();
        int line = 1, recordLine = 1, i = 0;
        bool quoted = false, any = false;
        while (i < text.Length)
        {
            char c = text[i++];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i < text.Length && text[i] == '"') { field.Append('"'); i++; }
                    else quoted = false;
                }
                else
                {
                    if (c == '\n') line++;
                    field.Append(c);
                }
                continue;
            }
            switch (c)
            {
                case '"': quoted = true; any = true; break;
                case ',': fields.Add(field.ToString()); field.Clear(); any = true; break;
                case '\r': break;
                case '\n':
                    fields.Add(field.ToString());
                    field.Clear();
                    if (any || fields.Count > 1 || fields[0].Length > 0) yield return (recordLine, fields);
                    fields = [];
                    any = false;
                    recordLine = ++line;
                    break;
                default: field.Append(c); any = true; break;
            }
        }
        if (any || field.Length > 0)
        {
            fields.Add(field.ToString());
            yield return (recordLine, fields);
        }
    }

    /// <summary>
    /// A text cell as written to CSV. A text that begins with "=", "+", "-", "@", a tab or a
    /// carriage return, which a spreadsheet would run as a formula, gets a leading apostrophe so
    /// that it shows as the text it is; then the field is quoted when it holds a comma, a quote or
    /// a line break. Every text cell of the admin tool's CSV goes through here; numbers do not.
    /// </summary>
    public static string Field(string value)
    {
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r') value = "'" + value;
        return value.AsSpan().IndexOfAny(",\"\r\n") >= 0 ? "\"" + value.Replace("\"", "\"\"") + "\"" : value;
    }

    /// <summary>
    /// Decodes a file as UTF-8 (with or without a byte-order mark), or, when it is not valid UTF-8,
    /// as the Korean Windows code page that older spreadsheet programs save CSV in.
    /// </summary>
    public static string Decode(byte[] bytes)
    {
        try
        {
            var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
            int skip = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            return utf8.GetString(bytes, skip, bytes.Length - skip);
        }
        catch (DecoderFallbackException)
        {
            Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
            return Encoding.GetEncoding(949).GetString(bytes);
        }
    }
}
