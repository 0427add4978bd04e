/*
 * Creates examination papers and changes their details, questions, points, draw rules and
 * published state. Each public operation runs in a callback of writer.WriteAsync and must use the
 * context and token it is given there. A change of questions, points or pass mark first asks
 * PaperVersions.ForQuestionChangeAsync for the paper to write to, and all later steps use that
 * target. Changed question rows are saved first, then TouchAsync refreshes the totals and checks
 * them, and then the audit entry is saved. Input that breaks a rule throws ConsoleRefusal, which
 * ends the callback before its remaining steps.
 */
using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Content;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Admin.Questions;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Papers;

/// <summary>Where a change went: the paper itself, or a new version made because the paper had attempts.</summary>
public sealed record PaperChange(int PaperId, bool NewVersion);

/// <summary>
/// Papers built from the question banks: made as drafts, either of chosen questions or of questions drawn at random
/// per kind from one bank when the paper is published; details, questions, points and pass mark edited; published
/// and withdrawn. Every change is one write with its audit entry, announced so that students see it at once. A change
/// of questions, points or pass mark on a paper with attempts goes to a new version (<see cref="PaperVersions"/>).
/// </summary>
public sealed class PaperEditor(ContentWriter writer)
{
    private const string Kind = "paper";

    public Task<ExaminationPaper> AddAsync(LearnDbContext db, Actor who, ClassScope scope, PaperForm form, int? drawBankId, CancellationToken ct) =>
        writer.WriteAsync(db, Kind, async (w, wct) =>
        {
            var now = writer.Now;
            // A null drawBankId means a paper of chosen questions. With an id, the bank must exist
            // now, because the paper keeps the id and later decides by it whether questions are
            // picked or drawn.
            if (drawBankId is { } bankId && !await w.Bank.AnyAsync(b => b.id == bankId, wct)) throw new ConsoleRefusal("请选择抽题的题库");
            var paper = new ExaminationPaper
            {
                createTime = now, modifyTime = now, createBy = who.Id, modifyBy = who.Id, delFlag = 0, published = false, type = "2",
                drawBankId = drawBankId, version = 1, examinationScore = "0", questionType = "",
            };
            await FillAsync(w, paper, form, scope, wct);
            w.ExaminationPaper.Add(paper);
            // This first save gives the paper its database id, which SetModuleAsync needs for the
            // module row. The module row and the audit entry are written by the second save.
            await w.SaveChangesAsync(wct);
            await SetModuleAsync(w, paper, now, who, wct);
            writer.Audit.Record(w, who, "试卷.新增", Target(paper),
                after: $"{(drawBankId is null ? "选题组卷" : "随机抽题")}；{PaperKinds.Label(paper.paperType)}；及格分：{paper.passScore}；草稿");
            await w.SaveChangesAsync(wct);
            return paper;
        }, ct);

