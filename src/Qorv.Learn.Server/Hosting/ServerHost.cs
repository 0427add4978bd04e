/*
 * Builds the web application from the start options, gets its database ready, starts listening and
 * hands back a RunningServer. StartAsync calls CreateBuilder, adds the pipeline through
 * UseLearnServer, then prepares the database either before listening or in a background task. One
 * TaskCompletionSource ties the two orders together: it completes when preparation ends,
 * WaitForDatabase holds requests on it, and RunningServer exposes it as DatabaseReady.
 * ServerCommands.OpenAsync uses CreateBuilder alone, so commands get the same settings and
 * services without a listener.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Qorv.Learn.Server;

/// <summary>Starts the server in this process (the stand-alone program, the desktop app's embedded
/// server and the tests all come through here).</summary>
public static class ServerHost
{
    public static async Task<RunningServer> StartAsync(ServerStartOptions options, CancellationToken ct = default)
    {
        var builder = CreateBuilder(options);
        var app = builder.Build();
        var dataDir = app.Services.GetRequiredService<DataFolders>().Root;
        // Without asynchronous continuations, SetResult would run the held requests inline on the
        // thread that has just finished preparing the database.
        var prepared = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            // Middleware runs in the order it is added, so the wait has to come before everything
            // UseLearnServer adds; otherwise static files or endpoints could answer ahead of the
            // database.
            if (options.PrepareDatabaseInBackground) app.Use(WaitForDatabase(prepared.Task));
            app.UseLearnServer();
            if (!options.PrepareDatabaseInBackground)
            {
                // In this order a failed migration or seeding throws before the port is opened,
                // and the start itself fails.
                await app.Services.PrepareDatabaseAsync(ct);
                prepared.SetResult();
            }
            await app.StartAsync(ct);
        }
        catch
        {
            // A taken port or an unreachable database: release what was built before reporting it.
            await app.DisposeAsync();
            throw;
        }
        // This starts only after StartAsync succeeded, so a taken port never leaves a preparation
        // running on a disposed application.
        if (options.PrepareDatabaseInBackground)
            _ = Task.Run(async () =>
            {
                try
                {
                    // The caller's token covers the start only; cancelling it after StartAsync has
                    // returned must not stop a migration halfway.
                    await app.Services.PrepareDatabaseAsync(CancellationToken.None);
                    prepared.SetResult();
                }
                catch (Exception e)
                {
                    app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Qorv.Learn.Server")
                        .LogError(e, "The database could not be prepared");
                    // Faulting the task releases the held requests into their 503 answer; without
                    // it they would wait until their clients gave up.
                    prepared.SetException(e);
                }
            }, CancellationToken.None);

        // The address is read after the start because port 0 is replaced by the real port only
        // once the server is bound.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var baseAddress = new Uri(address.Replace("://[::]", "://127.0.0.1").Replace("://0.0.0.0", "://127.0.0.1")
            .Replace("://localhost", "://127.0.0.1").TrimEnd('/') + "/");
        return new RunningServer(app, baseAddress, dataDir, prepared.Task);
    }

    /// <summary>The server's settings and services as the options give them (the server's commands build the same
    /// services without listening).</summary>
    internal static WebApplicationBuilder CreateBuilder(ServerStartOptions options)
    {
        // A relative folder is resolved against the current directory, while the settings file
        // below is looked up beside the program.
        var dataDir = Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(dataDir);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = options.Args,
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        // Later sources win: the JSON file, then QORV_ environment variables, then the command
        // line, then the overrides. A variable spells the section separator as two underscores, as
        // in QORV_Server__Urls.
        builder.Configuration.AddJsonFile(Path.Combine(AppContext.BaseDirectory, "server.settings.json"), optional: true);
        builder.Configuration.AddEnvironmentVariables("QORV_");
        builder.Configuration.AddCommandLine(options.Args);
        // Options left at their defaults add no entry, so a configured value survives:
        // ExtraStudents 0 keeps Seed:ExtraStudents from the file, and Seed true does not switch a
        // configured "false" back on.
        var overrides = new Dictionary<string, string?>(options.Settings);
        if (options.DatabaseProvider is not null) overrides["Server:DatabaseProvider"] = options.DatabaseProvider;
        if (options.ConnectionString is not null) overrides["Server:ConnectionString"] = options.ConnectionString;
        if (!options.Seed) overrides["Seed:Enabled"] = "false";
        if (options.ExtraStudents > 0) overrides["Seed:ExtraStudents"] = options.ExtraStudents.ToString();
        builder.Configuration.AddInMemoryCollection(overrides);

        builder.Logging.ClearProviders();
        // Server:LogFormat "json": one JSON object a line (for a log collector); otherwise one plain line an entry.
        if (string.Equals(builder.Configuration["Server:LogFormat"], "json", StringComparison.OrdinalIgnoreCase))
            builder.Logging.AddJsonConsole(o => o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffzzz ");
        else
            builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "yyyy-MM-dd HH:mm:ss "; });
        builder.Logging.SetMinimumLevel(options.ConsoleLogging ? LogLevel.Information : LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Qorv", options.ConsoleLogging ? LogLevel.Information : LogLevel.Warning);
        // "Logging:LogLevel:<category>" settings win, e.g. Logging:LogLevel:Qorv.Learn.Server.Http=Debug logs every request.
        builder.Logging.AddConfiguration(builder.Configuration.GetSection("Logging"));

        // An address set in code beats Server:Urls; when neither is given, options.Urls returns
        // its default.
        builder.WebHost.UseUrls(options.UrlsGiven ? options.Urls : builder.Configuration["Server:Urls"] ?? options.Urls);
        builder.Services.AddLearnServer(builder.Configuration, dataDir, options.Clock ?? TimeProvider.System);
        return builder;
    }

    /// <summary>Holds each request until the database is prepared; answers 503 when that failed.</summary>
    private static Func<Microsoft.AspNetCore.Http.HttpContext, Func<Task>, Task> WaitForDatabase(Task prepared) => async (ctx, next) =>
    {
        if (!prepared.IsCompletedSuccessfully)
        {
            // The request's token ends only this request's wait; the shared preparation goes on
            // for the others.
            try { await prepared.WaitAsync(ctx.RequestAborted); }
            catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested) { return; }
            catch (Exception)
            {
                await Http.ErrorEnvelopeMiddleware.Write(ctx, 503, 503, "数据库暂时无法访问");
                return;
            }
        }
        await next();
    };
}
