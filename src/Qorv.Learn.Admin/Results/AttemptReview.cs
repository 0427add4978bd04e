using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.PaperResults;

/// <summary>One question of an attempt as the student saw it in review: the question, the answer given, the right
/// answer, the verdict stored when it was graded and the points earned of the points it was worth.</summary>
public sealed record ReviewedQuestion(int Position, string Kind, string Stem, string? StemPicture, IReadOnlyList<(char Letter, string Text)> Options,
    string? Given, string? RightAnswer, bool Right, bool Unanswered, int Points, int? Worth, string? Analysis);

/// <summary>An attempt with its questions in paper order.</summary>
public sealed record AttemptReview(int Id, int PaperId, string PaperName, int StudentId, string StudentNumber, string StudentName,
    string ClassName, int Score, int TotalScore, int PassScore, bool Practice, double Minutes, DateTime SubmittedAt,
    IReadOnlyList<ReviewedQuestion> Questions)
{
    public bool Passed => Score >= PassScore;
}

public static class AttemptReviews
{
    /// <summary>The attempt, or null when there is none by that id or the staff member may not read it.</summary>
    public static async Task<AttemptReview?> LoadAsync(LearnDbContext db, ResultScope scope, int attemptId, CancellationToken ct)
    {
        // Practice attempts open too (a student's page lists them); the scope decides who may read the attempt.
        var e = await db.Examination.AsNoTracking().FirstOrDefaultAsync(x => x.id == attemptId, ct);
        if (e is null || !await scope.AllowsStudentAsync(db, e.studentId, ct)) return null;
        var paper = await db.ExaminationPaper.AsNoTracking().FirstOrDefaultAsync(p => p.id == e.paperId, ct);
        var student = await db.Student.AsNoTracking().Where(s => s.id == e.studentId)
            .Select(s => new { s.studentNum, s.name, cls = db.ClassInfo.Where(c => c.id == s.className).Select(c => c.name).FirstOrDefault() })
            .FirstOrDefaultAsync(ct);
        var answers = await db.ExaminationResult.AsNoTracking().Where(r => r.examinationId == attemptId).OrderBy(r => r.sort).ThenBy(r => r.id)
            .ToListAsync(ct);
        var ids = answers.Select(a => a.examinationQuestionId).ToList();
        var questions = await db.QuestionBank.AsNoTracking().Where(q => ids.Contains(q.id)).ToDictionaryAsync(q => q.id, ct);
        var worth = await db.TestQuestion.AsNoTracking().Where(t => t.examinationPaperId == e.paperId)
            .Select(t => new { t.questionBankId, t.fraction }).ToListAsync(ct);
        var points = worth.GroupBy(w => w.questionBankId).ToDictionary(g => g.Key, g => g.First().fraction);
        var reviewed = answers.Select((a, i) =>
        {
            questions.TryGetValue(a.examinationQuestionId, out var q);
            var options = q is null ? [] : AnswerText.Options(q);
            return new ReviewedQuestion(i + 1, Questions.QuestionKinds.NameOf(q?.questionType, q?.questionTypeName), q?.questionStem ?? "（题目已删除）",
                q?.questionStemImg, options, a.answer, q?.answer, a.correctFlag == "1", AnswerText.IsBlank(a.answer), a.fraction,
                points.TryGetValue(a.examinationQuestionId, out var w) ? w : null, q?.analyticalDescription);
        }).ToList();
        return new AttemptReview(e.id, e.paperId, paper?.examinationName ?? e.examinationName ?? "", e.studentId,
            student?.studentNum ?? e.studentNum ?? "", student?.name ?? e.studentName ?? "", student?.cls ?? e.className ?? "",
            e.testScore, paper?.totalScore ?? 0, paper?.passScore ?? 0, e.type == ResultScope.PracticeType, e.minuteTime, e.createTime, reviewed);
    }
}