    /// <summary>The details. A new pass mark on a paper with attempts makes a new version carrying all of the change.</summary>
    public Task<PaperChange> UpdateAsync(LearnDbContext db, Actor who, ClassScope scope, int id, PaperForm form, CancellationToken ct) =>
        writer.WriteAsync(db, Kind, async (w, wct) =>
        {
            var paper = await FindAsync(w, id, wct);
            PaperVersions.Writable(paper);
            var old = paper.Copy();
            // The form is tried on a copy first, to learn the new pass mark while the tracked
            // paper still holds its old values. With 60 stored and 70 typed,
            // ForQuestionChangeAsync runs on the unchanged paper and may return a new one. With 60
            // typed again, that step is skipped and the details change in place.
            var probe = paper.Copy();
            await FillAsync(w, probe, form, scope, wct);
            var copied = false;
            if (probe.passScore != paper.passScore)
                (paper, copied) = await PaperVersions.ForQuestionChangeAsync(w, writer.Audit, who, paper, writer.Now, wct);
            // The form is applied a second time, now to the paper that will really be saved, which
            // may be the new version.
            await FillAsync(w, paper, form, scope, wct);
            // The questions are untouched here, so the totals already on the paper are enough for
            // the check. It runs only for a new pass mark, so other details of a published paper
            // can be edited without it.
            if (probe.passScore != old.passScore) KeepPublishable(paper);
            var (before, after) = AuditLog.Differences(("名称", old.examinationName, paper.examinationName),
                ("说明", old.examinationExplain, paper.examinationExplain), ("类型", PaperKinds.Label(old.paperType), PaperKinds.Label(paper.paperType)),
                ("分类", old.classify, paper.classify), ("时长", old.expectTime, paper.expectTime), ("及格分", Text(old.passScore), Text(paper.passScore)),
                ("练习", Yes(old.practiceAllowed), Yes(paper.practiceAllowed)), ("开始", Time(old.examinationTimeStart), Time(paper.examinationTimeStart)),
                ("结束", Time(old.examinationTimeEnd), Time(paper.examinationTimeEnd)), ("班级", old.studentClassName ?? "全部", paper.studentClassName ?? "全部"));
            // A null before means that no listed field differs. With no new version either, the
            // method leaves without touching the modify fields, the module row or the audit log.
            if (before is null && !copied) return new PaperChange(paper.id, false);
            paper.modifyTime = writer.Now;
            paper.modifyBy = who.Id;
            await SetModuleAsync(w, paper, writer.Now, who, wct);
            if (before is not null) writer.Audit.Record(w, who, "试卷.修改", Target(paper), before, after);
            await w.SaveChangesAsync(wct);
            return new PaperChange(paper.id, copied);
        }, ct);

    /// <summary>Adds questions of the banks, after the paper's last, each worth its own default score unless
    /// <paramref name="points"/> is given. Questions already on the paper are left where they are.</summary>
    public Task<(PaperChange change, int added)> AddQuestionsAsync(LearnDbContext db, Actor who, int id, IReadOnlyCollection<int> questionIds,
        string? points, CancellationToken ct) =>
        writer.WriteAsync(db, Kind, async (w, wct) =>
        {
            if (questionIds.Count == 0) throw new ConsoleRefusal("请勾选要加入试卷的题目");
            // One typed value applies to all the added questions. Blank input leaves null, and
            // each question then falls back to its own score below.
            int? fixedPoints = string.IsNullOrWhiteSpace(points) ? null : PaperRules.Points(points, "每题分值");
            var paper = await FindAsync(w, id, wct);
            if (paper.drawBankId is not null) throw new ConsoleRefusal("这是随机抽题的试卷：请修改抽题规则");
            // Duplicates must go before the counts are compared: 5, 5, 7 becomes two ids and needs
            // two rows. If one id is deleted, unknown or in no bank, the whole request is refused
            // and nothing is added.
            var ids = questionIds.Distinct().ToList();
            var questions = await PaperQuestions.Live(w.QuestionBank).Where(q => ids.Contains(q.id) && q.bankId != null)
                .Select(q => new { q.id, q.score, q.questionType }).ToListAsync(wct);
            if (questions.Count != ids.Count) throw new ConsoleRefusal("所选题目不在题库中（可能已被删除）");
            if (questions.FirstOrDefault(q => !QuestionKinds.Known(q.questionType)) is { } odd)
                throw new ConsoleRefusal($"第 {odd.id} 题的题型不能组卷");
            var present = await w.TestQuestion.Where(t => t.examinationPaperId == paper.id).Select(t => t.questionBankId).ToListAsync(wct);
            // The database returns rows in no set order, so IndexOf restores the order in which
            // the questions were chosen. For ids 9, 4, 6 with 4 already on the paper, the result
            // is 9, 6.
            var fresh = questions.Where(q => !present.Contains(q.id)).OrderBy(q => ids.IndexOf(q.id)).ToList();
            if (fresh.Count == 0) throw new ConsoleRefusal("所选题目都已在试卷中");
            // A version is asked for only after the checks above have passed, so a request that
            // adds nothing does not create one.
            var (target, copied) = await PaperVersions.ForQuestionChangeAsync(w, writer.Audit, who, paper, writer.Now, wct);
            // The cast to int? makes the maximum of a paper without questions null instead of an
            // error. It becomes 0, and the first question gets sort 1.
            var sort = await w.TestQuestion.Where(t => t.examinationPaperId == target.id).Select(t => (int?)t.sort).MaxAsync(wct) ?? 0;
            var now = writer.Now;
            // A question's own score is forced into the range from 1 to PaperRules.MaxPoints, so a
            // score of 0 counts as 1 point. The rows take increasing sort values after the last
            // one present.
            w.TestQuestion.AddRange(fresh.Select(q => new TestQuestion
            {
                examinationPaperId = target.id, questionBankId = q.id, fraction = fixedPoints ?? Math.Clamp(q.score, 1, PaperRules.MaxPoints),
                sort = ++sort, createTime = now, modifyTime = now, createBy = who.Id, modifyBy = who.Id,
            }));
            // The new rows must be in the database before TouchAsync, because a query run there
            // does not see rows that are only pending.
            await w.SaveChangesAsync(wct);
            await TouchAsync(w, target, who, wct);
            writer.Audit.Record(w, who, "试卷.选题", Target(target), after: $"加入{fresh.Count}题：" + string.Join("、", fresh.Select(q => q.id)));
            await w.SaveChangesAsync(wct);
            return (new PaperChange(target.id, copied), fresh.Count);
        }, ct);

