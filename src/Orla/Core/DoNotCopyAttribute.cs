namespace Orla;

/// <summary>
/// Marks a component field that instantiation leaves at its default in the copy (run-time state such as caches),
/// and that templates cannot set.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DoNotCopyAttribute : Attribute
{
}
