using System.Numerics;

namespace Kesto.Vellora;

/// <summary>An obstacle of a layout: its kind and its place in layout space (see <see cref="VlStageLayout"/>).</summary>
/// <param name="Kind">The obstacle kind.</param>
/// <param name="LocalPosition">Local position under the trap root: x across (a lane offset), y up, z along the track (the middle of its length).</param>
public sealed record VlLayoutObstacle(eTemplateType Kind, Vector3 LocalPosition);
