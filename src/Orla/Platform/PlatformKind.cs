namespace Orla;

/// <summary>The kind of device the application runs on.</summary>
public enum PlatformKind
{
    Desktop,
    Mobile,
}
