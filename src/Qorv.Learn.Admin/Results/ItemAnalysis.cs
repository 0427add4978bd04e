using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.PaperResults;

/// <summary>A wrong answer and how many attempts gave it.</summary>
public sealed record WrongAnswer(string Answer, long Count);

/// <summary>One question of a paper across its attempts.</summary>
public sealed record ItemRow(int QuestionId, int Position, string Kind, string Stem, string? RightAnswer, long Attempts, long Right,
    long Unanswered, double? Discrimination, IReadOnlyList<WrongAnswer> WrongAnswers)
{
    /// <summary>The question's options (what a wrong answer's letters stand for).</summary>
    public IReadOnlyList<(char Letter, string Text)> Options { get; init; } = [];

    public double ShareRight => Attempts == 0 ? 0 : (double)Right / Attempts;
    public double ShareUnanswered => Attempts == 0 ? 0 : (double)Unanswered / Attempts;

    /// <summary>Almost nobody gets it right: fewer than 20 % of the attempts.</summary>
    public bool TooHard => Attempts > 0 && ShareRight < ItemAnalysis.HardBelow;
    /// <summary>Almost everybody gets it right: more than 90 % of the attempts.</summary>
    public bool TooEasy => Attempts > 0 && ShareRight > ItemAnalysis.EasyAbove;
    /// <summary>Strong students miss it more often than weak ones.</summary>
    public bool Reversed => Discrimination < 0;
}

/// <summary>The item analysis of a paper and the size of its high and low groups.</summary>
public sealed record ItemReport(long Attempts, long GroupSize, IReadOnlyList<ItemRow> Items);

/// <summary>
/// Item analysis, computed in the database. The attempts are ordered by total score, highest first; attempts with the
/// same score are taken in the order they were stored (the attempt's id), so the earlier of two equal attempts counts as
/// the higher one. The high group is the first ceil(27 % of the attempts), the low group the last as many (an attempt
/// falls in the high group when both would hold it, which happens with a single attempt only). The two cuts are found
/// by ordered offset queries, then one grouped query over the answers counts each question in each group, and another
/// groups the wrong answers. The discrimination index
/// is the share right in the high group minus the share right in the low group; it is left empty while the low group is
/// empty. Each attempt counts on its own: a student who sat the paper twice is in the figures twice.
/// </summary>
public static class ItemAnalysis
{
    public const double HardBelow = 0.2;
    public const double EasyAbove = 0.9;
    public const int WrongAnswersShown = 3;

    /// <summary>An answer of blanks and separators only ("", "|", "A:, ") is no answer.</summary>
    private const string Blank = """TRIM(REPLACE(REPLACE(REPLACE(COALESCE("answer", ''), '|', ''), ',', ''), ':', '')) = ''""";

    public static long GroupSize(long attempts) => (attempts * 27 + 99) / 100;

    public static async Task<ItemReport> AnalyseAsync(LearnDbContext db, ResultScope scope, int paperId, int? classId, CancellationToken ct)
    {
        var total = await scope.Attempts(db, paperId, classId).LongCountAsync(ct);
        var size = GroupSize(total);
        // The two cuts, found by ordered offset queries: the last attempt of the high group and the first of the low one.
        var (highScore, highId) = total == 0 ? (0, 0) : await AttemptAtAsync(db, scope, paperId, classId, size - 1, ct);
        var (lowScore, lowId) = total == 0 ? (0, 0) : await AttemptAtAsync(db, scope, paperId, classId, total - size, ct);
        var p = new Dictionary<string, object> { ["@hs"] = highScore, ["@hid"] = highId, ["@ls"] = lowScore, ["@lid"] = lowId };
        // Each attempt's group is worked out once (the attempts materialized, a few thousand rows), not once per answer.
        var sql = $"""
            WITH a AS MATERIALIZED (
                SELECT s."id", CASE WHEN s."score" > @hs OR (s."score" = @hs AND s."id" <= @hid) THEN 1
                                    WHEN s."score" < @ls OR (s."score" = @ls AND s."id" >= @lid) THEN 2 ELSE 0 END AS "grp"
                FROM ({scope.AttemptsSql(paperId, classId, p)}) s)
            SELECT x."examinationQuestionId", MIN(x."sort"), COUNT(*),
                   SUM(CASE WHEN x."correctFlag" = '1' THEN 1 ELSE 0 END),
                   SUM(CASE WHEN a."grp" = 1 THEN 1 ELSE 0 END),
                   SUM(CASE WHEN a."grp" = 1 AND x."correctFlag" = '1' THEN 1 ELSE 0 END),
                   SUM(CASE WHEN a."grp" = 2 THEN 1 ELSE 0 END),
                   SUM(CASE WHEN a."grp" = 2 AND x."correctFlag" = '1' THEN 1 ELSE 0 END)
            FROM a JOIN "ExaminationResult" x ON x."examinationId" = a."id"
            GROUP BY x."examinationQuestionId"
            """;
        var counts = new List<(int question, int sort, long n, long right, long high, long highRight, long low, long lowRight)>();
        if (total > 0)
            await using (var rows = await ResultSql.ReadAsync(db, sql, p, ct))
                while (await rows.Reader.ReadAsync(ct))
                {
                    var r = rows.Reader;
                    counts.Add(((int)r.Long(0), (int)r.Long(1), r.Long(2), r.Long(3), r.Long(4), r.Long(5), r.Long(6), r.Long(7)));
                }

        var (wrong, blank) = await WrongAnswersAsync(db, scope, paperId, classId, ct);
        var ids = counts.Select(c => c.question).ToList();
        var questions = await db.QuestionBank.AsNoTracking().Where(q => ids.Contains(q.id))
            .ToDictionaryAsync(q => q.id, ct);
        var items = counts.OrderBy(c => c.sort).ThenBy(c => c.question).Select((c, i) =>
        {
            questions.TryGetValue(c.question, out var q);
            double? index = c.high == 0 || c.low == 0 ? null : (double)c.highRight / c.high - (double)c.lowRight / c.low;
            return new ItemRow(c.question, i + 1, Questions.QuestionKinds.NameOf(q?.questionType, q?.questionTypeName), q?.questionStem ?? "（题目已删除）",
                q?.answer, c.n, c.right, blank.GetValueOrDefault(c.question), index, wrong.GetValueOrDefault(c.question) ?? [])
            {
                Options = q is null ? [] : AnswerText.Options(q),
            };
        }).ToList();
        return new ItemReport(total, size, items);
    }

