using System.Reflection;
using Kesto;
using Kesto.Vellora.Tools.sound;
using Orla;

namespace Vellora.Tools.Tests.sound;

[Collection(DataInfoCollection.Name)]
public sealed class ShippedSoundsTests(ShippedSoundsFixture sounds) : IClassFixture<ShippedSoundsFixture>
{
    // Every sound the game plays by name: the music and effects named for the game and the framework, and the
    // effects of our own for the moments that have no named sound.
    public static TheoryData<string, string> PlayedSounds => new()
    {
        { KSoundManager.BGM_Path, "BGM_Lobby" },
        { KSoundManager.BGM_Path, "BGM_Stage1" },
        { KSoundManager.BGM_Path, "BGM_Stage2" },
        { KSoundManager.BGM_Path, "BGM_Stage3" },
        { KSoundManager.Effect_Path, "ButtonClick" },
        { KSoundManager.Effect_Path, "Coin" },
        { KSoundManager.Effect_Path, "CorrectAnswer" },
        { KSoundManager.Effect_Path, "WrongBlock" },
        { KSoundManager.Effect_Path, "Sfx_Button_Touch" },
        { KSoundManager.Effect_Path, "StageReady" },
        { KSoundManager.Effect_Path, "StageStart" },
        { KSoundManager.Effect_Path, "Jump" },
        { KSoundManager.Effect_Path, "ObstacleHit" },
        { KSoundManager.Effect_Path, "CandyBoost" },
        { KSoundManager.Effect_Path, "ResultStar1" },
        { KSoundManager.Effect_Path, "ResultStar2" },
        { KSoundManager.Effect_Path, "ResultStar3" },
        { KSoundManager.Effect_Path, "ResultFanfare" },
    };

    public static TheoryData<string> Loops => ["BGM_Lobby", "BGM_Stage1", "BGM_Stage2", "BGM_Stage3"];

    [Fact]
    public void The_shipped_clips_are_what_the_scores_make()
    {
        foreach (var clip in sounds.Clips)
        {
            var path = Path.Combine(ShippedSoundsFixture.SoundFolder, clip.RelativePath);
            Assert.True(File.Exists(path), clip.RelativePath + " is missing: run \"sounds build\" (docs/sound-scores.md).");
            Assert.True(clip.FileBytes.AsSpan().SequenceEqual(File.ReadAllBytes(path)),
                clip.RelativePath + " is out of date: run \"sounds build\" (docs/sound-scores.md).");
        }

        Assert.Empty(SoundBuild.Stale(sounds.Clips, ShippedSoundsFixture.SoundFolder));
        Assert.All(Directory.GetFiles(ShippedSoundsFixture.SoundFolder, "*", SearchOption.AllDirectories),
            file => Assert.True(new FileInfo(file).Length < 3 * 1024 * 1024, file + " is 3 MiB or more"));
    }

    [Theory]
    [MemberData(nameof(PlayedSounds))]
    public void Every_sound_the_game_plays_resolves_to_a_clip_beside_the_executable(string folder, string name)
    {
        ResourceStore.AddRoot(ResourceStore.DefaultRoot);

        var clip = ResourceStore.Load<AudioClip>(folder + name);

        Assert.NotNull(clip);
        Assert.Equal(".wav", clip.Format);
        Assert.Equal(sounds[name].Seconds, clip.Length, 0.01);
        if (folder == KSoundManager.BGM_Path)
            Assert.InRange(clip.Length, 30f, 60f);
        else
            Assert.InRange(clip.Length, 0.05f, 3f);
    }

    [Fact]
    public void The_desktop_backend_decodes_every_clip_to_its_whole_length()
    {
        // The game's tests may not compile against the backend; its decoder is reached the way the desktop
        // program's loader reaches it, by its public entry point.
        var decoder = Type.GetType("Orla.Raylib.Resources.RaylibAudioClip, Orla.Raylib", throwOnError: true)!
            .GetMethod("Decode", BindingFlags.Public | BindingFlags.Static, [typeof(string), typeof(string), typeof(byte[])])!;

        foreach (var clip in sounds.Clips)
        {
            var decoded = (AudioClip?)decoder.Invoke(null, [clip.Name, ".wav", clip.FileBytes]);

            Assert.NotNull(decoded);
            // A loop decoded one sample longer or shorter than its turn would click at every turn.
            Assert.Equal(clip.Samples.Length, decoded.Length * clip.SampleRate, 0.5);
        }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Each_loop_joins_its_end_to_its_start_without_a_jump(string name)
    {
        var (x, _, _) = WavFile.Read(File.ReadAllBytes(Path.Combine(ShippedSoundsFixture.SoundFolder, "BGM", name + ".wav")));
        var n = x.Length;

        // The seam is no rougher than an ordinary moment of the music: its step, and how far the first sample
        // lies from the line through the last two, against their typical size over the whole loop.
        double steps = 0, bends = 0;
        for (var i = 2; i < n; i++)
        {
            steps += Square(x[i] - x[i - 1]);
            bends += Square(x[i] - 2 * x[i - 1] + x[i - 2]);
        }

        var step = Math.Abs(x[0] - x[n - 1]);
        var bend = Math.Abs(x[0] - 2 * x[n - 1] + x[n - 2]);
        Assert.True(step <= 3 * Math.Sqrt(steps / (n - 2)), $"{name}: the seam jumps by {step}");
        Assert.True(bend <= 3 * Math.Sqrt(bends / (n - 2)), $"{name}: the seam bends by {bend}");
    }

    [Fact]
    public void No_clip_clips_and_the_music_stays_well_below_the_effects()
    {
        var music = sounds.Clips.Where(c => c.Kind == SoundKind.Music).ToList();
        var effects = sounds.Clips.Where(c => c.Kind == SoundKind.Effect).ToList();

        Assert.All(sounds.Clips, c => Assert.True(c.PeakDecibels < -0.5, $"{c.Name} peaks at {c.PeakDecibels:0.0} dBFS"));
        Assert.All(music, c => Assert.True(c.PeakDecibels <= ScoreRenderer.MusicPeak + 0.2, $"{c.Name} peaks at {c.PeakDecibels:0.0} dBFS"));
        Assert.All(music, c => Assert.InRange(c.Loudness, ScoreRenderer.MusicLoudness - 1.5, ScoreRenderer.MusicLoudness + 1));
        // Even the quiet button sounds are louder than the music; the typical effect clearly so.
        var loudestMusic = music.Max(c => c.Loudness);
        Assert.All(effects, c => Assert.True(c.Loudness >= loudestMusic + 1, $"{c.Name} ({c.Loudness:0.0} LU) is not above the music"));
        var median = effects.Select(c => c.Loudness).Order().ElementAt(effects.Count / 2);
        Assert.True(median >= loudestMusic + 4, $"the effects ({median:0.0} LU) are hardly louder than the music");
    }

    private static double Square(double d) => d * d;
}
