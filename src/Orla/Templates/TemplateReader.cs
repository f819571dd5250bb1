namespace Orla;

/// <summary>Reads scene-object templates from "*.template.json" files (format: docs/template-format.md).</summary>
public static partial class TemplateReader
{
    /// <summary>Parses a template; <paramref name="fileName"/> names the file in error messages.</summary>
    /// <exception cref="TemplateFormatException">The file is not a valid template; the message names the file and the place.</exception>
    public static SceneObject Read(byte[] json, string fileName) =>
        throw new TemplateFormatException(fileName, "$", "template files are not readable yet");
}
