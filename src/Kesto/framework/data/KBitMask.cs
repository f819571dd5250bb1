namespace Kesto;

/// <summary>Set, clear and test operations on bit-flag words of 32 and 64 bits, and on flag enumerations.</summary>
public static class KBitMask
{
    /// <summary>flags = flags OR flagValue.</summary>
    public static void SetMask(ref int flags, int flagValue) => flags |= flagValue;

    /// <summary>flags = flags OR flagValue.</summary>
    public static void SetMask(ref long flags, long flagValue) => flags |= flagValue;

    /// <summary>flags = flags AND NOT flagValue.</summary>
    public static void UnsetMask(ref int flags, int flagValue) => flags &= ~flagValue;

    /// <summary>flags = flags AND NOT flagValue.</summary>
    public static void UnsetMask(ref long flags, long flagValue) => flags &= ~flagValue;

    /// <summary>True when <paramref name="flag"/> is not 0 and every one of its bits is set in <paramref name="flags"/>.</summary>
    public static bool IsMaskSet(int flags, int flag) => flag != 0 && (flags & flag) == flag;

    /// <summary>True when <paramref name="flag"/> is not 0 and every one of its bits is set in <paramref name="flags"/>.</summary>
    public static bool IsMaskSet(long flags, long flag) => flag != 0 && (flags & flag) == flag;

    /// <summary>Whether the word's bits equal the enumeration value's bits exactly.</summary>
    public static bool Compare<T>(int flags, T flag) where T : struct, Enum => flags == ToInt32(flag);

    /// <summary>Whether the word's bits equal the enumeration value's bits exactly.</summary>
    public static bool Compare<T>(long flags, T flag) where T : struct, Enum => flags == ToInt64(flag);

    /// <summary>As <see cref="IsMaskSet(int, int)"/> for an enumeration flag.</summary>
    public static bool IsSet<T>(int flags, T flag) where T : struct, Enum => IsMaskSet(flags, ToInt32(flag));

    /// <summary>As <see cref="IsMaskSet(long, long)"/> for an enumeration flag.</summary>
    public static bool IsSet<T>(long flags, T flag) where T : struct, Enum => IsMaskSet(flags, ToInt64(flag));

    /// <summary>As <see cref="SetMask(ref int, int)"/> for an enumeration flag.</summary>
    public static void Set<T>(ref int flags, T flag) where T : struct, Enum => SetMask(ref flags, ToInt32(flag));

    /// <summary>As <see cref="SetMask(ref long, long)"/> for an enumeration flag.</summary>
    public static void Set<T>(ref long flags, T flag) where T : struct, Enum => SetMask(ref flags, ToInt64(flag));

    /// <summary>As <see cref="UnsetMask(ref int, int)"/> for an enumeration flag.</summary>
    public static void Unset<T>(ref int flags, T flag) where T : struct, Enum => UnsetMask(ref flags, ToInt32(flag));

    /// <summary>As <see cref="UnsetMask(ref long, long)"/> for an enumeration flag.</summary>
    public static void Unset<T>(ref long flags, T flag) where T : struct, Enum => UnsetMask(ref flags, ToInt64(flag));

    private static int ToInt32<T>(T flag) where T : struct, Enum => unchecked((int)Convert.ToInt64(flag, System.Globalization.CultureInfo.InvariantCulture));

    private static long ToInt64<T>(T flag) where T : struct, Enum => Convert.ToInt64(flag, System.Globalization.CultureInfo.InvariantCulture);
}
