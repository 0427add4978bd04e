using System.Net.Sockets;
using Qorv.Framework;
using Qorv.Learn.Server;

namespace Qorv.Learn.Desktop;

/// <summary>
/// The backend run inside the desktop app: started when the client is configured for the local
/// default address and nothing answers there, with its SQLite file in the app's data folder;
/// stopped when the app exits.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly RunningServer _server;

    private EmbeddedServer(RunningServer server) => _server = server;

    public Uri BaseAddress => _server.BaseAddress;

    public string DataDirectory => _server.DataDirectory;

    /// <summary>Folder of the embedded server's database and media inside the app's data folder.</summary>
    public static string ServerDataDirectory(string appDataDirectory) => Path.Combine(appDataDirectory, "server");

    /// <summary>
    /// Starts the embedded server when it is wanted: never for an address chosen on the command
    /// line, never for any other address than <paramref name="localDefault"/>, and not when a
    /// server already answers there. Returns null when none was started.
    /// </summary>
    public static async Task<EmbeddedServer?> StartIfNeededAsync(
        ServerEndpoint configured, bool chosenOnCommandLine, string appDataDirectory,
        ServerEndpoint? localDefault = null, CancellationToken ct = default)
    {
        var local = localDefault ?? ServerEndpoint.LocalDefault;
        if (chosenOnCommandLine) return null;
        if (!IsSameLocalAddress(configured, local)) return null;
        if (await IsAnsweringAsync(local, TimeSpan.FromMilliseconds(500), ct))
        {
            FrameworkLog.Debug($"a server already answers at {local}; the embedded server is not started");
            return null;
        }
        var options = new ServerStartOptions
        {
            DataDirectory = ServerDataDirectory(appDataDirectory),
            Urls = $"http://127.0.0.1:{local.Port}",
            // The client may start once the server listens: its first requests wait for the database.
            PrepareDatabaseInBackground = true,
        };
        Directory.CreateDirectory(options.DataDirectory);
        var started = System.Diagnostics.Stopwatch.StartNew();
        var running = await ServerHost.StartAsync(options, ct);
        FrameworkLog.Debug($"embedded server started at {running.BaseAddress} (data {running.DataDirectory}) in {started.ElapsedMilliseconds} ms", "red");
        _ = running.DatabaseReady.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) FrameworkLog.Debug($"embedded server's database ready after {started.ElapsedMilliseconds} ms");
            else FrameworkLog.Error($"the embedded server's database could not be prepared: {t.Exception?.GetBaseException().Message}");
        }, TaskScheduler.Default);
        return new EmbeddedServer(running);
    }

    private static bool IsSameLocalAddress(ServerEndpoint configured, ServerEndpoint local) =>
        configured.Port == local.Port &&
        (configured.Host == "127.0.0.1" || string.Equals(configured.Host, "localhost", StringComparison.OrdinalIgnoreCase));

    /// <summary>True when something accepts a TCP connection at the address within the timeout.</summary>
    public static async Task<bool> IsAnsweringAsync(ServerEndpoint endpoint, TimeSpan timeout, CancellationToken ct = default)
    {
        using var client = new TcpClient();
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        cts.CancelAfter(timeout);
        try
        {
            await client.ConnectAsync(endpoint.Host, endpoint.Port, cts.Token);
            return true;
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return false;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public Task StopAsync() => _server.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await _server.StopAsync();
        FrameworkLog.Debug("embedded server stopped");
    }
}
