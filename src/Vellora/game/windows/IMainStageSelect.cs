namespace Kesto.Vellora;

/// <summary>
/// The lobby's main-stage choice as the session login sees it: when the server names the last stage played, the
/// session opens that stage's sub-stage choice through the first loaded component that offers this (the lobby window).
/// </summary>
public interface IMainStageSelect
{
    /// <summary>Chooses main stage <paramref name="mainStage"/> (1 to 6) and opens its sub-stage choice; other values do nothing.</summary>
    void OnClickMainStageSelect(int mainStage);
}
