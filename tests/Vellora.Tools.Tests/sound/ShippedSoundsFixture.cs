using Kesto.Vellora.Tools.sound;

namespace Vellora.Tools.Tests.sound;

/// <summary>Every score of the repository rendered once for the tests that look at the clips.</summary>
public sealed class ShippedSoundsFixture
{
    public ShippedSoundsFixture()
    {
        Clips = SoundBuild.RenderAll(Path.Combine(RepoPaths.Root, SoundBuild.ContentFolder));
    }

    public static string SoundFolder => Path.Combine(RepoPaths.Root, SoundBuild.OutputFolder);

    public IReadOnlyList<RenderedClip> Clips { get; }

    public RenderedClip this[string name] => Clips.Single(c => c.Name == name);
}
