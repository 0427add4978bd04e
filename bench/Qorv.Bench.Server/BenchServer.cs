/*
 * Runs the server DLL found beside the bench as a child process and learns its address from what
 * it prints. StartAsync is the way in: it attaches the two output readers, waits for the
 * "listening on" line and only then returns the object, so Address is set for callers. The readers
 * go on counting log bytes and lines until the server is stopped, killed or disposed.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Qorv.Bench.Server;

/// <summary>The stand-alone server program as a process of its own, as a school runs it (its own thread pool and
/// sockets, its default logging), on a data folder of the bench's choosing; SIGKILL-able.</summary>
internal sealed class BenchServer : IAsyncDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Both output readers add to these from other threads, hence the Interlocked calls.
    /// </summary>
    private long _logBytes;
    private long _logLines;

    private BenchServer(Process process) => _process = process;

    public Uri Address { get; private set; } = null!;
    public int ProcessId => _process.Id;
    public Process Process => _process;

    /// <summary>Bytes and lines the server wrote to its console (its log) since it started.</summary>
    public (long bytes, long lines) Log => (Interlocked.Read(ref _logBytes), Interlocked.Read(ref _logLines));

    public static async Task<BenchServer> StartAsync(string dataDir, string? postgres, params string[] settings)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Qorv.Learn.Server.dll"));
        foreach (var a in new[] { "--urls", "http://127.0.0.1:0", "--data-dir", dataDir }) start.ArgumentList.Add(a);
        if (postgres is not null)
            foreach (var a in new[] { "--database-provider", "Postgres", "--connection-string", postgres }) start.ArgumentList.Add(a);
        foreach (var s in settings) start.ArgumentList.Add(s);
        var server = new BenchServer(Process.Start(start)!);
        // Keeps about the first 20,000 characters for the error message if the start fails; locked
        // because the two readers share it.
        var stderr = new System.Text.StringBuilder();
        server._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            server.Count(e.Data);
            lock (stderr) if (stderr.Length < 20_000) stderr.AppendLine(e.Data);
            if (e.Data.StartsWith("PROF")) Console.WriteLine(e.Data);
        };
        server._process.BeginErrorReadLine();
        // Runs the waiting caller's continuation on another thread, so it doesn't hold up the
        // output reader.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        server._process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the output. Before the address is known this fails the start;
            // afterwards TrySetException changes nothing.
            if (e.Data is null) { listening.TrySetException(new InvalidOperationException("the server ended before listening: " + Text(stderr))); return; }
            server.Count(e.Data);
            // Port 0 was asked for, so the real port is known only from this line.
            if (!listening.Task.IsCompleted && Regex.Match(e.Data, @"listening on (http://127\.0\.0\.1:\d+/)") is { Success: true } m)
                listening.TrySetResult(new Uri(m.Groups[1].Value));
        };
        server._process.BeginOutputReadLine();
        server.Address = await listening.Task.WaitAsync(TimeSpan.FromMinutes(5));
        return server;
    }

    private static string Text(System.Text.StringBuilder b) { lock (b) return b.ToString(); }

    private void Count(string line)
    {
        // The 1 stands for the line break, which the reader strips.
        Interlocked.Add(ref _logBytes, System.Text.Encoding.UTF8.GetByteCount(line) + 1);
        Interlocked.Increment(ref _logLines);
    }

    /// <summary>SIGKILL: no shutdown, no flush, no checkpoint.</summary>
    public async Task KillAsync()
    {
        _process.Kill();
        await _process.WaitForExitAsync();
    }

    /// <summary>SIGTERM and wait: the server's own orderly stop.</summary>
    public async Task StopAsync()
    {
        if (_process.HasExited) return;
        // Process.Kill would send SIGKILL, so the kill command delivers SIGTERM.
        Process.Start("kill", ["-TERM", _process.Id.ToString()])!.WaitForExit();
        // After 30 s without an exit, the server is killed.
        if (!_process.WaitForExit(30_000)) _process.Kill();
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited) await StopAsync();
        _process.Dispose();
    }
}
