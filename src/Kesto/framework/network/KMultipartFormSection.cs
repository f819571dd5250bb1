using System.Security.Cryptography;
using System.Text;

namespace Kesto.Network;

/// <summary>
/// One section of a multipart form body: a named field, or a file when <see cref="FileName"/> is
/// set. <see cref="ContentType"/> is sent when given.
/// </summary>
public sealed class KMultipartFormSection
{
    /// <summary>A text field, sent as UTF-8.</summary>
    public KMultipartFormSection(string name, string value)
        : this(name, Encoding.UTF8.GetBytes(value ?? string.Empty), null, null)
    {
    }

    /// <summary>A field or a file of raw bytes.</summary>
    public KMultipartFormSection(string name, byte[] data, string? fileName = null, string? contentType = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        Data = data;
        FileName = fileName;
        ContentType = contentType;
    }

    public string Name { get; }

    public byte[] Data { get; }

    public string? FileName { get; }

    public string? ContentType { get; }

    /// <summary>A boundary of 40 random letters and digits.</summary>
    public static byte[] GenerateBoundary()
    {
        const string alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
        var boundary = new byte[40];
        for (var i = 0; i < boundary.Length; i++)
            boundary[i] = (byte)alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        return boundary;
    }

    /// <summary>
    /// The "multipart/form-data" body of <paramref name="sections"/> in list order, separated by
    /// <paramref name="boundary"/> (ASCII). Quotes and line breaks in names are percent-encoded, as
    /// browsers do, so that a name cannot end its header early.
    /// </summary>
    public static byte[] SerializeFormSections(IReadOnlyList<KMultipartFormSection> sections, byte[] boundary)
    {
        ArgumentNullException.ThrowIfNull(sections);
        ArgumentNullException.ThrowIfNull(boundary);
        var dashBoundary = "--" + Encoding.ASCII.GetString(boundary);
        using var body = new MemoryStream();
        foreach (var section in sections)
        {
            var head = new StringBuilder()
                .Append(dashBoundary).Append("\r\n")
                .Append("Content-Disposition: form-data; name=\"").Append(Quote(section.Name)).Append('"');
            if (section.FileName is not null)
                head.Append("; filename=\"").Append(Quote(section.FileName)).Append('"');
            head.Append("\r\n");
            if (section.ContentType is not null)
                head.Append("Content-Type: ").Append(section.ContentType.Replace("\r", "").Replace("\n", "")).Append("\r\n");
            head.Append("\r\n");
            body.Write(Encoding.UTF8.GetBytes(head.ToString()));
            body.Write(section.Data);
            body.Write("\r\n"u8);
        }

        body.Write(Encoding.ASCII.GetBytes(dashBoundary + "--\r\n"));
        return body.ToArray();
    }

    private static string Quote(string text) =>
        text.Replace("\"", "%22").Replace("\r", "%0D").Replace("\n", "%0A");
}
