namespace Kesto.Vellora;

/// <summary>Kind of a pressed button, sent with <see cref="VlBase.OnClickButton"/>; every button is <see cref="Normal"/>.</summary>
public enum eButtonType
{
    Normal = 0,
    Max = 1,
}
