/*
 * Builds the result popup as a fixed layout inside the PopupShell frame, with placeholder texts
 * that are filled in later. Build makes the panel's children from top to bottom, and the private
 * helpers each build one area and hand back the objects that change at run time. Those references
 * are gathered in a ResultPopupParts, so later code need not search the tree. Creation order
 * matters because later siblings draw over earlier ones. The root, the failed tab, the stars note
 * and the not-saved notice start inactive, while the succeeded tab and all three stars start
 * active.
 */
using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// Builds the result popup: the "성공! Succeeded" or "다시 도전! Failed" tab, three stars over their empty slots, the
/// score and the counts of correct and wrong answers at the left, the review of wrong answers ("1 / N" with previous
/// and next) at the right, and home, retry and the stage choice along the bottom.
/// </summary>
public static class ResultPopupBuilder
{
    /// <summary>
    /// The offsets below are worked out by hand for this size. Across, 40 margin + 410 stats + 20
    /// gap + 430 review + 40 margin = 940, so a new width means new numbers in BuildStats,
    /// BuildReview and the button row.
    /// </summary>
    private static readonly Vector2 s_panelSize = new(940f, 600f);

    /// <summary>The note of a result with fewer answers than stars need.</summary>
    public const string StarsNoteKorean = "별을 받으려면 5문제 이상 풀어요";

    /// <summary>Its English beside it.</summary>
    public const string StarsNoteEnglish = "5 answers for a star";

    /// <summary>Builds "ResultPopup" under <paramref name="parent"/> (hidden).</summary>
    public static ResultPopupParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // With a null Korean title the shell makes no "Header" tab, which leaves the top edge free
        // for the two headline tabs; the header colour passed here then has no effect.
        var root = PopupShell.Build(parent, "ResultPopup", s_panelSize, null, null, GameUiTheme.Primary, out var panel);

        // Both tabs take the same place on the panel's top edge, so just one may be active at a
        // time. A switch of outcome has to set both.
        var succeeded = Headline(panel, "Succeeded", GameUiTheme.Positive, "성공!", "Succeeded");
        var failed = Headline(panel, "Failed", GameUiTheme.Negative, "다시 도전!", "Failed");
        failed.SetActive(false);

        var notSaved = NotSavedNotice(panel);

        var rank = RoundButton(panel, "RankButton", GameUiTheme.Gold, UiIcon.Trophy, 64f, GameUiTheme.Ink);
        Place(rank.Root, TopRight, new Vector2(-24f, 22f), new Vector2(64f, 64f));

        // The stars come before the note, so that the note draws over them.
        var stars = BuildStars(panel);
        // Why a run earned no star: over the lower half of the empty slots, shown by the window only then.
        var starsNote = Panel(panel, "StarsNote", GameUiTheme.PanelWell, 22f, 0.6f);
        // Spans 136 to 186 below the panel's top, across the lower part of the star slots, and
        // ends 14 above the stats and review areas, which start at 200.
        Place(RectOf(starsNote), TopCenter, TopCenter, new Vector2(0f, 136f), new Vector2(600f, 50f));
        var starsNoteText = Label(starsNote, "Text", "<b>" + StarsNoteKorean + "</b>  " + StarsNoteEnglish, GameUiTheme.BodySize, GameUiTheme.Ink);
        Stretch(starsNoteText.Rect, 14f, 0f, 14f, 2f);
        starsNote.SetActive(false);
        var (score, correct, wrong) = BuildStats(panel);
        var review = BuildReview(panel, out var question, out var answer, out var answerRow, out var count, out var previous, out var next, out var speak);
        _ = review;

        // The row is 860 wide, the panel less 40 on each side. Three buttons of 272 take 816, and
        // anchoring them left, centre and right shares the remaining 44 as two gaps of 22.
        var row = Node(panel, "Buttons");
        Place(RectOf(row), BottomCenter, BottomCenter, new Vector2(0f, -26f), new Vector2(860f, GameUiTheme.ButtonHeight));
        var size = new Vector2(272f, GameUiTheme.ButtonHeight);
        var home = ActionButtons.Home(row);
        Place(home.Root, MiddleLeft, Vector2.Zero, size);
        var retry = ActionButtons.Retry(row);
        Place(retry.Root, Center, Vector2.Zero, size);
        var exit = ActionButtons.Exit(row);
        Place(exit.Root, MiddleRight, Vector2.Zero, size);

