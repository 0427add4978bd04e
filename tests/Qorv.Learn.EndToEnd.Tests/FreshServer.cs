using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// A server of one test's own on 127.0.0.1 with a fresh SQLite file: for tests that change the
/// demo student (messages read, name, password), so the shared server stays as seeded.
/// </summary>
public sealed class FreshServer : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qorv-e2e-own-" + Guid.NewGuid().ToString("N"));

    public FreshServer()
    {
        // On the pool: a headless client on this thread may have set a context that only its frames run.
        Server = Task.Run(() => ServerHost.StartAsync(new ServerStartOptions { DataDirectory = _dir, Urls = "http://127.0.0.1:0" })).GetAwaiter().GetResult();
    }

    public RunningServer Server { get; }
    public int Port => Server.BaseAddress.Port;

    /// <summary>Runs <paramref name="work"/> on the server's database and saves what it changed.</summary>
    public T Db<T>(Func<LearnDbContext, T> work) => Db(Server, work);

    /// <summary>Runs <paramref name="work"/> on the database of <paramref name="server"/> and saves what it changed.</summary>
    public static T Db<T>(RunningServer server, Func<LearnDbContext, T> work)
    {
        using var scope = server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        var result = work(db);
        db.SaveChanges();
        return result;
    }

    /// <summary>The demo student's record as the server holds it now.</summary>
    public Qorv.Learn.Server.Data.Student Demo() => Db(db => db.Student.Single(s => s.account == SeedSettings.DemoAccount));

    public void Dispose()
    {
        Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
