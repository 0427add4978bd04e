using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.PaperResults;

/// <summary>The figures of a set of attempts. A pass is a score that reaches the paper's pass mark (a score equal to it
/// passes), the rule the grading applies when an attempt is stored.</summary>
public sealed record ScoreSummary(long Attempts, long Takers, double? Mean, double? Median, int? Highest, int? Lowest, long Passed)
{
    public static readonly ScoreSummary None = new(0, 0, null, null, null, null, 0);

    /// <summary>Passed attempts over all attempts; null without attempts.</summary>
    public double? PassRate => Attempts == 0 ? null : (double)Passed / Attempts;
}

/// <summary>One class's figures (the class its students are in now; 0 and "未分班" for a student no longer on record).</summary>
public sealed record ClassSummary(int ClassId, string ClassName, ScoreSummary Summary);

/// <summary>How many attempts scored exactly <paramref name="Score"/>.</summary>
public sealed record ScoreCount(int Score, long Count);

/// <summary>
/// A paper's figures, computed in the database: counts, mean, extremes and passes by a grouped query; the median from
/// the attempts numbered in score order by a window function (the middle one, or the mean of the two middle ones of an
/// even count); the histogram from the count of each score.
/// </summary>
public static class PaperStatistics
{
    public static async Task<ScoreSummary> SummaryAsync(LearnDbContext db, ResultScope scope, int paperId, int? classId, int passScore,
        CancellationToken ct)
    {
        var rows = await GroupsAsync(db, scope, paperId, classId, passScore, byClass: false, ct);
        return rows.Count == 0 ? ScoreSummary.None : rows[0].Summary;
    }

    /// <summary>The figures of each class with attempts, by class name.</summary>
    public static async Task<List<ClassSummary>> ByClassAsync(LearnDbContext db, ResultScope scope, int paperId, int passScore,
        CancellationToken ct)
    {
        var rows = await GroupsAsync(db, scope, paperId, null, passScore, byClass: true, ct);
        var ids = rows.Select(r => r.ClassId).ToList();
        var names = await db.ClassInfo.AsNoTracking().Where(c => ids.Contains(c.id)).ToDictionaryAsync(c => c.id, c => c.name ?? "", ct);
        return rows.Select(r => r with { ClassName = names.GetValueOrDefault(r.ClassId) ?? "未分班" })
            .OrderBy(r => r.ClassName, StringComparer.Ordinal).ToList();
    }

    private static async Task<List<ClassSummary>> GroupsAsync(LearnDbContext db, ResultScope scope, int paperId, int? classId,
        int passScore, bool byClass, CancellationToken ct)
    {
        var p = new Dictionary<string, object> { ["@pass"] = passScore };
        var attempts = scope.AttemptsSql(paperId, classId, p);
        var group = byClass ? "\"classId\"" : "0";
        var sql = $"""
            WITH a AS ({attempts}),
            g AS (SELECT {group} AS "grp", "score", "studentId" FROM a),
            r AS (SELECT "grp", "score", ROW_NUMBER() OVER (PARTITION BY "grp" ORDER BY "score") AS "rn",
                         COUNT(*) OVER (PARTITION BY "grp") AS "n" FROM g),
            m AS (SELECT "grp", AVG("score" * 1.0) AS "median" FROM r WHERE "rn" = ("n" + 1) / 2 OR "rn" = ("n" + 2) / 2 GROUP BY "grp")
            SELECT s."grp", s."attempts", s."takers", s."mean", s."highest", s."lowest", s."passed", m."median"
            FROM (SELECT "grp", COUNT(*) AS "attempts", COUNT(DISTINCT "studentId") AS "takers", AVG("score" * 1.0) AS "mean",
                         MAX("score") AS "highest", MIN("score") AS "lowest",
                         SUM(CASE WHEN "score" >= @pass THEN 1 ELSE 0 END) AS "passed"
                  FROM g GROUP BY "grp") s
            JOIN m ON m."grp" = s."grp"
            """;
        var result = new List<ClassSummary>();
        await using var rows = await ResultSql.ReadAsync(db, sql, p, ct);
        var r = rows.Reader;
        while (await r.ReadAsync(ct))
            result.Add(new ClassSummary((int)r.Long(0), "", new ScoreSummary(r.Long(1), r.Long(2), r.Double(3), r.Double(7), r.Int(4), r.Int(5), r.Long(6))));
        return result;
    }

    /// <summary>The number of attempts at each score, lowest score first.</summary>
    public static async Task<List<ScoreCount>> ScoreCountsAsync(LearnDbContext db, ResultScope scope, int paperId, int? classId,
        CancellationToken ct)
    {
        var p = new Dictionary<string, object>();
        var sql = $"""WITH a AS ({scope.AttemptsSql(paperId, classId, p)}) SELECT "score", COUNT(*) FROM a GROUP BY "score" ORDER BY "score" """;
        var result = new List<ScoreCount>();
        await using var rows = await ResultSql.ReadAsync(db, sql, p, ct);
        var r = rows.Reader;
        while (await r.ReadAsync(ct)) result.Add(new ScoreCount(r.Int(0) ?? 0, r.Long(1)));
        return result;
    }
}
