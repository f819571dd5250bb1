using System.Globalization;
using System.Numerics;
using Orla;
using Orla.Rendering;
using Orla.Tweens;
using Orla.UI;

namespace Kesto.Vellora;

/// <summary>
/// The stage's quiz spawner. At every stage set-up it builds the pool of the chosen stage and level
/// (<see cref="Init"/>); at every new 50 m mark the stage loop asks for a quiz (<see cref="Make"/>): the next record
/// of the shuffled queue is typed into the question panel and its three answers (<see cref="VlAnswer"/>) come down the
/// lanes. The answer the runner takes is judged (<see cref="OnCollision"/>): a correct one may win a candy that flies
/// into the candy counter and calls the stage's <see cref="VlScene_MainGame.CorrectQuiz"/>; a wrong one is noted for
/// the review of the result popup and calls <see cref="VlScene_MainGame.WorngQuiz"/>. A quiz whose three answers all
/// pass the runner untaken is closed without counting. Main thread only.
/// </summary>
public class VlQuiz : VlBaseObject
{
    /// <summary>Name of the event that hides the question.</summary>
    public const string OnQuizDestroyEvent = "OnQuizDestroy";

    /// <summary>Id of the candy's flight sequence.</summary>
    public const string CandyUISequenceId = "CandyUISequence";

    /// <summary>Path of the candy icon under the in-game window's <see cref="VlWindowBase.PostWindow"/>.</summary>
    public const string CandyIconPath = "ItemGroup/CandyIcon";

    /// <summary>Seconds the question takes to be typed in.</summary>
    public const float QuestionTypeSeconds = 1f;

    /// <summary>How far behind the runner's x (in metres) an untaken answer must be before it is removed.</summary>
    public const float PassedMargin = 1.5f;

    /// <summary>The last stage of the grade sheets; later stages are the first year of middle school.</summary>
    public const int LastGradeStage = 6;

    /// <summary>The line logged when the quiz table lacks the stage asked for and stages 6 and 5 stand in for it.</summary>
    public const string FallbackLog = "VlQuiz: the quiz table has no stage {0}; asking the words of stages 6 and 5";

    /// <summary>Seconds after "CorrectAnswer" starts that the English answer of a Korean question is spoken, clear of its first notes.</summary>
    public const float AnswerVoiceDelay = 0.35f;

    /// <summary>Volume scale of the answer sounds.</summary>
    public const float AnswerVolume = 0.9f;

    /// <summary>The question panel.</summary>
    public SceneObject? QuestionRoot;

    /// <summary>The question's text.</summary>
    public TextLabel? QuestionText;

    /// <summary>Parent of the lane answers; the stage removes its children when it is left or rebuilt.</summary>
    public Transform? AnswerRoot;

    /// <summary>Template of one lane answer; its copy carries a <see cref="VlAnswer"/>.</summary>
    public SceneObject? AnswerTemplate;

    /// <summary>The wrongly answered quiz shown in the review.</summary>
    public int QuizNoteIndex;

    /// <summary>World x and y of the candy icon, the end of a won candy's flight.</summary>
    public Vector2 goalPositionToCandyUI;

    private readonly List<VlDataInfo_Quiz> _tempQuizDatas = new();
    private readonly Queue<VlDataInfo_Quiz> _quizDatas = new();
    private VlDataInfo_Quiz? _currentQuizData;
    private readonly List<VlDataInfo_Quiz> _quizNoteDatas = new();
    private readonly List<int> _answeredQuizIndices = new();
    private readonly List<int> _wrongQuizIndices = new();
    private readonly List<VlAnswer> _answers = new();
    private readonly List<VlAnswer> _leftovers = new();
    // Answers done with, inactive under the answer root, for the next questions: copying the template three times a
    // question was most of what a played stage allocated.
    private readonly Stack<VlAnswer> _spare = new();
    private float _itemProbability = 0.33f;
    private Action<string, Vector3>? _onCollision;
    private Action? _onQuizDestroy;
    private bool _emptyPoolLogged;

    /// <summary>The wrongly answered quizzes, in the order they were answered (kept for as long as the game runs).</summary>
    public List<VlDataInfo_Quiz> QuizNoteDatas => _quizNoteDatas;

