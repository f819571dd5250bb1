namespace Kesto;

/// <summary>
/// The framework's class-level toolbox. Its groups live in partial files beside this one
/// (easing, shuffling and identifiers, serialization wrappers, data-info loading).
/// </summary>
public static partial class KUtil
{
}
