/*
 * Registers the server's services, lays out its request pipeline and brings its database up to
 * date. AddLearnServer runs while the application is being built and picks the database provider;
 * UseLearnServer runs once on the built application, before it listens. PrepareDatabaseAsync needs
 * only the service provider, so commands can call it without a pipeline. It migrates first and
 * seeds second, each step under its own PostgreSQL advisory lock, and reports the schema's outcome
 * to DatabaseReadiness when that service is registered.
 */
using Microsoft.AspNetCore.Builder;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Hosting;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;
using Qorv.Learn.Admin;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Endpoints;
using Qorv.Learn.Server.Http;
using Qorv.Learn.Server.Seed;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server;

internal static class ServiceSetup
{
    /// <summary>
    /// Settings are bound once, here, and shared as singletons, so a configuration change made
    /// later does not reach them. The connection string chosen below goes to the context pool,
    /// HotQueries and StorageHealth alike, which keeps all three on one database.
    /// </summary>
    public static IServiceCollection AddLearnServer(this IServiceCollection services, IConfiguration config, string dataDir,
        TimeProvider clock)
    {
        // Get returns null when the section is absent; the defaults written in the class then
        // apply.
        var settings = config.GetSection("Server").Get<ServerSettings>() ?? new ServerSettings();
        var seed = config.GetSection("Seed").Get<SeedOptions>() ?? new SeedOptions();
        var folders = new DataFolders(dataDir);
        services.AddSingleton(settings);
        services.AddSingleton(seed);
        services.AddSingleton(folders);
        services.AddSingleton(clock);
        services.AddMemoryCache();
        services.AddSingleton<TokenStore>();
        // Forwarding to the registered TokenStore keeps one instance behind both types;
        // registering the class a second time would create another store with its own state.
        services.AddSingleton<IStudentSessions>(sp => sp.GetRequiredService<TokenStore>());
        services.AddSingleton<ContentCache>();
        services.AddSingleton<ReplyCache>();
        services.AddSingleton<ContentChanges>();
        services.AddSingleton<Media.UploadStore>();
        services.AddSingleton<Media.VideoProbe>();
        services.AddSingleton<DatabaseReadiness>();
        services.AddSingleton<Media.VideoJobs>();
        // The hosted service is the same singleton that other services get injected, so work
        // handed to it reaches the instance the host started.
        services.AddHostedService(sp => sp.GetRequiredService<Media.VideoJobs>());
        services.AddSingleton<Media.MediaIntake>();
        services.AddSingleton<WriteGate>();
        services.AddSingleton<SignInLimiter>();
        services.AddRouting();
        // Zero or a negative number becomes one second, so requests in flight get at least that
        // long to finish.
        services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(Math.Max(1, settings.ShutdownSeconds)));
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (ctx, ct) =>
            {
                // The wait is rounded up to whole seconds and is at least 1: 12.3 s is sent as 13
                // and 0.2 s as 1. Without metadata the answer is 60, the length of the windows
                // below.
                var seconds = ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 60;
                ctx.HttpContext.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Qorv.Learn.Server.RateLimit")
                    .LogWarning("Rate limit: refused {Method} {Path} from {Address}", ctx.HttpContext.Request.Method,
                        ctx.HttpContext.Request.Path.Value, ctx.HttpContext.Connection.RemoteIpAddress);
                await ErrorEnvelopeMiddleware.Write(ctx.HttpContext, StatusCodes.Status429TooManyRequests,
                    StatusCodes.Status429TooManyRequests, Api.TooManyRequests, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
            };
            // Each client address has its own count per minute, and callers without an address
            // share the "unknown" one. With QueueLimit 0 a request over the limit is refused at
            // once instead of waiting for the next window.
            o.AddPolicy(WebPages.ScanPagePolicy, ctx => RateLimitPartition.GetFixedWindowLimiter(
                ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = Math.Max(1, settings.ScanPagesPerMinute), Window = TimeSpan.FromMinutes(1), QueueLimit = 0,
                }));
            // Counted per student, not per address, so students behind one shared address do not
            // use up each other's uploads. The student is read from the request's Items, so
            // whatever puts it there must run before UseRateLimiter; requests without one share
            // the "anonymous" count.
            o.AddPolicy(SysCommonEndpoints.UploadPolicy, ctx => RateLimitPartition.GetFixedWindowLimiter(
                ctx.Items.TryGetValue(typeof(CurrentStudent), out var me) ? "student:" + ((CurrentStudent)me!).Id : "anonymous",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = Math.Max(1, settings.UploadsPerMinute), Window = TimeSpan.FromMinutes(1), QueueLimit = 0,
                }));
        });
        if (!string.IsNullOrWhiteSpace(settings.TrustedProxies))
            services.Configure<ForwardedHeadersOptions>(o =>
            {
                o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto | ForwardedHeaders.XForwardedHost;
                // The framework's lists start with loopback entries; clearing them leaves just the
                // proxies named in the setting.
                o.KnownProxies.Clear();
                o.KnownIPNetworks.Clear();
                // Entries are separated by commas, with spaces and empty items ignored. Anything
                // that is not an IP address throws when these options are first built.
                foreach (var ip in settings.TrustedProxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    o.KnownProxies.Add(IPAddress.Parse(ip));
            });

        var connection = settings.ConnectionString;
        if (settings.IsPostgres)
        {
            // PostgreSQL has no default to fall back on, so a missing connection string stops the
            // start here rather than at the first query.
            if (string.IsNullOrWhiteSpace(connection))
                throw new InvalidOperationException("Server:ConnectionString is required for the PostgreSQL provider.");
            connection = PostgresConnection.Effective(settings);
            services.AddDbContextPool<LearnDbContext, PostgresLearnDbContext>(o => o.UseNpgsql(connection));
        }
        else
        {
            // A blank setting means the SQLite file in the data folder; a given string is used
            // unchanged, so it must bring its own pooling and timeout options.
            connection = string.IsNullOrWhiteSpace(connection)
                ? $"Data Source={folders.SqliteFile};Pooling=True;Default Timeout=60"
                : connection;
            services.AddDbContextPool<LearnDbContext, SqliteLearnDbContext>(o => o.UseSqlite(connection));
        }
        // RunningServer.StopAsync fetches this object before the application is disposed and
        // clears its connection pool as the last step.
        services.AddSingleton(new HotQueries(settings, connection));
        services.AddSingleton<HealthCheck>();
        services.AddSingleton<RecentOpens>();
        services.AddSingleton<PointsRanking>();
        services.AddSingleton<ServerLink>();
        services.AddHostedService(sp => sp.GetRequiredService<ServerLink>());
        services.AddSingleton(sp => new StorageHealth(folders, settings, connection, clock, sp.GetRequiredService<ILogger<StorageHealth>>()));
        services.AddLearnConsole(config, folders);
        return services;
    }

    /// <summary>
    /// The order of the calls is the order in which a request passes through. Add middleware with
    /// care: whatever stands after the static files does not see requests they answer, and whatever
    /// needs the chosen endpoint must stand after UseRouting.
    /// </summary>
    public static WebApplication UseLearnServer(this WebApplication app)
    {
        var folders = app.Services.GetRequiredService<DataFolders>();
        // PhysicalFileProvider throws when its folder does not exist, so the folder is created
        // before the provider below.
        Directory.CreateDirectory(folders.UploadFolder);
        // Done before the server listens, when no request to this process can have an upload under
        // way.
        app.Services.GetRequiredService<Media.UploadStore>().ClearIncoming();

        // Behind a reverse proxy the client's own address (for the rate limits and the log) comes from the proxy.
        if (!string.IsNullOrWhiteSpace(app.Services.GetRequiredService<ServerSettings>().TrustedProxies)) app.UseForwardedHeaders();
        // The log wraps the error envelope, so it runs on after the envelope has turned a failure
        // into a reply.
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseMiddleware<ErrorEnvelopeMiddleware>();
        app.Use((ctx, next) =>
        {
            // Files and replies are what their type says; browsers must not guess otherwise.
            ctx.Response.Headers.XContentTypeOptions = "nosniff";
            return next(ctx);
        });

        // Uploaded files: the physical provider refuses paths that leave the folder; range requests and
        // content types come with the static-file middleware.
        var types = new FileExtensionContentTypeProvider();
        // Assigning through the indexer adds or replaces an entry, so these types hold whatever
        // the built-in table says. With ServeUnknownFileTypes off, an extension without an entry
        // is not served and the request passes on.
        types.Mappings[".svg"] = "image/svg+xml";
        types.Mappings[".mp4"] = "video/mp4";
        types.Mappings[".pdf"] = "application/pdf";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(folders.UploadFolder),
            RequestPath = "/upFiles",
            ContentTypeProvider = types,
            ServeUnknownFileTypes = false,
            OnPrepareResponse = c => c.Context.Response.Headers.CacheControl = "public, max-age=3600",
        });

        // The rate limiter finds its policy on the endpoint that routing has chosen, so it has to
        // come after this call.
        app.UseRouting();
        app.UseLearnConsole();
        app.UseMiddleware<TokenCheckMiddleware>();
        // Stands after the token check so that the upload policy can count by student.
        app.UseRateLimiter();

        app.MapLoginApi();
        app.MapFrontIndexApi();
        app.MapCategoryApi();
        app.MapBannerApi();
        app.MapCourseApi();
        app.MapCourseCatalogApi();
        app.MapResourceCenterApi();
        app.MapExaminationPaperApi();
        app.MapExaminationApi();
        app.MapMistakesApi();
        app.MapMyCollectionApi();
        app.MapMessageApi();
        app.MapStudentApi();
        app.MapSignInApi();
        app.MapScannedCodeApi();
        app.MapSysCommonApi();
        app.MapWebPages();
        app.MapLearnConsole();
        return app;
    }

    /// <summary>Brings the schema up to date with the migrations of the provider (a log line per migration) and seeds
    /// an empty database. A database made before there were migrations holds exactly the first migration's schema:
    /// it is recorded as applied and the later ones run on it. Several servers may start at once on one database:
    /// the migrations run under the migrator's database lock (and on PostgreSQL an advisory lock around the whole
    /// step), a start that races another is retried, and seeding runs under a lock (a PostgreSQL advisory lock; on
    /// SQLite the seed's write transaction), re-checking that nobody seeded meanwhile.</summary>
    public static async Task PrepareDatabaseAsync(this IServiceProvider services, CancellationToken ct, bool seed = true)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var scope = services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        var log = scope.ServiceProvider.GetRequiredService<ILoggerFactory>().CreateLogger("Qorv.Learn.Server");
        _ = db.Model; // built once per process, here rather than in the first request
        var modelBuilt = clock.ElapsedMilliseconds;
        // Optional on purpose: without the service this is null and the marks below are skipped.
        var readiness = services.GetService<DatabaseReadiness>();
        try
        {
            // Up to eight tries with growing pauses of 250, 500 and so on to 1750 ms, 7 seconds in
            // all; the eighth failure goes to the caller. Each DbException counts as a race, so an
            // unreachable database also surfaces only after the last try.
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    await MigrateAsync(db, log, ct);
                    break;
                }
                catch (System.Data.Common.DbException e) when (attempt < 8)
                {
                    log.LogInformation("Schema upgrade raced another server ({Message}); retrying", e.Message);
                    // Drops entities still tracked from the failed try, so that the next one
                    // starts with an empty context.
                    db.ChangeTracker.Clear();
                    await Task.Delay(250 * attempt, ct);
                }
            }
            // Write-ahead logging lets readers go on while one connection writes. The mode is
            // stored in the database file, so later connections have it too.
            if (db.Database.IsSqlite()) await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", ct);
        }
        catch (Exception e)
        {
            readiness?.MarkFailed(e);
            throw;
        }
        // Readiness stands for the schema alone, so it is set before seeding; an error while
        // seeding still reaches the caller through the exception.
        readiness?.MarkReady();
        var migrated = clock.ElapsedMilliseconds;
        try
        {
            // The server's commands bring the schema up to date but leave seeding to the server itself.
            if (seed) await SeedAsync(scope, db, log, ct);
        }
        finally
        {
            // Logged even when seeding throws. The parts are differences of one stopwatch:
            // readings of 300, 1100 and 1500 ms give model 300, schema 800 and seed 400.
            log.LogInformation("Database prepared in {Ms} ms (model {ModelMs} ms, schema {SchemaMs} ms, seed {SeedMs} ms)",
                clock.ElapsedMilliseconds, modelBuilt, migrated - modelBuilt, clock.ElapsedMilliseconds - migrated);
        }
    }

    private static async Task SeedAsync(IServiceScope scope, LearnDbContext db, ILogger log, CancellationToken ct)
    {
        var seed = scope.ServiceProvider.GetRequiredService<SeedOptions>();
        var folders = scope.ServiceProvider.GetRequiredService<DataFolders>();
        if (!seed.Enabled) return;
        var postgres = db.Database.IsNpgsql();
        if (postgres)
        {
            // An advisory lock belongs to the database session. Opening the connection explicitly
            // keeps EF Core from closing it between commands, so the lock, the seeding and the
            // unlock share one session.
            await db.Database.OpenConnectionAsync(ct);
            await db.Database.ExecuteSqlRawAsync($"SELECT pg_advisory_lock({SeedLockKey})", ct);
        }
        try
        {
            // RunAsync's result decides the branch: true means it has seeded, false that it has
            // not, and then the media are copied without replacing files already there.
            if (await new SeedData(db, seed, folders).RunAsync(ct)) log.LogInformation("Seeded an empty database");
            else SeedData.CopyMedia(folders, overwrite: false); // media may be missing when the data folder moved
            // Runs on an already seeded database too, still under the lock, so ExtraStudents can
            // be set on a later start.
            if (seed.ExtraStudents > 0) await SeedData.EnsureExtraStudentsAsync(db, seed, ct);
        }
        finally
        {
            if (postgres)
            {
                // Uses no cancellation, because a cancelled start must still unlock: closing the
                // connection may merely return it to the pool with its session alive.
                await db.Database.ExecuteSqlRawAsync($"SELECT pg_advisory_unlock({SeedLockKey})", CancellationToken.None);
                await db.Database.CloseConnectionAsync();
            }
        }
    }

    private static async Task MigrateAsync(LearnDbContext db, ILogger log, CancellationToken ct)
    {
        var postgres = db.Database.IsNpgsql();
        if (postgres)
        {
            // The database itself may not exist yet (the SQLite file is made on first open).
            var creator = db.GetService<Microsoft.EntityFrameworkCore.Storage.IRelationalDatabaseCreator>();
            // This check must come before OpenConnectionAsync, which fails on a missing database.
            // The advisory lock cannot cover it, since taking the lock needs a connection, hence
            // the tolerated error codes on creation.
            if (!await creator.ExistsAsync(ct))
            {
                try { await creator.CreateAsync(ct); }
                catch (Npgsql.PostgresException e) when (e.SqlState is "42P04" or "23505") { } // another server made it meanwhile
            }
            await db.Database.OpenConnectionAsync(ct);
            await db.Database.ExecuteSqlRawAsync($"SELECT pg_advisory_lock({MigrateLockKey})", ct);
        }
        try
        {
            var history = db.GetService<IHistoryRepository>();
            // (Asked with our own query: the history repository remembers its first answer, and the migrator
            // must not be told "no history" after we made one.)
            var hasHistory = await TableExistsAsync(db, "__EFMigrationsHistory", ct);
            // Migration ids start with a timestamp, so ordinal order is the order in which they
            // were made and the first entry is the oldest.
            var all = db.GetService<IMigrationsAssembly>().Migrations.Keys.Order(StringComparer.Ordinal).ToList();
            // Three cases meet here. With a history table, that table decides; with a Student
            // table but no history, the first migration is recorded without being run; with
            // neither, the database is new and all migrations run.
            if (!hasHistory && await TableExistsAsync(db, "Student", ct))
            {
                var first = all[0];
                await db.Database.ExecuteSqlRawAsync(history.GetCreateIfNotExistsScript(), ct);
                // Only the record is written. Running the first migration would fail on tables
                // that already exist.
                await db.Database.ExecuteSqlRawAsync(history.GetInsertScript(new HistoryRow(first, ProductInfo.GetVersion())), ct);
                log.LogInformation("Database made before migrations: its schema recorded as migration {Migration}", first);
                hasHistory = true;
            }
            // Without a history table every migration is pending; the table is made here, so that the migrator does
            // not first log a failed query of it.
            if (!hasHistory) await db.Database.ExecuteSqlRawAsync(history.GetCreateIfNotExistsScript(), ct);
            // For an older database with migrations A, B and C, A has just been recorded, so
            // hasHistory is true and the query returns B and C. A new database skips the query and
            // takes the whole list.
            var pending = hasHistory ? (await db.Database.GetPendingMigrationsAsync(ct)).ToList() : all;
            foreach (var m in pending) log.LogInformation("Applying migration {Migration}", m);
            // The list serves the log and the decision to migrate; MigrateAsync works out for
            // itself what to apply.
            if (pending.Count > 0) await db.Database.MigrateAsync(ct);
        }
        finally
        {
            if (postgres)
            {
                await db.Database.ExecuteSqlRawAsync($"SELECT pg_advisory_unlock({MigrateLockKey})", CancellationToken.None);
                await db.Database.CloseConnectionAsync();
            }
        }
    }

    private static async Task<bool> TableExistsAsync(LearnDbContext db, string table, CancellationToken ct)
    {
        // SqlQueryRaw reads a scalar from a column named "Value", hence the alias. PostgreSQL
        // counts in bigint, so the cast makes it fit int. The {0} is sent as a parameter, not
        // pasted into the text.
        var sql = db.Database.IsNpgsql()
            ? "SELECT count(*)::int AS \"Value\" FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = {0}"
            : "SELECT count(*) AS \"Value\" FROM sqlite_master WHERE type = 'table' AND name = {0}";
        return await db.Database.SqlQueryRaw<int>(sql, table).SingleAsync(ct) > 0;
    }

    /// <summary>
    /// Servers exclude each other only while they use the same number, so changing a key would let
    /// old and new servers work side by side during an upgrade. The two keys differ, so one
    /// server's seeding does not hold up another's migration check.
    /// </summary>
    private const long SeedLockKey = 0x51_6F_72_76_53_65_65_64; // "QorvSeed"
    private const long MigrateLockKey = 0x51_6F_72_76_4D_69_67_72; // "QorvMigr"
}
