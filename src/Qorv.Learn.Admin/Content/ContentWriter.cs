using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Admin.Content;

/// <summary>
/// How every content change of the console is made: in one write transaction with its audit entry (both or
/// neither), then announced, so students see a published change at their next request (on every server).
/// </summary>
public sealed class ContentWriter(WriteGate gate, AuditLog audit, ContentChanges changes, TimeProvider clock, UnusedFiles files)
{
    public DateTime Now => clock.GetLocalNow().DateTime;

    public AuditLog Audit => audit;

    public async Task<T> WriteAsync<T>(LearnDbContext db, string kind, Func<LearnDbContext, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        var result = await gate.RunAsync(db, work, ct);
        changes.Announce(new ContentChange(kind, 0));
        return result;
    }

    /// <summary>After a committed change: removes the console's files among <paramref name="paths"/> nothing uses now.</summary>
    public Task ForgetFilesAsync(LearnDbContext db, IEnumerable<string?> paths, CancellationToken ct) => files.RemoveAsync(db, paths, ct);

    public Task WriteAsync(LearnDbContext db, string kind, Func<LearnDbContext, CancellationToken, Task> work, CancellationToken ct) =>
        WriteAsync(db, kind, async (w, wct) => { await work(w, wct); return true; }, ct);

    /// <summary>A name or title students will see: trimmed, not empty, at most <paramref name="max"/> characters, no
    /// tags or control characters.</summary>
    public static string Name(string? value, int max, string label)
    {
        var v = (value ?? "").Trim();
        if (v.Length == 0) throw new ConsoleRefusal($"请填写{label}");
        if (v.Length > max) throw new ConsoleRefusal($"{label}不能超过{max}个字符");
        if (!Limits.WellFormed(v) || v.Any(ch => ch is '<' or '>' || char.IsControl(ch)))
            throw new ConsoleRefusal($"{label}不能包含 < > 或控制字符");
        return v;
    }

    /// <summary>A longer text (an introduction, a message): may be empty unless <paramref name="required"/>, line
    /// breaks allowed, other control characters not.</summary>
    public static string Text(string? value, int max, string label, bool required = false)
    {
        var v = (value ?? "").Replace("\r\n", "\n").Trim();
        if (required && v.Length == 0) throw new ConsoleRefusal($"请填写{label}");
        if (v.Length > max) throw new ConsoleRefusal($"{label}不能超过{max}个字符");
        if (!Limits.WellFormed(v) || v.Any(ch => char.IsControl(ch) && ch is not '\n' and not '\t'))
            throw new ConsoleRefusal($"{label}不能包含控制字符");
        return v;
    }

    /// <summary>A link a banner opens: empty, or an http(s) address.</summary>
    public static string? Link(string? value)
    {
        var v = (value ?? "").Trim();
        if (v.Length == 0) return null;
        if (v.Length > 255) throw new ConsoleRefusal("链接不能超过255个字符");
        if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new ConsoleRefusal("链接必须是 http:// 或 https:// 开头的网址");
        return v;
    }

    public static string State(bool published) => published ? "已发布" : "草稿";
}
