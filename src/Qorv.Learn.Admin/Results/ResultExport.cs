using System.Data.Common;
using Microsoft.EntityFrameworkCore;
using MiniExcelLibs;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.PaperResults;

/// <summary>
/// A paper's results as .xlsx (of one class when given): a header row, then one row per attempt in the order they were
/// submitted — 学号, 姓名, 班级, 交卷时间, 用时（分钟）, the points earned on each question (第1题 … in paper order), 总分 and
/// 是否通过. The attempts are read from the database one row at a time and written as they come, so memory does not grow
/// with the number of attempts. A paper without attempts gives the header row alone.
/// </summary>
public static class ResultExport
{
    public static readonly string[] LeadColumns = ["学号", "姓名", "班级", "交卷时间", "用时（分钟）"];
    public static readonly string[] TailColumns = ["总分", "是否通过"];

    /// <summary>Writes the sheet to <paramref name="output"/> (a seekable stream: the workbook is a zip written in place).
    /// Returns the number of attempts written.</summary>
    public static async Task<int> WriteAsync(LearnDbContext db, ResultScope scope, ExaminationPaper paper, int? classId, Stream output,
        CancellationToken ct)
    {
        var questions = await QuestionColumnsAsync(db, scope, paper.id, classId, ct);
        var columns = LeadColumns.Concat(questions.Select((_, i) => $"第{i + 1}题")).Concat(TailColumns).ToList();
        var position = questions.Select((q, i) => (q, i)).ToDictionary(x => x.q, x => x.i);
        var p = new Dictionary<string, object>();
        var sql = $"""
            WITH a AS ({scope.AttemptsSql(paper.id, classId, p)})
            SELECT a."id", COALESCE(s."studentNum", e."studentNum"), COALESCE(s."name", e."studentName"), COALESCE(c."name", e."className"),
                   e."createTime", e."minuteTime", e."testScore", x."examinationQuestionId", x."fraction"
            FROM a JOIN "Examination" e ON e."id" = a."id"
            LEFT JOIN "Student" s ON s."id" = e."studentId"
            LEFT JOIN "ClassInfo" c ON c."id" = s."className"
            LEFT JOIN "ExaminationResult" x ON x."examinationId" = a."id"
            ORDER BY a."id"
            """;
        await using var query = await ResultSql.ReadAsync(db, sql, p, ct);
        var reader = query.Reader;
        var written = 0;
        var rows = Rows(reader, columns, position, paper.passScore, ct).Select(r => { written++; return r; });
        // MiniExcel takes the header from the first row; with no attempts there is none, and an empty table gives it.
        if (!reader.HasRows)
        {
            var table = new System.Data.DataTable();
            foreach (var c in columns) table.Columns.Add(c);
            await output.SaveAsAsync(table, sheetName: "成绩", excelType: ExcelType.XLSX, cancellationToken: ct);
            return 0;
        }
        await output.SaveAsAsync(rows, sheetName: "成绩", excelType: ExcelType.XLSX, cancellationToken: ct);
        return written;
    }

    /// <summary>The paper's questions in paper order, and after them any question its attempts answered that the paper no
    /// longer holds (in the order the attempts had it).</summary>
    private static async Task<List<int>> QuestionColumnsAsync(LearnDbContext db, ResultScope scope, int paperId, int? classId,
        CancellationToken ct)
    {
        var own = await db.TestQuestion.AsNoTracking().Where(t => t.examinationPaperId == paperId).OrderBy(t => t.sort).ThenBy(t => t.id)
            .Select(t => t.questionBankId).ToListAsync(ct);
        var p = new Dictionary<string, object>();
        var sql = $"""
            WITH a AS ({scope.AttemptsSql(paperId, classId, p)})
            SELECT x."examinationQuestionId", MIN(x."sort") FROM a JOIN "ExaminationResult" x ON x."examinationId" = a."id"
            GROUP BY x."examinationQuestionId" ORDER BY MIN(x."sort"), x."examinationQuestionId"
            """;
        var answered = new List<int>();
        await using (var rows = await ResultSql.ReadAsync(db, sql, p, ct))
            while (await rows.Reader.ReadAsync(ct)) answered.Add((int)rows.Reader.Long(0));
        var seen = own.ToHashSet();
        return own.Distinct().Concat(answered.Where(seen.Add)).ToList();
    }

    private static IEnumerable<IDictionary<string, object?>> Rows(DbDataReader r, List<string> columns, Dictionary<int, int> position,
        int passScore, CancellationToken ct)
    {
        var first = LeadColumns.Length;
        Dictionary<string, object?>? row = null;
        var current = -1;
        while (r.Read())
        {
            ct.ThrowIfCancellationRequested();
            var id = (int)r.Long(0);
            if (id != current)
            {
                if (row is not null) yield return row;
                current = id;
                var score = r.Int(6) ?? 0;
                row = new Dictionary<string, object?>(columns.Count)
                {
                    [columns[0]] = r.IsDBNull(1) ? "" : r.GetString(1),
                    [columns[1]] = r.IsDBNull(2) ? "" : r.GetString(2),
                    [columns[2]] = r.IsDBNull(3) ? "" : r.GetString(3),
                    [columns[3]] = r.GetDateTime(4),
                    [columns[4]] = r.Double(5) ?? 0,
                };
                for (var i = first; i < columns.Count - TailColumns.Length; i++) row[columns[i]] = null;
                row[columns[^2]] = score;
                row[columns[^1]] = score >= passScore ? "通过" : "未通过";
            }
            if (!r.IsDBNull(7) && position.TryGetValue((int)r.Long(7), out var at)) row![columns[first + at]] = r.Int(8) ?? 0;
        }
        if (row is not null) yield return row;
    }

    public static string FileName(ExaminationPaper paper, string? className) =>
        Safe($"{paper.examinationName}{(className is null ? "" : "-" + className)}-成绩.xlsx");

    private static string Safe(string name) => string.Concat(name.Select(ch => Path.GetInvalidFileNameChars().Contains(ch) || ch is '\\' ? '_' : ch));
}
