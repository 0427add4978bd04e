using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Audit;

/// <summary>Who made a change: a signed-in staff member, or the server's own command line (id 0).</summary>
public sealed record Actor(int Id, string Name)
{
    public static readonly Actor CommandLine = new(0, "命令行");
}

/// <summary>
/// Writes the audit log. Every change of the console and its commands calls <see cref="Record"/> on the context
/// that makes the change, before it saves, so the entry is committed with the change or not at all.
/// </summary>
public sealed class AuditLog(TimeProvider clock)
{
    /// <summary>Longest before/after text kept; the log is a summary, not a copy.</summary>
    public const int MaxDetail = 1000;

    public void Record(LearnDbContext db, Actor who, string action, string target, string? before = null, string? after = null) =>
        db.AuditEntry.Add(new AuditEntry
        {
            time = clock.GetLocalNow().DateTime, staffId = who.Id, staffName = Cut(who.Name, 32), action = Cut(action, 32),
            target = Cut(target, 200), before = before is null ? null : Cut(before, MaxDetail),
            after = after is null ? null : Cut(after, MaxDetail),
        });

    /// <summary>"name: old → new" for each field that differs, "；"-separated; null when nothing differs.</summary>
    public static (string? before, string? after) Differences(params (string field, string? old, string? now)[] fields)
    {
        var changed = fields.Where(f => (f.old ?? "") != (f.now ?? "")).ToList();
        if (changed.Count == 0) return (null, null);
        return (string.Join("；", changed.Select(f => $"{f.field}：{f.old}")), string.Join("；", changed.Select(f => $"{f.field}：{f.now}")));
    }

    private static string Cut(string text, int max) => text.Length <= max ? text : text[..(max - 1)] + "…";
}
