namespace Kesto.Vellora;

/// <summary>
/// One vocabulary quiz: a question, its correct answer and the answers offered, one per lane.
/// Loaded from a quiz sheet (row 0, the header row, is skipped) and stored whole in the
/// data-info file; the fields below are that file's members, in this order.
/// </summary>
[Serializable]
[KIgnoreRows(0)]
public class VlDataInfo_Quiz : KDataInfo
{
    // Filled by the sheet loader through its column index.
#pragma warning disable CS0649
    [KColumnIndex(0)]
    private int _quizIndex;
#pragma warning restore CS0649

    /// <summary>The stage the quiz belongs to; the table is grouped by it.</summary>
    [KColumnIndex(1)]
    public int Stage;

    /// <summary>Which way the quiz asks.</summary>
    [KColumnIndex(2)]
    public eQuizType QuizType = eQuizType.E_To_K;

    /// <summary>The level (1 to 6) within the stage, matched against the chosen sub-stage + 1.</summary>
    [KColumnIndex(3)]
    public int Level;

    /// <summary>The question text.</summary>
    [KColumnIndex(4)]
    public string? Question;

    /// <summary>The correct answer, exactly as it stands among <see cref="Answers"/>.</summary>
    [KColumnIndex(5)]
    public string? Answer;

    /// <summary>The answers offered, one per lane.</summary>
    [KColumnIndex(6)]
    public string[]? Answers;

    /// <summary>The font size of the answers' labels when the workbook gives none (or none that can be drawn).</summary>
    public const float DefaultFontSize = 2f;

    /// <summary>Font size of the answers' labels; the quiz flow draws 0 or less (or not a number) at <see cref="DefaultFontSize"/>.</summary>
    [KColumnIndex(7)]
    public float FontSize = DefaultFontSize;

    private bool _dataValidation;
    private bool _checkInit;
    // Part of the data-info file's record layout; nothing in the game reads it back.
#pragma warning disable CS0414
    private int _score;
#pragma warning restore CS0414
    private int _maxKoreanStringLength = 6;
    private int _maxEnglishStringLength = 8;

    /// <summary>The result of the last validation (false until <see cref="Init"/> has run).</summary>
    public bool DataValidation => _dataValidation;

    /// <summary>The quiz's number, as the sheet gives it; used to point at the quiz in messages.</summary>
    public int QuizIndex => _quizIndex;

    /// <summary>
    /// Prepares the quiz to be asked: validates it the first time (an invalid quiz is logged in red
    /// once, and a quiz read with its validation already done keeps that result), resets the
    /// score to 100 and gives the answers a new random order on every call.
    /// </summary>
    public void Init()
    {
        if (!_checkInit)
        {
            _dataValidation = Validate();
            if (!_dataValidation)
                KLogger.ColorWrite(eLogColor.RED, "데이터 문제있음 - {0} stage - {1}", Stage, _quizIndex);
        }

        _score = 100;
        Shuffle();
    }

    /// <summary>Shuffles <see cref="Answers"/> in place; nothing to do without answers.</summary>
    public void Shuffle()
    {
        if (Answers is not null)
            KUtil.Shuffle((IList<string>)Answers);
    }

    // Answers must fit their lane: lengths are UTF-16 code units, one per Korean syllable.
    private bool Validate()
    {
        _checkInit = true;
        if (Answers is null)
            return true;

        foreach (var answer in Answers)
        {
            var length = answer?.Length ?? 0;
            switch (QuizType)
            {
                case eQuizType.E_To_K when length > _maxKoreanStringLength:
                case eQuizType.K_To_E when length > _maxEnglishStringLength:
                case eQuizType.Max:
                    return false;
            }
        }

        return true;
    }
}
