namespace Kesto;

public static partial class KUtil
{
    /// <summary>
    /// If <paramref name="excelFilename"/> exists in the streaming-assets folder: clears the manager,
    /// has it read the binary file <paramref name="binaryFilename"/>, reads that file once more through
    /// <see cref="ReadAllBinaryDataInfos"/> (the result is discarded) and yields true. Otherwise logs
    /// "[Error]File Not Found." with the name and yields false. Continues on the main thread.
    /// Read errors fault the task.
    /// </summary>
    public static async Task<bool> LoadExcelDataInfos(string excelFilename, string binaryFilename, IDataInfoManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var excelPath = Path.Combine(Orla.Application.StreamingAssetsPath, excelFilename);
        var exists = await Task.Run(() => File.Exists(excelPath)).ConfigureAwait(false);
        await KFile.ResumeOnMainThread(true);
        if (!exists)
        {
            KLogger.WriteError("[Error]File Not Found.{0}", excelFilename);
            return false;
        }
        manager.Clear();
        manager.ReadAllBinaryDataInfos(binaryFilename);
        ReadAllBinaryDataInfos(binaryFilename);
        return true;
    }
}