    public Task<PaperChange> RemoveQuestionAsync(LearnDbContext db, Actor who, int id, int questionId, CancellationToken ct) =>
        ChangeQuestionsAsync(db, who, id, "试卷.移除题目", async (w, paper, wct) =>
        {
            // The row is looked up by question and not by row id, since the paper passed in may be
            // a new version with rows of its own. The sort values of the remaining questions keep
            // the gap: adding continues from the maximum, and moving renumbers them.
            var row = await w.TestQuestion.FirstOrDefaultAsync(t => t.examinationPaperId == paper.id && t.questionBankId == questionId, wct)
                      ?? throw new ConsoleRefusal("该题不在试卷中");
            w.TestQuestion.Remove(row);
            return $"第 {questionId} 题（{row.fraction}分）";
        }, ct);

    /// <summary>Moves a question one place up (-1) or down (+1).</summary>
    public Task<PaperChange> MoveQuestionAsync(LearnDbContext db, Actor who, int id, int questionId, int step, CancellationToken ct) =>
        ChangeQuestionsAsync(db, who, id, "试卷.调整顺序", async (w, paper, wct) =>
        {
            var rows = await w.TestQuestion.Where(t => t.examinationPaperId == paper.id).OrderBy(t => t.sort).ThenBy(t => t.id).ToListAsync(wct);
            var at = rows.FindIndex(t => t.questionBankId == questionId);
            if (at < 0) throw new ConsoleRefusal("该题不在试卷中");
            // Only the sign of step counts, so 5 moves one place just as 1 does. At either end the
            // clamp gives the same position, and the question swaps with itself.
            var to = Math.Clamp(at + Math.Sign(step), 0, rows.Count - 1);
            (rows[at], rows[to]) = (rows[to], rows[at]);
            // Renumbering all rows also closes the gaps that removals leave. With sorts 1, 3, 7,
            // moving the last question up swaps the last two rows and stores 1, 2, 3.
            for (var i = 0; i < rows.Count; i++) rows[i].sort = i + 1;
            return $"第 {questionId} 题：第{at + 1}位 → 第{to + 1}位";
        }, ct, allowDraws: true);

