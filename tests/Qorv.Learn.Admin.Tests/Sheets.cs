/*
 * Builds .xlsx and CSV import files in memory from rows of strings, and reads .xlsx bytes back
 * into rows so that tests can compare them. Both writers use the same default header unless a test
 * passes its own.
 */
using System.Text;
using MiniExcelLibs;

namespace Qorv.Learn.Admin.Tests;

/// <summary>Import files the tests write: .xlsx through the same library as the console, CSV in any encoding.</summary>
public static class Sheets
{
    public static readonly string[] Header = ["学号", "姓名", "班级", "年级", "手机", "邮箱"];

    public static byte[] Xlsx(IEnumerable<string[]> rows, string[]? header = null)
    {
        header ??= Header;
        var data = rows.Select(r =>
        {
            var d = new Dictionary<string, object?>();
            // The header sets the width: with six columns, a row of three cells gets null in the
            // last three, and a seventh cell would be dropped.
            for (var i = 0; i < header.Length; i++) d[header[i]] = i < r.Length ? r[i] : null;
            return d;
        }).ToList();
        using var s = new MemoryStream();
        s.SaveAs(data);
        return s.ToArray();
    }

    public static byte[] Csv(IEnumerable<string[]> rows, Encoding encoding, bool bom = false, string[]? header = null)
    {
        var text = new StringBuilder();
        // Only fields with a comma or quote are quoted, with quotes doubled: a"b becomes "a""b".
        foreach (var r in new[] { header ?? Header }.Concat(rows))
            text.Append(string.Join(",", r.Select(f => f.Contains(',') || f.Contains('"') ? "\"" + f.Replace("\"", "\"\"") + "\"" : f))).Append("\r\n");
        var body = encoding.GetBytes(text.ToString());
        return bom ? [.. encoding.GetPreamble(), .. body] : body;
    }

    /// <summary>The rows of an .xlsx the console handed out, header first.</summary>
    public static List<string[]> Read(byte[] xlsx)
    {
        using var s = new MemoryStream(xlsx);
        return s.Query(useHeaderRow: false).Cast<IDictionary<string, object?>>()
            .Select(r => r.Values.Select(v => v?.ToString() ?? "").ToArray()).ToList();
    }

    public static Encoding Gbk
    {
        get
        {
            // .NET does not offer GBK until this provider is registered; registering it again does
            // no harm.
            Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
            return Encoding.GetEncoding("GBK");
        }
    }
}
