using Orla;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>The result popup ("ResultPopup"); paths are relative to the popup root.</summary>
public sealed record ResultPopupParts
{
    /// <summary>"ResultPopup": the dim layer, hidden.</summary>
    public required SceneObject Root { get; init; }

    /// <summary>"Panel/Succeeded": the green "성공! Succeeded" tab (shown by default).</summary>
    public required SceneObject Succeeded { get; init; }

    /// <summary>"Panel/Failed": the orange "다시 도전! Failed" tab (hidden by default).</summary>
    public required SceneObject Failed { get; init; }

    /// <summary>"Panel/Stars/Star1" to "Star3": the earned stars, each over its empty slot "Panel/Stars/Slot1" to "Slot3".</summary>
    public required IReadOnlyList<SceneObject> Stars { get; init; }

    /// <summary>"StarsNote": says a run needs 5 answers for a star (hidden; the window shows it for fewer).</summary>
    public required SceneObject StarsNote { get; init; }

    /// <summary>"Panel/Stats/ScoreRow/ScoreText".</summary>
    public required TextLabel ScoreText { get; init; }

    /// <summary>"Panel/Stats/CorrectRow/CorrectCountText": the number of correct answers.</summary>
    public required TextLabel CorrectCountText { get; init; }

    /// <summary>"Panel/Stats/WrongRow/WrongAnswerText": the number of wrong answers.</summary>
    public required TextLabel WrongAnswerText { get; init; }

    /// <summary>"Panel/Review/QuestionText": the question of the wrong answer on show.</summary>
    public required TextLabel QuestionText { get; init; }

    /// <summary>"Panel/Review/AnswerRow/AnswerText": its right answer.</summary>
    public required TextLabel AnswerText { get; init; }

    /// <summary>"Panel/Review/AnswerRow": the "정답" tag and the answer.</summary>
    public required SceneObject AnswerRow { get; init; }

    /// <summary>"Panel/Review/ListCountText": "1 / N".</summary>
    public required TextLabel ListCountText { get; init; }

    /// <summary>"Panel/Review/PrevQuestionButton".</summary>
    public required ButtonParts PreviousQuestion { get; init; }

    /// <summary>"Panel/Review/NextQuestionButton".</summary>
    public required ButtonParts NextQuestion { get; init; }

    /// <summary>"Panel/Review/SpeakButton": the speaker beside the reviewed word, which speaks its English word.</summary>
    public required ButtonParts Speak { get; init; }

    /// <summary>"Panel/Buttons/HomeButton": 처음으로 Home.</summary>
    public required ButtonParts Home { get; init; }

    /// <summary>"Panel/Buttons/RetryButton": 다시하기 Retry.</summary>
    public required ButtonParts Retry { get; init; }

    /// <summary>"Panel/Buttons/ExitButton": 스테이지 선택 Stages.</summary>
    public required ButtonParts Exit { get; init; }

    /// <summary>"Panel/RankButton": the trophy that opens the ranking notice.</summary>
    public required ButtonParts Rank { get; init; }

    /// <summary>"Panel/NotSavedNotice": "결과를 저장하지 못했어요" when the school server did not save the result (hidden by default).</summary>
    public required SceneObject NotSavedNotice { get; init; }
}