    /// <summary>The points of the paper's questions, question id to the points typed.</summary>
    public Task<PaperChange> SetPointsAsync(LearnDbContext db, Actor who, int id, IReadOnlyDictionary<int, string?> points, CancellationToken ct) =>
        writer.WriteAsync(db, Kind, async (w, wct) =>
        {
            var paper = await FindAsync(w, id, wct);
            var rows = await w.TestQuestion.Where(t => t.examinationPaperId == paper.id).ToListAsync(wct);
            // Changes are keyed by question id because the rows to write may belong to a new
            // version. Only questions on the paper are looked up, so typed points for other ids
            // are ignored.
            var wanted = new Dictionary<int, int>();
            foreach (var row in rows)
                if (points.TryGetValue(row.questionBankId, out var text))
                {
                    var p = PaperRules.Points(text, $"第 {row.questionBankId} 题的分值");
                    if (p != row.fraction) wanted[row.questionBankId] = p;
                }
            // If each typed value equals the stored one, no version, audit entry or new modify
            // time results.
            if (wanted.Count == 0) return new PaperChange(paper.id, false);
            var (target, copied) = await PaperVersions.ForQuestionChangeAsync(w, writer.Audit, who, paper, writer.Now, wct);
            // The rows are read again for the target. If a new version was made, writing to the
            // rows loaded earlier would change the points of the old one.
            var targetRows = await w.TestQuestion.Where(t => t.examinationPaperId == target.id).ToListAsync(wct);
            var changes = new List<string>();
            foreach (var row in targetRows)
                if (wanted.TryGetValue(row.questionBankId, out var p))
                {
                    changes.Add($"第 {row.questionBankId} 题：{row.fraction}→{p}");
                    row.fraction = p;
                    row.modifyTime = writer.Now;
                    row.modifyBy = who.Id;
                }
            await w.SaveChangesAsync(wct);
            await TouchAsync(w, target, who, wct);
            writer.Audit.Record(w, who, "试卷.分值", Target(target), after: string.Join("；", changes));
            await w.SaveChangesAsync(wct);
            return new PaperChange(target.id, copied);
        }, ct);

    /// <summary>The draw rules of a paper of draws: per kind, how many questions and the points of each. The drawn
    /// questions are dropped (a published paper draws again at once).</summary>
    public Task<PaperChange> SetRulesAsync(LearnDbContext db, Actor who, int id, IReadOnlyDictionary<string, (string? count, string? points)> rules,
        CancellationToken ct) =>
        writer.WriteAsync(db, Kind, async (w, wct) =>
        {
            var paper = await FindAsync(w, id, wct);
            if (paper.drawBankId is null) throw new ConsoleRefusal("这是选题组卷的试卷：请在下方选择题目");
            var wanted = new Dictionary<string, (int count, int points)>();
            foreach (var (kind, (count, points)) in rules)
            {
                if (!QuestionKinds.Known(kind)) throw new ConsoleRefusal("不认识的题型");
                var n = PaperRules.Count(count, QuestionKinds.Name(kind) + "的题数");
                // A kind with a count of 0 is left out before its points are parsed, so an unused
                // line of the form may keep its points blank.
                if (n == 0) continue;
                wanted[kind] = (n, PaperRules.Points(points, QuestionKinds.Name(kind) + "的每题分值"));
            }
            if (wanted.Count == 0) throw new ConsoleRefusal("请至少为一种题型设置要抽的题数");
            var existing = await PaperQuestions.RulesAsync(w, paper.id, wct);
            // Stored and wanted rules are both sorted by kind and compared on kind, count and
            // points together, so the order of the form does not matter. Stored rules with a count
            // of 0 are ignored, as they are in wanted. 10 questions at 2 points against 10 at 3
            // counts as a change.
            var same = existing.Where(r => r.easyNum > 0).Select(r => (r.questionType!, (r.easyNum, r.score))).OrderBy(x => x.Item1)
                .SequenceEqual(wanted.Select(x => (x.Key, x.Value)).OrderBy(x => x.Key));
            // Saving the same rules again must stop here, because the steps below delete the
            // questions already drawn.
            if (same) return new PaperChange(paper.id, false);
            var (target, copied) = await PaperVersions.ForQuestionChangeAsync(w, writer.Audit, who, paper, writer.Now, wct);
            var now = writer.Now;
            // ExecuteDeleteAsync runs in the database at once and does not wait for
            // SaveChangesAsync. Both deletes use target.id, so the rules and questions of an older
            // version stay with it.
            await w.QuestionSetting.Where(s => s.examinationId == target.id).ExecuteDeleteAsync(wct);
            await w.TestQuestion.Where(t => t.examinationPaperId == target.id).ExecuteDeleteAsync(wct);
            w.QuestionSetting.AddRange(wanted.Select(x => new QuestionSetting
            {
                examinationId = target.id, questionType = x.Key, easyNum = x.Value.count, score = x.Value.points,
                createTime = now, modifyTime = now, createBy = who.Id, modifyBy = who.Id,
            }));
            await w.SaveChangesAsync(wct);
            // The draw comes after the new rules are saved and before TouchAsync, which refuses a
            // published paper without questions. A draft stays empty until PublishAsync draws for
            // it.
            if (target.published) await PaperQuestions.DrawAsync(w, target, who, now, wct);
            await TouchAsync(w, target, who, wct);
            writer.Audit.Record(w, who, "试卷.抽题规则", Target(target),
                after: string.Join("；", wanted.OrderBy(x => x.Key).Select(x => $"{QuestionKinds.Name(x.Key)} {x.Value.count}题×{x.Value.points}分")));
            await w.SaveChangesAsync(wct);
            return new PaperChange(target.id, copied);
        }, ct);

