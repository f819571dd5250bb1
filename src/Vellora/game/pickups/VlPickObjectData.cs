namespace Kesto.Vellora;

/// <summary>
/// One gold pickup of a layout file written by the layout tools: where it stood and what it gives. A class record
/// of the file format: the members, their types and their order are the file's.
/// </summary>
[Serializable]
public class VlPickObjectData
{
    /// <summary>World position (x, y, z) of the pickup when it was saved.</summary>
    public float[] SpawnPosition = new float[3];

    /// <summary>Points the pickup adds when taken.</summary>
    public int BonusScore;

    /// <summary>Stage seconds until a taken pickup reappears.</summary>
    public float RespawnTime;
}
