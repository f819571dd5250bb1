using System.Numerics;

namespace Kesto;

// Geometry on System.Numerics vectors. Angles are in degrees; the vertical axis is y and a
// heading of 0 degrees looks along +z, turning towards +x.
public static partial class KUtil
{
    private const float DirectionEpsilon = 0.00001f;
    private const float RadToDeg = 180f / MathF.PI;
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>
    /// The time at which a sphere at <paramref name="position"/> moving by <paramref name="velocity"/>
    /// per unit of time first touches a resting sphere; false when it never does (or moves away).
    /// Spheres that already overlap touch at time 0.
    /// </summary>
    public static bool SphereCollisionDetect(Vector3 position, Vector3 velocity, float radius,
        Vector3 otherPosition, float otherRadius, out float time)
    {
        time = 0f;
        var offset = position - otherPosition;
        var reach = radius + otherRadius;
        var c = offset.LengthSquared() - reach * reach;
        if (c <= 0f)
            return true;
        var a = velocity.LengthSquared();
        var b = 2f * Vector3.Dot(offset, velocity);
        if (a <= 0f || b >= 0f)
            return false;
        var discriminant = b * b - 4f * a * c;
        if (discriminant < 0f)
            return false;
        time = (-b - MathF.Sqrt(discriminant)) / (2f * a);
        return true;
    }

    /// <summary>The distance in the horizontal (x, z) plane.</summary>
    public static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt(DistanceXZSquare(a, b));

    /// <summary>The squared distance in the horizontal (x, z) plane.</summary>
    public static float DistanceXZSquare(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>The distance between two points of the plane.</summary>
    public static float Distance2d(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    /// <summary>The distance of <paramref name="point"/> from the ray: |direction × (point − origin)|, for a unit direction.</summary>
    public static float DistanceToLine((Vector3 Origin, Vector3 Direction) ray, Vector3 point) =>
        Vector3.Cross(ray.Direction, point - ray.Origin).Length();

    /// <summary>The smaller of the projections of <paramref name="point"/> onto the segment measured from either end.</summary>
    public static float DistanceToLine(Vector3 start, Vector3 end, Vector3 point)
    {
        var direction = MakeDirection(start, end);
        var fromStart = Vector3.Dot(point - start, direction);
        var fromEnd = Vector3.Dot(point - end, -direction);
        return Math.Min(fromStart, fromEnd);
    }

    /// <summary>Whether <paramref name="target"/> lies ahead of <paramref name="position"/> along <paramref name="forward"/>.</summary>
    public static bool InFront(Vector3 position, Vector3 forward, Vector3 target) => Vector3.Dot(forward, target - position) > 0f;

    /// <summary><paramref name="to"/> − <paramref name="from"/>, normalised by default; zero when shorter than 0.00001.</summary>
    public static Vector3 MakeDirection(Vector3 from, Vector3 to, bool normalize = true)
    {
        var d = to - from;
        var length = d.Length();
        if (length < DirectionEpsilon)
            return Vector3.Zero;
        return normalize ? d / length : d;
    }

    /// <summary>As <see cref="MakeDirection"/> in the horizontal plane (y = 0).</summary>
    public static Vector3 MakeDirectionXZ(Vector3 from, Vector3 to, bool normalize = true) =>
        MakeDirection(new Vector3(from.X, 0f, from.Z), new Vector3(to.X, 0f, to.Z), normalize);

    /// <summary>The rotation part of a transform matrix.</summary>
    public static Quaternion QuaternionFromMatrix(Matrix4x4 matrix)
    {
        Matrix4x4.Decompose(matrix, out _, out var rotation, out _);
        return rotation;
    }

    /// <summary>The translation part of a transform matrix.</summary>
    public static Vector3 PositionFromMatrix(Matrix4x4 matrix) => matrix.Translation;

    /// <summary>Whether the three scale components are equal within 0.00001.</summary>
    public static bool IsUniform(Vector3 scale) =>
        MathF.Abs(scale.X - scale.Y) <= DirectionEpsilon && MathF.Abs(scale.Y - scale.Z) <= DirectionEpsilon;

    /// <summary>The horizontal unit direction of a heading.</summary>
    public static Vector3 AngleToDirection(float degrees) =>
        new(MathF.Sin(degrees * DegToRad), 0f, MathF.Cos(degrees * DegToRad));

    /// <summary>Pitch (x, positive looking down), heading (y, 0 to 360) and no roll of a direction.</summary>
    public static Vector3 VectorToEuler(Vector3 direction)
    {
        var heading = RestrictAngle(MathF.Atan2(direction.X, direction.Z) * RadToDeg);
        var flat = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        var pitch = RestrictAngle(-MathF.Atan2(direction.Y, flat) * RadToDeg);
        return new Vector3(pitch, heading, 0f);
    }

    /// <summary>The unsigned angle between two vectors, 0 to 180; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
            return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f)) * RadToDeg;
    }

    /// <summary>The horizontal angle from <paramref name="from"/> to <paramref name="to"/>, clockwise seen from above, 0 to below 360.</summary>
    public static float Angle360(Vector3 from, Vector3 to)
    {
        var a = MathF.Atan2(from.X, from.Z);
        var b = MathF.Atan2(to.X, to.Z);
        return RestrictAngle((b - a) * RadToDeg);
    }

    /// <summary>The angle brought into [0, 360).</summary>
    public static float RestrictAngle(float angle)
    {
        var a = angle % 360f;
        if (a < 0f)
            a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>The angle brought into (−180, 180].</summary>
    public static float RestrictInnerAngle(float angle)
    {
        var a = RestrictAngle(angle);
        return a > 180f ? a - 360f : a;
    }

    /// <summary>The angle (taken into (−180, 180]) held between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static float RestrictAngleBetween(float angle, float min, float max) => Math.Clamp(RestrictInnerAngle(angle), min, max);

    /// <summary>Brings an angle beyond ±360 back by one turn, then clamps it to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
            angle += 360f;
        if (angle > 360f)
            angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>The component-wise product.</summary>
    public static Vector3 Times(Vector3 a, Vector3 b) => a * b;

    /// <summary>Moves <paramref name="value"/> towards <paramref name="target"/> by <paramref name="speed"/> × <paramref name="dt"/> without passing it.</summary>
    public static float IncrementValueTowardTarget(float value, float target, float speed, float dt)
    {
        var step = MathF.Abs(speed * dt);
        if (MathF.Abs(target - value) <= step)
            return target;
        return value + MathF.Sign(target - value) * step;
    }

    /// <summary>Changes the length of <paramref name="vector"/> towards <paramref name="targetLength"/> by speed × dt, keeping its direction.</summary>
    public static Vector3 IncrementVectorLengthTowardTargetLength(Vector3 vector, float targetLength, float speed, float dt)
    {
        var length = vector.Length();
        if (length < DirectionEpsilon)
            return vector;
        var newLength = IncrementValueTowardTarget(length, targetLength, speed, dt);
        return vector / length * newLength;
    }
}
