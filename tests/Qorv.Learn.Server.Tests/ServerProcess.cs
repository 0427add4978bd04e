/*
 * Runs the server's dll under dotnet as a child process and finds out where it listens. StartAsync
 * is the only way to get an instance: it returns once the address line has appeared on standard
 * output, then leaves a background read collecting the rest. Standard error is gathered from the
 * start, so a failed launch can be explained. Disposing kills a process that is still running.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Qorv.Learn.Server.Tests;

/// <summary>The stand-alone server program as a process of its own (on the fixture's kind of database).</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    /// <summary>
    /// Filled from the process's event threads while tests may read it, so both sides take the
    /// lock.
    /// </summary>
    private readonly StringBuilder _stderr = new();
    private Task<string>? _stdoutRest;

    private ServerProcess(Process process) => Process = process;

    public Process Process { get; }
    public Uri Address { get; private set; } = null!;

    public string Stderr { get { lock (_stderr) return _stderr.ToString(); } }

    /// <summary>Everything the program wrote to standard output after its address line (once it has exited).</summary>
    public Task<string> StdoutAfterStartAsync() => _stdoutRest!;

    public static async Task<ServerProcess> StartAsync(string dataDir, string? provider, string? connectionString, params string[] settings)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Qorv.Learn.Server.dll"));
        foreach (var a in new[] { "--urls", "http://127.0.0.1:0", "--data-dir", dataDir }) start.ArgumentList.Add(a);
        if (provider is not null)
            foreach (var a in new[] { "--database-provider", provider, "--connection-string", connectionString! }) start.ArgumentList.Add(a);
        // Extra settings go last, after the options that each start needs.
        foreach (var a in settings) start.ArgumentList.Add(a);
        var p = new ServerProcess(Process.Start(start)!);
        p.Process.ErrorDataReceived += (_, e) => { lock (p._stderr) p._stderr.AppendLine(e.Data); };
        p.Process.BeginErrorReadLine();
        while (true)
        {
            // The 60 seconds apply to each line, not to the whole start.
            var line = await p.Process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            // A null line means that standard output was closed, normally because the program
            // ended.
            if (line is null) throw new InvalidOperationException("the server ended before listening: " + p.Stderr);
            if (Regex.Match(line, @"listening on (http://127\.0\.0\.1:\d+/)") is { Success: true } m)
            {
                p.Address = new Uri(m.Groups[1].Value);
                break;
            }
        }
        // Reading on at once keeps the pipe from filling up and blocking the server; the task
        // completes only when the output closes.
        p._stdoutRest = p.Process.StandardOutput.ReadToEndAsync();
        return p;
    }

    private int _disposed;

    public async ValueTask DisposeAsync()
    {
        // Only the first call does the work, so a test may dispose early and let its await using
        // do so again.
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        await Process.WaitForExitAsync();
        Process.Dispose();
    }
}
