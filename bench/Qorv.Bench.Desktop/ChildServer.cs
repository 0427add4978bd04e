/*
 * Runs the server as a child process so that its CPU time can be read apart from the caller's.
 * Start picks a port, launches the server's dll with dotnet and blocks until /ping answers, so a
 * returned instance is ready for requests. The caller owns that instance and must dispose it,
 * which kills the process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Qorv.Bench.Desktop;

/// <summary>The real server in a process of its own on 127.0.0.1 (a free port), over a fresh data folder; stopped on dispose.</summary>
internal sealed class ChildServer : IDisposable
{
    private readonly Process _process;

    private ChildServer(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    /// <summary>CPU time the server's process has used so far.</summary>
    public TimeSpan CpuTime
    {
        get
        {
            // Process caches what it has read; without Refresh a later call could return the old
            // time.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public static ChildServer Start(string dataDirectory)
    {
        var port = FreePort();
        var dll = Path.Combine(AppContext.BaseDirectory, "Qorv.Learn.Server.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDirectory }) psi.ArgumentList.Add(a);
        var process = Process.Start(psi) ?? throw new InvalidOperationException("the server did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        // Redirected output has to be read, even if only to be dropped: a full pipe would block
        // the server.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ChildServer(process, port);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (process.HasExited) throw new InvalidOperationException($"the server exited with code {process.ExitCode}");
            try
            {
                // GetResult rethrows the original exception, not an AggregateException, so the
                // filter below matches; the 2 s timeout arrives as TaskCanceledException.
                if (http.GetAsync($"http://127.0.0.1:{port}/ping").GetAwaiter().GetResult().IsSuccessStatusCode) return server;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }
            Thread.Sleep(100);
        }
        server.Dispose();
        throw new TimeoutException("the server did not answer /ping within 60 s");
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose; returning disposes the listener, which frees the port
        // for the server.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Waits until the process is gone, so the caller can delete its data folder
            // afterwards.
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
