/*
 * Turns key presses into a target lane and slides the runner's z towards it each frame, while the
 * forward motion comes from the scroller moving the world. Jump pads push the body upwards, and
 * obstacle contacts start a countdown. Until that runs out, OnFrame drives the scroller's speed
 * and skips steering.
 */
using System.Numerics;
using Orla;

namespace Kesto.Vellora.Desktop.Demo;

/// <summary>
/// The demo's runner: steers between the lanes (left arrow or A towards the left lane, right arrow or D towards
/// the right), jumps on jump pads, falls with three times its weight added, and is pushed back by obstacles.
/// </summary>
public sealed class VlDemoRunner : Component
{
    private const float JumpImpulse = 8f;
    private const float KnockBackSeconds = 0.5f;
    private RigidBody? _body;
    private int _lane = 1;
    private float _knockBack;

    public VlDemoScroller? Scroller { get; set; }

    public int Jumps { get; private set; }

    public int Hits { get; private set; }

    public int LaneChanges { get; private set; }

    protected override void OnCreate() => _body = GetComponent<RigidBody>();

    protected override void OnFixedStep()
    {
        if (_body != null)
        {
            _body.AddForce(Orla.Physics.Gravity * 3f * _body.Mass);
        }
    }

    protected override void OnFrame()
    {
        if (_knockBack > 0f)
        {
            _knockBack -= Time.DeltaTime;
            if (Scroller != null)
            {
                // The hit set the speed to 0; the following frames scroll backwards for about half
                // a second, roughly 3.5 units, and the frame that ends the countdown restores
                // forward speed.
                Scroller.Speed = _knockBack > 0f ? -7f : 7f;
            }

            return;
        }

        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A))
        {
            ChangeLane(-1);
        }
        else if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D))
        {
            ChangeLane(1);
        }

        var p = Transform.Position;
        float targetZ = VlDemoScene.Lanes[_lane];
        float sideways = 7f * Time.DeltaTime;
        // X and y are written back as read; lane 1 to lane 0 is 2.29 units, about 0.33 seconds.
        Transform.Position = new Vector3(p.X, p.Y, OrlaMath.MoveTowards(p.Z, targetZ, sideways));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name == "JumpTrigger" && _body != null)
        {
            Jumps++;
            _body.AddForce(new Vector3(0f, JumpImpulse, 0f), ForceMode.Impulse);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Contacts during the countdown are ignored, so they neither add a hit nor restart it.
        if (collision.Other.Name.StartsWith("Obstacle", StringComparison.Ordinal) && _knockBack <= 0f)
        {
            Hits++;
            _knockBack = KnockBackSeconds;
            if (Scroller != null)
            {
                Scroller.Speed = 0f;
            }
        }
    }

    private void ChangeLane(int direction)
    {
        // A step past an outer lane clamps to the same index and is not counted: lane 0 with -1
        // stays 0.
        int next = Math.Clamp(_lane + direction, 0, VlDemoScene.Lanes.Length - 1);
        if (next != _lane)
        {
            _lane = next;
            LaneChanges++;
        }
    }
}
