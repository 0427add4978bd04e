using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Papers;

/// <summary>A paper's questions as the console shows them: the paper's row (points, position) with the question.</summary>
public sealed record PaperQuestion(TestQuestion Row, QuestionBank Question, string? BankName);

/// <summary>Reading a paper's questions, keeping its totals true, and drawing the random questions of a paper of
/// draws.</summary>
public static class PaperQuestions
{
    /// <summary>A question that is still in use: not deleted, and not a version a newer one replaced (what its bank lists).</summary>
    public static IQueryable<QuestionBank> Live(IQueryable<QuestionBank> all) => Questions.QuestionStates.Listed(all);

    public static async Task<List<PaperQuestion>> ListAsync(LearnDbContext db, int paperId, CancellationToken ct)
    {
        var rows = await (from t in db.TestQuestion.AsNoTracking()
                          join q in db.QuestionBank.AsNoTracking() on t.questionBankId equals q.id
                          join b in db.Bank.AsNoTracking() on q.bankId equals b.id into banks
                          from b in banks.DefaultIfEmpty()
                          where t.examinationPaperId == paperId
                          orderby t.sort, t.id
                          select new { t, q, bank = b == null ? null : b.name }).ToListAsync(ct);
        return rows.Select(r => new PaperQuestion(r.t, r.q, r.bank)).ToList();
    }

    /// <summary>The draw rules of a paper of draws in kind order: the kind, how many to draw
    /// (<see cref="QuestionSetting.easyNum"/>, as the seed's papers count a kind) and the points of each.</summary>
    public static async Task<List<QuestionSetting>> RulesAsync(LearnDbContext db, int paperId, CancellationToken ct) =>
        (await db.QuestionSetting.Where(s => s.examinationId == paperId).ToListAsync(ct))
        .OrderBy(s => s.questionType?.Length).ThenBy(s => s.questionType, StringComparer.Ordinal).ToList();

    /// <summary>Sets the paper's total, count and kinds from its questions (or, before a draw, from its rules): what the
    /// app's lists show.</summary>
    public static async Task RefreshTotalsAsync(LearnDbContext w, ExaminationPaper paper, CancellationToken ct)
    {
        var rows = await (from t in w.TestQuestion
                          join q in w.QuestionBank on t.questionBankId equals q.id
                          where t.examinationPaperId == paper.id
                          select new { t.fraction, q.questionType }).ToListAsync(ct);
        List<(string? kind, int count, int points)> parts;
        if (rows.Count > 0 || paper.drawBankId is null)
            parts = rows.GroupBy(r => r.questionType).Select(g => ((string?)g.Key, g.Count(), g.Sum(r => r.fraction))).ToList();
        else
            parts = (await RulesAsync(w, paper.id, ct)).Where(r => r.easyNum > 0).Select(r => (r.questionType, r.easyNum, r.easyNum * r.score)).ToList();
        paper.totalNum = parts.Sum(p => p.count);
        paper.totalScore = parts.Sum(p => p.points);
        paper.examinationScore = paper.totalScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var kinds = parts.Select(p => p.kind).Distinct().OrderBy(k => k?.Length).ThenBy(k => k, StringComparer.Ordinal).Select(QuestionKinds.Name);
        paper.questionType = string.Join(",", kinds);
    }

    /// <summary>Replaces the paper's questions with a fresh draw by its rules from its bank: every student gets the
    /// drawn set (the app grades and reviews a paper's one list of questions). Refused when the bank has too few
    /// questions of a kind.</summary>
    public static async Task<int> DrawAsync(LearnDbContext w, ExaminationPaper paper, Actor who, DateTime now, CancellationToken ct)
    {
        var rules = (await RulesAsync(w, paper.id, ct)).Where(r => r.easyNum > 0).ToList();
        if (rules.Count == 0) throw new ConsoleRefusal("请先设置抽题规则：每种题型抽几题、每题几分");
        var drawn = new List<(int id, int points)>();
        foreach (var rule in rules)
        {
            var ids = await Live(w.QuestionBank).Where(q => q.bankId == paper.drawBankId && q.questionType == rule.questionType)
                .Select(q => q.id).ToListAsync(ct);
            if (ids.Count < rule.easyNum)
                throw new ConsoleRefusal($"题库里只有 {ids.Count} 道{QuestionKinds.Name(rule.questionType)}，少于要抽取的 {rule.easyNum} 道");
            var picked = ids.ToArray();
            Random.Shared.Shuffle(picked);
            drawn.AddRange(picked.Take(rule.easyNum).Select(id => (id, rule.score)));
        }
        await w.TestQuestion.Where(t => t.examinationPaperId == paper.id).ExecuteDeleteAsync(ct);
        var sort = 0;
        w.TestQuestion.AddRange(drawn.Select(d => new TestQuestion
        {
            examinationPaperId = paper.id, questionBankId = d.id, fraction = d.points, sort = ++sort,
            createTime = now, modifyTime = now, createBy = who.Id, modifyBy = who.Id,
        }));
        await w.SaveChangesAsync(ct);
        return drawn.Count;
    }
}
