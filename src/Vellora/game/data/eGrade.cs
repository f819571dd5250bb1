namespace Kesto.Vellora;

/// <summary>School grades 1 to 6 as zero-based indices; <see cref="Max"/> is the count.</summary>
public enum eGrade
{
    Es1 = 0,
    Es2 = 1,
    Es3 = 2,
    Es4 = 3,
    Es5 = 4,
    Es6 = 5,
    Max = 6,
}
