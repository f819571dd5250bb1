using System.Numerics;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// The coordinates every piece of art is built to. y is up; the runner stays at x = 0 (the stage's start
/// point) and the world scrolls towards negative x, so the track runs along +x ahead of the runner; the
/// three lanes differ in z, the left lane having the largest z. The track's surface is y = 0.
/// </summary>
public static class WorldLayout
{
    /// <summary>The lanes' z, left, centre, right (the game's lane positions).</summary>
    public static readonly float[] LaneZ = [2.7f, 0.41f, -1.75f];

    /// <summary>The z range the runner may reach, right edge first.</summary>
    public const float RunnerMinZ = -1.5f;

    /// <summary>The z range the runner may reach, left edge.</summary>
    public const float RunnerMaxZ = 2.45f;

    /// <summary>Left edge of the track (inner side of the left kerb).</summary>
    public const float TrackLeftZ = 3.9f;

    /// <summary>Right edge of the track (inner side of the right kerb).</summary>
    public const float TrackRightZ = -2.95f;

    /// <summary>Middle of the track across.</summary>
    public const float TrackCenterZ = (TrackLeftZ + TrackRightZ) / 2f;

    /// <summary>Width of the track across, kerbs excluded.</summary>
    public const float TrackWidth = TrackLeftZ - TrackRightZ;

    /// <summary>Width of a kerb across.</summary>
    public const float KerbWidth = 0.45f;

    /// <summary>Where the lane marks run: halfway between neighbouring lanes.</summary>
    public static readonly float[] LaneMarkZ = [(2.7f + 0.41f) / 2f, (0.41f - 1.75f) / 2f];

    /// <summary>Length of one background piece along x; the scroller repeats it end to end.</summary>
    public const float BackgroundLength = 100f;

    /// <summary>
    /// Where a background piece begins along x, local to its root: a piece covers [−12, 88). Starting behind the
    /// runner keeps ground under the camera's view whatever point of its loop the scroller is at (the piece and
    /// its clone always cover at least [−12, 188) around the runner).
    /// </summary>
    public const float PieceStartX = -12f;

    /// <summary>Where a background piece ends along x, local to its root.</summary>
    public const float PieceEndX = PieceStartX + BackgroundLength;

    /// <summary>Track pieces per background piece: an even number, so that striped kerbs continue across the seam.</summary>
    public const int TrackPieceCount = 26;

    /// <summary>Length along x of one track piece (under 4, so that the world bend curves the track smoothly).</summary>
    public const float TrackPieceLength = BackgroundLength / TrackPieceCount;

    /// <summary>Where the runner starts: x of the start point, on the track, in the centre lane.</summary>
    public static readonly Vector3 RunnerStart = new(0f, 0f, 0.41f);

    /// <summary>The camera that shows the track best: behind and above the runner.</summary>
    public static readonly Vector3 CameraPosition = new(-6.5f, 4.4f, 0.41f);

    /// <summary>The point the camera looks at, down the track.</summary>
    public static readonly Vector3 CameraTarget = new(10f, -1.2f, 0.41f);

    /// <summary>Vertical field of view of that camera, degrees.</summary>
    public const float CameraFieldOfView = 60f;

    /// <summary>Height above the track of a coin's centre (the runner's chest).</summary>
    public const float CoinHeight = 0.85f;
}