    /// <summary>
    /// The numbers (<see cref="VlDataInfo_Quiz.QuizIndex"/>) of this stage's answered quizzes, in the order they were
    /// answered; a quiz asked again is there again. Emptied at every stage set-up; sent with the stage result.
    /// </summary>
    public IReadOnlyList<int> AnsweredQuizIndices => _answeredQuizIndices;

    /// <summary>The numbers of this stage's quizzes answered wrong, in the order they were answered; emptied at every stage set-up.</summary>
    public IReadOnlyList<int> WrongQuizIndices => _wrongQuizIndices;

    /// <summary>True when there is at least one noted quiz to review.</summary>
    public bool HasQuizNotes => _quizNoteDatas.Count > 0;

    /// <summary>The stage's pool: the valid records of the chosen stage and level.</summary>
    public IReadOnlyList<VlDataInfo_Quiz> QuizPool => _tempQuizDatas;

    /// <summary>Records left in the queue before the pool is shuffled again.</summary>
    public int QueuedCount => _quizDatas.Count;

    /// <summary>The quiz being asked, or null before the first.</summary>
    public VlDataInfo_Quiz? CurrentQuizData => _currentQuizData;

    /// <summary>The answers of the current quiz that still exist, in lane order (left, centre, right).</summary>
    public IReadOnlyList<VlAnswer> CurrentAnswers => _answers;

    /// <summary>True while the question panel or the question text is shown: a quiz is open.</summary>
    public bool IsQuestionShown => QuestionRoot is { ActiveSelf: true } || QuestionText is { SceneObject.ActiveSelf: true };

    /// <summary>Chance of a candy for a correct answer, 0.33 unless changed.</summary>
    public float ItemProbability
    {
        get => _itemProbability;
        set => _itemProbability = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Starts the review at the first note, hides the question and registers the two handlers.</summary>
    protected override void OnActivate()
    {
        base.OnActivate();
        QuizNoteIndex = 0;
        SetActiveQuestion(false);
        _onCollision ??= OnCollision;
        _onQuizDestroy ??= OnQuizDestroy;
        KEventHandler.RegisterEvent(VlBase.OnCollision, _onCollision);
        KEventHandler.RegisterEvent(OnQuizDestroyEvent, _onQuizDestroy);
    }

    /// <summary>Removes the two handlers.</summary>
    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (_onCollision is not null)
            KEventHandler.UnregisterEvent(VlBase.OnCollision, _onCollision);
        if (_onQuizDestroy is not null)
            KEventHandler.UnregisterEvent(OnQuizDestroyEvent, _onQuizDestroy);
    }

    /// <summary>
    /// Once all answers of the current quiz are behind the runner, the untaken ones go and an unanswered question
    /// closes, counting nothing; answers of earlier quizzes go once they are behind the runner.
    /// </summary>
    protected override void OnFrame()
    {
        var limit = VlAnswer.RunnerX - PassedMargin;
        for (var i = _leftovers.Count - 1; i >= 0; i--)
        {
            var old = _leftovers[i];
            if (!SceneObject.IsAlive(old) || old.Transform.Position.X < limit)
            {
                _leftovers.RemoveAt(i);
                if (SceneObject.IsAlive(old) && !old.IsTaken)
                    Park(old);
            }
        }

        if (_answers.Count == 0)
            return;
        foreach (var answer in _answers)
        {
            if (SceneObject.IsAlive(answer) && answer.Transform.Position.X >= limit)
                return;
        }

        var missed = _answers.TrueForAll(a => !SceneObject.IsAlive(a) || !a.IsClosed);
        foreach (var answer in _answers)
        {
            if (SceneObject.IsAlive(answer) && !answer.IsTaken)
                Park(answer);
        }

        _answers.Clear();
        if (missed && IsQuestionShown)
        {
            // Passed or jumped over: without this the question stays up and no quiz is ever asked again.
            VlAnswer.s_onTrigger = false;
            SetActiveQuestion(false);
        }
    }

    /// <summary>Shows or hides the question panel and the question text's object.</summary>
    public void SetActiveQuestion(bool active)
    {
        if (QuestionRoot is not null && SceneObject.IsAlive(QuestionRoot))
            QuestionRoot.SetActive(active);
        if (QuestionText is not null && SceneObject.IsAlive(QuestionText))
            QuestionText.SceneObject.SetActive(active);
    }

