using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Papers;

/// <summary>
/// A paper students have answered keeps what they answered: its questions, points and pass mark are frozen. A change
/// to any of them is made on a new version instead — a copy of the paper (header, questions with their points, draw
/// rules, modules) that takes the old one's place for students (published when the old one was), while the old one
/// is withdrawn and kept, so its attempts stay graded and reviewed against the questions the students saw.
/// </summary>
public static class PaperVersions
{
    /// <summary>The paper a change of questions, points or pass mark goes to: the paper itself when nobody has
    /// answered it yet, else a new version made now (in the caller's transaction, audited).</summary>
    public static async Task<(ExaminationPaper paper, bool copied)> ForQuestionChangeAsync(LearnDbContext w, AuditLog audit, Actor who,
        ExaminationPaper paper, DateTime now, CancellationToken ct)
    {
        Writable(paper);
        var attempts = await w.Examination.CountAsync(e => e.paperId == paper.id, ct);
        if (attempts == 0) return (paper, false);

        var next = paper.Copy();
        next.id = 0;
        next.version = paper.version + 1;
        next.previousVersionId = paper.id;
        next.replacedById = null;
        next.createTime = now;
        next.modifyTime = now;
        next.createBy = who.Id;
        next.modifyBy = who.Id;
        w.ExaminationPaper.Add(next);
        await w.SaveChangesAsync(ct);

        var questions = await w.TestQuestion.AsNoTracking().Where(t => t.examinationPaperId == paper.id).ToListAsync(ct);
        w.TestQuestion.AddRange(questions.Select(t => new TestQuestion
        {
            examinationPaperId = next.id, questionBankId = t.questionBankId, fraction = t.fraction, sort = t.sort,
            createTime = now, modifyTime = now, createBy = who.Id, modifyBy = who.Id,
        }));
        var rules = await w.QuestionSetting.AsNoTracking().Where(s => s.examinationId == paper.id).ToListAsync(ct);
        w.QuestionSetting.AddRange(rules.Select(s => new QuestionSetting
        {
            examinationId = next.id, questionType = s.questionType, easyNum = s.easyNum, commonNum = s.commonNum, difficultNum = s.difficultNum,
            score = s.score, createTime = now, modifyTime = now, createBy = who.Id, modifyBy = who.Id,
        }));
        var modules = await w.PaperModule.AsNoTracking().Where(m => m.examinationPaperId == paper.id).ToListAsync(ct);
        w.PaperModule.AddRange(modules.Select(m => new PaperModule
        {
            examinationPaperId = next.id, moduleId = m.moduleId, createTime = now, modifyTime = now, createBy = who.Id, modifyBy = who.Id,
        }));

        paper.published = false;
        paper.replacedById = next.id;
        paper.modifyTime = now;
        paper.modifyBy = who.Id;
        audit.Record(w, who, "试卷.新版本", $"试卷《{paper.examinationName}》",
            $"第{paper.version}版（{attempts}次作答，保留并下架）", $"第{next.version}版" + (next.published ? "（已发布）" : "（草稿）"));
        await w.SaveChangesAsync(ct);
        return (next, true);
    }

    /// <summary>A version a newer one replaced is kept for its attempts only.</summary>
    public static void Writable(ExaminationPaper paper)
    {
        if (paper.replacedById is not null) throw new ConsoleRefusal($"这是试卷的旧版本（第{paper.version}版），只供查看：请修改最新版本");
    }
}
