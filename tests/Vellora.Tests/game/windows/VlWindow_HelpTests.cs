/*
 * Checks the help window: which page it opens on, how its pages wrap, its texts, and what closing
 * does to the stage. The constructor builds a help popup, puts it in the game window's popup table
 * instead of the scene's own, attaches the help component, gives it page textures and then starts
 * the stage. The tests drive it through the window's click handlers or the popup's buttons and
 * compare page index, text and picture.
 */
using Kesto.Vellora;
using Kesto.Vellora.Tools.content.ui;
using Orla;

namespace Vellora.Tests.game.windows;

public class VlWindow_HelpTests : StageTest
{
    private readonly HelpPopupParts _parts;
    private readonly VlWindow_Help _help;

    public VlWindow_HelpTests()
    {
        var window = Scene.Window;
        var helpPopup = Scene.HelpPopup;
        _parts = HelpPopupBuilder.Build(window.SceneObject);
        // The table is indexed by the enum's number. The slot gets the new popup before the old
        // one is destroyed below, so it does not keep a destroyed object.
        window.Setting.Popups[(int)ePopupType.Help] = _parts.Root;
        SceneObject.DestroyImmediate(helpPopup);
        _help = HelpWindowBuilder.Attach(_parts, window);
        // A separate texture per page lets the Assert.Same checks tell which page's picture is
        // shown.
        for (var i = 0; i < _help.Sprites.Length; i++)
            _help.Sprites[i] = new Texture("Page" + i, 4, 4);
        Scene.StartRunning();
    }

    [Fact]
    public void Opening_the_help_always_starts_at_the_first_page_with_its_text_and_picture()
    {
        Scene.Window.OnClick_Help();
        _help.OnClickNextImage(true);
        _help.OnClickNextImage(true);
        Scene.Window.OnClick_Continue();

        // The two steps forward left the window on index 2, so index 0 here has to come from
        // reopening it.
        Scene.Window.OnClick_Help();

        Assert.Equal(0, _help.CurrentIndex);
        Assert.Equal(VlWindow_Help.PageTexts[0], _parts.PageText.Text);
        Assert.Same(_help.Sprites[0], _parts.PageImage.Texture);
    }

    [Fact]
    public void The_pages_go_round_in_a_ring_both_ways()
    {
        Scene.Window.OnClick_Help();
        var forward = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            _parts.Next.Button.Click();
            forward.Add(_help.CurrentIndex);
        }

        // With five pages the fifth press wraps from 4 to 0 and the sixth reaches 1. Two steps
        // back then go 1, 0, 4.
        Assert.Equal([1, 2, 3, 4, 0, 1], forward);
        _parts.Previous.Button.Click();
        _parts.Previous.Button.Click();
        Assert.Equal(4, _help.CurrentIndex);
        Assert.Equal(VlWindow_Help.PageTexts[4], _parts.PageText.Text);
        Assert.Same(_help.Sprites[4], _parts.PageImage.Texture);
    }

    [Fact]
    public void The_page_texts_are_the_games_own_and_replace_what_the_template_holds()
    {
        Assert.Equal(5, VlWindow_Help.PageTexts.Count);
        Assert.StartsWith("<b>1)</b> 남은 게임 플레이 <color=red>시간</color>입니다.\n<b>2)</b>", VlWindow_Help.PageTexts[0]);
        Assert.Contains("\n   PC의 경우 <color=red>방향키</color> 및 <color=red>WASD 키</color>로\n   조작 할 수 있습니다.", VlWindow_Help.PageTexts[1]);
        Assert.Equal("<b>1)</b> <color=red>골드</color> 오브젝트 입니다.\n    <color=red>골드</color>를 획득 할 시 점수가 증가합니다.", VlWindow_Help.PageTexts[2]);
        Assert.Contains("\n<b>2)</b> 영어 단어는 <color=red>목소리</color>로 들려줍니다. 결과 화면의 <color=red>스피커</color> 버튼(V 키)으로", VlWindow_Help.PageTexts[3]);
        Assert.Equal(VlWindow_Help.PageTexts, _help.Explanations);
    }

    [Fact]
    public void Close_resumes_the_stage_and_hides_the_help()
    {
        Scene.Window.OnClick_Help();
        Assert.False(StageScene.Running);

        _parts.Close.Button.Click();

        Assert.False(_parts.Root.ActiveSelf);
        Assert.True(StageScene.Running);
        Assert.Equal(ePopupType.None, Scene.Window.CurrentPopupType);
    }
}
