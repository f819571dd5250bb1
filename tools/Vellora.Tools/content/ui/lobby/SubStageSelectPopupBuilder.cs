using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// Builds the sub-stage choice: "레벨 선택 Level", the grade and main stage beneath, six level cards in two rows (a
/// big number, "레벨 N / Level N" and three star marks: earned gold over empty slots), and "뒤로 Back".
/// </summary>
public static class SubStageSelectPopupBuilder
{
    /// <summary>Size of a level card.</summary>
    public static readonly Vector2 CardSize = new(272f, 168f);

    /// <summary>Face of the level cards: a pale blue that stands out from the panel.</summary>
    public static readonly Color LevelFace = GameUiTheme.Hex("#E4EEFF");

    private const float Gap = 24f;

    /// <summary>Builds "SubStageSelectPopup" under <paramref name="parent"/> (hidden).</summary>
    public static SubStageSelectPopupParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var gridWidth = 3f * CardSize.X + 2f * Gap;
        var root = PopupShell.Build(parent, "SubStageSelectPopup", new Vector2(gridWidth + 80f, 580f), "레벨 선택", "Level", GameUiTheme.Primary, out var panel);
        var title = Label(panel, "Subtitle", "3학년  ·  스테이지 1", GameUiTheme.BodySize, GameUiTheme.InkSoft, bold: true);
        Place(title.Rect, TopCenter, TopCenter, new Vector2(0f, 44f), new Vector2(500f, 34f));

        var grid = Node(panel, "Levels");
        Place(RectOf(grid), TopCenter, TopCenter, new Vector2(0f, 90f), new Vector2(gridWidth, 2f * CardSize.Y + Gap));
        var levels = new List<ButtonParts>();
        var stars = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            var card = CardButton(grid, "Level" + (i + 1), LevelFace, CardSize);
            Place(RectOf(card.Root), TopLeft, TopLeft, new Vector2(i % 3 * (CardSize.X + Gap), i / 3 * (CardSize.Y + Gap)), CardSize);
            var number = Label(card.Face, "Number", "<b>" + (i + 1) + "</b>", 58f, GameUiTheme.PrimaryDark, TextAlignment.MiddleLeft);
            Place(number.Rect, TopLeft, TopLeft, new Vector2(28f, 20f), new Vector2(70f, 76f));
            var label = Label(card.Face, "Label", "<b>레벨 " + (i + 1) + "</b>", GameUiTheme.ButtonSize, GameUiTheme.Ink, TextAlignment.MiddleLeft);
            Place(label.Rect, TopLeft, TopLeft, new Vector2(100f, 26f), new Vector2(160f, 36f));
            var sub = Label(card.Face, "SubLabel", "Level " + (i + 1), GameUiTheme.SmallSize - 2f, GameUiTheme.InkSoft, TextAlignment.MiddleLeft);
            Place(sub.Rect, TopLeft, TopLeft, new Vector2(100f, 62f), new Vector2(160f, 26f));
            var (row, earned) = StarRow(card.Face, 44f, 10f);
            Place(RectOf(row), BottomCenter, BottomCenter, new Vector2(0f, -18f), new Vector2(3f * 44f + 20f, 44f));
            stars.AddRange(earned);
            levels.Add(card with { Label = label, SubLabel = sub });
        }

        var back = LargeButton(panel, "BackButton", GameUiTheme.Neutral, UiIcon.ArrowLeft, "뒤로", "Back");
        Place(RectOf(back.Root), BottomCenter, BottomCenter, new Vector2(0f, -26f), new Vector2(240f, GameUiTheme.ButtonHeight));
        return new SubStageSelectPopupParts(root, title, levels, stars, back);
    }
}
