namespace Kesto.Vellora;

/// <summary>The game windows' popups. A value is also the popup's index in a window's popup list.</summary>
public enum ePopupType
{
    None = -1,
    Login = 0,
    SignUp = 1,
    GradeSelect = 2,
    Lobby = 3,
    StageSelect = 4,
    SubStageSelect = 5,
    MyInfo = 6,
    RankInfo = 7,
    Help = 8,
    Pause = 9,
    Result = 10,
    Max = 11,
}
