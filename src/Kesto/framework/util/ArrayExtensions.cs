namespace Kesto;

/// <summary>Small helpers on arrays.</summary>
public static class ArrayExtensions
{
    /// <summary>True for none or a zero-length array.</summary>
    public static bool IsNullOrEmpty<T>(this T[]? array) => array is null || array.Length == 0;
}
