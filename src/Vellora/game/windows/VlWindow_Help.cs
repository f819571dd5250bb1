using Orla;
using Orla.UI;

namespace Kesto.Vellora;

/// <summary>
/// The help popup of the main game (the in-game window's <see cref="ePopupType.Help"/>): five pages, each a picture
/// with its explanation underneath, leafed through in a ring. Opening it always starts at the first page. It only
/// hides itself on exit; resuming the stage is the in-game window's continue. Main thread only.
/// </summary>
public class VlWindow_Help : VlWindowBase
{
    /// <summary>The page texts, in rich-text markup; they replace whatever the template holds.</summary>
    public static readonly IReadOnlyList<string> PageTexts =
    [
        "<b>1)</b> 남은 게임 플레이 <color=red>시간</color>입니다.\n<b>2)</b> 현재 게임에서 <color=red>획득한 점수</color>를 나타냅니다.\n<b>3)</b> <color=red>도움말</color>, <color=red>일시정지</color>, <color=red>뒤로가기</color> 버튼 입니다.",
        "<b>1)</b> 방향을 조작할 수 있는 <color=red>패드</color> 입니다.\n   PC의 경우 <color=red>방향키</color> 및 <color=red>WASD 키</color>로\n   조작 할 수 있습니다.\n<b>2)</b> 현재 <color=red>속도</color>와 현재까지 <color=red>이동한 거리</color>를\n   보여줍니다.",
        "<b>1)</b> <color=red>골드</color> 오브젝트 입니다.\n    <color=red>골드</color>를 획득 할 시 점수가 증가합니다.",
        "<b>1)</b> 문제와 보기 입니다.\n   정답을 맞출 시 <color=red>점수</color>와 <color=red>속도</color>가 증가합니다.\n<b>2)</b> 영어 단어는 <color=red>목소리</color>로 들려줍니다. 결과 화면의 <color=red>스피커</color> 버튼(V 키)으로\n   다시 들을 수 있습니다.",
        "<b>1)</b> 장애물 입니다.\n    장애물에 캐릭터가 충돌 할 경우 <color=red>속도가 감소</color>\n    하며 뒤로 밀립니다.",
    ];

    /// <summary>Number of pages.</summary>
    public int MaxIndex = 5;

    /// <summary>The page texts (set from <see cref="PageTexts"/> when the window is created).</summary>
    public string[] Explanations = PageTexts.ToArray();

    /// <summary>The page pictures, set in the template.</summary>
    public Texture?[] Sprites = new Texture?[5];

    /// <summary>The page shown.</summary>
    public int CurrentIndex;

    /// <summary>Shows the page's picture.</summary>
    public UiImage? CurrentImage;

    /// <summary>Shows the page's text.</summary>
    public TextLabel? Tx_Explanation;

    /// <summary>The window's scene as the main-game scene, or null.</summary>
    public VlScene_MainGame? MainGame => Scene as VlScene_MainGame;

    /// <summary>Puts the page texts in place.</summary>
    protected override void OnCreate() => Explanations = PageTexts.ToArray();

    /// <summary>The base window's step, then the first page.</summary>
    protected override void OnActivate()
    {
        base.OnActivate();
        Init_HelpWindow();
    }

    /// <summary>Shows the first page.</summary>
    public void Init_HelpWindow()
    {
        CurrentIndex = 0;
        ShowPage();
    }

    /// <summary>Hides the help window's own object.</summary>
    public void OnClickExit() => SceneObject.SetActive(false);

    /// <summary>Shows the next page (<paramref name="right"/>) or the previous one; past the last comes the first, before the first the last.</summary>
    public void OnClickNextImage(bool right)
    {
        var count = Math.Max(1, MaxIndex);
        if (right)
        {
            CurrentIndex++;
            if (CurrentIndex >= count)
                CurrentIndex = 0;
        }
        else
        {
            CurrentIndex--;
            if (CurrentIndex < 0)
                CurrentIndex = count - 1;
        }

        ShowPage();
    }

    private void ShowPage()
    {
        if (CurrentImage is not null && SceneObject.IsAlive(CurrentImage))
            CurrentImage.Texture = CurrentIndex < Sprites.Length ? Sprites[CurrentIndex] : null;
        if (Tx_Explanation is not null && SceneObject.IsAlive(Tx_Explanation))
            Tx_Explanation.Text = CurrentIndex < Explanations.Length ? Explanations[CurrentIndex] ?? string.Empty : string.Empty;
    }
}
