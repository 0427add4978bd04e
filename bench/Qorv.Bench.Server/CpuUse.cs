using System.Diagnostics;
using Npgsql;

namespace Qorv.Bench.Server;

/// <summary>
/// Where a scenario's time went, in CPU seconds: the server's process, the bench's own (the clients), the PostgreSQL
/// cluster's processes (its postmaster and every backend, those that ended included), and what the whole machine
/// spent (others' work too) over the same wall time. Linux only (reads /proc); a figure it cannot read is left out.
/// </summary>
internal sealed class CpuUse
{
    private readonly Process? _server;
    private readonly int? _postmaster;
    private (double server, double bench, double postgres, double machineBusy, double machineAll) _start;
    private readonly Stopwatch _wall = new();

    private CpuUse(Process? server, int? postmaster)
    {
        _server = server;
        _postmaster = postmaster;
    }

    /// <summary>Starts counting; <paramref name="postgres"/> is the bench database's connection string (or null).</summary>
    public static async Task<CpuUse> StartAsync(Process? server, string? postgres)
    {
        var use = new CpuUse(server, postgres is null ? null : await PostmasterAsync(postgres));
        use._start = use.Read();
        use._wall.Start();
        return use;
    }

    /// <summary>"cpu s: server 41.2, bench 30.1, postgres 20.3; machine 95 % busy (of 15 cores over 13.2 s)".</summary>
    public string Stop()
    {
        var end = Read();
        var wall = _wall.Elapsed.TotalSeconds;
        var busy = end.machineAll - _start.machineAll is > 0 and var all ? (end.machineBusy - _start.machineBusy) / all : double.NaN;
        var pg = _postmaster is null ? "" : $", postgres {end.postgres - _start.postgres:F1}";
        return $"cpu s: server {end.server - _start.server:F1}, bench {end.bench - _start.bench:F1}{pg}; machine {busy:P0} busy " +
               $"(all processes, {Environment.ProcessorCount} cores over {wall:F1} s; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]})";
    }

    private (double server, double bench, double postgres, double machineBusy, double machineAll) Read()
    {
        double server = 0, bench;
        try { if (_server is { HasExited: false }) { _server.Refresh(); server = _server.TotalProcessorTime.TotalSeconds; } }
        catch (InvalidOperationException) { }
        using (var me = Process.GetCurrentProcess()) bench = me.TotalProcessorTime.TotalSeconds;
        var (busy, all) = MachineTicks();
        return (server, bench, _postmaster is { } pm ? ClusterSeconds(pm) : 0, busy, all);
    }

    private static double Tick => 100.0; // USER_HZ on Linux

    /// <summary>Busy and total jiffies of all cores (/proc/stat's first line).</summary>
    private static (double busy, double all) MachineTicks()
    {
        var f = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(double.Parse).ToArray();
        var idle = f[3] + f[4];
        var all = f.Take(8).Sum();
        return (all - idle, all);
    }

    /// <summary>The postmaster's own CPU and that of the backends it reaped, plus the live backends'.</summary>
    private static double ClusterSeconds(int postmaster)
    {
        double total = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            var s = StatFields(pid);
            if (s is null) continue;
            // Fields after the command: [1] ppid, [11] utime, [12] stime, [13] cutime, [14] cstime.
            if (pid == postmaster) total += s[11] + s[12] + s[13] + s[14];
            else if ((int)s[1] == postmaster) total += s[11] + s[12];
        }
        return total / Tick;
    }

    private static double[]? StatFields(int pid)
    {
        try
        {
            var text = File.ReadAllText($"/proc/{pid}/stat");
            var close = text.LastIndexOf(')');
            return text[(close + 2)..].Split(' ').Select(x => double.TryParse(x, out var d) ? d : 0).ToArray();
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static async Task<int?> PostmasterAsync(string connectionString)
    {
        try
        {
            await using var conn = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { Database = "postgres" }.ConnectionString);
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand("SELECT current_setting('data_directory')", conn);
            var dir = (string)(await cmd.ExecuteScalarAsync())!;
            return int.Parse(File.ReadLines(Path.Combine(dir, "postmaster.pid")).First());
        }
        catch (Exception e) when (e is NpgsqlException or IOException or UnauthorizedAccessException or FormatException)
        {
            return null; // another machine's server, or not ours to read
        }
    }
}
