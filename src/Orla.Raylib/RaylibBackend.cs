namespace Orla.Raylib;

/// <summary>Desktop backend: the only place that calls into Raylib.</summary>
public static class RaylibBackend
{
}
