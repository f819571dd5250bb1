using System.Numerics;

namespace Orla;

/// <summary>One finger on the screen this frame; <see cref="Position"/> in screen pixels, origin top-left.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchStage Phase);
