using System.Runtime.ExceptionServices;

namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// The game's sounds as a whole: every score in the content folder rendered to its clip, and the clips written
/// under the packaged "99. Sound" folder ("BGM/" for music, "Effect/" for effects).
/// </summary>
public static class SoundBuild
{
    /// <summary>The scores' folder, relative to the repository.</summary>
    public static readonly string ContentFolder = Path.Combine("content", "sound");

    /// <summary>The packaged sound folder, relative to the repository.</summary>
    public static readonly string OutputFolder = Path.Combine("src", "Vellora", "Assets", "Resources", "99. Sound");

    /// <summary>The sub-folders of the sound folder that hold nothing but rendered clips.</summary>
    public static readonly IReadOnlyList<string> ClipFolders = ["BGM", "Effect"];

    /// <summary>The score files of <paramref name="contentFolder"/>, in name order.</summary>
    public static IReadOnlyList<string> ScoreFiles(string contentFolder) =>
        [.. Directory.GetFiles(contentFolder, "*" + ScoreParser.Extension).Order(StringComparer.Ordinal)];

    /// <summary>Reads and renders every score of <paramref name="contentFolder"/>, in name order.</summary>
    /// <exception cref="ScoreException">A score cannot be read or rendered.</exception>
    /// <exception cref="IOException">The folder or a score cannot be read.</exception>
    public static IReadOnlyList<RenderedClip> RenderAll(string contentFolder)
    {
        var scores = ScoreFiles(contentFolder).Select(ScoreParser.ReadFile).ToList();
        var duplicate = scores.GroupBy(s => s.Name, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null)
        {
            throw new ScoreException(duplicate.Last().SourceFile, 0, "another score already makes a clip named \"" + duplicate.Key + "\"");
        }

        // Each clip is rendered on its own, so rendering them side by side gives the same bytes.
        var clips = new RenderedClip[scores.Count];
        try
        {
            Parallel.For(0, scores.Count, i => clips[i] = ScoreRenderer.Render(scores[i]));
        }
        catch (AggregateException e) when (e.InnerExceptions.OfType<ScoreException>().FirstOrDefault() is { } problem)
        {
            ExceptionDispatchInfo.Throw(problem);
        }

        return clips;
    }

    /// <summary>
    /// Writes the clips under <paramref name="soundFolder"/> (each file replaced only once complete) and removes
    /// the WAV files in its clip folders that no score makes any more. Returns the removed files.
    /// </summary>
    public static IReadOnlyList<string> Write(IReadOnlyList<RenderedClip> clips, string soundFolder)
    {
        foreach (var clip in clips)
        {
            AtomicFileWriter.Write(Path.Combine(soundFolder, clip.RelativePath), stream => stream.Write(clip.FileBytes));
        }

        return [.. Stale(clips, soundFolder).Select(file =>
        {
            File.Delete(file);
            return file;
        })];
    }

    /// <summary>The WAV files in the clip folders of <paramref name="soundFolder"/> that none of <paramref name="clips"/> is.</summary>
    public static IEnumerable<string> Stale(IReadOnlyList<RenderedClip> clips, string soundFolder)
    {
        var made = clips.Select(c => Path.GetFullPath(Path.Combine(soundFolder, c.RelativePath))).ToHashSet(StringComparer.Ordinal);
        foreach (var folder in ClipFolders.Select(f => Path.Combine(soundFolder, f)).Where(Directory.Exists))
        {
            foreach (var file in Directory.GetFiles(folder, "*.wav").Order(StringComparer.Ordinal))
            {
                if (!made.Contains(Path.GetFullPath(file)))
                {
                    yield return file;
                }
            }
        }
    }
}
