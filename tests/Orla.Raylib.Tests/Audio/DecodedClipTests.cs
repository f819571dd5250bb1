/*
 * Checks how DecodedClip turns file bytes into a clip and hands out its voices and streams. A
 * decoded clip lends sounds that must be returned and opens streams that must be released, and
 * both depend on whether AudioDevice found a device. Tests marked SoundDeviceFact need a real one,
 * while the others must pass either way.
 */
using Orla.Raylib.Audio;

namespace Orla.Raylib.Tests.Audio;

[Collection(WindowCollection.Name)]
public sealed class DecodedClipTests
{
    [Fact]
    public void Clips_decode_and_overlapping_plays_work_with_or_without_a_sound_device()
    {
        AudioDevice.Open();
        using var clip = DecodedClip.Decode("Effect/Coin", ".wav", TestWaves.Tone(0.25f));

        Assert.NotNull(clip);
        Assert.Equal(0.25f, clip.LengthSeconds, 2);
        Assert.False(clip.Streams);
        // Twice the overlap limit makes the clip deal with more plays than it has room for.
        for (var i = 0; i < DecodedClip.MaxOverlaps * 2; i++)
        {
            clip.PlayOverlapping(0.5f, 1f);
        }

        // Silent machines (this CI has no sound card) get no voice and no stream, and no crash.
        Assert.Equal(AudioDevice.IsReady, clip.TryLendSound(out var sound));
        // Returning and releasing happen even when nothing was lent or opened, so both must accept
        // the empty values left by a failed call.
        clip.ReturnSound(sound);
        Assert.Equal(AudioDevice.IsReady, clip.TryOpenStream(out var music, out var bytes));
        DecodedClip.ReleaseStream(music, bytes);
    }

    [SoundDeviceFact]
    public void Each_source_voice_gets_its_own_sound_so_stopping_one_leaves_the_others()
    {
        using var clip = DecodedClip.Decode("Effect/Step", ".wav", TestWaves.Tone(0.25f))!;
        Assert.True(clip.TryLendSound(out var first));
        Assert.True(clip.TryLendSound(out var second));
        Assert.NotEqual(first.Stream.Buffer, second.Stream.Buffer);

        clip.ReturnSound(first);
        // The second voice has its own buffer, so giving back the first must not unload it.
        Assert.True(Raylib_cs.Raylib.IsSoundValid(second));
        clip.PlayOverlapping(0.5f, 1f);
        clip.ReturnSound(second);
    }

    [Theory]
    [InlineData(".mp3", "RIFF")]
    [InlineData(".wav", "junk")]
    [InlineData(".ogg", "RIFF")]
    [InlineData(".wav", "")]
    public void Files_that_are_not_wav_or_ogg_give_no_clip(string extension, string content)
    {
        // Content is padded to 64 bytes so that a short length is not what rejects it; the empty
        // case stays at zero bytes.
        var bytes = System.Text.Encoding.ASCII.GetBytes(content.PadRight(content.Length == 0 ? 0 : 64, '\0'));
        Assert.Null(DecodedClip.Decode("Effect/Bad", extension, bytes));
    }
}
