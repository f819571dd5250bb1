using System.Numerics;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// What the layout and the obstacle templates need to know of an obstacle model, in its own frame: it is built
/// with its length along local z and its front (towards the runner) at −z, to be placed turned 90° about y (the
/// rotation the obstacle returns to after flying away), which lays the length along the track (+x) and the
/// width across the lane.
/// </summary>
/// <param name="Name">Template type name: "Trap01" … "Trap04", "Train01" … "Train04".</param>
/// <param name="Look">What it shows.</param>
/// <param name="Width">Across the lane (local x).</param>
/// <param name="Height">Height above the track.</param>
/// <param name="Length">Along the track (local z).</param>
/// <param name="ColliderCenter">Suggested box collider centre, local.</param>
/// <param name="ColliderSize">Suggested box collider size, local.</param>
/// <param name="IsZone">True for the flat slowing zone: its box is a trigger, not a solid.</param>
public sealed record ObstacleInfo(
    string Name, string Look, float Width, float Height, float Length, Vector3 ColliderCenter, Vector3 ColliderSize, bool IsZone = false);
