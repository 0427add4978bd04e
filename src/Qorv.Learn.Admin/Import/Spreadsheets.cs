using MiniExcelLibs;

namespace Qorv.Learn.Admin.Import;

/// <summary>The spreadsheets the console hands out: the import template, the initial passwords of an import and a
/// class list. Columns keep the order given; every cell is text (a 学号 like 007 stays 007).</summary>
public static class Spreadsheets
{
    public const string ContentType = "application/vnd.openxmlformats-officedocument.spreadsheetml.sheet";

    public static byte[] Write(IReadOnlyList<string> columns, IEnumerable<IReadOnlyList<string>> rows)
    {
        var data = rows.Select(r =>
        {
            var row = new Dictionary<string, object?>(columns.Count);
            for (var i = 0; i < columns.Count; i++) row[columns[i]] = i < r.Count ? r[i] : "";
            return row;
        }).ToList();
        // An empty list still gets its header row.
        if (data.Count == 0) data.Add(columns.ToDictionary(c => c, _ => (object?)null));
        using var stream = new MemoryStream();
        stream.SaveAs(data, sheetName: "Sheet1", excelType: ExcelType.XLSX);
        return stream.ToArray();
    }

    public static byte[] Template() => Write(StudentSheet.Columns,
    [
        ["2026001", "林小安", "安全工程1班", "2026级", "13800000000", "linxiaoan@example.edu.cn"],
    ]);

    public static byte[] Passwords(IEnumerable<ImportedStudent> students) =>
        Write(["学号", "姓名", "班级", "初始密码"], students.Select(s => (IReadOnlyList<string>)[s.Number, s.Name, s.ClassName, s.Password]));
}
