/*
 * Runs a real server inside the test process and offers what a test needs around it: staff
 * accounts, direct database reads and a signed-in client. The constructor is private, so a test
 * comes in through StartAsync, which picks a new folder, builds the options, starts the host and
 * only then adds the administrator that SignInAsync uses by default. NewDataDirectory and Options
 * also work alone, for a test that must act on the data folder before a server runs. Disposal
 * stops the server and then removes the folder.
 */
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Tests;

/// <summary>A real server on 127.0.0.1 (free port) with a fresh SQLite file (or, with QORV_TEST_DB=postgres, a fresh
/// PostgreSQL database) and one administrator, "chief".</summary>
public sealed class ConsoleServer : IAsyncDisposable
{
    public const string AdminAccount = "chief";
    public const string AdminPassword = "Chief@Console1";

    private ConsoleServer(RunningServer server, ServerStartOptions options) { Server = server; StartOptions = options; }

    public RunningServer Server { get; }
    /// <summary>What the server was started with (the server's commands take the same data folder and database).</summary>
    public ServerStartOptions StartOptions { get; }
    public string DataDirectory => StartOptions.DataDirectory!;
    public Uri BaseAddress => Server.BaseAddress;

    public static string NewDataDirectory() =>
        Path.Combine(Path.GetTempPath(), "qorv-console-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));

    public static ServerStartOptions Options(string dir, bool seed)
    {
        // Port 0 lets the system choose a free port, so the address to use is known only from
        // BaseAddress after the start.
        var o = new ServerStartOptions { DataDirectory = dir, Urls = "http://127.0.0.1:0", Seed = seed };
        if (string.Equals(Environment.GetEnvironmentVariable("QORV_TEST_DB"), "postgres", StringComparison.OrdinalIgnoreCase))
        {
            var baseCs = Environment.GetEnvironmentVariable("QORV_TEST_PG") ?? "Host=127.0.0.1;Port=5432;Username=postgres";
            o.DatabaseProvider = "Postgres";
            // A new GUID in the name gives each call its own database. TrimEnd keeps a base string
            // that ends in ";" from producing ";;Database=".
            o.ConnectionString = $"{baseCs.TrimEnd(';')};Database=qorv_console_{Guid.NewGuid():N}";
        }
        return o;
    }

    public static async Task<ConsoleServer> StartAsync(bool seed = true, params (string key, string value)[] settings)
    {
        var dir = NewDataDirectory();
        var options = Options(dir, seed);
        foreach (var (k, v) in settings) options.Settings[k] = v;
        var server = new ConsoleServer(await ServerHost.StartAsync(options), options);
        await server.AddStaffAsync(AdminAccount, AdminPassword, StaffRoles.Admin);
        return server;
    }

    /// <summary>
    /// Works through the server's own services instead of a page, so nobody has to be signed in
    /// yet; StartAsync relies on that to make the first administrator.
    /// </summary>
    public async Task<StaffAccount> AddStaffAsync(string account, string password, string role)
    {
        using var scope = Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        return await scope.ServiceProvider.GetRequiredService<StaffAccounts>()
            .AddAsync(db, Actor.CommandLine, account, account, role, password, CancellationToken.None);
    }

    /// <summary>Reads the database directly (what the tests check a page did).</summary>
    public async Task<T> QueryAsync<T>(Func<LearnDbContext, Task<T>> query)
    {
        // The context ends with this scope once the query's task completes, so the query must
        // return loaded rows or values, not an IQueryable to be read later.
        using var scope = Server.Services.CreateScope();
        return await query(scope.ServiceProvider.GetRequiredService<LearnDbContext>());
    }

    public async Task<ConsoleClient> SignInAsync(string account = AdminAccount, string password = AdminPassword)
    {
        var client = new ConsoleClient(BaseAddress);
        var reply = await client.SubmitAsync("/admin", new() { ["account"] = account, ["password"] = password });
        Assert.True(reply.Redirect == "/admin/home", $"sign-in of {account} answered {(int)reply.Status} {reply.Redirect}");
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        // Comes after the server has stopped and released its files. A folder that still can't be
        // deleted is left behind rather than failing the test.
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
