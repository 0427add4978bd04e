using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Qorv.Bench;

/// <summary>
/// Cold start of the desktop app to its first drawn frame: launches the app N times on one
/// virtual X server with "--exit-after-first-frame" and prints the median of the app's own
/// first-frame time (process start to first present) and of the launch-to-exit wall time.
/// </summary>
public static partial class ColdStart
{
    [GeneratedRegex(@"first frame drawn in (\d+(?:\.\d+)?) ms")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"first (?:client|gallery) frame drawn in (\d+(?:\.\d+)?) ms")]
    private static partial Regex FirstContentFrameLine();

    public static int Run(string[] args)
    {
        var runs = 10;
        var content = false;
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
        try
        {
            // One warm-up launch fills the OS file cache so that every measured run starts alike.
            for (var run = -1; run < runs; run++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                psi.ArgumentList.Add(app);
                foreach (var a in new[] { "--data-dir", dataDir, content ? "--exit-after-frames=1" : "--exit-after-first-frame" }.Concat(appArgs)) psi.ArgumentList.Add(a);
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
                if (run < 0) continue;
                firstFrame.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                wall.Add(sw.Elapsed.TotalMilliseconds);
                Console.WriteLine($"run {run + 1}: first frame {firstFrame[^1]:F0} ms, launch to exit {wall[^1]:F0} ms");
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        Console.WriteLine($"cold start over {runs} runs ({string.Join(' ', appArgs)}): median first {(content ? "content " : "")}frame {Median(firstFrame):F0} ms " +
                          $"(min {firstFrame.Min():F0}, max {firstFrame.Max():F0}); median launch to exit {Median(wall):F0} ms");
        return 0;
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

    /// <summary>An Xvfb server on a free display number, stopped on dispose.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process _xvfb;
        public string Name { get; }

        private VirtualDisplay(Process xvfb, string name) { _xvfb = xvfb; Name = name; }

        public static VirtualDisplay Start()
        {
            for (var n = 90; n < 140; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                for (var i = 0; i < 50 && !p.HasExited; i++)
                {
                    if (File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualDisplay(p, $":{n}");
                    Thread.Sleep(100);
                }
                if (!p.HasExited) { p.Kill(); p.WaitForExit(); }
            }
            throw new InvalidOperationException("could not start Xvfb (apt-get install xvfb)");
        }

        public void Dispose()
        {
            if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(); }
            _xvfb.Dispose();
        }
    }
}
