using System.Reflection;

namespace Kesto;

public partial class KDataInfoManager
{
    /// <summary>
    /// Fetches a spreadsheet with a web GET (a full local path, a file address or a URL) and opens it
    /// as a workbook, blocking the caller (50 ms sleeps) until the request is done. A fetch error
    /// throws <see cref="IOException"/>; data that is not a workbook throws <see cref="InvalidDataException"/>.
    /// Do not call it on the main thread for a request that needs the main thread.
    /// </summary>
    public static KExcelWorkBook LoadExcel(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var request = Orla.WebRequest.Get(path);
        var operation = request.Send();
        KUtil.WaitSync(operation, null, 50);
        return OpenFetched(request, path);
    }

    /// <summary>As <see cref="LoadExcel"/>, awaiting the request instead of blocking; errors fault the task.</summary>
    public static async Task<KExcelWorkBook> LoadExcelAsync(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var request = Orla.WebRequest.Get(path);
        await request.SendAsync().ConfigureAwait(false);
        return OpenFetched(request, path);
    }

    private static KExcelWorkBook OpenFetched(Orla.WebRequest request, string path)
    {
        if (request.Error is not null)
            throw new IOException($"Could not fetch the spreadsheet '{path}': {request.Error}");
        return KExcelWorkBook.Open(request.Bytes);
    }

    /// <summary>
    /// A lazy sequence of the records of one sheet: nothing happens until it is enumerated. Rows
    /// listed by <see cref="KIgnoreRowsAttribute"/> are skipped; each field with a
    /// <see cref="KColumnIndexAttribute"/> takes its cell's text through
    /// <see cref="KDataInfo.AutoConvert"/>; an error in one field is logged ("[Exception]Load [{0}]-{1}")
    /// and the next field goes on; records whose <see cref="KDataInfo.IsValid"/> is false are dropped.
    /// After the last row "[Excel]Load [{0}]-{1}Rows" is logged with the accepted count. A missing
    /// sheet throws <see cref="KeyNotFoundException"/> on the first step.
    /// </summary>
    public static IEnumerable<T> LoadExcelSheet<T>(KExcelWorkBook workBook, string sheetName) where T : KDataInfo, new()
    {
        ArgumentNullException.ThrowIfNull(workBook);
        return LoadExcelSheetCore<T>(workBook, sheetName);
    }

    private static IEnumerable<T> LoadExcelSheetCore<T>(KExcelWorkBook workBook, string sheetName) where T : KDataInfo, new()
    {
        var sheet = workBook.GetSheet(sheetName)
            ?? throw new KeyNotFoundException($"The workbook has no sheet named '{sheetName}'.");
        var ignoredRows = typeof(T).GetCustomAttribute<KIgnoreRowsAttribute>(inherit: true)?.Rows;
        var columns = ColumnFields(typeof(T));
        var rowIndex = 0;
        var accepted = 0;

        foreach (var row in sheet.Rows)
        {
            var record = new T();
            if (ignoredRows is not null && ignoredRows.Contains(rowIndex++))
                continue;

            foreach (var (field, column) in columns)
            {
                try
                {
                    var value = record.AutoConvert(field.FieldType, row[column]);
                    if (value is not null)
                        field.SetValue(record, value);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    KLogger.ColorWrite(eLogColor.BLUE, "[Exception]Load [{0}]-{1}", sheetName, e.Message);
                }
            }

            if (record.IsValid)
            {
                accepted++;
                yield return record;
            }
        }

        KLogger.ColorWrite(eLogColor.BLUE, "[Excel]Load [{0}]-{1}Rows", sheetName, accepted);
    }

    private static List<(FieldInfo Field, int Column)> ColumnFields(Type type)
    {
        var result = new List<(FieldInfo, int)>();
        foreach (var field in KReflection.FindAllFields(type))
        {
            var column = field.GetCustomAttribute<KColumnIndexAttribute>(inherit: true);
            if (column is not null)
                result.Add((field, column.Index));
        }
        return result;
    }
}
