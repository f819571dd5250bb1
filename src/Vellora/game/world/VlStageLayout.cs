using System.Numerics;
using Orla;

namespace Kesto.Vellora;

/// <summary>
/// Where a stage's layouts live and how they sit in the world. Each stage ("1_1" … "6_6") has two layout templates,
/// "00. DataInfo/ObjectDatas/Coin_" + stage (gold pickups) and "…/Trap_" + stage (obstacles), whose children keep
/// their local placement when the stage moves them under the background's coin root and trap root.
/// </summary>
/// <remarks>
/// Layout space: the coin root and the trap root of a background are rotated <see cref="RootRotation"/> (90° about
/// y), so a layout's local +z runs ahead along the track (world +x, where the world comes from) and its local +x runs
/// across it to the runner's right (world −z). Local z = 0 is the runner's start x, and the roots stand on the
/// centre lane (world z 0.41, the runner's start z) at ground height. A layout is one background length long
/// (<see cref="Length"/>); the background repeats, so the end of a layout runs into its start. Lane 1, 2, 3 are
/// local x = 2.000001, 0, −2: lane 1 is the runner's right lane (world z ≈ −1.59), lane 3 its left (≈ 2.41).
/// </remarks>
public static class VlStageLayout
{
    /// <summary>Folder of the layout templates among the packaged resources.</summary>
    public const string ObjectDatasPath = "00. DataInfo/ObjectDatas/";

    /// <summary>Folder, under the data folder, of the gold pickup files the layout tools write.</summary>
    public const string CoinDataFolder = "Resources/00. DataInfo/ObjectDatas/CoinObjectDatas/";

    /// <summary>Folder, under the data folder, of the obstacle files the layout tools write.</summary>
    public const string TrapDataFolder = "Resources/00. DataInfo/ObjectDatas/TrapObjectDatas/";

    /// <summary>Extension of the layout files.</summary>
    public const string DataExtension = ".bytes";

    /// <summary>Length in metres of one layout: the period of the stage backgrounds.</summary>
    public const float Length = 100f;

    /// <summary>World z of the centre lane, where the layout roots stand.</summary>
    public const float CentreLaneZ = 0.41f;

    /// <summary>Local x of lanes 1, 2 and 3 under the coin root (2.000001 as the tools have always written it).</summary>
    public static readonly float[] LaneOffsets = [2.000001f, 0f, -2f];

    /// <summary>Rotation of the coin and trap roots under their background: 90° about y.</summary>
    public static Quaternion RootRotation => OrlaMath.Euler(0f, 90f, 0f);

    /// <summary>The packaged path of a stage's gold layout: "00. DataInfo/ObjectDatas/Coin_" + stage name.</summary>
    public static string CoinTemplatePath(string stageName) => ObjectDatasPath + "Coin_" + stageName;

    /// <summary>The packaged path of a stage's obstacle layout: "00. DataInfo/ObjectDatas/Trap_" + stage name.</summary>
    public static string TrapTemplatePath(string stageName) => ObjectDatasPath + "Trap_" + stageName;

    /// <summary>Folder of the single obstacle and pickup templates among the packaged resources.</summary>
    public const string KindsPath = ObjectDatasPath + "Kinds/";

    /// <summary>The packaged path of the single template of obstacle kind <paramref name="kind"/> (for the obstacle shuffle).</summary>
    public static string KindTemplatePath(eTemplateType kind) => KindsPath + kind;

    /// <summary>The packaged path of the single gold pickup template.</summary>
    public static string CoinKindTemplatePath => KindsPath + "Coin";

    /// <summary>The lane index (0 for lane 1 … 2 for lane 3) whose offset is nearest to local x <paramref name="localX"/>.</summary>
    public static int NearestLane(float localX)
    {
        var best = 0;
        for (var i = 1; i < LaneOffsets.Length; i++)
        {
            if (MathF.Abs(localX - LaneOffsets[i]) < MathF.Abs(localX - LaneOffsets[best]))
                best = i;
        }

        return best;
    }

    /// <summary>
    /// Whether <paramref name="stageName"/> may name a layout file: not empty, no folder separators, no "..", and
    /// only characters a file name can hold. A stage name becomes part of a path under the data folder, so a name
    /// such as "../../x" must not reach the file system.
    /// </summary>
    public static bool IsSafeStageName(string? stageName)
    {
        if (string.IsNullOrEmpty(stageName) || stageName.Contains("..", StringComparison.Ordinal))
            return false;
        if (stageName.IndexOfAny(['/', '\\', ':']) >= 0)
            return false;
        return stageName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }
}
