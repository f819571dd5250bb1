namespace Orla;

/// <summary>A template file that cannot be read; <see cref="Exception.Message"/> names the file and the place in it.</summary>
public sealed class TemplateFormatException : Exception
{
    public TemplateFormatException(string fileName, string place, string problem, Exception? inner = null)
        : base($"{fileName}: {place}: {problem}", inner)
    {
        FileName = fileName;
        Place = place;
        Problem = problem;
    }

    /// <summary>The template file.</summary>
    public string FileName { get; }

    /// <summary>Where in the file: a JSON path such as "$.root.children[1].components[0].fields.Size", with the line when known.</summary>
    public string Place { get; }

    /// <summary>What is wrong there.</summary>
    public string Problem { get; }
}
