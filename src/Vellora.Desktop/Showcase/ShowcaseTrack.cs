using System.Numerics;
using Orla;

namespace Kesto.Vellora.Desktop.Showcase;

/// <summary>
/// Scrolls its children towards the camera like the runner's world: every child moves back by
/// <see cref="Speed"/> per second and jumps forward by <see cref="Length"/> once it is behind the camera.
/// </summary>
public sealed class ShowcaseTrack : Component
{
    /// <summary>World units per second.</summary>
    public float Speed { get; set; } = 9f;

    /// <summary>Length of the repeating stretch of track.</summary>
    public float Length { get; set; } = 160f;

    /// <summary>Children further back than this (z) wrap to the front.</summary>
    public float BehindZ { get; set; } = -12f;

    /// <summary>Distance scrolled so far.</summary>
    public float Distance { get; private set; }

    protected override void OnFrame()
    {
        var step = Speed * Time.DeltaTime;
        Distance += step;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            var p = child.LocalPosition;
            p.Z -= step;
            if (p.Z < BehindZ)
            {
                p.Z += Length;
            }

            child.LocalPosition = p;
        }
    }
}
