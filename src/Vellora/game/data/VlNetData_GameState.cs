namespace Kesto.Vellora;

/// <summary>The game state of the player.</summary>
[Serializable]
public class VlNetData_GameState : VlNetData
{
    /// <summary>The stage number of the game state.</summary>
    public int Stage;
}
