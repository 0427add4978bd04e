/*
 * Runs the real server inside the benchmark's process on a folder of its own and hands the chosen
 * port to the measuring code; disposal stops the server before its folder is deleted.
 */
using Qorv.Learn.Server;

namespace Qorv.Bench.Courses;

/// <summary>The real server on 127.0.0.1 over a fresh SQLite file in a temporary folder, removed afterwards.</summary>
public sealed class BenchServer : IAsyncDisposable
{
    private readonly string _dir;
    private readonly RunningServer _server;

    private BenchServer(string dir, RunningServer server)
    {
        _dir = dir;
        _server = server;
    }

    public int Port => _server.BaseAddress.Port;

    public static async Task<BenchServer> StartAsync()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-bench-courses-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so the real number is known from BaseAddress
        // only once the start has finished.
        var server = await Task.Run(() => ServerHost.StartAsync(new ServerStartOptions { DataDirectory = dir, Urls = "http://127.0.0.1:0" }));
        return new BenchServer(dir, server);
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
