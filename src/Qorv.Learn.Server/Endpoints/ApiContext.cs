using Microsoft.AspNetCore.Http;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Endpoints;

/// <summary>What every handler gets (bound with [AsParameters]).</summary>
public readonly record struct ApiContext(
    ContentCache Content,
    RequestForm Form,
    CurrentStudent Me,
    ServerSettings Settings,
    TimeProvider Clock,
    WriteGate Gate,
    HotQueries Hot,
    HttpContext Http,
    CancellationToken Ct)
{
    /// <summary>The request's database context, taken from the pool at its first use: a reply served from the reply
    /// cache or the catalogue snapshot never needs one.</summary>
    public LearnDbContext Db => Http.RequestServices.GetRequiredService<LearnDbContext>();

    public DateTime Now => Clock.GetLocalNow().DateTime;

    public string Today => Now.ToString("yyyy-MM-dd");

    /// <summary>Rich content keeps root-relative "/upFiles/" addresses; a web view shows it without a base
    /// address, so they are made absolute with <see cref="PublicBase"/>.</summary>
    public ResourceCenter WithAbsoluteMedia(ResourceCenter r)
    {
        if (r.copyWriterContent is { } html && html.Contains("\"/upFiles/", StringComparison.Ordinal))
            r.copyWriterContent = html.Replace("\"/upFiles/", $"\"{PublicBase}/upFiles/", StringComparison.Ordinal);
        return r;
    }

    /// <summary>Where students reach this server: the configured public address; else, behind a trusted proxy that
    /// forwarded the host, that host; else the address and port the connection came in on. A Host header sent
    /// straight to the server is never used (a caller could make the server write any address).</summary>
    public string PublicBase
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(Settings.PublicAddress)) return Settings.PublicAddress.Trim().TrimEnd('/');
            var req = Http.Request;
            // The forwarded-headers step keeps the host it replaced here, and replaces it only for a trusted proxy.
            if (req.Headers.ContainsKey("X-Original-Host") && req.Host.HasValue) return $"{req.Scheme}://{req.Host}";
            var local = Http.Connection.LocalIpAddress ?? System.Net.IPAddress.Loopback;
            if (local.IsIPv4MappedToIPv6) local = local.MapToIPv4();
            var host = local.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{local}]" : local.ToString();
            return $"{req.Scheme}://{host}:{Http.Connection.LocalPort}";
        }
    }

    /// <summary>The signed-in student's row (tracked), refusing a request without sign-in.</summary>
    public async Task<Student> StudentAsync()
    {
        var id = Me.RequireId();
        return await Db.Student.FirstOrDefaultAsync(s => s.id == id, Ct) ?? throw CurrentStudent.Unauthorized();
    }

    /// <summary>The signed-in student's row, locked until the current transaction ends, for read-then-write
    /// changes of points (PostgreSQL row lock; SQLite transactions already hold the one write lock).</summary>
    public Task<Student> LockedStudentAsync() => LockedStudentAsync(Db, Me.RequireId(), Ct);

    /// <summary>The student's row (tracked) on the given context, locked until its transaction ends (PostgreSQL row
    /// lock; on SQLite the writer's transaction holds the one write lock).</summary>
    public static async Task<Student> LockedStudentAsync(LearnDbContext db, int id, CancellationToken ct)
    {
        await LockStudentAsync(db, id, ct);
        return await db.Student.FirstOrDefaultAsync(s => s.id == id, ct) ?? throw CurrentStudent.Unauthorized();
    }

    /// <summary>Locks the student's row until the transaction ends (PostgreSQL; SQLite's writer is alone anyway).</summary>
    public static async Task LockStudentAsync(LearnDbContext db, int id, CancellationToken ct)
    {
        if (db.Database.IsNpgsql())
            await db.Database.ExecuteSqlInterpolatedAsync($"SELECT 1 FROM \"Student\" WHERE id = {id} FOR UPDATE", ct);
    }

    /// <summary>The signed-in student as sent to the client: no password members, sign-in state filled in.</summary>
    public async Task<Student> StudentViewAsync(Student? row = null)
    {
        var id = row?.id ?? Me.RequireId();
        var today = Today;
        // The row, today's sign-in, the number of sign-ins and the profession's name in one round trip: the sign-in
        // and the paper of a whole school at once wait for the database's connections.
        var db = Db;
        var found = await db.Student.AsNoTracking().Where(x => x.id == id).Select(x => new
        {
            row = x,
            signedToday = db.DailySignIn.Any(d => d.studentId == id && d.day == today),
            signIns = db.DailySignIn.Count(d => d.studentId == id),
            profession = db.Profession.Where(p => p.id == x.profession).Select(p => p.name).FirstOrDefault(),
        }).FirstOrDefaultAsync(Ct) ?? throw CurrentStudent.Unauthorized();
        var s = (row ?? found.row).Copy();
        s.signIn = found.signedToday ? 0 : 1;
        s.signInNum = found.signIns;
        s.professions = found.profession is { } n ? [n] : [];
        return s;
    }
}