    /// <summary>
    /// Builds the pool of the chosen main stage and sub-stage: the valid records of the quiz table's stage
    /// main-stage index + 3 whose level is the sub-stage index + 1 (a table without stage 7 or 8 gives main stages
    /// Five and Six the stages 6 then 5, with one log line <see cref="FallbackLog"/>),
    /// shuffled into the queue; and takes the candy icon's position. Called by every stage set-up.
    /// </summary>
    public virtual void Init()
    {
        _tempQuizDatas.Clear();
        _quizDatas.Clear();
        _answers.Clear();
        _leftovers.Clear();
        _answeredQuizIndices.Clear();
        _wrongQuizIndices.Clear();
        _emptyPoolLogged = false;
        _spare.Clear();

        var candidates = Candidates((int)VlNetDataCenter.MainStage + 3);
        if (candidates is not null)
        {
            var level = (int)VlNetDataCenter.SubStage + 1;
            foreach (var quiz in candidates)
            {
                if (quiz is null || quiz.Level != level)
                    continue;
                quiz.Init();
                if (quiz.DataValidation)
                    _tempQuizDatas.Add(quiz);
            }

            KUtil.Shuffle(_tempQuizDatas);
            foreach (var quiz in _tempQuizDatas)
                _quizDatas.Enqueue(quiz);
        }

        WarmQuizTexts();
        RefreshCandyGoal();
    }

    // The questions and answers of the pool appear one by one during play (and again in the result's review): their
    // characters are made ready for drawing now, in one go, instead of one pause per new word; so are their spoken
    // words, instead of one file read per question.
    private void WarmQuizTexts()
    {
        if (_tempQuizDatas.Count == 0)
            return;
        var all = new System.Text.StringBuilder();
        foreach (var quiz in _tempQuizDatas)
        {
            VlVoice.Prepare(quiz);
            all.Append(quiz.Question).Append(quiz.Answer);
            foreach (var answer in quiz.Answers ?? [])
                all.Append(answer);
        }

        VlTextWarmup.Texts(all.ToString());
    }

    /// <summary>
    /// Asks the next quiz, unless one is open or the pool is empty: the queue is refilled from the reshuffled pool when
    /// it has run dry; the question is typed in over 1 s; "보기 생성" is logged in green; the three answers start at the
    /// lane positions, the centre one 1.5 higher; an English question is spoken (<see cref="VlVoice"/>). Called by the
    /// stage loop at every new quiz mark.
    /// </summary>
    public virtual void Make()
    {
        if (IsQuestionShown)
            return;
        if (_quizDatas.Count == 0)
        {
            _quizDatas.Clear();
            KUtil.Shuffle(_tempQuizDatas);
            foreach (var quiz in _tempQuizDatas)
            {
                if (quiz.DataValidation)
                    _quizDatas.Enqueue(quiz);
            }
        }

        if (_quizDatas.Count == 0)
        {
            // No valid quiz for this stage and level: the stage runs without questions.
            if (!_emptyPoolLogged)
                KLogger.ColorWrite(eLogColor.RED, "VlQuiz: no quiz for stage {0} level {1}", (int)VlNetDataCenter.MainStage + 3, (int)VlNetDataCenter.SubStage + 1);
            _emptyPoolLogged = true;
            return;
        }

        if (AnswerTemplate is null || AnswerTemplate.IsDestroyed)
        {
            // Without answers the question could never be answered and would stay up for ever.
            KLogger.ColorWrite(eLogColor.RED, "VlQuiz: no answer template; no quiz is asked");
            return;
        }

        SetActiveQuestion(true);
        var current = _currentQuizData = _quizDatas.Dequeue();
        current.Init();

        if (QuestionText is not null)
        {
            QuestionText.RichText = true;
            QuestionText.Text = string.Empty;
            QuestionText.TweenText(current.Question ?? string.Empty, QuestionTypeSeconds);
        }

        KLogger.ColorWrite(eLogColor.GREEN, "보기 생성");

        // An English question is heard as it appears; a Korean one keeps its English word for the right answer.
        if (current.QuizType == eQuizType.E_To_K)
            VlVoice.Speak(current);

        // Answers of the quiz before that are still on their way are out of it: they must not count for this one.
        foreach (var old in _answers)
        {
            if (!SceneObject.IsAlive(old))
                continue;
            old.Close();
            _leftovers.Add(old);
        }

        _answers.Clear();
        var answers = current.Answers ?? [];
        // A size of 0 or less would draw nothing (an empty cell of a hand-made workbook reads as 0).
        var fontSize = current.FontSize > 0f ? current.FontSize : VlDataInfo_Quiz.DefaultFontSize;
        for (var i = 0; i < VlBase.LanePositions.Length; i++)
        {
            var copy = TakeSpare() ?? SceneObject.Instantiate(AnswerTemplate, AnswerRoot);
            copy.SetActive(true);
            copy.Transform.LocalPosition = VlBase.LanePositions[i];
            var answer = copy.GetComponentInChildren<VlAnswer>(includeInactive: true);
            if (answer is null)
                continue;
            answer.Initialize(i < answers.Length ? answers[i] ?? string.Empty : string.Empty, fontSize, i == 1 ? 1.5f : 0f);
            _answers.Add(answer);
        }

        // Side by side all the way, the three keep their plates apart from each other.
        var quizAnswers = _answers.ToArray();
        foreach (var answer in quizAnswers)
            answer.QuizAnswers = quizAnswers;
    }

