using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Caching.Memory;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Http;

/// <summary>Who may call an endpoint. Endpoints without this metadata need a valid token.</summary>
public sealed class AccessAttribute(AccessKind kind)
{
    public AccessKind Kind { get; } = kind;
    public static readonly AccessAttribute Public = new(AccessKind.Public);
    public static readonly AccessAttribute Optional = new(AccessKind.Optional);
}

public enum AccessKind
{
    /// <summary>No token needed; one sent is ignored.</summary>
    Public,
    /// <summary>No token needed, but a token that is sent must be valid.</summary>
    Optional,
}

/// <summary>The signed-in student of a request (taken from its token).</summary>
public sealed class CurrentStudent
{
    public int Id { get; init; }
    public bool IsSignedIn => Id > 0;

    /// <summary>The token this request came with (kept only for the request).</summary>
    public string? Token { get; init; }

    /// <summary>SHA-256 of <see cref="Token"/>, as stored.</summary>
    public string? TokenHash => Token is null ? null : Passwords.Sha256Hex(Token);

    public static readonly CurrentStudent Anonymous = new();

    public static ValueTask<CurrentStudent?> BindAsync(HttpContext ctx) =>
        ValueTask.FromResult<CurrentStudent?>(ctx.Items.TryGetValue(typeof(CurrentStudent), out var s)
            ? (CurrentStudent)s! : Anonymous);

    public int RequireId() => IsSignedIn ? Id : throw Unauthorized();

    public static ApiException Unauthorized() => new(ResultCode.Unauthorized, "未登录或登录已过期，请重新登录", 401);
}

/// <summary>Checks "Token-Type" and "X-Access-Token" on every path that is not public.</summary>
public sealed class TokenCheckMiddleware(RequestDelegate next)
{
    public const string TokenTypeHeader = "Token-Type";
    public const string AccessTokenHeader = "X-Access-Token";
    private static readonly PathString ConsolePath = new("/admin");

    public async Task InvokeAsync(HttpContext ctx, TokenStore tokens)
    {
        var endpoint = ctx.GetEndpoint();
        // The staff console (everything under /admin) has its own cookie sessions and forms.
        if (endpoint is null || ctx.Request.Path.StartsWithSegments(ConsolePath)) { await next(ctx); return; }
        var access = endpoint.Metadata.GetMetadata<AccessAttribute>();
        if (access?.Kind != AccessKind.Public)
        {
            var type = ctx.Request.Headers[TokenTypeHeader].ToString();
            var token = ctx.Request.Headers[AccessTokenHeader].ToString();
            if (token.Length > 0 || access?.Kind != AccessKind.Optional)
            {
                if (token.Length == 0 || type.Length == 0) throw CurrentStudent.Unauthorized();
                if (token.Length > 256) throw CurrentStudent.Unauthorized();
                var studentId = await tokens.ResolveAsync(type, token, ctx.RequestAborted);
                if (studentId is null) throw CurrentStudent.Unauthorized();
                ctx.Items[typeof(CurrentStudent)] = new CurrentStudent { Id = studentId.Value, Token = token.Trim() };
            }
        }
        var form = await RequestForm.BindAsync(ctx);
        if (KnownParameters.FirstUnknown((endpoint as RouteEndpoint)?.RoutePattern.RawText, form!) is { } unknown)
            throw new ApiException(ResultCode.BadRequest, $"不支持的参数：{unknown}", 400);
        await next(ctx);
    }
}

