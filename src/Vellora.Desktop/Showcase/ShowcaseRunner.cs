using System.Numerics;
using Orla;
using Orla.Animation;
using Orla.UI;

namespace Kesto.Vellora.Desktop.Showcase;

/// <summary>
/// The box runner: steers sideways with the joystick, the arrow keys or A/D, and swings its arms
/// and legs at the pace of its animation state machine.
/// </summary>
public sealed class ShowcaseRunner : Component
{
    /// <summary>The on-screen stick; it wins over the keys while pushed.</summary>
    public Joystick? Joystick { get; set; }

    /// <summary>Sideways speed in units per second at full deflection.</summary>
    public float SteerSpeed { get; set; } = 7f;

    /// <summary>Furthest the runner goes from the centre lane.</summary>
    public float Range { get; set; } = 2.2f;

    /// <summary>Limbs swung in pairs: left arm, right arm, left leg, right leg.</summary>
    public Transform[] Limbs { get; set; } = [];

    protected override void OnFrame()
    {
        var h = Joystick?.Horizontal ?? 0f;
        if (h == 0f)
        {
            if (Input.GetKey(Key.Left) || Input.GetKey(Key.A))
            {
                h = -1f;
            }
            else if (Input.GetKey(Key.Right) || Input.GetKey(Key.D))
            {
                h = 1f;
            }
        }

        var p = Transform.LocalPosition;
        p.X = Math.Clamp(p.X + h * SteerSpeed * Time.DeltaTime, -Range, Range);
        Transform.LocalPosition = p;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, h * 0.25f);

        var machine = GetComponent<AnimationStateMachine>();
        var phase = machine?.SwingPhase ?? (float)Time.GameTime * 2f;
        var swing = MathF.Sin(phase * 2f * MathF.PI) * 0.9f;
        for (var i = 0; i < Limbs.Length; i++)
        {
            var sign = (i % 2 == 0 ? 1f : -1f) * (i < 2 ? 1f : -1f);
            Limbs[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing * sign);
        }
    }
}