    /// <summary>
    /// Handler of <see cref="VlBase.OnCollision"/>: judges the taken answer against the current quiz (the culture-aware
    /// comparison). Wrong: the quiz is noted, "WrongBlock" plays, <see cref="VlScene_MainGame.WorngQuiz"/>. Correct:
    /// with a chance of 0.33 a candy flies to the counter, "CorrectAnswer" plays (and the English answer of a
    /// Korean-to-English quiz is spoken, <see cref="VlVoice"/>), <see cref="VlScene_MainGame.CorrectQuiz"/>.
    /// </summary>
    public void OnCollision(string answer, Vector3 wolrdPosition)
    {
        SetActiveQuestion(false);
        foreach (var lane in _answers)
        {
            if (SceneObject.IsAlive(lane))
                lane.Close();
        }

        var current = _currentQuizData;
        if (current is null)
            return;
        var stage = Scene_MainGame;
        var sound = Root?.SoundManager;
        _answeredQuizIndices.Add(current.QuizIndex);
        if (!string.Equals(answer, current.Answer, StringComparison.CurrentCulture))
        {
            _quizNoteDatas.Add(current);
            _wrongQuizIndices.Add(current.QuizIndex);
            sound?.PlayEffectSync(VlBase.WrongAnswerSound, AnswerVolume, 0);
            stage?.WorngQuiz();
            return;
        }

        var r = OrlaRandom.Value;
        if (_itemProbability >= r)
            StartCandyFlight(wolrdPosition);
        sound?.PlayEffectSync(VlBase.CorrectAnswerSound, AnswerVolume, 0);
        if (current.QuizType == eQuizType.K_To_E)
            VlVoice.Speak(current, AnswerVoiceDelay);
        stage?.CorrectQuiz();
    }

    /// <summary>
    /// Takes back an answer this quiz is done with (passed, or taken and its burst over): it goes inactive under the
    /// answer root and is started again by a later question instead of a new copy of the template.
    /// </summary>
    public void Recycle(VlAnswer answer)
    {
        if (!SceneObject.IsAlive(answer) || !answer.SceneObject.ActiveSelf)
            return;
        // Out of every list first: a kept answer must not be judged, passed or removed again as the old one.
        _answers.Remove(answer);
        _leftovers.Remove(answer);
        Park(answer);
    }

    // Puts an answer that is in none of the lists (any more) aside for reuse.
    private void Park(VlAnswer answer)
    {
        answer.SceneObject.SetActive(false);
        if (answer.Transform.Parent == AnswerRoot)
            _spare.Push(answer);
        else
            SceneObject.Destroy(answer.SceneObject);
    }

    /// <summary>Answers made ready at every stage set-up: those of two questions, one on its way while the next is asked.</summary>
    public const int PrewarmedAnswers = 6;

