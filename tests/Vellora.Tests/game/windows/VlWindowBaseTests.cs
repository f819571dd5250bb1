/*
 * Checks how a window keeps one popup open at a time, remembers the previous one and places the
 * blur behind it. The lobby window serves as the example: the constructor starts the lobby scene,
 * which activates the window, and the tests then call ActivePopup and InactivePopup without
 * stepping a frame.
 */
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.game.windows;

public class VlWindowBaseTests : StageTest
{
    private VlWindow_Lobby Window => Scene.Lobby.Window!;

    /// <summary>
    /// The popups are stored by the number of their type, and some slots may be empty.
    /// </summary>
    private SceneObject Popup(ePopupType type) => Window.Setting.Popups[(int)type]!;

    private Orla.UI.UiImage Blur => Scene.Root.UIBlurImage!;

    public VlWindowBaseTests()
    {
        Scene.Start(startScene: nameof(VlScene_Lobby));
    }

    [Fact]
    public void Activation_hides_every_popup_and_forgets_the_open_one()
    {
        Assert.All(Window.Setting.Popups.Where(p => p is not null), p => Assert.False(p!.ActiveSelf));
        Assert.Equal((ePopupType.None, ePopupType.None), (Window.CurrentPopupType, Window.PrevPopupType));
        Assert.False(Blur.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Opening_the_open_popup_again_changes_nothing_but_the_previous_popup()
    {
        Window.ActivePopup(ePopupType.GradeSelect);
        Window.ActivePopup(ePopupType.Lobby);
        // The repeated call makes Lobby its own predecessor, so GradeSelect is forgotten although
        // nothing changes on screen.
        Window.ActivePopup(ePopupType.Lobby);

        Assert.Equal((ePopupType.Lobby, ePopupType.Lobby), (Window.CurrentPopupType, Window.PrevPopupType));
        Assert.True(Popup(ePopupType.Lobby).ActiveSelf);
        Assert.False(Popup(ePopupType.GradeSelect).ActiveSelf);
        Assert.True(Blur.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Closing_without_going_back_hides_the_popup_and_the_blur()
    {
        Window.ActivePopup(ePopupType.MyInfo);
        Window.InactivePopup(false, 1);

        Assert.False(Popup(ePopupType.MyInfo).ActiveSelf);
        Assert.False(Blur.SceneObject.ActiveSelf);
        Assert.Equal((ePopupType.None, ePopupType.None), (Window.CurrentPopupType, Window.PrevPopupType));
    }

    [Fact]
    public void Going_back_reopens_the_previous_popup_and_steps_the_history_down_by_number()
    {
        Window.ActivePopup(ePopupType.StageSelect);
        Window.ActivePopup(ePopupType.SubStageSelect);
        Assert.False(Popup(ePopupType.StageSelect).ActiveSelf);

        // The previous popup becomes the current one, and the new previous is found by number and
        // not from a list: StageSelect less 1 is Lobby, although Lobby was not opened here.
        Window.InactivePopup(true, 1);

        Assert.True(Popup(ePopupType.StageSelect).ActiveSelf);
        Assert.False(Popup(ePopupType.SubStageSelect).ActiveSelf);
        Assert.Equal((ePopupType.StageSelect, ePopupType.Lobby), (Window.CurrentPopupType, Window.PrevPopupType));
        Assert.Equal(Popup(ePopupType.StageSelect).Transform.Parent, Blur.Transform.Parent);
        // The blur sits directly before the popup among the same siblings, so it covers what lies
        // beneath but not the popup itself.
        Assert.Equal(Popup(ePopupType.StageSelect).Transform.SiblingIndex - 1, Blur.Transform.SiblingIndex);

        // A step below 0 leaves nothing to go back to; going back then closes the popup and the blur.
        Window.InactivePopup(true, 5);
        Assert.Equal((ePopupType.Lobby, ePopupType.None), (Window.CurrentPopupType, Window.PrevPopupType));
        Assert.True(Popup(ePopupType.Lobby).ActiveSelf);
        Window.InactivePopup(true, 1);
        Assert.Equal(ePopupType.None, Window.CurrentPopupType);
        Assert.False(Popup(ePopupType.Lobby).ActiveSelf);
        Assert.False(Blur.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// One place before index 0 would be -1, so the blur takes 0 and the popup moves up behind it.
    /// </summary>
    [Fact]
    public void The_blur_of_a_first_child_popup_goes_to_sibling_index_0()
    {
        var first = Popup(ePopupType.Login);
        first.Transform.SiblingIndex = 0;
        Window.ActivePopup(ePopupType.Login);

        Assert.Equal(0, Blur.Transform.SiblingIndex);
        Assert.Equal(first.Transform.Parent, Blur.Transform.Parent);
        Assert.True(first.Transform.SiblingIndex > Blur.Transform.SiblingIndex);
    }
}
