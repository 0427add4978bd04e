using System.Security.Claims;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.PaperResults;

/// <summary>
/// The attempts a staff member may read: an administrator every attempt, a teacher the attempts of the students now in
/// their classes (the class a student is in today, as <see cref="ClassScope"/> decides for the people pages). Practice
/// attempts are not results: they earn nothing and do not count, so every figure and list here leaves them out.
/// </summary>
public sealed class ResultScope
{
    /// <summary>The <c>type</c> of a practice attempt (the student API stores exams as "2", practice as "3").</summary>
    public const string PracticeType = "3";

    private ResultScope(int? staffId) => StaffId = staffId;

    /// <summary>The teacher whose classes limit the attempts; null: every attempt.</summary>
    public int? StaffId { get; }

    public static readonly ResultScope Everything = new(null);

    public static ResultScope For(ClaimsPrincipal user) => user.IsAdmin() ? Everything : new ResultScope(user.StaffId());

    public async Task<bool> AllowsClassAsync(LearnDbContext db, int classId, CancellationToken ct) =>
        StaffId is not { } me || await db.StaffClass.AnyAsync(c => c.staffId == me && c.classId == classId, ct);

    public async Task<bool> AllowsStudentAsync(LearnDbContext db, int studentId, CancellationToken ct) =>
        StaffId is not { } me || await db.Student.AnyAsync(s => s.id == studentId
                                                                && db.StaffClass.Any(c => c.staffId == me && c.classId == s.className), ct);

    /// <summary>The attempts (practice left out) of one paper, optionally of one class, that the staff member may read.</summary>
    public IQueryable<Examination> Attempts(LearnDbContext db, int? paperId = null, int? classId = null, int? studentId = null)
    {
        var q = db.Examination.AsNoTracking().Where(e => e.type != PracticeType);
        if (paperId is { } p) q = q.Where(e => e.paperId == p);
        if (studentId is { } s) q = q.Where(e => e.studentId == s);
        if (classId is { } c) q = q.Where(e => db.Student.Any(st => st.id == e.studentId && st.className == c));
        if (StaffId is { } me)
            q = q.Where(e => db.Student.Any(st => st.id == e.studentId && db.StaffClass.Any(sc => sc.staffId == me && sc.classId == st.className)));
        return q;
    }

    /// <summary>
    /// The same attempts as SQL for the grouped queries: a SELECT of "id", "score", "studentId" and "classId" (0 for a
    /// student no longer on record), with the parameters it needs added to <paramref name="parameters"/>. The same text
    /// runs on SQLite and PostgreSQL.
    /// </summary>
    public string AttemptsSql(int paperId, int? classId, Dictionary<string, object> parameters)
    {
        parameters["@paper"] = paperId;
        var sql = """
            SELECT e."id" AS "id", e."testScore" AS "score", e."studentId" AS "studentId", COALESCE(s."className", 0) AS "classId"
            FROM "Examination" e LEFT JOIN "Student" s ON s."id" = e."studentId"
            WHERE e."paperId" = @paper AND (e."type" IS NULL OR e."type" <> '3')
            """;
        if (classId is { } c)
        {
            parameters["@class"] = c;
            sql += " AND s.\"className\" = @class";
        }
        if (StaffId is { } me)
        {
            parameters["@staff"] = me;
            sql += " AND s.\"className\" IN (SELECT sc.\"classId\" FROM \"StaffClass\" sc WHERE sc.\"staffId\" = @staff)";
        }
        return sql;
    }
}
