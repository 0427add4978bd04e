using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.PaperResults;

/// <summary>A question of the wrong-question book: how many students of the class answered it wrong, and how many of
/// them still keep it in their book (a student removes an entry once it is learnt).</summary>
public sealed record MissedQuestion(int QuestionId, string Kind, string Stem, string? RightAnswer, int Students, int StillInBook);

public static class MostMissed
{
    /// <summary>The class's most-missed questions, counted in the database over its students' wrong-question books.</summary>
    public static async Task<List<MissedQuestion>> OfClassAsync(LearnDbContext db, int classId, int take, CancellationToken ct)
    {
        var counts = await db.Mistakes.AsNoTracking()
            .Where(m => db.Student.Any(s => s.id == m.studentId && s.className == classId))
            .GroupBy(m => m.examinationQuestionId)
            .Select(g => new { id = g.Key, students = g.Select(m => m.studentId).Distinct().Count(), kept = g.Count(m => m.delFlag == 0) })
            .OrderByDescending(g => g.students).ThenByDescending(g => g.kept).ThenBy(g => g.id)
            .Take(take).ToListAsync(ct);
        var ids = counts.Select(c => c.id).ToList();
        var questions = await db.QuestionBank.AsNoTracking().Where(q => ids.Contains(q.id))
            .Select(q => new { q.id, q.questionType, q.questionTypeName, q.questionStem, q.answer }).ToDictionaryAsync(q => q.id, ct);
        return counts.Select(c =>
        {
            questions.TryGetValue(c.id, out var q);
            return new MissedQuestion(c.id, Questions.QuestionKinds.NameOf(q?.questionType, q?.questionTypeName), q?.questionStem ?? "（题目已删除）", q?.answer,
                c.students, c.kept);
        }).ToList();
    }
}
