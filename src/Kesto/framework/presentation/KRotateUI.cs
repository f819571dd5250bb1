using System.Numerics;
using Orla;

namespace Kesto;

/// <summary>Spins its UI element about its own forward axis (a loading spinner).</summary>
public class KRotateUI : Component
{
    /// <summary>Degrees per second of scaled time.</summary>
    public float Speed = 10f;

    protected override void OnFrame() => Transform.Rotate(Vector3.UnitZ, Speed * Time.DeltaTime);
}
