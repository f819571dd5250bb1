namespace Kesto;

public static partial class KUtil
{
    /// <summary>Frames per second of the frame/time conversions when none is given.</summary>
    public const float DefaultFrameRate = 30f;

    /// <summary>
    /// Sets the first <paramref name="count"/> entries of <paramref name="array"/> (all of them when
    /// <paramref name="count"/> is negative) to <paramref name="value"/>: the first 1,024 by a loop,
    /// the rest by block copies of the filled prefix.
    /// </summary>
    public static void Memset(int[] array, int value, int count = -1)
    {
        ArgumentNullException.ThrowIfNull(array);
        count = count < 0 ? array.Length : Math.Min(count, array.Length);
        var head = Math.Min(count, 1024);
        for (var i = 0; i < head; i++)
            array[i] = value;
        for (var filled = head; filled < count; filled += head)
            Array.Copy(array, 0, array, filled, Math.Min(head, count - filled));
    }

    /// <summary>
    /// The largest entry of <paramref name="array"/> above 0 and its index, skipping
    /// <paramref name="skipIndex"/>; 0 and index 0 when no entry is above 0.
    /// </summary>
    public static int GetMax(int[] array, int skipIndex, out int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        var max = 0;
        index = 0;
        for (var i = 0; i < array.Length; i++)
        {
            if (i != skipIndex && array[i] > max)
            {
                max = array[i];
                index = i;
            }
        }

        return max;
    }

    /// <summary>Seconds of <paramref name="frame"/> frames at <paramref name="frameRate"/> per second.</summary>
    public static float FrameToTime(int frame, float frameRate = DefaultFrameRate) => frame / frameRate;

    /// <summary>Whole frames in <paramref name="time"/> seconds at <paramref name="frameRate"/> per second.</summary>
    public static int TimeToFrame(float time, float frameRate = DefaultFrameRate) => (int)(time * frameRate);

    /// <summary>Whether <paramref name="start"/> ≤ <paramref name="frame"/> ≤ <paramref name="end"/>.</summary>
    public static bool InRangeFrame(int frame, int start, int end) => start <= frame && frame <= end;
}
