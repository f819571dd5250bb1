using Orla;

namespace Kesto.Vellora;

// Escape and V in a stage, called by the game's keyboard navigation.
public partial class VlWindow_MainGame
{
    /// <summary>
    /// Escape: while the stage runs, pauses it (<see cref="OnClick_Pause"/>); with the pause popup open, continues
    /// (<see cref="OnClick_Continue"/>); with the help open over the pause popup, goes back to it
    /// (<see cref="OnClick_PrevPopUp"/>), otherwise continues; with the ranking notice over the result, closes the
    /// notice. Nothing while the stage is being set up or started, nor on the result itself. True when it did something.
    /// </summary>
    public bool OnEscape()
    {
        if (SceneObject.IsAlive(GuiSetting.BlockUI) && GuiSetting.BlockUI!.ActiveInHierarchy)
            return false;
        switch (CurrentPopupType)
        {
            case ePopupType.None when VlScene_MainGame.TimeScale > 0f:
                OnClick_Pause();
                return true;
            case ePopupType.Help when PrevPopupType == ePopupType.Pause:
                OnClick_PrevPopUp();
                return true;
            case ePopupType.Pause or ePopupType.Help:
                OnClick_Continue();
                return true;
            case ePopupType.Result when Setting.Get(ePopupType.RankInfo) is { ActiveSelf: true }:
                OnClickCloseRankInfo();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// V: on the result with its review of wrong answers (and no notice over it), speaks the reviewed word as the
    /// speaker button does. True when it did something.
    /// </summary>
    public bool OnVoiceKey()
    {
        if (CurrentPopupType != ePopupType.Result || Setting.Get(ePopupType.RankInfo) is { ActiveSelf: true })
            return false;
        return MainGame?.Quiz?.SpeakQuizNote() is not null;
    }
}