    /// <summary>
    /// Makes <see cref="PrewarmedAnswers"/> idle copies of the answer template under the answer root, so that the
    /// first questions do not copy it in the middle of play. Called by the stage set-up after the old stage objects went.
    /// </summary>
    public void PrewarmAnswers()
    {
        // A stage without questions needs no answers.
        if (AnswerTemplate is null || AnswerTemplate.IsDestroyed || _tempQuizDatas.Count == 0)
            return;
        while (_spare.Count < PrewarmedAnswers)
        {
            var copy = SceneObject.Instantiate(AnswerTemplate, AnswerRoot);
            copy.SetActive(false);
            if (copy.GetComponentInChildren<VlAnswer>(includeInactive: true) is not { } answer)
            {
                SceneObject.Destroy(copy);
                return;
            }

            _spare.Push(answer);
        }
    }

    private SceneObject? TakeSpare()
    {
        while (_spare.TryPop(out var answer))
        {
            if (SceneObject.IsAlive(answer))
                return answer.SceneObject;
        }

        return null;
    }

    /// <summary>Handler of "OnQuizDestroy": hides the question.</summary>
    public void OnQuizDestroy() => SetActiveQuestion(false);

    /// <summary>
    /// Forgets the noted quizzes and starts the review at the first: the stage calls it at every set-up (a retry
    /// too), so that a result reviews only the quizzes of its own stage.
    /// </summary>
    public void ClearQuizNotes()
    {
        _quizNoteDatas.Clear();
        QuizNoteIndex = 0;
    }

    /// <summary>
    /// Shows the noted quiz at <see cref="QuizNoteIndex"/> in the result popup: its question, its answer and
    /// "index / count", and speaks its English word (<see cref="SpeakQuizNote"/>). Without notes the review parts hide,
    /// the question line says there were no wrong answers and the count line is empty (the answer text keeps the number
    /// of correct answers).
    /// </summary>
    public virtual void ResetQuizNote() => ShowQuizNote(0f);

    /// <summary>
    /// Opens the review on its first note, as the result popup does: <see cref="ResetQuizNote"/> at index 0, the word
    /// spoken after <paramref name="voiceDelay"/> seconds (once the result's own sounds have played).
    /// </summary>
    public void OpenQuizNotes(float voiceDelay)
    {
        QuizNoteIndex = 0;
        ShowQuizNote(voiceDelay);
    }

