namespace Kesto;

public static partial class KUtil
{
    private static int RandomIndex(int count) => random.Next(count);
}
