using Orla;

namespace Kesto.Vellora;

/// <summary>
/// The game's data-info manager: the quiz table, a map from stage number to that stage's quizzes
/// in sheet row order. Built from the quiz workbook by the tools, written to the data-info file
/// and read from it once when the game starts (<see cref="LoadAll"/>).
/// </summary>
[Serializable]
public class VlDataInfoManager : KDataInfoManager
{
    /// <summary>Sheets of the quiz workbook, in import order: "Grade" + 3 … 6.</summary>
    public static readonly IReadOnlyList<string> QuizSheetNames = ["Grade3", "Grade4", "Grade5", "Grade6"];

    private Dictionary<int, List<VlDataInfo_Quiz>> _quizDatas;

    static VlDataInfoManager() => RegisterSerializedTypes();

    /// <summary>An empty table; the new manager becomes the singleton.</summary>
    public VlDataInfoManager()
    {
        _quizDatas = new Dictionary<int, List<VlDataInfo_Quiz>>();
    }

    /// <summary>The framework's manager singleton if it is the game's manager, otherwise null.</summary>
    public static new VlDataInfoManager? Instance => KDataInfoManager.Instance as VlDataInfoManager;

    /// <summary>The quiz table of the singleton; an empty map when no game manager exists.</summary>
    public static Dictionary<int, List<VlDataInfo_Quiz>> QuizDatas => Instance?._quizDatas ?? new Dictionary<int, List<VlDataInfo_Quiz>>();

    /// <summary>
    /// Lets the data-info reader build the game's table classes and records them under the game
    /// library's name. Runs before any use of this class; safe to call again.
    /// </summary>
    public static void RegisterSerializedTypes()
    {
        KSerialization.SetLibraryName(typeof(VlDataInfoManager).Assembly, VlGame.LibraryName);
        KSerialization.AllowType(typeof(VlDataInfoManager));
        KSerialization.AllowType(typeof(VlDataInfo_Quiz));
        KSerialization.AllowType(typeof(eQuizType));
    }

    /// <summary>
    /// Loads the quiz table from the data-info file packaged as <paramref name="dataInfo"/>: makes
    /// a game manager the singleton if there is none (also when the singleton is a manager of
    /// another class, which could not adopt the quiz table), clears it and reads the file's bytes
    /// into it. Read errors (a malformed file, a class not allowed) reach the caller.
    /// </summary>
    public static void LoadAll(TextAsset dataInfo)
    {
        ArgumentNullException.ThrowIfNull(dataInfo);
        var manager = Instance ?? new VlDataInfoManager();
        manager.Clear();
        manager.ReadAllBinaryDataInfos(dataInfo.Bytes);
    }

    /// <inheritdoc />
    public override void Clear()
    {
        base.Clear();
        _quizDatas?.Clear();
    }

    /// <summary>
    /// Files the quizzes of the sheets "Grade3" to "Grade6", in that order, under their own
    /// <see cref="VlDataInfo_Quiz.Stage"/> (not their sheet's grade). Blank rows
    /// (<see cref="IsBlankRow"/>) hold no quiz and are left out. A missing sheet throws
    /// <see cref="KeyNotFoundException"/> naming it, before any quiz is filed.
    /// </summary>
    public override void ImportExcelDatas(KExcelWorkBook workBook)
    {
        ArgumentNullException.ThrowIfNull(workBook);
        var missing = QuizSheetNames.Where(name => workBook.GetSheet(name) is null).ToList();
        if (missing.Count > 0)
            throw new KeyNotFoundException("The quiz workbook has no sheet named " + string.Join(", ", missing.Select(n => "'" + n + "'")) + ".");

        foreach (var sheetName in QuizSheetNames)
        {
            // The loader gives one record for each row after the header (every quiz record is
            // valid to it), so the records follow the sheet's rows one to one. A blank row would
            // become a quiz of stage 0, which no stage asks for; a stray cell far down a sheet
            // makes a million of them.
            var rows = workBook.GetSheet(sheetName)!.Rows;
            var rowIndex = 0;
            foreach (var quiz in LoadExcelSheet<VlDataInfo_Quiz>(workBook, sheetName))
            {
                if (IsBlankRow(rows[++rowIndex]))
                    continue;
                if (!_quizDatas.TryGetValue(quiz.Stage, out var list))
                {
                    list = new List<VlDataInfo_Quiz>();
                    _quizDatas.Add(quiz.Stage, list);
                }

                list.Add(quiz);
            }
        }
    }

    /// <summary>True for a sheet row without a quiz: every cell is empty or blank.</summary>
    public static bool IsBlankRow(KExcelRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        for (var i = 0; i < row.CellCount; i++)
        {
            if (!string.IsNullOrWhiteSpace(row[i]))
                return false;
        }

        return true;
    }

    /// <inheritdoc />
    public override void OnLoad()
    {
        if (_quizDatas is null)
            return;
        foreach (var list in _quizDatas.Values)
        {
            if (list is null)
                continue;
            foreach (var quiz in list)
                quiz?.OnDeserialized();
        }
    }

    /// <summary>Takes over the table of <paramref name="src"/> (the same map object, not a copy).</summary>
    /// <exception cref="ArgumentException"><paramref name="src"/> is not a <see cref="VlDataInfoManager"/>.</exception>
    public override void CloneDataInfos(KDataInfoManager src)
    {
        if (src is not VlDataInfoManager quizzes)
            throw new ArgumentException("Cannot adopt the tables of a " + (src?.GetType().FullName ?? "null") + " into a " + nameof(VlDataInfoManager) + ".", nameof(src));
        _quizDatas = quizzes._quizDatas;
    }
}
