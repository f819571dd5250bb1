namespace Kesto.Vellora;

/// <summary>The signed-in user as the lobby knows it.</summary>
[Serializable]
public class VlNetData_User : VlNetData
{
    public string? UserID;
    public string? Password;
    public string? UserName;
    public string? SchoolName;
    public int Grade;
    public int ClassNumber;
    public int StudentNumber;
}