    /// <summary>Publishes (a paper of draws draws its questions now, if it has none) or withdraws the paper.</summary>
    public Task<int> PublishAsync(LearnDbContext db, Actor who, int id, bool published, CancellationToken ct) =>
        writer.WriteAsync(db, Kind, async (w, wct) =>
        {
            var paper = await FindAsync(w, id, wct);
            PaperVersions.Writable(paper);
            // Asking for the state the paper already has changes nothing. The result counts the
            // questions drawn now, so 0 also comes back for a withdrawal and for a paper that
            // already had its questions.
            if (paper.published == published) return 0;
            var drawn = 0;
            if (published)
            {
                // Drawing only when there are no questions means that withdrawing and publishing
                // again keeps the same ones. It must come before the totals, or the check for an
                // empty paper would refuse every first publication of a drawn paper.
                if (paper.drawBankId is not null && !await w.TestQuestion.AnyAsync(t => t.examinationPaperId == paper.id, wct))
                    drawn = await PaperQuestions.DrawAsync(w, paper, who, writer.Now, wct);
                await PaperQuestions.RefreshTotalsAsync(w, paper, wct);
                if (paper.totalNum == 0) throw new ConsoleRefusal("试卷还没有题目，不能发布");
                if (paper.passScore > paper.totalScore)
                    throw new ConsoleRefusal($"及格分 {paper.passScore} 高于试卷总分 {paper.totalScore}，不能发布");
            }
            paper.published = published;
            paper.modifyTime = writer.Now;
            paper.modifyBy = who.Id;
            // The state before is simply the opposite of the requested one, since equal states
            // returned earlier.
            writer.Audit.Record(w, who, published ? "试卷.发布" : "试卷.撤回", Target(paper), ContentWriter.State(!published),
                ContentWriter.State(published) + (drawn > 0 ? $"（抽取{drawn}题）" : "") + (published ? $"；{paper.totalNum}题，总分{paper.totalScore}" : ""));
            await w.SaveChangesAsync(wct);
            return drawn;
        }, ct);

