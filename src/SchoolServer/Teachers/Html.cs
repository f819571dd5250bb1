using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace SchoolServer.Teachers;

/// <summary>
/// Builds the teachers' pages as plain HTML. Every text that came from the database or a request goes through
/// <see cref="E"/> before it lands in the page, so a name or a quiz can never become markup.
/// </summary>
internal sealed class Html
{
    // Korean stays as it is; only what matters in HTML is escaped.
    private static readonly HtmlEncoder s_encoder = HtmlEncoder.Create(UnicodeRanges.All);

    private readonly StringBuilder _text = new(16 * 1024);

    /// <summary>Text made safe for element content and quoted attribute values.</summary>
    public static string E(string? text) => string.IsNullOrEmpty(text) ? "" : s_encoder.Encode(text);

    /// <summary>A Korean text with its English beside it in the lighter weight.</summary>
    public static string Ko(string korean, string english) => $"{E(korean)} <span class=\"en\">{E(english)}</span>";

    /// <summary>Appends markup written by this program (its values already encoded).</summary>
    public Html Raw(string markup)
    {
        _text.Append(markup);
        return this;
    }

    /// <summary>Appends encoded text.</summary>
    public Html Text(string? text) => Raw(E(text));

    /// <inheritdoc/>
    public override string ToString() => _text.ToString();
}