    private void ShowQuizNote(float voiceDelay)
    {
        var result = Scene_MainGame?.Window?.ResultInfo;
        if (result is null)
            return;
        var count = _quizNoteDatas.Count;
        foreach (var part in result.ReviewParts)
        {
            if (part is not null)
                part.SetActive(count > 0);
        }

        if (count == 0)
        {
            SetText(result.ListCountText, string.Empty);
            if (result.ReviewParts.Length > 0)
                SetText(result.QuestionText, result.NoWrongAnswersText);
            return;
        }

        QuizNoteIndex = Math.Clamp(QuizNoteIndex, 0, count - 1);
        // An arrow with nowhere to go looks and acts disabled.
        SetOffered(result.PrevQuestionButton, QuizNoteIndex > 0);
        SetOffered(result.NextQuestionButton, QuizNoteIndex < count - 1);
        var note = _quizNoteDatas[QuizNoteIndex];
        SetText(result.QuestionText, note.Question ?? string.Empty);
        SetText(result.AnswerText, note.Answer ?? string.Empty);
        SetText(result.ListCountText, (QuizNoteIndex + 1).ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture));
        SpeakQuizNote(voiceDelay);
    }

    /// <summary>
    /// Speaks the English word of the noted quiz shown in the review (the speaker button and the key V), after
    /// <paramref name="delaySeconds"/>; the clip name asked for, or null without notes or with the voice off.
    /// </summary>
    public string? SpeakQuizNote(float delaySeconds = 0f) =>
        _quizNoteDatas.Count == 0 ? null : VlVoice.Speak(_quizNoteDatas[Math.Clamp(QuizNoteIndex, 0, _quizNoteDatas.Count - 1)], delaySeconds);

    private static void SetOffered(Button? button, bool offered)
    {
        if (button is not null && SceneObject.IsAlive(button))
            button.Interactable = offered;
    }

    /// <summary>Steps the review one quiz back (not before the first); nothing to do without notes.</summary>
    public virtual void PrevQuizNote()
    {
        if (_quizNoteDatas.Count == 0)
            return;
        QuizNoteIndex = Math.Max(QuizNoteIndex - 1, 0);
        ResetQuizNote();
    }

    /// <summary>Steps the review one quiz on (not past the last); nothing to do without notes.</summary>
    public virtual void NextQuizNote()
    {
        if (_quizNoteDatas.Count == 0)
            return;
        QuizNoteIndex = Math.Min(_quizNoteDatas.Count - 1, QuizNoteIndex + 1);
        ResetQuizNote();
    }

    // The table's list for the stage. A table without the stages of main stages Five and Six (a teacher's own workbook
    // of the four grade sheets) gives them the words of stages 6 and 5 together, and says so once per stage set-up.
    private static List<VlDataInfo_Quiz>? Candidates(int stageKey)
    {
        var table = VlDataInfoManager.QuizDatas;
        if (table.TryGetValue(stageKey, out var list) && list is not null)
            return list;
        if (stageKey <= LastGradeStage)
            return null;
        if (!table.TryGetValue(6, out var six) || !table.TryGetValue(5, out var five) || six is null || five is null)
            return null;
        KLogger.ColorWrite(eLogColor.RED, FallbackLog, stageKey);
        return [.. six, .. five];
    }

    private SceneObject? CandyIcon()
    {
        var post = Scene_MainGame?.Window?.PostWindow;
        return post is not null && SceneObject.IsAlive(post) ? post.Transform.Find(CandyIconPath)?.SceneObject : null;
    }

    private void RefreshCandyGoal()
    {
        var icon = CandyIcon();
        if (icon is null)
            return;
        icon.GetComponent<LayoutRect>()?.UpdateLayout();
        var position = icon.Transform.Position;
        goalPositionToCandyUI = new Vector2(position.X, position.Y);
    }

    // The won candy: a copy of the window's candy image starts on screen where the answer was taken and flies into
    // the candy icon; the candy counts when it arrives.
    private void StartCandyFlight(Vector3 worldPosition)
    {
        var window = Scene_MainGame?.Window;
        var image = window?.ItemInfo.CandyImage;
        if (window is null || image is null || !SceneObject.IsAlive(image))
        {
            AddCandy();
            return;
        }

        var copy = SceneObject.Instantiate(image.SceneObject, image.Transform.Parent);
        copy.SetActive(true);
        copy.Transform.LocalScale = new Vector3(1.4f, 1.4f, 0f);
        copy.Transform.Position = ScreenPointOf(window, worldPosition);
        RefreshCandyGoal();

        while (Tweening.Find(CandyUISequenceId) is { IsComplete: true } done)
            done.Kill();
        // Kept after completion like the answer marks; a later candy starts a sequence of its own.
        var sequence = Tweening.Sequence(CandyUISequenceId).WithAutoKill(false);
        sequence.Append(copy.Transform.TweenMove(new Vector3(goalPositionToCandyUI, 0f), 1f).WithEase(EaseCurve.InQuart));
        sequence.Insert(0f, copy.Transform.TweenScale(2.2f, 0.5f));
        sequence.Insert(0.5f, copy.Transform.TweenScale(1.4f, 0.5f));
        sequence.WhenComplete(() =>
        {
            AddCandy();
            SceneObject.Destroy(copy);
        });
    }

    private void AddCandy()
    {
        var info = Scene_MainGame?.StageInfo;
        if (info is null)
            return;
        info.CandyItemCount = Math.Clamp(info.CandyItemCount + 1, 0, info.MaxItemCount);
        KEventHandler.ExecuteEvent(VlBase.OnChangeItemCount);
    }

    // The answer's point on screen, inside the reference rectangle (the parent of the window's PostWindow, or the PostWindow).
    private static Vector3 ScreenPointOf(VlWindow_MainGame window, Vector3 worldPosition)
    {
        var camera = Camera.Main;
        var post = window.PostWindow;
        var reference = post?.Transform.Parent?.SceneObject ?? post;
        var rect = reference?.GetComponent<LayoutRect>();
        if (camera is null || rect is null)
            return Vector3.Zero;
        var viewport = camera.WorldToViewportPoint(worldPosition);
        var bounds = rect.ScreenBounds;
        return new Vector3(bounds.X + viewport.X * bounds.Width, bounds.Y + viewport.Y * bounds.Height, 0f);
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