    /// <summary>
    /// Shared path of removing and moving a question. The callback gets the target paper, edits its
    /// rows and returns the text for the audit entry; saving, totals and the audit happen here. A
    /// refusal inside the callback comes after the version step, so it relies on the exception
    /// undoing the whole write. Papers of draws are refused unless allowDraws is set, as it is for
    /// moving, which leaves the set of questions alone.
    /// </summary>
    private Task<PaperChange> ChangeQuestionsAsync(LearnDbContext db, Actor who, int id, string action,
        Func<LearnDbContext, ExaminationPaper, CancellationToken, Task<string>> change, CancellationToken ct, bool allowDraws = false) =>
        writer.WriteAsync(db, Kind, async (w, wct) =>
        {
            var paper = await FindAsync(w, id, wct);
            if (paper.drawBankId is not null && !allowDraws) throw new ConsoleRefusal("这是随机抽题的试卷：请修改抽题规则");
            var (target, copied) = await PaperVersions.ForQuestionChangeAsync(w, writer.Audit, who, paper, writer.Now, wct);
            var what = await change(w, target, wct);
            await w.SaveChangesAsync(wct);
            await TouchAsync(w, target, who, wct);
            writer.Audit.Record(w, who, action, Target(target), after: what);
            await w.SaveChangesAsync(wct);
            return new PaperChange(target.id, copied);
        }, ct);

    /// <summary>
    /// Call this after the question rows are saved and before the last save: it sets the totals and
    /// modify fields but does not save them itself.
    /// </summary>
    private async Task TouchAsync(LearnDbContext w, ExaminationPaper paper, Actor who, CancellationToken ct)
    {
        await PaperQuestions.RefreshTotalsAsync(w, paper, ct);
        KeepPublishable(paper);
        paper.modifyTime = writer.Now;
        paper.modifyBy = who.Id;
    }

    /// <summary>A published paper stays one that publishing accepts: a change that leaves it without questions or with a
    /// pass mark above its total is refused (the caller's transaction rolls back), as students are taking it.</summary>
    private static void KeepPublishable(ExaminationPaper paper)
    {
        // A draft may be empty or have too high a pass mark while it is being built; PublishAsync
        // checks it later. For a published paper with total 60 and pass mark 60, removing a
        // 5-point question gives 55 and is refused, while a pass mark equal to the total is
        // accepted.
        if (!paper.published) return;
        if (paper.totalNum == 0) throw new ConsoleRefusal("试卷已发布，不能没有题目：请先撤回为草稿");
        if (paper.passScore > paper.totalScore)
            throw new ConsoleRefusal($"及格分 {paper.passScore} 会高于试卷总分 {paper.totalScore}，已发布的试卷不能这样修改：请先调整及格分，或撤回为草稿");
    }

    /// <summary>
    /// The paper is loaded with tracking, so the callers' assignments are written by
    /// SaveChangesAsync. A deleted paper is refused just like an unknown id.
    /// </summary>
    private static async Task<ExaminationPaper> FindAsync(LearnDbContext w, int id, CancellationToken ct) =>
        await w.ExaminationPaper.FirstOrDefaultAsync(p => p.id == id && p.delFlag == 0, ct) ?? throw new ConsoleRefusal("该试卷不存在");

    /// <summary>
    /// Copies the checked form onto the paper, field by field. A refusal can come halfway and leave
    /// the object partly filled, so it must not be saved after an exception.
    /// </summary>
    private static async Task FillAsync(LearnDbContext w, ExaminationPaper paper, PaperForm form, ClassScope scope, CancellationToken ct)
    {
        paper.examinationName = PaperRules.Name(form.Name);
        paper.examinationExplain = PaperRules.Explain(form.Explain);
        // Any type other than Exam falls back to Standard, and the mode and must fields follow
        // from the result, not from the form.
        paper.paperType = form.PaperType == PaperKinds.Exam ? PaperKinds.Exam : PaperKinds.Standard;
        // The app's "我的考试" list asks for exams made for the app (mode 1); the standard tests are mode 2.
        paper.examinationMode = paper.paperType == PaperKinds.Exam ? "1" : "2";
        paper.must = paper.paperType == PaperKinds.Exam ? 1 : 0;
        paper.expectTime = PaperRules.Minutes(form.Minutes).ToString(CultureInfo.InvariantCulture);
        paper.passScore = PaperRules.PassScore(form.PassScore);
        paper.practiceAllowed = form.Practice;
        var (start, end) = PaperRules.Window(form.Start, form.End);
        paper.examinationTimeStart = start;
        paper.examinationTimeEnd = end;
        // The start and end are stored twice, as dates and as text, and both must be set together
        // to stay in agreement.
        paper.startCreateTime = start.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        paper.endCreateTime = end.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        await CategoryAsync(w, paper, form, ct);
        paper.studentClassName = await ClassesAsync(w, paper, form.Classes, scope, ct);
    }

