/*
 * Lays out one popup in code and returns its pieces for other code to use. Build gets the shell
 * and its panel from PopupShell, then places a subtitle, a three-by-two grid and a back button on
 * that panel. StageCard makes each grid cell and hands back both the button and its star label,
 * which Build gathers in two lists filled in step, so one index means the same stage in both. No
 * click handler is bound here.
 */
using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// Builds the main-stage choice: "스테이지 선택 Stages", the grade beneath, six stage cards in two rows (each in its
/// stage's colour with its big number, "스테이지 N / Stage N" and the stars won there), and "뒤로 Back".
/// </summary>
public static class StageSelectPopupBuilder
{
    /// <summary>Size of a stage card.</summary>
    public static readonly Vector2 CardSize = new(272f, 168f);

    private const float Gap = 24f;

    /// <summary>Builds "StageSelectPopup" under <paramref name="parent"/> (hidden).</summary>
    public static StageSelectPopupParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // Three cards and the two gaps between them: 3 × 272 + 2 × 24 = 864. The panel adds 80,
        // which leaves 40 on each side of the centred grid.
        var gridWidth = 3f * CardSize.X + 2f * Gap;
        var root = PopupShell.Build(parent, "StageSelectPopup", new Vector2(gridWidth + 80f, 580f), "스테이지 선택", "Stages", GameUiTheme.Gold, out var panel);
        var subtitle = Label(panel, "Subtitle", "3학년", GameUiTheme.BodySize, GameUiTheme.InkSoft, bold: true);
        Place(subtitle.Rect, TopCenter, TopCenter, new Vector2(0f, 44f), new Vector2(400f, 34f));

        var grid = Node(panel, "Stages");
        Place(RectOf(grid), TopCenter, TopCenter, new Vector2(0f, 90f), new Vector2(gridWidth, 2f * CardSize.Y + Gap));
        var stages = new List<ButtonParts>();
        var texts = new List<TextLabel>();
        for (var i = 0; i < 6; i++)
        {
            var card = StageCard(grid, "Stage" + (i + 1), i, "스테이지 " + (i + 1), "Stage " + (i + 1), out var starText);
            // Integer division picks the row and the remainder the column, so i = 4 gives column
            // 1, row 1 and the offset (296, 192). The 3 must match the column count in gridWidth.
            Place(RectOf(card.Root), TopLeft, TopLeft, new Vector2(i % 3 * (CardSize.X + Gap), i / 3 * (CardSize.Y + Gap)), CardSize);
            stages.Add(card);
            texts.Add(starText);
        }

        var back = LargeButton(panel, "BackButton", GameUiTheme.Neutral, UiIcon.ArrowLeft, "뒤로", "Back");
        Place(RectOf(back.Root), BottomCenter, BottomCenter, new Vector2(0f, -26f), new Vector2(240f, GameUiTheme.ButtonHeight));
        return new StageSelectPopupParts(root, subtitle, stages, texts, back);
    }

    // A card in stage index's colour: a round number badge, the two labels, and the star total on a light bar.
    private static ButtonParts StageCard(SceneObject parent, string name, int index, string korean, string english, out TextLabel starText)
    {
        // The index is zero-based, while names and captions count from 1; StageColors and
        // StageRims both need an entry for every index passed in.
        var card = CardButton(parent, name, GameUiTheme.StageColors[index], CardSize);
        var face = card.Face;
        var badge = Node(face, "Number");
        // Placed by its centre, the badge spans 20 to 96 across, clear of the labels that start at
        // 108.
        Place(RectOf(badge), TopLeft, Center, new Vector2(58f, 58f), new Vector2(76f, 76f));
        Icon(badge, "Plate", UiIcon.Disc, Color.White.WithAlpha(0.92f));
        var number = Label(badge, "Text", "<b>" + (index + 1) + "</b>", 46f, GameUiTheme.StageRims[index]);
        Stretch(number.Rect, 0f, 0f, 0f, 4f);
        var label = Label(face, "Label", "<b>" + korean + "</b>", GameUiTheme.ButtonSize, GameUiTheme.OnColor, TextAlignment.MiddleLeft);
        Place(label.Rect, TopLeft, TopLeft, new Vector2(108f, 24f), new Vector2(160f, 36f));
        var sub = Label(face, "SubLabel", english, GameUiTheme.SmallSize - 2f, GameUiTheme.OnColor.WithAlpha(0.88f), TextAlignment.MiddleLeft);
        Place(sub.Rect, TopLeft, TopLeft, new Vector2(108f, 60f), new Vector2(160f, 26f));

        var bar = Image(face, "StarBar", Color.White.WithAlpha(0.9f), 18f);
        Place(bar.Rect, BottomCenter, BottomCenter, new Vector2(0f, -16f), new Vector2(CardSize.X - 36f, 44f));
        var star = Icon(bar.SceneObject, "StarIcon", UiIcon.Star);
        Place(star.Rect, MiddleLeft, Center, new Vector2(28f, 0f), new Vector2(34f, 34f));
        starText = Label(bar.SceneObject, "StarText", "0 / 18", GameUiTheme.BodySize - 2f, GameUiTheme.Ink, TextAlignment.MiddleLeft, bold: true);
        // The left inset of 54 keeps the text off the star, which spans 11 to 45.
        Stretch(starText.Rect, 54f, 0f, 12f, 2f);
        // Returns a copy of the button's parts that carries the two labels made here.
        return card with { Label = label, SubLabel = sub };
    }
}
