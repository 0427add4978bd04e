using System.Globalization;
using MiniExcelLibs;

namespace Qorv.Learn.Admin.Import;

/// <summary>A row of a spreadsheet as text, with its number as the spreadsheet program shows it (the header is row 1,
/// blank rows count).</summary>
public sealed record NumberedRow(int Number, IReadOnlyList<string> Cells)
{
    public string this[int column] => column >= 0 && column < Cells.Count ? Cells[column] : "";
}

/// <summary>The first sheet of an .xlsx or a CSV file as rows of text: a number typed into a cell comes back as
/// written (2 not 2.0), blank rows are left out but keep their place in the numbering, an .xlsx is checked for what it
/// unpacks to before it is read.</summary>
public static class SheetTable
{
    public static bool IsSheet(string fileName) => Path.GetExtension(fileName).ToLowerInvariant() is ".xlsx" or ".csv";

    /// <summary>The non-blank rows, at most <paramref name="maxRows"/> + 1 of them (the caller refuses a longer file), or
    /// why the file cannot be read.</summary>
    public static (List<NumberedRow> rows, string? error) Read(byte[] file, string fileName, long maxUnpackedBytes, int maxRows)
    {
        if (file.Length == 0) return ([], "文件是空的");
        switch (Path.GetExtension(fileName).ToLowerInvariant())
        {
            case ".csv":
                return (CsvText.ParseNumbered(CsvText.Decode(file), maxRows + 1), null);
            case ".xlsx":
                using (var stream = new MemoryStream(file, writable: false))
                {
                    if (XlsxGuard.Problem(stream, maxUnpackedBytes) is { } problem) return ([], problem);
                    try
                    {
                        return (ReadXlsx(stream, maxRows + 1), null);
                    }
                    catch (Exception e) when (e is InvalidDataException or InvalidOperationException or System.Xml.XmlException
                                                  or FormatException or IndexOutOfRangeException or NullReferenceException
                                                  or KeyNotFoundException or ArgumentException)
                    {
                        return ([], "文件不是有效的 .xlsx 表格（已损坏或不是 Excel 文件）");
                    }
                }
            default:
                return ([], "只能读取 .xlsx 或 .csv 表格");
        }
    }

    private static List<NumberedRow> ReadXlsx(Stream stream, int maxRows)
    {
        var rows = new List<NumberedRow>();
        var number = 0;
        foreach (IDictionary<string, object?> row in stream.Query(useHeaderRow: false, excelType: ExcelType.XLSX))
        {
            number++;
            var cells = row.Values.Select(Text).ToList();
            if (cells.All(c => c.Trim().Length == 0)) continue;
            rows.Add(new NumberedRow(number, cells));
            if (rows.Count > maxRows) break;
        }
        return rows;
    }

    /// <summary>A cell as text. Numbers typed into a spreadsheet (学号 2026001, a phone number, a score) come back as
    /// numbers: whole ones are written without ".0"; dates as yyyy-MM-dd.</summary>
    public static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        double d when d == Math.Floor(d) && Math.Abs(d) < 1e15 => ((long)d).ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        DateTime t => t.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
