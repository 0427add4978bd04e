using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Content;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Questions;

/// <summary>
/// The question editor's changes: create, edit (through <see cref="QuestionVersions"/>, so an answered question keeps
/// its old version; a changed bank moves it), delete (the record stays, hidden). Each is checked first
/// (<see cref="QuestionRules"/>), then written in one transaction with its audit entry, then announced so the papers
/// students load show it.
/// </summary>
public sealed class QuestionEditor(ContentWriter writer)
{
    private AuditLog Audit => writer.Audit;

    public async Task<QuestionBank> CreateAsync(LearnDbContext db, Actor who, QuestionDraft draft, CancellationToken ct)
    {
        if (QuestionRules.Problem(draft) is { } problem) throw new ConsoleRefusal(problem);
        return await writer.WriteAsync(db, "question", async (w, wct) =>
        {
            var bank = await BankAsync(w, draft.BankId, wct);
            var stamp = Stamp(writer.Now);
            var q = new QuestionBank
            {
                bankId = bank.id, category = bank.moduleId ?? 0, score = draft.Score, difficulty = "1",
                availableFlag = QuestionStates.Available, delFlag = QuestionStates.Kept,
                createTime = stamp, modifyTime = stamp, createBy = who.Id, modifyBy = who.Id,
            };
            draft.WriteContent(q);
            w.QuestionBank.Add(q);
            bank.modifyTime = writer.Now;
            await w.SaveChangesAsync(wct);
            Audit.Record(w, who, "题目.新增", Target(q.id, bank.name), after: Summary(draft));
            await w.SaveChangesAsync(wct);
            return q;
        }, ct);
    }

    /// <summary>Saves <paramref name="draft"/> over question <paramref name="id"/>. Content nobody has answered changes in
    /// place; an answered question gets a new version. The bank and the default score change on the record now current.</summary>
    public async Task<Revision> UpdateAsync(LearnDbContext db, Actor who, int id, QuestionDraft draft, CancellationToken ct)
    {
        if (QuestionRules.Problem(draft) is { } problem) throw new ConsoleRefusal(problem);
        return await writer.WriteAsync(db, "question", async (w, wct) =>
        {
            var q = await EditableAsync(w, id, wct);
            var bank = await BankAsync(w, draft.BankId, wct);
            var old = QuestionDraft.Of(q);
            var oldBank = q.bankId is { } b ? (await w.Bank.FindAsync([b], wct))?.name : null;
            var stamp = Stamp(writer.Now);
            var sameContent = draft.SameContentAs(q);
            Revision revision;
            if (sameContent)
            {
                q.bankId = bank.id;
                q.category = bank.moduleId ?? q.category;
                q.score = draft.Score;
                q.modifyTime = stamp;
                q.modifyBy = who.Id;
                await w.SaveChangesAsync(wct);
                revision = new Revision(q, false, 0, q.id);
            }
            else
                revision = await QuestionVersions.ReviseAsync(w, q, r =>
                {
                    draft.WriteContent(r);
                    r.bankId = bank.id;
                    r.category = bank.moduleId ?? r.category;
                    r.score = draft.Score;
                    r.modifyTime = stamp;
                    r.modifyBy = who.Id;
                    if (r.id == 0) { r.createTime = stamp; r.createBy = who.Id; }
                }, wct);
            var (before, after) = AuditLog.Differences(
                ("题型", QuestionKinds.Name(old.Kind), QuestionKinds.Name(draft.Kind)), ("题干", old.Stem, draft.Stem),
                ("题干图片", old.StemPicture, draft.StemPicture), ("选项", Options(old), Options(draft)), ("答案", old.Answer, draft.Answer),
                ("右侧顺序", old.RandomOrder, draft.RandomOrder), ("解析", old.Analysis, draft.Analysis),
                ("分值", old.Score.ToString(CultureInfo.InvariantCulture), draft.Score.ToString(CultureInfo.InvariantCulture)),
                ("题库", oldBank, bank.name));
            if (revision.NewVersion)
                after = $"{after}；已有学生作答，保存为新版本第 {revision.Current.id} 题（旧版本保留给已交的答卷），{revision.PapersMoved} 份未作答的试卷改用新版本";
            if (before is not null || after is not null)
                Audit.Record(w, who, revision.NewVersion ? "题目.新版本" : sameContent && old.Score == draft.Score ? "题目.移动" : "题目.修改",
                    Target(id, bank.name), before, after);
            bank.modifyTime = writer.Now;
            await w.SaveChangesAsync(wct);
            return revision;
        }, ct);
    }

    /// <summary>Hides the question from its bank. A question still on a paper is refused (the paper would lose it); an old
    /// version a newer one replaced does not count, as nobody can change it and its attempts read the record, which stays.</summary>
    public async Task DeleteAsync(LearnDbContext db, Actor who, int id, CancellationToken ct) =>
        await writer.WriteAsync(db, "question", async (w, wct) =>
        {
            var q = await EditableAsync(w, id, wct);
            var paper = await (from t in w.TestQuestion
                               join p in w.ExaminationPaper on t.examinationPaperId equals p.id
                               where t.questionBankId == id && p.delFlag == 0 && p.replacedById == null
                               select p.examinationName).FirstOrDefaultAsync(wct);
            if (paper is not null) throw new ConsoleRefusal($"该题在试卷《{paper}》中，请先从试卷中移除再删除");
            q.delFlag = QuestionStates.Deleted;
            q.modifyTime = Stamp(writer.Now);
            q.modifyBy = who.Id;
            var bank = q.bankId is { } b ? await w.Bank.FindAsync([b], wct) : null;
            Audit.Record(w, who, "题目.删除", Target(id, bank?.name), before: Summary(QuestionDraft.Of(q)));
            await w.SaveChangesAsync(wct);
        }, ct);

    /// <summary>A question the editor may change: it exists, is not deleted and is the current version.</summary>
    public static async Task<QuestionBank> EditableAsync(LearnDbContext w, int id, CancellationToken ct)
    {
        var q = await w.QuestionBank.FirstOrDefaultAsync(x => x.id == id, ct) ?? throw new ConsoleRefusal("该题目不存在");
        if (q.delFlag == QuestionStates.Deleted) throw new ConsoleRefusal("该题目已删除");
        if (q.availableFlag == QuestionStates.Superseded) throw new ConsoleRefusal("该题目已有新版本，请在题库中编辑新版本");
        return q;
    }

    private static async Task<Bank> BankAsync(LearnDbContext w, int id, CancellationToken ct) =>
        await w.Bank.FirstOrDefaultAsync(b => b.id == id, ct) ?? throw new ConsoleRefusal("请选择题库");

    private static string Target(int id, string? bank) => bank is null ? $"题目 {id}" : $"题目 {id}（{bank}）";

    private static string Options(QuestionDraft q) =>
        string.Join(" ", q.Options.Select((o, i) => (o, i)).Where(x => x.o is not null).Select(x => $"{(char)('A' + x.i)}.{x.o}"));

    private static string Summary(QuestionDraft q) =>
        $"{QuestionKinds.Name(q.Kind)}：{q.Stem}；选项：{Options(q)}；答案：{q.Answer}" + (q.RandomOrder is null ? "" : $"；右侧顺序：{q.RandomOrder}");

    private static string Stamp(DateTime now) => now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