    private static async Task CategoryAsync(LearnDbContext w, ExaminationPaper paper, PaperForm form, CancellationToken ct)
    {
        var live = w.Category.Where(c => c.delFlag == null || c.delFlag == "0");
        // Module 0 means none and clears both fields. Module 3 with category 0 stores "3" in both,
        // and with category 12 it stores "3" and "12". The parent check keeps a category from
        // being paired with another module.
        if (form.Module == 0)
        {
            paper.module = paper.classify = null;
            return;
        }
        var module = await live.FirstOrDefaultAsync(c => c.id == form.Module && c.parentId == 0, ct) ?? throw new ConsoleRefusal("请选择模块");
        paper.module = module.id.ToString(CultureInfo.InvariantCulture);
        if (form.Category == 0)
        {
            paper.classify = paper.module;
            return;
        }
        var category = await live.FirstOrDefaultAsync(c => c.id == form.Category && c.parentId == module.id, ct)
                       ?? throw new ConsoleRefusal("所选分类不属于该模块");
        paper.classify = category.id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The classes the paper is for, by name. A teacher chooses among their own classes; classes outside
    /// them that the paper already names stay as they are.</summary>
    private static async Task<string?> ClassesAsync(LearnDbContext w, ExaminationPaper paper, IReadOnlyList<string> chosen, ClassScope scope,
        CancellationToken ct)
    {
        var names = chosen.Select(n => n.Trim()).Where(n => n.Length > 0).Distinct().ToList();
        var allowed = await scope.Classes(w.ClassInfo.AsNoTracking()).Select(c => c.name).ToListAsync(ct);
        if (names.FirstOrDefault(n => !allowed.Contains(n)) is { } other) throw new ConsoleRefusal($"不能选择班级「{other}」");
        // The names are stored joined by this separator, so a name containing it could not be
        // split back into one class.
        if (names.Any(n => n.Contains(PaperAudience.Separator))) throw new ConsoleRefusal("班级名称含有逗号，不能单独指定");
        // Names the user may not choose are carried over, because the user could not have ticked
        // them. If the paper names A and B, the user may choose B and C and ticks C, the result is
        // A and C: B is dropped as unticked. This reads the old value, so it must run before
        // studentClassName is assigned.
        var kept = PaperAudience.Classes(paper).Where(n => !allowed.Contains(n));
        return PaperAudience.Join(kept.Concat(names));
    }

    /// <summary>
    /// Replaces the module rows of a paper that already has its id. The delete takes effect at
    /// once, while the new row waits for the caller's save. A paper without a module has null here,
    /// fails to parse and ends up with no row.
    /// </summary>
    private static async Task SetModuleAsync(LearnDbContext w, ExaminationPaper paper, DateTime now, Actor who, CancellationToken ct)
    {
        await w.PaperModule.Where(m => m.examinationPaperId == paper.id).ExecuteDeleteAsync(ct);
        if (int.TryParse(paper.module, out var module))
            w.PaperModule.Add(new PaperModule { examinationPaperId = paper.id, moduleId = module, createTime = now, modifyTime = now, createBy = who.Id, modifyBy = who.Id });
    }

    /// <summary>
    /// The version number is part of the text so that audit entries for two versions with the same
    /// name can be told apart.
    /// </summary>
    public static string Target(ExaminationPaper paper) => $"试卷《{paper.examinationName}》第{paper.version}版";

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
    private static string Yes(bool b) => b ? "允许" : "不允许";
    private static string Time(DateTime t) => t.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
