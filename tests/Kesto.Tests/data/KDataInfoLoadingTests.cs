/*
 * Tests loading tasks whose continuations run on the main thread, which here is the test's own
 * thread. Await steps the engine until a task ends, so a test must go through it and not block on
 * the task. The constructor points the streaming assets path at a temporary folder, and Dispose
 * restores the path and deletes the folder.
 */
using Kesto.Tests.core;
using Kesto.Tests.data.Fixtures;
using Orla;

namespace Kesto.Tests.data;

/// <summary>Loading that resumes on the main thread, driven by stepping the engine.</summary>
public class KDataInfoLoadingTests : FrameworkTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"kesto-{Guid.NewGuid():N}");
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the old path before it is
    /// replaced.
    /// </summary>
    private readonly string _previousAssets = Application.StreamingAssetsPath;

    public KDataInfoLoadingTests()
    {
        Directory.CreateDirectory(_folder);
        Application.StreamingAssetsPath = _folder;
    }

    public override void Dispose()
    {
        Application.StreamingAssetsPath = _previousAssets;
        Directory.Delete(_folder, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// Steps up to 500 frames with a pause of 2 ms, so a stuck task fails the test after a second
    /// or more. Blocking at once would stop the steps that the continuations wait for. GetResult
    /// rethrows the original exception, not an AggregateException, which the exact type checks
    /// below rely on.
    /// </summary>
    private static T Await<T>(Task<T> task)
    {
        for (var frame = 0; frame < 500 && !task.IsCompleted; frame++)
        {
            Step();
            Thread.Sleep(2);
        }
        Assert.True(task.IsCompleted, "the task did not finish");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Keeps the calls in order and does no file work, so a test can check both which calls came
    /// and their sequence.
    /// </summary>
    private sealed class RecordingManager : IDataInfoManager
    {
        public List<string> Calls { get; } = new();
        public void Clear() => Calls.Add("Clear");
        public void WriteAllBinaryDataInfos(string filename) => Calls.Add("Write " + filename);

        public object? ReadAllBinaryDataInfos(string filename)
        {
            Calls.Add("Read " + filename);
            return null;
        }
    }

    [Fact]
    public void LoadExcelDataInfos_reads_the_binary_file_when_the_spreadsheet_is_shipped()
    {
        Fixtures.Graphs.Register();
        var binary = Path.Combine(_folder, "DataInfo.bytes");
        KUtil.WriteAllBinaryDataInfos(binary, new List<PickData> { new() });
        var manager = new RecordingManager();

        // The binary file exists but the spreadsheet does not: the result is false, an error is
        // logged and the manager is left alone.
        var missing = false;
        var lines = LogCapture.Run(() => missing = Await(KUtil.LoadExcelDataInfos("Quiz.xlsx", binary, manager)));
        Assert.False(missing);
        Assert.Empty(manager.Calls);
        Assert.Contains((LogLevel.Error, "[Error]File Not Found.Quiz.xlsx"), lines);

        // One byte is no workbook, yet the load succeeds: only the presence of the spreadsheet
        // counts, and the data comes from the binary file after a Clear.
        File.WriteAllBytes(Path.Combine(_folder, "Quiz.xlsx"), new byte[] { 1 });
        Assert.True(Await(KUtil.LoadExcelDataInfos("Quiz.xlsx", binary, manager)));
        Assert.Equal(new[] { "Clear", "Read " + binary }, manager.Calls);
    }

    [Fact]
    public void Whole_file_operations_resume_on_the_main_thread()
    {
        var path = Path.Combine(_folder, "a.txt");
        async Task<bool> WriteThenRead()
        {
            await KFile.WriteAllTextAsync(path, "x");
            var text = await KFile.ReadAllTextAsync(path);
            // Checked after both awaits, so it tells where the continuation runs.
            return text == "x" && Engine.IsMainThread;
        }
        Assert.True(Await(WriteThenRead()));
    }

    [Fact]
    public void LoadExcelAsync_opens_a_local_file_and_faults_for_a_missing_one()
    {
        var path = Path.Combine(_folder, "book.xlsx");
        File.WriteAllBytes(path, XlsxFixture.Build(("S", new[] { new object?[] { "셀" } })));
        var book = Await(KDataInfoManager.LoadExcelAsync(new Uri(path).AbsoluteUri));
        Assert.Equal("셀", book.GetSheet("S")!.Rows[0][0]);

        // The path is wrong from the start, but the error is stored in the task and comes out at
        // Await. Assert.Throws wants exactly IOException, not a derived type.
        var missing = KDataInfoManager.LoadExcelAsync(path + ".missing");
        Assert.Throws<IOException>(() => Await(missing));
        // Here the file can be read but its content is no workbook, hence a different exception
        // type.
        var notBook = Path.Combine(_folder, "not.xlsx");
        File.WriteAllText(notBook, "plain text");
        Assert.Throws<InvalidDataException>(() => Await(KDataInfoManager.LoadExcelAsync(notBook)));
    }
}
