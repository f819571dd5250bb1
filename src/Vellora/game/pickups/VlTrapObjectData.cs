namespace Kesto.Vellora;

/// <summary>
/// One obstacle of a layout file written by the layout tools: its kind and where it stood. A class record of the
/// file format: the members, their types and their order are the file's (the member name is spelled as the files
/// spell it).
/// </summary>
[Serializable]
public class VlTrapObjectData
{
    /// <summary>The obstacle kind.</summary>
    public eTemplateType TemplateType;

    /// <summary>World position (x, y, z) of the obstacle when it was saved.</summary>
    public float[] SpawnLocatoin = new float[3];
}
