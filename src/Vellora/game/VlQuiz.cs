using Orla;
using Orla.UI;

namespace Kesto.Vellora;

/// <summary>
/// The stage's quiz spawner: the stage loop fills its pool at every set-up (<see cref="Init"/>) and asks for a
/// quiz at every new 50 m mark (<see cref="Make"/>); the result popup leafs through the wrongly answered quizzes
/// with <see cref="PrevQuizNote"/> and <see cref="NextQuizNote"/>. The quiz flow itself (questions, lane answers,
/// judging, the review list) is not built yet: these operations do nothing so far.
/// </summary>
public class VlQuiz : VlBaseObject
{
    /// <summary>The question panel.</summary>
    public SceneObject? QuestionRoot;

    /// <summary>The question's text.</summary>
    public TextLabel? QuestionText;

    /// <summary>Parent of the lane answers; the stage removes its children when it is left or rebuilt.</summary>
    public Transform? AnswerRoot;

    /// <summary>Template of one lane answer.</summary>
    public SceneObject? AnswerTemplate;

    /// <summary>The wrongly answered quiz shown in the review.</summary>
    public int QuizNoteIndex;

    /// <summary>Builds the pool of the chosen stage and level; called by every stage set-up. Does nothing yet.</summary>
    public virtual void Init()
    {
    }

    /// <summary>Asks the next quiz; called by the stage loop at every new quiz mark. Does nothing yet.</summary>
    public virtual void Make()
    {
    }

    /// <summary>Shows the wrongly answered quiz at <see cref="QuizNoteIndex"/> in the result popup. Does nothing yet.</summary>
    public virtual void ResetQuizNote()
    {
    }

    /// <summary>Steps the review one quiz back. Does nothing yet.</summary>
    public virtual void PrevQuizNote()
    {
    }

    /// <summary>Steps the review one quiz on. Does nothing yet.</summary>
    public virtual void NextQuizNote()
    {
    }
}
