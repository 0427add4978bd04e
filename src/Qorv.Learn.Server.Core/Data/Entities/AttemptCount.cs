using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Qorv.Learn.Server.Data;

/// <summary>
/// How many attempts a student has of one kind (type, completeFlag, examinationMode; a missing text is ""), kept
/// beside the attempts so that "my exams" tells its total without counting them: its cost stays the same whatever
/// the number. Whatever adds or removes an <see cref="Examination"/> changes the count in the same transaction
/// (<see cref="AttemptCounts"/>); the migration that made the table counted the attempts already there.
/// </summary>
public sealed class AttemptCount
{
    public int studentId { get; set; }
    public string type { get; set; } = "";
    public string completeFlag { get; set; } = "";
    public int examinationMode { get; set; }
    public int count { get; set; }
}

internal sealed class AttemptCountConfiguration : RecordConfiguration<AttemptCount>
{
    protected override void Configure2(EntityTypeBuilder<AttemptCount> b) =>
        b.HasKey(x => new { x.studentId, x.type, x.completeFlag, x.examinationMode });
}

/// <summary>Keeps <see cref="AttemptCount"/> and reads totals from it.</summary>
public static class AttemptCounts
{
    /// <summary>One more attempt like <paramref name="exam"/>; run in the transaction that stores it.</summary>
    public static Task AddAsync(LearnDbContext db, Examination exam, CancellationToken ct) =>
        db.Database.ExecuteSqlInterpolatedAsync(Upsert(exam), ct);

    /// <summary>The same, for code that saves synchronously (the seed).</summary>
    public static void Add(LearnDbContext db, Examination exam) => db.Database.ExecuteSqlInterpolated(Upsert(exam));

    // The same statement on SQLite and PostgreSQL; the row is the student's, whom the writer has locked.
    private static FormattableString Upsert(Examination e) =>
        $"INSERT INTO \"AttemptCount\" (\"studentId\", \"type\", \"completeFlag\", \"examinationMode\", \"count\") VALUES ({e.studentId}, {e.type ?? ""}, {e.completeFlag ?? ""}, {e.examinationMode}, 1) ON CONFLICT (\"studentId\", \"type\", \"completeFlag\", \"examinationMode\") DO UPDATE SET \"count\" = \"AttemptCount\".\"count\" + 1";

    /// <summary>The student's attempts of that type, completeFlag and mode (null: any), from the kept counts.</summary>
    public static Task<int> TotalAsync(LearnDbContext db, int studentId, string? type, string? completeFlag, int? mode, CancellationToken ct)
    {
        var q = db.Set<AttemptCount>().AsNoTracking().Where(a => a.studentId == studentId);
        if (type is not null) q = q.Where(a => a.type == type);
        if (completeFlag is not null) q = q.Where(a => a.completeFlag == completeFlag);
        if (mode is not null) q = q.Where(a => a.examinationMode == mode);
        return q.SumAsync(a => a.count, ct);
    }

    /// <summary>The counts made from the attempts themselves (the migration that adds the table runs it).</summary>
    public const string CountExisting =
        "INSERT INTO \"AttemptCount\" (\"studentId\", \"type\", \"completeFlag\", \"examinationMode\", \"count\") " +
        "SELECT \"studentId\", COALESCE(\"type\", ''), COALESCE(\"completeFlag\", ''), \"examinationMode\", count(*) " +
        "FROM \"Examination\" GROUP BY \"studentId\", COALESCE(\"type\", ''), COALESCE(\"completeFlag\", ''), \"examinationMode\"";
}
