using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Qorv.Bench.Shared;

namespace Qorv.Bench;

/// <summary>
/// Cold start of the desktop app to its first drawn frame: launches the app N times on one
/// virtual X server with "--exit-after-first-frame" and prints the median of the app's own
/// first-frame time (process start to first present) and of the launch-to-exit wall time.
/// "--embedded": the default path of a fresh machine, a new data folder each run and no
/// "--server", so that the app starts its embedded server on the local default address; the
/// time is that of the first client frame, the login usable (the client starts once the server
/// listens), with the server's own start and database times beside it; "--embedded --again" the
/// later starts, on the data folder the first one made.
/// </summary>
public static partial class ColdStart
{
    [GeneratedRegex(@"first frame drawn in (\d+(?:\.\d+)?) ms")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"first (?:client|gallery) frame drawn in (\d+(?:\.\d+)?) ms")]
    private static partial Regex FirstContentFrameLine();

    [GeneratedRegex(@"embedded server started at \S+ \(data [^)]*\)(?: in (\d+) ms)?")]
    private static partial Regex EmbeddedStartedLine();

    [GeneratedRegex(@"embedded server's database ready after (\d+) ms")]
    private static partial Regex EmbeddedReadyLine();

    public static int Run(string[] args)
    {
        var runs = 10;
        var content = false;
        var embedded = false;
        var again = false;
        string? app = null;
        var appArgs = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs": runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--app": app = args[++i]; break;
                // Time to the client's (or gallery's) first frame instead of the window's first frame.
                case "--content": content = true; break;
                case "--embedded": embedded = true; content = true; break;
                // With --embedded: every run on the data folder the warm-up run made (the app's later starts).
                case "--again": again = true; break;
                case "--": appArgs.AddRange(args[(i + 1)..]); i = args.Length; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        // The scripts' build (out/desktop, precompiled) first, else a plain Release build.
        app ??= new[] { "out/desktop/Qorv.Learn.Desktop.dll", "src/Qorv.Learn.Desktop/bin/Release/net10.0/Qorv.Learn.Desktop.dll" }
            .Select(p => Path.Combine(RepoRoot(), p)).FirstOrDefault(File.Exists);
        if (app == null || !File.Exists(app))
        {
            Console.Error.WriteLine("the desktop app is not built; run scripts/smoke.sh (or dotnet build src/Qorv.Learn.Desktop -c Release) first");
            return 2;
        }
        Console.WriteLine($"app: {app}");

        using var display = VirtualDisplay.Start();
        var dataDir = Directory.CreateTempSubdirectory("qorv-coldstart-").FullName;
        var firstFrame = new List<double>();
        var wall = new List<double>();
        var serverStart = new List<double>();
        var serverReady = new List<double>();
        try
        {
            // One warm-up launch fills the OS file cache so that every measured run starts alike.
            for (var run = -1; run < runs; run++)
            {
                var runDir = dataDir;
                if (embedded)
                {
                    // A fresh machine each time; nothing may answer on the local default address, or the app
                    // would use that server instead of starting its own.
                    runDir = Path.Combine(dataDir, again ? "run0" : $"run{run + 1}");
                    if (LocalDefaultTaken())
                    {
                        Console.Error.WriteLine("something answers on 127.0.0.1:20300; the embedded path cannot be measured now");
                        return 1;
                    }
                }
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                psi.ArgumentList.Add(app);
                // "--exit-after-frames=30": half a second of frames after the client started, so that the embedded
                // server's database (prepared meanwhile) reports its time too.
                foreach (var a in new[] { "--data-dir", runDir, embedded ? "--exit-after-frames=30" : content ? "--exit-after-frames=1" : "--exit-after-first-frame" }.Concat(appArgs)) psi.ArgumentList.Add(a);
                psi.Environment["DISPLAY"] = display.Name;
                psi.Environment["QORV_VIDEO_DRIVER"] = "x11";
                var sw = Stopwatch.StartNew();
                using var p = Process.Start(psi)!;
                var stderr = p.StandardError.ReadToEndAsync();
                var stdout = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                sw.Stop();
                var m = (content ? FirstContentFrameLine() : FirstFrameLine()).Match(stdout + stderr.Result);
                if (p.ExitCode != 0 || !m.Success)
                {
                    Console.Error.WriteLine($"run {run}: exit {p.ExitCode}, no first-frame line\n{stdout}{stderr.Result}");
                    return 1;
                }
                var started = EmbeddedStartedLine().Match(stdout + stderr.Result);
                var ready = EmbeddedReadyLine().Match(stdout + stderr.Result);
                if (embedded && !started.Success)
                {
                    Console.Error.WriteLine($"run {run}: the embedded server did not start\n{stdout}{stderr.Result}");
                    return 1;
                }
                if (run < 0) continue;
                firstFrame.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                wall.Add(sw.Elapsed.TotalMilliseconds);
                if (started.Groups[1].Success) serverStart.Add(double.Parse(started.Groups[1].Value, CultureInfo.InvariantCulture));
                if (ready.Success) serverReady.Add(double.Parse(ready.Groups[1].Value, CultureInfo.InvariantCulture));
                Console.WriteLine($"run {run + 1}: first {(content ? "client " : "")}frame {firstFrame[^1]:F0} ms, launch to exit {wall[^1]:F0} ms" +
                                  (started.Success ? $", embedded server listening {started.Groups[1].Value} ms, database ready {(ready.Success ? ready.Groups[1].Value + " ms" : "not within the run")} (after its start)" : ""));
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        Console.WriteLine($"cold start over {runs} runs ({(embedded ? again ? "embedded server, data folder of an earlier start " : "embedded server, fresh data folder " : "")}{string.Join(' ', appArgs)}): median first {(content ? "content " : "")}frame {Median(firstFrame):F0} ms " +
                          $"(min {firstFrame.Min():F0}, max {firstFrame.Max():F0}); median launch to exit {Median(wall):F0} ms");
        if (embedded)
        {
            Console.WriteLine($"embedded server: median listening {(serverStart.Count > 0 ? Median(serverStart) : double.NaN):F0} ms, database ready " +
                              $"{(serverReady.Count > 0 ? Median(serverReady) : double.NaN):F0} ms after its start ({serverReady.Count} of {runs} runs reported it)");
            var usable = Median(firstFrame);
            Console.WriteLine($"target {(usable <= 1000 ? "met" : "MISSED")}: usable login (first client frame, server listening) median {usable:F0} ms (<= 1000 ms)");
        }
        return 0;
    }

    private static bool LocalDefaultTaken()
    {
        using var client = new System.Net.Sockets.TcpClient();
        try { return client.ConnectAsync("127.0.0.1", 20300).Wait(300); }
        catch (AggregateException) { return false; }
    }

    private static double Median(List<double> values)
    {
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Qorv.Learn.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