        // Every property of the record is required, so a part added there does not compile until
        // it is set here.
        return new ResultPopupParts
        {
            Root = root,
            Succeeded = succeeded,
            Failed = failed,
            Stars = stars,
            StarsNote = starsNote,
            ScoreText = score,
            CorrectCountText = correct,
            WrongAnswerText = wrong,
            QuestionText = question,
            AnswerText = answer,
            AnswerRow = answerRow,
            ListCountText = count,
            PreviousQuestion = previous,
            NextQuestion = next,
            Speak = speak,
            Home = home,
            Retry = retry,
            Exit = exit,
            Rank = rank,
            NotSavedNotice = notSaved,
        };
    }

    // The notice that the school server did not save the result: a small orange tag in the free corner left of the
    // stars, hidden until the window shows it.
    private static SceneObject NotSavedNotice(SceneObject panel)
    {
        var notice = Panel(panel, "NotSavedNotice", GameUiTheme.Negative, GameUiTheme.SmallCornerRadius, 0.6f);
        // Covers 28 to 258 across, while the left star slot starts at 280 before its tilt (470 -
        // 138 - 52).
        Place(RectOf(notice), TopLeft, TopLeft, new Vector2(28f, 96f), new Vector2(230f, 84f));
        var badge = Badge(notice, "Badge", GameUiTheme.NegativeDark, UiIcon.Cross);
        Place(badge, MiddleLeft, new Vector2(10f, 0f), new Vector2(40f, 40f));
        // The wording comes from the window class, so it is changed there and not here.
        var text = Label(notice, "Text", VlWindow_MainGame.NotSavedText, GameUiTheme.SmallSize, GameUiTheme.OnColor, TextAlignment.MiddleLeft, bold: true, wrap: true);
        // The left inset of 60 clears the badge, which ends at 10 + 40 = 50.
        Stretch(text.Rect, 60f, 6f, 10f, 6f);
        notice.SetActive(false);
        return notice;
    }

    /// <summary>
    /// Builds one outcome tab, centred on the panel's top edge so that half of its 84 height rises
    /// above it. The border is made of layers: a translucent white rim inset by 5, then the tab's
    /// colour again inset by 8, which leaves a light ring 3 wide. The radii shrink with the insets
    /// (40, 35, 32) to keep the corners parallel, so change both together.
    /// </summary>
    private static SceneObject Headline(SceneObject panel, string name, Color color, string korean, string english)
    {
        var tab = Panel(panel, name, color, 40f, 0.9f);
        Place(RectOf(tab), TopCenter, Center, Vector2.Zero, new Vector2(480f, 84f));
        var rim = Image(tab, "Rim", Color.White.WithAlpha(0.3f), 35f);
        Stretch(rim.Rect, 5f, 5f, 5f, 5f);
        var inner = Image(tab, "Inner", color, 32f);
        Stretch(inner.Rect, 8f, 8f, 8f, 8f);
        var title = Label(tab, "Title", PopupShell.Title(korean, english), GameUiTheme.TitleSize, GameUiTheme.OnColor);
        Stretch(title.Rect, 12f, 0f, 12f, 2f);
        return tab;
    }

    /// <summary>
    /// Builds three empty slots with an earned star over each and returns just the stars, from left
    /// to right. All of them are left active, so the code that shows a result must set each one.
    /// </summary>
    private static IReadOnlyList<SceneObject> BuildStars(SceneObject panel)
    {
        var group = Node(panel, "Stars");
        // The group spans 50 to 186 below the panel's top, starting 8 under the headline tab,
        // which reaches down to 42. In the table below, the side stars are smaller, set 22 lower
        // and tilted 12 degrees in opposite directions around the upright middle one.
        Place(RectOf(group), TopCenter, TopCenter, new Vector2(0f, 50f), new Vector2(420f, 136f));
        (Vector2 At, float Size, float Turn)[] slots = [(new(-138f, 22f), 104f, -12f), (new(0f, 0f), 132f, 0f), (new(138f, 22f), 104f, 12f)];
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = Icon(group, "Slot" + (i + 1), UiIcon.StarEmpty);
            Place(slot.Rect, TopCenter, TopCenter, slots[i].At, new Vector2(slots[i].Size));
            slot.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, slots[i].Turn);
        }

        // A second pass, after all slots exist, so that the stars draw over every slot. It reads
        // the same table, which keeps each star exactly on its slot.
        var stars = new List<SceneObject>();
        for (var i = 0; i < slots.Length; i++)
        {
            var star = Icon(group, "Star" + (i + 1), UiIcon.Star);
            Place(star.Rect, TopCenter, TopCenter, slots[i].At, new Vector2(slots[i].Size));
            star.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, slots[i].Turn);
            stars.Add(star.SceneObject);
        }

        return stars;
    }

    /// <summary>
    /// Stacks three rows in a 268-high column: the score at 0 to 100, correct at 114 to 186 and
    /// wrong at 196 to 268. Returns the value labels, which read "0" until they are set.
    /// </summary>
    private static (TextLabel Score, TextLabel Correct, TextLabel Wrong) BuildStats(SceneObject panel)
    {
        var stats = Node(panel, "Stats");
        Place(stats, TopLeft, new Vector2(40f, 200f), new Vector2(410f, 268f));

        var scoreRow = Row(stats, "ScoreRow", 0f, 100f);
        var star = Icon(scoreRow, "Icon", UiIcon.Star);
        Place(star.Rect, MiddleLeft, Center, new Vector2(46f, 0f), new Vector2(56f, 56f));
        var scoreLabel = Label(scoreRow, "ScoreLabel", "<b>점수</b>  Score", GameUiTheme.BodySize, GameUiTheme.InkSoft, TextAlignment.MiddleLeft);
        Stretch(scoreLabel.Rect, 86f, 0f, 150f, 0f);
        // Right-aligned with its end 24 from the row's edge, so a longer score grows to the left,
        // towards the caption.
        var score = Label(scoreRow, "ScoreText", "0", GameUiTheme.HeadlineSize - 4f, GameUiTheme.Ink, TextAlignment.MiddleRight, bold: true);
        Stretch(score.Rect, 180f, 0f, 24f, 0f);

        var correct = CountRow(stats, "CorrectRow", 114f, GameUiTheme.Positive, UiIcon.Check, "<b>맞힌 문제</b>  Correct", "CorrectCountText", GameUiTheme.PositiveDark);
        var wrong = CountRow(stats, "WrongRow", 196f, GameUiTheme.Negative, UiIcon.Cross, "<b>틀린 문제</b>  Wrong", "WrongAnswerText", GameUiTheme.NegativeDark);
        return (score, correct, wrong);
    }

    /// <summary>
    /// Makes an empty row with a rounded background. The width of 410 repeats that of the "Stats"
    /// node, so the two change together. The background is created first and so lies behind
    /// whatever the caller adds.
    /// </summary>
    private static SceneObject Row(SceneObject parent, string name, float y, float height)
    {
        var row = Node(parent, name);
        Place(RectOf(row), TopLeft, TopLeft, new Vector2(0f, y), new Vector2(410f, height));
        Image(row, "Well", GameUiTheme.PanelWell, 18f);
        return row;
    }

    /// <summary>
    /// Builds a 72-high row of badge, caption and number, and returns the number's label. The
    /// valueName becomes the label's object name and so the end of its path, as in
    /// "Panel/Stats/CorrectRow/CorrectCountText".
    /// </summary>
    private static TextLabel CountRow(SceneObject stats, string name, float y, Color badgeColor, UiIcon icon, string caption, string valueName, Color valueColor)
    {
        var row = Row(stats, name, y, 72f);
        var badge = Badge(row, "Badge", badgeColor, icon);
        Place(badge, MiddleLeft, new Vector2(22f, 0f), new Vector2(48f, 48f));
        var label = Label(row, "Label", caption, GameUiTheme.BodySize, GameUiTheme.Ink, TextAlignment.MiddleLeft);
        // The caption runs from 86 to 300 (410 - 110), exactly where the value's box begins.
        Stretch(label.Rect, 86f, 0f, 110f, 0f);
        var value = Label(row, valueName, "0", GameUiTheme.NumberSize, valueColor, TextAlignment.MiddleRight, bold: true);
        Stretch(value.Rect, 300f, 0f, 24f, 0f);
        return value;
    }

    /// <summary>
    /// Builds the review area from top to bottom: heading, question with its speaker, answer row,
    /// then the navigation. The parts that change come back through the out parameters. Question
    /// and answer start empty and the count reads "0 / 0", so they need filling before the popup is
    /// shown.
    /// </summary>
    private static SceneObject BuildReview(SceneObject panel, out TextLabel question, out TextLabel answer, out SceneObject answerRow, out TextLabel count,
        out ButtonParts previous, out ButtonParts next, out ButtonParts speak)
    {
        var review = Node(panel, "Review");
        Place(review, TopRight, new Vector2(-40f, 200f), new Vector2(430f, 268f));
        Image(review, "Well", GameUiTheme.PanelWell, 18f);
        var heading = Label(review, "ReviewTitle", "<b>틀린 문제 다시 보기</b>  Review", GameUiTheme.SmallSize, GameUiTheme.InkSoft);
        Place(heading.Rect, TopCenter, TopCenter, new Vector2(0f, 10f), new Vector2(400f, 32f));

        question = Label(review, "QuestionText", string.Empty, GameUiTheme.BodySize + 8f, GameUiTheme.Ink, bold: true, wrap: true);
        // The box ends at 17 + 326 = 343 and the speaker begins at 430 - 18 - 60 = 352, so a long
        // question wraps before it reaches the button.
        Place(question.Rect, TopLeft, TopLeft, new Vector2(17f, 44f), new Vector2(326f, 84f));
        // The speaker beside the word says the English word of the reviewed quiz again (also the key V).
        speak = RoundButton(review, "SpeakButton", GameUiTheme.Primary, UiIcon.Speaker, 60f);
        Place(speak.Root, TopRight, new Vector2(-18f, 56f), new Vector2(60f, 60f));

        // The tag and the answer share this node, so hiding it removes both at once.
        answerRow = Node(review, "AnswerRow");
        Place(answerRow, TopCenter, new Vector2(0f, 134f), new Vector2(396f, 46f));
        var tag = Image(answerRow, "Tag", GameUiTheme.Positive, 20f);
        Place(tag.Rect, MiddleLeft, MiddleLeft, new Vector2(8f, 0f), new Vector2(84f, 40f));
        var tagText = Label(tag.SceneObject, "Label", "정답", GameUiTheme.SmallSize, GameUiTheme.OnColor, bold: true);
        Stretch(tagText.Rect);
        answer = Label(answerRow, "AnswerText", string.Empty, GameUiTheme.ButtonSize, GameUiTheme.PositiveDark, TextAlignment.MiddleLeft, bold: true);
        // Starts past the tag, which ends at 8 + 84 = 92.
        Stretch(answer.Rect, 106f, 0f, 4f, 0f);

        var navSize = new Vector2(64f, 64f);
        previous = RoundButton(review, "PrevQuestionButton", GameUiTheme.Primary, UiIcon.ArrowLeft, 64f);
        // The buttons and the count are all 64 high and end 16 above the area's bottom, so they
        // line up at 188 to 252, just under the answer row, which ends at 180.
        Place(previous.Root, BottomLeft, new Vector2(26f, -16f), navSize);
        next = RoundButton(review, "NextQuestionButton", GameUiTheme.Primary, UiIcon.ArrowRight, 64f);
        Place(next.Root, BottomRight, new Vector2(-26f, -16f), navSize);
        count = Label(review, "ListCountText", "0 / 0", GameUiTheme.ButtonSize, GameUiTheme.Ink, bold: true);
        Place(count.Rect, BottomCenter, BottomCenter, new Vector2(0f, -16f), new Vector2(200f, 64f));
        return review;
    }
}
