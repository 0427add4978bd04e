/*
 * Turns an uploaded student list into rows that StudentImport can check and write. Read decodes
 * the bytes into a table of text by file extension, then matches the header against the known
 * columns, and only then builds a SheetRow for each later row. The first problem with the file as
 * a whole ends the read with an error and no rows; problems within a single student's row are left
 * to StudentImport.CheckAsync.
 */
using MiniExcelLibs;
using Qorv.Learn.Admin.People;

namespace Qorv.Learn.Admin.Import;

/// <summary>One student row of an import file; <see cref="Line"/> is its row number as the spreadsheet shows it
/// (the header is row 1).</summary>
public sealed record SheetRow(int Line, StudentInput Input);

/// <summary>An import file read: its rows, or why the file as a whole cannot be imported.</summary>
public sealed record SheetRead(IReadOnlyList<SheetRow> Rows, string? Error)
{
    public static SheetRead Refused(string error) => new([], error);
}

/// <summary>Reads a class list from .xlsx or .csv: the header row names the columns (学号, 姓名, 班级 required; 年级,
/// 手机, 邮箱 optional; in any order), every later non-blank row is a student.</summary>
public static class StudentSheet
{
    /// <summary>
    /// The order matters: Read passes cells to StudentInput.Of by position in this array, and
    /// Spreadsheets.Template lays out its sample row the same way. Reordering it means changing
    /// both.
    /// </summary>
    public static readonly string[] Columns = ["学号", "姓名", "班级", "年级", "手机", "邮箱"];
    private static readonly string[] Required = ["学号", "姓名", "班级"];
    /// <summary>
    /// Applied after cleaning and matched with case, so "Email" becomes 邮箱 but "email" is refused
    /// as an unknown column.
    /// </summary>
    private static readonly Dictionary<string, string> Aliases = new()
    {
        ["手机号"] = "手机", ["手机号码"] = "手机", ["电话"] = "手机", ["电子邮箱"] = "邮箱", ["邮件"] = "邮箱", ["Email"] = "邮箱",
    };

    public static SheetRead Read(byte[] file, string fileName, ConsoleSettings settings)
    {
        if (file.Length == 0) return SheetRead.Refused("文件是空的");
        if (file.Length > settings.ImportFileBytes)
            return SheetRead.Refused($"文件超过 {settings.ImportFileBytes / (1024 * 1024)} MB，无法导入");
        var extension = Path.GetExtension(fileName).ToLowerInvariant();
        List<List<string>> table;
        if (extension == ".csv")
        {
            table = CsvText.Parse(CsvText.Decode(file), settings.ImportRowLimit + 1);
        }
        else if (extension == ".xlsx")
        {
            using var stream = new MemoryStream(file, writable: false);
            // The guard rewinds the stream when done, so the same stream can be parsed next.
            // Math.Max keeps a factor of 0 or less from pushing the unpacked limit below the file
            // size limit.
            if (XlsxGuard.Problem(stream, settings.ImportFileBytes * Math.Max(1, settings.ImportUnpackedFactor)) is { } problem)
                return SheetRead.Refused(problem);
            try
            {
                table = ReadXlsx(stream, settings.ImportRowLimit + 1);
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or System.Xml.XmlException
                                          or FormatException or IndexOutOfRangeException or NullReferenceException or KeyNotFoundException)
            {
                return SheetRead.Refused("文件不是有效的 .xlsx 表格（已损坏或不是 Excel 文件）");
            }
        }
        else
        {
            return SheetRead.Refused("只能导入 .xlsx 或 .csv 文件");
        }
        if (table.Count == 0) return SheetRead.Refused("文件是空的");
        // The header is not counted: with a limit of 500, a table of 501 rows passes and 502 is
        // refused.
        if (table.Count - 1 > settings.ImportRowLimit)
            return SheetRead.Refused($"文件超过 {settings.ImportRowLimit} 行学生，一次最多导入 {settings.ImportRowLimit} 行");

        var header = table[0].Select(h => PersonRules.Clean(h).TrimStart('\uFEFF')).Select(h => Aliases.GetValueOrDefault(h, h)).ToList();
        var unknown = header.Where(h => h.Length > 0 && !Columns.Contains(h)).Distinct().ToList();
        var missing = Required.Where(r => !header.Contains(r)).ToList();
        // Runs on names already mapped through Aliases, so a file with both 手机号 and 电话 is refused
        // for having 手机 twice.
        var twice = header.Where(h => h.Length > 0).GroupBy(h => h).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        var template = "（模板的列是：" + string.Join("、", Columns) + "）";
        // Must come before the missing-column check: a lone row with no unknown names reads as an
        // empty file.
        if (missing.Count > 0 && table.Count == 1 && unknown.Count == 0) return SheetRead.Refused("文件是空的");
        if (missing.Count > 0) return SheetRead.Refused("缺少列：" + string.Join("、", missing) + template);
        if (unknown.Count > 0) return SheetRead.Refused("不认识的列：" + string.Join("、", unknown.Take(5)) + template);
        if (twice.Count > 0) return SheetRead.Refused("列重复：" + string.Join("、", twice));
        if (table.Count == 1) return SheetRead.Refused("文件里没有学生（只有表头）");

        int At(string column) => header.IndexOf(column);
        // Header 姓名, 学号, 班级 gives [1, 0, 2, -1, -1, -1]; only optional columns can be -1 here,
        // because missing required ones were refused above.
        var index = Columns.Select(At).ToArray();
        // An absent column or a row shorter than the header yields "".
        string Cell(List<string> row, int i) => index[i] >= 0 && index[i] < row.Count ? row[index[i]] : "";
        var rows = new List<SheetRow>(table.Count - 1);
        for (var r = 1; r < table.Count; r++)
        {
            var row = table[r];
            rows.Add(new SheetRow(r + 1, StudentInput.Of(Cell(row, 0), Cell(row, 1), Cell(row, 2), Cell(row, 3), Cell(row, 4), Cell(row, 5))));
        }
        return new SheetRead(rows, null);
    }

    /// <summary>The first sheet's rows as text, blank rows left out, at most <paramref name="maxRows"/> + 1 of them.</summary>
    private static List<List<string>> ReadXlsx(Stream stream, int maxRows)
    {
        var table = new List<List<string>>();
        foreach (IDictionary<string, object?> row in stream.Query(useHeaderRow: false, excelType: ExcelType.XLSX))
        {
            var cells = row.Values.Select(SheetTable.Text).ToList();
            if (cells.All(c => c.Trim().Length == 0)) continue;
            table.Add(cells);
            // Stops reading early on a huge sheet, yet keeps enough rows for Read to see that the
            // limit was passed.
            if (table.Count > maxRows + 1) break;
        }
        return table;
    }
}
