/*
 * Runs Qorv.Learn.Server.dll in a child dotnet process and gives tests its address and output.
 * StartAsync reads standard output itself up to the address line, then leaves the rest to a
 * background task that fills _stdout; standard error is collected by an event handler from the
 * beginning. Both buffers are written on other threads, so every access takes the buffer's own
 * lock. DisposeAsync kills a process that is still running.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Qorv.Learn.Server.Tests;

/// <summary>The stand-alone server program as a process of its own (on the fixture's kind of database).</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly StringBuilder _stderr = new();
    // What the program wrote to standard output after its address line, as it comes.
    private readonly StringBuilder _stdout = new();
    /// <summary>
    /// Set only after the address line has been seen, so the methods that use it rely on an
    /// instance StartAsync has returned.
    /// </summary>
    private Task? _stdoutReading;

    private ServerProcess(Process process) => Process = process;

    public Process Process { get; }
    public Uri Address { get; private set; } = null!;

    public string Stderr { get { lock (_stderr) return _stderr.ToString(); } }

    /// <summary>Everything the program wrote to standard output after its address line (once it has exited).</summary>
    public async Task<string> StdoutAfterStartAsync()
    {
        // Ends when the stream does; called while the program still runs, it waits with no limit.
        await _stdoutReading!;
        lock (_stdout) return _stdout.ToString();
    }

    /// <summary>Waits until the program has written <paramref name="text"/> to standard output (false when <paramref name="limit"/> passed first).</summary>
    public async Task<bool> WaitForStdoutAsync(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            // The whole buffer is searched, so text written before the call counts as well.
            lock (_stdout) if (_stdout.ToString().Contains(text, StringComparison.Ordinal)) return true;
            if (_stdoutReading!.IsCompleted) return false;
            await Task.Delay(10);
        }
        return false;
    }

    public static async Task<ServerProcess> StartAsync(string dataDir, string? provider, string? connectionString, params string[] settings)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Qorv.Learn.Server.dll"));
        // Port 0 lets the system choose a free port, which is why the address has to be read from
        // the output.
        foreach (var a in new[] { "--urls", "http://127.0.0.1:0", "--data-dir", dataDir }) start.ArgumentList.Add(a);
        if (provider is not null)
            foreach (var a in new[] { "--database-provider", provider, "--connection-string", connectionString! }) start.ArgumentList.Add(a);
        foreach (var a in settings) start.ArgumentList.Add(a);
        var p = new ServerProcess(Process.Start(start)!);
        // Attached before reading begins, so no line is missed. Draining the pipe also keeps the
        // child from blocking when it writes a lot.
        p.Process.ErrorDataReceived += (_, e) => { lock (p._stderr) p._stderr.AppendLine(e.Data); };
        p.Process.BeginErrorReadLine();
        while (true)
        {
            // The 60 seconds hold for each line, not for the whole start.
            var line = await p.Process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            if (line is null) throw new InvalidOperationException("the server ended before listening: " + p.Stderr);
            if (Regex.Match(line, @"listening on (http://127\.0\.0\.1:\d+/)") is { Success: true } m)
            {
                p.Address = new Uri(m.Groups[1].Value);
                break;
            }
        }
        p._stdoutReading = Task.Run(async () =>
        {
            while (await p.Process.StandardOutput.ReadLineAsync() is { } line)
                lock (p._stdout) p._stdout.AppendLine(line);
        });
        return p;
    }

    private int _disposed;

    public async ValueTask DisposeAsync()
    {
        // Only the first call gets through; a later one returns at once, without waiting for the
        // exit.
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        await Process.WaitForExitAsync();
        Process.Dispose();
    }
}
