namespace Kesto.Vellora;

/// <summary>Obstacle kinds of the stage layouts.</summary>
public enum eTemplateType
{
    Trap01 = 0,
    Trap02 = 1,
    Trap03 = 2,
    Trap04 = 3,
    Train01 = 4,
    Train02 = 5,
    Train03 = 6,
    Train04 = 7,
}
