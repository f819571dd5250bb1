using System.Numerics;

namespace Kesto.Vellora;

/// <summary>A gold pickup of a layout: its place in layout space (see <see cref="VlStageLayout"/>) and what it gives.</summary>
/// <param name="LocalPosition">Local position under the coin root: x across (a lane offset), y up, z along the track.</param>
/// <param name="BonusScore">Points it adds.</param>
/// <param name="RespawnTime">Stage seconds until a taken pickup reappears.</param>
public sealed record VlLayoutPickup(Vector3 LocalPosition, int BonusScore = 10, float RespawnTime = 15f);
