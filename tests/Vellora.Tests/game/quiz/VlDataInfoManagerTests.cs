/*
 * Checks how the quiz table is imported from a workbook, adopted by another manager, cleared and
 * loaded from bytes. The fixture's Open builds the workbooks from named sheets of rows. QuizDatas
 * is static and shows the table of the current singleton, and constructing a manager makes it that
 * singleton, so the order in which the tests create managers matters.
 */
using Kesto;
using Kesto.Vellora;
using static Vellora.Tests.QuizWorkbookFixture;

namespace Vellora.Tests.game.quiz;

[Collection(DataInfoCollection.Name)]
public class VlDataInfoManagerTests
{
    [Fact]
    public void Import_files_rows_under_their_Stage_cell_in_sheet_order()
    {
        // The second argument of Quiz is the Stage cell. Grade6 holds a row of stage 5 and Notes
        // one of stage 3, so filing by sheet name, or reading further sheets, would give different
        // lists below.
        var workBook = Open(
            ("Grade3", [Quiz(3101, 3, "cat", "고양이", "고양이#개#소"), Quiz(3102, 3, "dog", "개", "고양이#개#소")]),
            ("Grade4", [Quiz(4101, 4, "book", "책", "책#펜#자")]),
            ("Grade5", [Quiz(5101, 5, "park", "공원", "공원#집#역")]),
            ("Grade6", [Quiz(6101, 6, "math", "수학", "수학#과학#음악"), Quiz(5102, 5, "bank", "은행", "은행#집#역")]),
            ("Notes", [Quiz(9, 3, "ignored", "x", "x")]));

        var manager = new VlDataInfoManager();
        manager.ImportExcelDatas(workBook);

        Assert.Same(manager, VlDataInfoManager.Instance);
        var datas = VlDataInfoManager.QuizDatas;
        Assert.Equal([3, 4, 5, 6], datas.Keys.Order());
        Assert.Equal([3101, 3102], datas[3].Select(q => q.QuizIndex));
        // The sheet of grade 6 adds its stage-5 row after the rows of the sheet of grade 5.
        Assert.Equal([5101, 5102], datas[5].Select(q => q.QuizIndex));
        var cat = datas[3][0];
        Assert.Equal((eQuizType.E_To_K, 1, "cat", "고양이", 2f), (cat.QuizType, cat.Level, cat.Question, cat.Answer, cat.FontSize));
        // The cell "고양이#개#소" is split at each # and keeps its order, since only Init shuffles.
        Assert.Equal(["고양이", "개", "소"], cat.Answers!);
        Assert.False(cat.DataValidation);
    }

    [Fact]
    public void A_missing_sheet_is_named_and_nothing_is_filed()
    {
        var workBook = Open(("Grade3", [Quiz(3101, 3, "cat", "고양이", "고양이#개#소")]), ("Grade4", []), ("Grade6", []));
        var manager = new VlDataInfoManager();

        var error = Assert.Throws<KeyNotFoundException>(() => manager.ImportExcelDatas(workBook));

        Assert.Contains("'Grade5'", error.Message);
        // Grade3 is present with a good row, yet nothing of it may be filed: the sheets are all
        // found before the table changes.
        Assert.Empty(VlDataInfoManager.QuizDatas);
    }

    [Fact]
    public void Adopting_shares_the_map_and_Clear_empties_it()
    {
        var source = new VlDataInfoManager();
        source.ImportExcelDatas(Open(("Grade3", [Quiz(3101, 3, "cat", "고양이", "고양이#개#소")]), ("Grade4", []), ("Grade5", []), ("Grade6", [])));
        // Taken while source is the singleton. The adopter must show this very map and not a copy,
        // so a change or a Clear through either manager reaches both.
        var shared = VlDataInfoManager.QuizDatas;
        var adopter = new VlDataInfoManager();

        adopter.CloneDataInfos(source);

        Assert.Same(shared, VlDataInfoManager.QuizDatas);
        shared[3][0].Question = "kitten";
        Assert.Equal("kitten", VlDataInfoManager.QuizDatas[3][0].Question);
        adopter.Clear();
        Assert.Empty(shared);
        Assert.Throws<ArgumentException>(() => adopter.CloneDataInfos(new KDataInfoManager()));
    }

    [Fact]
    public void Instance_is_none_when_the_singleton_is_not_the_game_manager_and_loading_makes_one()
    {
        // A manager of the base class takes the singleton's place, so Instance has no game manager
        // to return and QuizDatas answers with an empty map.
        _ = new KDataInfoManager();
        Assert.Null(VlDataInfoManager.Instance);
        Assert.Empty(VlDataInfoManager.QuizDatas);

        // A manager of another class cannot adopt the quiz table: the load must not vanish into it.
        var source = new VlDataInfoManager();
        source.ImportExcelDatas(Open(("Grade3", [Quiz(3101, 3, "cat", "고양이", "고양이#개#소")]), ("Grade4", []), ("Grade5", []), ("Grade6", [])));
        using var stream = new MemoryStream();
        KSerialization.Serialize(stream, source);
        // Pushes source out of the singleton's place once its bytes are written, so the table read
        // below can only come from the load.
        _ = new KDataInfoManager();

        VlDataInfoManager.LoadAll(new Orla.TextAsset("QuizDataInfo", stream.ToArray()));

        Assert.Equal("cat", VlDataInfoManager.QuizDatas[3].Single().Question);
    }
}
