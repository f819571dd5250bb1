using System.Numerics;

namespace Orla.Raylib.Rendering;

/// <summary>
/// A camera as the backend draws it, in the engine's left-handed world (x right, y up, z
/// forward). Matrices use the System.Numerics row-vector convention.
/// </summary>
public readonly record struct CameraView(
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfViewDegrees,
    float Near,
    float Far,
    bool Orthographic = false,
    float OrthographicSize = 5f)
{
    /// <summary>World direction the camera looks along.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>World up of the camera.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>World to view space.</summary>
    public Matrix4x4 View => Matrix4x4.CreateLookAtLeftHanded(Position, Position + Forward, Up);

    /// <summary>View to OpenGL clip space (depth −1..1) for the given width / height.</summary>
    public Matrix4x4 Projection(float aspect)
    {
        var near = MathF.Max(Near, 0.001f);
        var far = MathF.Max(Far, near + 0.01f);
        if (Orthographic)
        {
            var h = MathF.Max(OrthographicSize, 0.001f);
            var w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        }

        var f = 1f / MathF.Tan(FieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }
}
