namespace Qorv.Learn.Server.Data;

/// <summary>The two statements a submission needs of the wrong-question book, as plain SQL (prepared once on the
/// SQLite writer); the same text runs on PostgreSQL.</summary>
internal static class WrongQuestionBook
{
    /// <summary>Question id to the id of the student's entry for it.</summary>
    public static async Task<Dictionary<int, int>> EntriesAsync(LearnDbContext db, int studentId, CancellationToken ct)
    {
        var cmd = PreparedInsert.Command(db, "SELECT \"examinationQuestionId\", \"id\" FROM \"Mistakes\" WHERE \"studentId\" = @me");
        Parameter(cmd, "@me", studentId);
        var result = new Dictionary<int, int>();
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) result.TryAdd(r.GetInt32(0), r.GetInt32(1));
        return result;
    }

    /// <summary>The entry shows the new wrong answer and is in the book again (if it was removed).</summary>
    public static async Task ReviveAsync(LearnDbContext db, int entryId, string answer, DateTime now, CancellationToken ct)
    {
        var cmd = PreparedInsert.Command(db,
            "UPDATE \"Mistakes\" SET \"wrongAnswer\" = @answer, \"delFlag\" = 0, \"modifyTime\" = @now WHERE \"id\" = @id");
        Parameter(cmd, "@answer", answer);
        Parameter(cmd, "@now", now);
        Parameter(cmd, "@id", entryId);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    private static void Parameter(System.Data.Common.DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }
}