/// <summary>Issues and checks tokens. Only the SHA-256 of a token is stored; lookups are cached briefly.</summary>
public sealed class TokenStore(IServiceScopeFactory scopes, IMemoryCache cache, ServerSettings settings, TimeProvider clock, WriteGate gate)
    : IStudentSessions
{
    private sealed record Entry(int StudentId, string Type, DateTime ExpiresAt, long CachedAt);

    private long _lastSweepTicks;

    // When each student's sessions last ended on another server, and when everything kept was last forgotten (UTC
    // ticks): a cached token older than either is looked up again.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, long> _endedElsewhere = new();
    private long _forgotAllAt;

    /// <summary>Raised when sessions of a student end on this server, for the other servers of the database.</summary>
    public event Action<int>? SessionsEnded;

    /// <summary>Another server ended sessions of the student: the tokens this server keeps for them are looked up again.</summary>
    public void SessionsEndedElsewhere(int studentId) => _endedElsewhere[studentId] = clock.GetUtcNow().UtcTicks;

    /// <summary>Every kept token is looked up again (this server may have missed an ended session).</summary>
    public void ForgetAll() => Interlocked.Exchange(ref _forgotAllAt, clock.GetUtcNow().UtcTicks);

    /// <summary>A new token for the student, stored; with <paramref name="newPasswordHash"/> the student's password
    /// hash is replaced in the same write.</summary>
    public async Task<(string token, string type)> IssueAsync(LearnDbContext db, int studentId, CancellationToken ct,
        (string hash, string salt)? newPasswordHash = null)
    {
        var token = Passwords.NewToken();
        var now = clock.GetLocalNow().DateTime;
        // Expired tokens are dropped once a minute, all of them at once, by the sign-in that comes along.
        var sweep = now.Ticks - Interlocked.Read(ref _lastSweepTicks) > TimeSpan.TicksPerMinute;
        if (sweep) Interlocked.Exchange(ref _lastSweepTicks, now.Ticks);
        await gate.RunAsync(db, async (w, wct) =>
        {
            w.AccessToken.Add(new AccessToken
            {
                tokenHash = Passwords.Sha256Hex(token), tokenType = settings.TokenType, studentId = studentId,
                createTime = now, expiresAt = now.AddHours(settings.TokenLifetimeHours),
            });
            await w.SaveChangesAsync(wct);
            if (sweep) await w.AccessToken.Where(t => t.expiresAt < now).ExecuteDeleteAsync(wct);
            if (newPasswordHash is { } h)
                await w.Student.Where(s => s.id == studentId).ExecuteUpdateAsync(u => u
                    .SetProperty(s => s.passwordHash, h.hash).SetProperty(s => s.passwordSalt, h.salt), wct);
            return true;
        }, ct);
        return (token, settings.TokenType);
    }

    /// <summary>Ends every session of the student but the one with <paramref name="keepHash"/> (after a password
    /// change). This server forgets them at once, and the others of the database as soon as they hear of it
    /// (<see cref="SessionsEnded"/>).</summary>
    public async Task<int> EndOtherSessionsAsync(LearnDbContext db, int studentId, string? keepHash, CancellationToken ct)
    {
        var others = await db.AccessToken.Where(t => t.studentId == studentId && t.tokenHash != keepHash)
            .Select(t => t.tokenHash).ToListAsync(ct);
        if (others.Count == 0) return 0;
        await db.AccessToken.Where(t => t.studentId == studentId && t.tokenHash != keepHash).ExecuteDeleteAsync(ct);
        foreach (var h in others) cache.Remove(h);
        SessionsEnded?.Invoke(studentId);
        return others.Count;
    }

    public Task<int> EndAllAsync(LearnDbContext db, int studentId, CancellationToken ct) =>
        EndOtherSessionsAsync(db, studentId, keepHash: null, ct);

    public async Task<int?> ResolveAsync(string type, string token, CancellationToken ct)
    {
        var hash = Passwords.Sha256Hex(token.Trim());
        var now = clock.GetLocalNow().DateTime;
        if (cache.TryGetValue(hash, out Entry? kept)
            && (kept!.CachedAt <= Interlocked.Read(ref _forgotAllAt) || kept.CachedAt <= _endedElsewhere.GetValueOrDefault(kept.StudentId)))
            cache.Remove(hash);
        if (!cache.TryGetValue(hash, out Entry? entry))
        {
            using var scope = scopes.CreateScope();
            var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
            var row = await db.AccessToken.AsNoTracking().FirstOrDefaultAsync(t => t.tokenHash == hash, ct);
            if (row is null) return null;
            entry = new Entry(row.studentId, row.tokenType, row.expiresAt, clock.GetUtcNow().UtcTicks);
            cache.Set(hash, entry, TimeSpan.FromSeconds(60));
        }
        if (entry!.ExpiresAt <= now) return null;
        if (!string.Equals(entry.Type, type.Trim(), StringComparison.OrdinalIgnoreCase)) return null;
        return entry.StudentId;
    }
}
