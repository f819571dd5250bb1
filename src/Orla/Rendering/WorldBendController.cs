using System.Numerics;

namespace Orla.Rendering;

/// <summary>
/// Bends the drawn world so that a straight track looks like a road that curves sideways and falls away.
/// Every drawn vertex at distance d ahead of the camera (measured along the camera's forward axis flattened
/// onto the ground plane; points level with or behind the camera are not bent) moves sideways by
/// <see cref="HorizontalBendSize"/> × <see cref="Strength"/> × d² along the camera's flattened right axis and
/// up by <see cref="VerticalBendSize"/> × Strength × d² (so negative sizes bend down). Only the picture
/// changes: transforms, physics and game logic stay straight. The backend's vertex shader mirrors
/// <see cref="BendPoint(Vector3, Vector3, Vector3, float, float, float)"/> exactly. The first active controller is
/// <see cref="Current"/>; without one nothing is bent.
/// </summary>
public sealed class WorldBendController : Component
{
    /// <summary>Default strength: with size 8, a point 50 units ahead moves 20 units sideways.</summary>
    public const float DefaultStrength = 0.001f;

    private static readonly List<WorldBendController> s_active = new();

    /// <summary>The controller in effect, or null.</summary>
    public static WorldBendController? Current => s_active.Count > 0 ? s_active[0] : null;

    /// <summary>Sideways bend; positive bends to the camera's right. The game uses −8 to 8.</summary>
    public float HorizontalBendSize { get; set; }

    /// <summary>Vertical bend; negative bends downward. The game uses −4 to −2.</summary>
    public float VerticalBendSize { get; set; }

    /// <summary>Scale of the effect per unit of size and squared distance. Default <see cref="DefaultStrength"/>.</summary>
    public float Strength { get; set; } = DefaultStrength;

    /// <summary>Where <paramref name="world"/> is drawn when seen from <paramref name="camera"/> with this controller's sizes.</summary>
    public Vector3 Bend(Vector3 world, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return BendPoint(world, camera.Transform.Position, camera.Transform.Forward, HorizontalBendSize, VerticalBendSize, Strength);
    }

    /// <summary>
    /// The bend itself, a pure function: d = (world − cameraPosition) · f, with f the camera forward with its y
    /// removed and normalised (+Z when the camera looks straight up or down), r = (f.z, 0, −f.x) its right;
    /// for d &gt; 0 the result is world + r · (horizontal · strength · d²) + (0, vertical · strength · d², 0),
    /// otherwise world unchanged.
    /// </summary>
    public static Vector3 BendPoint(
        Vector3 world, Vector3 cameraPosition, Vector3 cameraForward, float horizontal, float vertical, float strength = DefaultStrength)
    {
        var flat = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        float length = flat.Length();
        flat = length > 1e-6f ? flat / length : Vector3.UnitZ;
        float ahead = Vector3.Dot(world - cameraPosition, flat);
        if (ahead <= 0f)
        {
            return world;
        }

        float amount = strength * ahead * ahead;
        var right = new Vector3(flat.Z, 0f, -flat.X);
        return world + right * (horizontal * amount) + new Vector3(0f, vertical * amount, 0f);
    }

    protected internal override void OnActivate() => s_active.Add(this);

    protected internal override void OnDeactivate() => s_active.Remove(this);
}