    /// <summary>The score and id of the attempt at <paramref name="offset"/> (from 0) in the order highest score first,
    /// equal scores in the order stored.</summary>
    private static async Task<(int score, int id)> AttemptAtAsync(LearnDbContext db, ResultScope scope, int paperId, int? classId, long offset,
        CancellationToken ct)
    {
        var p = new Dictionary<string, object> { ["@offset"] = offset };
        var sql = $"""WITH a AS ({scope.AttemptsSql(paperId, classId, p)}) SELECT "score", "id" FROM a ORDER BY "score" DESC, "id" LIMIT 1 OFFSET @offset""";
        await using var rows = await ResultSql.ReadAsync(db, sql, p, ct);
        var r = rows.Reader;
        return await r.ReadAsync(ct) ? (r.Int(0) ?? 0, r.Int(1) ?? 0) : (0, 0);
    }

    /// <summary>The most frequent wrong answers of each question, equal counts in the order they were first given, and
    /// the number of unanswered ones (a blank answer is wrong, but counted as unanswered, not among the wrong answers).
    /// The answers are grouped first; whether a group's answer is blank is asked of the groups only.</summary>
    private static async Task<(Dictionary<int, List<WrongAnswer>> wrong, Dictionary<int, long> blank)> WrongAnswersAsync(LearnDbContext db,
        ResultScope scope, int paperId, int? classId, CancellationToken ct)
    {
        var p = new Dictionary<string, object> { ["@top"] = WrongAnswersShown };
        var sql = $"""
            WITH a AS MATERIALIZED (SELECT s."id" FROM ({scope.AttemptsSql(paperId, classId, p)}) s),
            w AS (SELECT x."examinationQuestionId" AS "q", x."answer" AS "answer", COUNT(*) AS "c", MIN(x."id") AS "first"
                  FROM a JOIN "ExaminationResult" x ON x."examinationId" = a."id"
                  WHERE x."correctFlag" IS NULL OR x."correctFlag" <> '1'
                  GROUP BY x."examinationQuestionId", x."answer"),
            b AS (SELECT "q", "answer", "c", "first", CASE WHEN {Blank} THEN 1 ELSE 0 END AS "blank" FROM w),
            t AS (SELECT "q", "answer", "c", "blank", ROW_NUMBER() OVER (PARTITION BY "q", "blank" ORDER BY "c" DESC, "first") AS "rn" FROM b)
            SELECT "q", "answer", "c", "blank" FROM t WHERE "blank" = 1 OR "rn" <= @top ORDER BY "q", "blank", "rn"
            """;
        var wrong = new Dictionary<int, List<WrongAnswer>>();
        var blank = new Dictionary<int, long>();
        await using var rows = await ResultSql.ReadAsync(db, sql, p, ct);
        var r = rows.Reader;
        while (await r.ReadAsync(ct))
        {
            var q = (int)r.Long(0);
            if (r.Long(3) == 1)
            {
                blank[q] = blank.GetValueOrDefault(q) + r.Long(2);
                continue;
            }
            if (!wrong.TryGetValue(q, out var list)) wrong[q] = list = [];
            list.Add(new WrongAnswer(r.GetString(1), r.Long(2)));
        }
        return (wrong, blank);
    }
}
