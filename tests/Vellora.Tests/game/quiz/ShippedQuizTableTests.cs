/*
 * Checks the shipped quiz table as content: the file equals a fresh import of the workbook, the
 * pools it yields are large enough, and the packaged copy loads. LoadShipped reads the file into
 * the static table of VlDataInfoManager, and Pool filters that table by stage and level. Because
 * the table is shared by the whole process, tests that read it load it first, and the class
 * belongs to a collection, whose tests xUnit runs one after another.
 */
using Kesto.Vellora;
using Kesto.Vellora.Tools.quiz;
using Orla;

namespace Vellora.Tests.game.quiz;

[Collection(DataInfoCollection.Name)]
public sealed class ShippedQuizTableTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vellora-table-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static void LoadShipped() =>
        VlDataInfoManager.LoadAll(new TextAsset("QuizDataInfo", File.ReadAllBytes(RepoPaths.QuizDataInfo)));

    [Fact]
    public void The_shipped_data_info_file_is_what_the_import_makes_of_the_shipped_workbook()
    {
        var made = Path.Combine(_folder, "QuizDataInfo.bytes");

        // The import must return 0 under the strict option before its output is worth comparing;
        // its messages are discarded.
        Assert.Equal(0, ImportQuizCommand.Run([ImportQuizCommand.StrictOption, RepoPaths.QuizWorkbook, made], TextWriter.Null, TextWriter.Null));
        Assert.True(File.ReadAllBytes(made).AsSpan().SequenceEqual(File.ReadAllBytes(RepoPaths.QuizDataInfo)),
            "QuizDataInfo.bytes is out of date: run import-quiz (README, Quiz content).");
    }

    /// <summary>The pool the quiz flow builds for a main-stage and sub-stage index: the table has every stage it asks for.</summary>
    private static List<VlDataInfo_Quiz> Pool(int mainStage, int subStage)
    {
        // Main-stage indices start at 0 and table keys at 3, so index 0 reads key 3 and index 5
        // reads key 8. A missing key throws here and fails the test.
        var candidates = VlDataInfoManager.QuizDatas[mainStage + 3];
        var pool = new List<VlDataInfo_Quiz>();
        foreach (var quiz in candidates.Where(q => q.Level == subStage + 1))
        {
            // Init has to run before DataValidation is read: the flag is false on a freshly loaded
            // row, so without it the pool would be empty.
            quiz.Init();
            if (quiz.DataValidation)
                pool.Add(quiz);
        }

        return pool;
    }

    [Fact]
    public void Every_pool_the_quiz_flow_can_ask_for_holds_enough_fair_quizzes()
    {
        var lines = LogCapture.Run(LoadShipped);
        var pools = 0;

        for (var mainStage = 0; mainStage < 6; mainStage++)
        {
            for (var subStage = 0; subStage < 6; subStage++)
            {
                var pool = Pool(mainStage, subStage);
                Assert.True(pool.Count >= QuizContentRules.MinQuizzesPerPool, $"main stage {mainStage}, sub-stage {subStage}: {pool.Count} quizzes");
                Assert.All(pool, quiz =>
                {
                    Assert.Equal(3, quiz.Answers!.Length);
                    Assert.Contains(quiz.Answer, quiz.Answers);
                });
                Assert.Contains(pool, q => q.QuizType == eQuizType.E_To_K);
                Assert.Contains(pool, q => q.QuizType == eQuizType.K_To_E);
                pools++;
            }

            // A pupil who plays all six levels of a main stage meets each question once.
            var questions = VlDataInfoManager.QuizDatas[mainStage + 3].Select(q => q.Question!.ToLowerInvariant()).ToList();
            // Lower-casing makes "Cat" and "cat" the same question, and rows that fail validation
            // are compared too.
            Assert.Equal(questions.Count, questions.Distinct().Count());
        }

        Assert.Equal(36, pools);

        Assert.Contains("<color=cyan>[DataInfoManager] ReadAllBinaryDataInfos:</color>", lines);
    }

    [Fact]
    public void The_packaged_resource_loads_at_start_up_as_the_root_loads_it()
    {
        // The build puts the file under the default resource root beside the executable.
        var asset = ResourceStore.Load<TextAsset>("00. DataInfo/QuizDataInfo");

        Assert.NotNull(asset);
        Assert.True(asset.Bytes.AsSpan().SequenceEqual(File.ReadAllBytes(RepoPaths.QuizDataInfo)),
            "the packaged copy differs from the shipped data-info file");
        VlDataInfoManager.LoadAll(asset);
        Assert.NotNull(VlDataInfoManager.Instance);
        Assert.Equal([3, 4, 5, 6, 7, 8], VlDataInfoManager.QuizDatas.Keys.Order());
    }

    [Fact]
    public void Loading_feeds_the_existing_singleton_and_replaces_its_table()
    {
        var existing = new VlDataInfoManager();
        // The old row is filed under stage 9, a key the shipped table lacks, so its absence below
        // shows that loading replaces the table and does not merge into it.
        existing.ImportExcelDatas(QuizWorkbookFixture.Open(
            ("Grade3", [QuizWorkbookFixture.Quiz(1, 9, "old", "옛", "옛#새#헌")]), ("Grade4", []), ("Grade5", []), ("Grade6", [])));

        LoadShipped();

        Assert.Same(existing, VlDataInfoManager.Instance);
        Assert.Equal([3, 4, 5, 6, 7, 8], VlDataInfoManager.QuizDatas.Keys.Order());
        var first = VlDataInfoManager.QuizDatas[3][0];
        Assert.Equal((3101, "cat", "고양이"), (first.QuizIndex, first.Question, first.Answer));
        // Loading does not validate; that waits for Init.
        Assert.False(first.DataValidation);
    }
}
