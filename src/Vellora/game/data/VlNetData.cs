namespace Kesto.Vellora;

/// <summary>Base of the game's player-state records; adds nothing to the framework record.</summary>
[Serializable]
public class VlNetData : KNetData
{
}
