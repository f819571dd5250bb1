/*
 * Checks the showcase's fixed question and its three answers as a player reads them, with the
 * rich-text markup stripped first.
 */
using Kesto.Vellora.Desktop.Showcase;
using Orla.UI;

namespace Vellora.Tests.desktop;

public sealed class ShowcaseSceneTests
{
    private static bool IsHangul(char c) => c is >= '\uAC00' and <= '\uD7A3';

    [Fact]
    public void The_question_asks_for_Korean_and_every_lane_answers_in_Korean()
    {
        Assert.Contains("한국어로", RichText.Strip(ShowcaseScene.Question));
        Assert.Equal(3, ShowcaseScene.Answers.Count);
        foreach (var answer in ShowcaseScene.Answers)
        {
            var shown = RichText.Strip(answer);
            // All is true for an empty string, so the length check is what rejects an answer made
            // only of markup.
            Assert.True(shown.Length > 0 && shown.All(IsHangul), $"\"{shown}\" is not a Korean word");
        }

        Assert.Contains("사과", ShowcaseScene.Answers.Select(RichText.Strip));
        Assert.Equal(3, ShowcaseScene.Answers.Select(RichText.Strip).Distinct().Count());
    }
}
