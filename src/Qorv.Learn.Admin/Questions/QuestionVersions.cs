using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Questions;

/// <summary>What a revision did: the record that now holds the question, whether it is a new version, and how many
/// papers moved to it.</summary>
public sealed record Revision(QuestionBank Current, bool NewVersion, int PapersMoved, int PreviousId);

/// <summary>
/// Frozen versions of a question. A question some attempt has answered (an <see cref="ExaminationResult"/> refers
/// to it) never changes under that attempt: a change of what the student sees or is graded against writes a new
/// record, and the old one stays as it was, hidden from its bank (<see cref="QuestionStates.Superseded"/>), so old
/// attempts review and grade against what the student saw. Papers that nobody has sat move to the new version;
/// papers with attempts keep the old one (a paper's own versions are the paper builder's business).
/// A question nobody has answered is changed in place. Runs inside the caller's write transaction.
/// </summary>
public static class QuestionVersions
{
    /// <summary>True when an attempt has answered the question.</summary>
    public static Task<bool> IsAnsweredAsync(LearnDbContext db, int questionId, CancellationToken ct) =>
        db.ExaminationResult.AnyAsync(r => r.examinationQuestionId == questionId, ct);

    /// <summary>The papers listing the question that have at least one attempt (they keep this version).</summary>
    public static Task<List<int>> PapersWithAttemptsAsync(LearnDbContext db, int questionId, CancellationToken ct) =>
        db.TestQuestion.Where(t => t.questionBankId == questionId && db.Examination.Any(e => e.paperId == t.examinationPaperId))
            .Select(t => t.examinationPaperId).Distinct().ToListAsync(ct);

    /// <summary>
    /// Applies <paramref name="change"/> to the question <paramref name="question"/> (tracked by <paramref name="db"/>):
    /// in place when nobody has answered it, else to a copy saved as a new record, with the old one superseded and the
    /// unattempted papers moved to the copy. Saves.
    /// </summary>
    public static async Task<Revision> ReviseAsync(LearnDbContext db, QuestionBank question, Action<QuestionBank> change, CancellationToken ct)
    {
        if (!await IsAnsweredAsync(db, question.id, ct))
        {
            change(question);
            await db.SaveChangesAsync(ct);
            return new Revision(question, false, 0, question.id);
        }
        var next = question.Copy();
        next.id = 0;
        change(next);
        next.availableFlag = QuestionStates.Available;
        next.delFlag = QuestionStates.Kept;
        db.QuestionBank.Add(next);
        question.availableFlag = QuestionStates.Superseded;
        await db.SaveChangesAsync(ct);
        var moved = await db.TestQuestion
            .Where(t => t.questionBankId == question.id && !db.Examination.Any(e => e.paperId == t.examinationPaperId))
            .ExecuteUpdateAsync(u => u.SetProperty(t => t.questionBankId, next.id), ct);
        return new Revision(next, true, moved, question.id);
    }
}

/// <summary>The states of a question record, in the fields the client's records already carry.</summary>
public static class QuestionStates
{
    /// <summary><c>delFlag</c>: kept, or deleted by a teacher (the record stays for the attempts that answered it).</summary>
    public const string Kept = "0";
    public const string Deleted = "1";

    /// <summary><c>availableFlag</c>: the question's current version, or one a newer version replaced.</summary>
    public const string Available = "1";
    public const string Superseded = "0";

    /// <summary>The questions a bank lists: neither deleted nor replaced by a newer version.</summary>
    public static IQueryable<QuestionBank> Listed(this IQueryable<QuestionBank> questions) =>
        questions.Where(q => q.delFlag != Deleted && q.availableFlag != Superseded);

    public static bool IsListed(QuestionBank q) => q.delFlag != Deleted && q.availableFlag != Superseded;
}
