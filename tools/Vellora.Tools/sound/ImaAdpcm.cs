namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// IMA ADPCM (the WAV form, format tag 0x11), mono: four bits a sample, a quarter of 16-bit PCM, and read by the
/// WAV decoder of the desktop backend. A block starts with its first sample and the step index, so every block —
/// and the start of a loop — decodes on its own. Decoders play whole blocks, so a loop must fill its last block
/// exactly (<see cref="SamplesPerBlockFor"/>).
/// </summary>
public static class ImaAdpcm
{
    /// <summary>The smallest block this codec writes, in bytes.</summary>
    public const int MinBlockBytes = 256;

    /// <summary>The largest block this codec writes, in bytes.</summary>
    public const int MaxBlockBytes = 1024;

    private static readonly int[] s_stepTable =
    [
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97,
        107, 118, 130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796,
        876, 963, 1060, 1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428, 4871,
        5358, 5894, 6484, 7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350, 22385,
        24623, 27086, 29794, 32767,
    ];

    private static readonly int[] s_indexTable = [-1, -1, -1, -1, 2, 4, 6, 8, -1, -1, -1, -1, 2, 4, 6, 8];

    /// <summary>Samples in a block of <paramref name="blockBytes"/> bytes: the header's sample and two per data byte.</summary>
    public static int SamplesPerBlock(int blockBytes) => 1 + 2 * (blockBytes - 4);

    /// <summary>
    /// The largest block (in samples) that divides <paramref name="sampleCount"/> exactly, so that the file holds
    /// the samples and not one more; 0 when no block size from <see cref="MinBlockBytes"/> to <see cref="MaxBlockBytes"/> bytes,
    /// in steps of four, fits.
    /// </summary>
    public static int SamplesPerBlockFor(long sampleCount)
    {
        // The data of a block comes in 4-byte words (8 samples), which some readers insist on.
        for (var bytes = MaxBlockBytes; bytes >= MinBlockBytes; bytes -= 4)
        {
            var samples = SamplesPerBlock(bytes);
            if (sampleCount % samples == 0)
            {
                return samples;
            }
        }

        return 0;
    }

    /// <summary>
    /// Encodes <paramref name="samples"/> into blocks of <paramref name="samplesPerBlock"/> samples; the last block is
    /// padded with silence when the count does not fill it. Each sample gets the code whose decoded value comes
    /// nearest, so the decoder's output is as close as four bits allow.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int samplesPerBlock)
    {
        var blockBytes = (samplesPerBlock - 1) / 2 + 4;
        var blocks = (samples.Length + samplesPerBlock - 1) / samplesPerBlock;
        var output = new byte[blocks * blockBytes];
        var index = BestStartIndex(samples[..Math.Min(samples.Length, samplesPerBlock)]);
        for (var b = 0; b < blocks; b++)
        {
            var start = b * samplesPerBlock;
            var at = b * blockBytes;
            int predictor = Sample(samples, start);
            output[at] = (byte)predictor;
            output[at + 1] = (byte)(predictor >> 8);
            output[at + 2] = (byte)index;
            output[at + 3] = 0;
            for (var i = 1; i < samplesPerBlock; i++)
            {
                var code = BestCode(Sample(samples, start + i), predictor, index);
                Step(code, ref predictor, ref index);
                var byteAt = at + 4 + (i - 1) / 2;
                output[byteAt] |= (byte)((i & 1) == 1 ? code : code << 4);
            }
        }

        return output;
    }

    /// <summary>Decodes blocks of <paramref name="blockBytes"/> bytes as a player does (every sample of every whole block).</summary>
    public static short[] Decode(ReadOnlySpan<byte> data, int blockBytes)
    {
        var samplesPerBlock = SamplesPerBlock(blockBytes);
        var blocks = data.Length / blockBytes;
        var output = new short[blocks * samplesPerBlock];
        for (var b = 0; b < blocks; b++)
        {
            var block = data.Slice(b * blockBytes, blockBytes);
            int predictor = (short)(block[0] | (block[1] << 8));
            int index = Math.Clamp((int)block[2], 0, 88);
            var at = b * samplesPerBlock;
            output[at] = (short)predictor;
            for (var i = 1; i < samplesPerBlock; i++)
            {
                var packed = block[4 + (i - 1) / 2];
                var code = (i & 1) == 1 ? packed & 0x0F : packed >> 4;
                Step(code, ref predictor, ref index);
                output[at + i] = (short)predictor;
            }
        }

        return output;
    }

    private static short Sample(ReadOnlySpan<short> samples, int i) => i < samples.Length ? samples[i] : (short)0;

    // The decoder's rule: the step times the code's bits, added to the last value, and the step size adapted.
    private static void Step(int code, ref int predictor, ref int index)
    {
        var step = s_stepTable[index];
        var diff = step >> 3;
        if ((code & 1) != 0)
        {
            diff += step >> 2;
        }

        if ((code & 2) != 0)
        {
            diff += step >> 1;
        }

        if ((code & 4) != 0)
        {
            diff += step;
        }

        predictor = Math.Clamp((code & 8) != 0 ? predictor - diff : predictor + diff, short.MinValue, short.MaxValue);
        index = Math.Clamp(index + s_indexTable[code], 0, 88);
    }

    private static int BestCode(int target, int predictor, int index)
    {
        var best = 0;
        var bestError = long.MaxValue;
        for (var code = 0; code < 16; code++)
        {
            var p = predictor;
            var i = index;
            Step(code, ref p, ref i);
            long error = Math.Abs(target - p);
            if (error < bestError)
            {
                bestError = error;
                best = code;
            }
        }

        return best;
    }

    // A loud first block would spend its first samples growing the step from the smallest size; start where it fits.
    private static int BestStartIndex(ReadOnlySpan<short> firstBlock)
    {
        var bestIndex = 0;
        var bestError = long.MaxValue;
        for (var start = 0; start <= 88; start++)
        {
            int predictor = Sample(firstBlock, 0);
            var index = start;
            long error = 0;
            for (var i = 1; i < firstBlock.Length; i++)
            {
                var target = firstBlock[i];
                var code = BestCode(target, predictor, index);
                Step(code, ref predictor, ref index);
                error += (long)(target - predictor) * (target - predictor);
            }

            if (error < bestError)
            {
                bestError = error;
                bestIndex = start;
            }
        }

        return bestIndex;
    }
}
