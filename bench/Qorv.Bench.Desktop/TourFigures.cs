using System.Diagnostics;
using com.qorv.game;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Bench.Desktop;

/// <summary>
/// Memory over tours of every screen (<see cref="TourSteps"/>) and back to home, against the real
/// server on 127.0.0.1 (in a process of its own), on the headless host at 450 × 800: after each
/// screen has loaded and settled, the collector runs and the resident memory (VmRSS), the managed
/// heap and the pictures held are printed with their ratio to home's first visit. The last lines
/// compare home at the end of the last round with its first visit, and with home at the end of
/// the first round (what a round leaves behind once every screen has been seen).
/// </summary>
internal static class TourFigures
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3;
        var embedded = args.Contains("--embedded");
        var root = Directory.CreateTempSubdirectory("qorv-bench-tour-").FullName;
        try
        {
            // The server in a process of its own, so that the figures are the client's; with
            // --embedded in this process, as the desktop app runs its embedded backend.
            using var child = embedded ? null : ChildServer.Start(Path.Combine(root, "server"));
            var inProcess = embedded
                ? ServerHost.StartAsync(new ServerStartOptions { DataDirectory = Path.Combine(root, "server"), Urls = "http://127.0.0.1:0" }).GetAwaiter().GetResult()
                : null;
            using var stop = new Stop(inProcess);
            var port = child?.Port ?? inProcess!.BaseAddress.Port;
            using var c = new HeadlessClient(HeadlessClient.StateFor(port), Path.Combine(root, "client"), (450, 800));
            c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
            TourSteps.SignedIn(c);
            var first = Step(c, "home (first visit)", null);
            (long Rss, long Managed) last = first, afterFirstRound = first;
            for (var round = 1; round <= rounds; round++)
            {
                foreach (var (name, go) in TourSteps.All)
                {
                    go(c);
                    TourSteps.Settle(c);
                    last = Step(c, $"{round}: {name}", first);
                }
                if (round == 1) afterFirstRound = last;
            }
            Console.WriteLine($"home after {rounds} tour(s) against its first visit: resident {Percent(last.Rss, first.Rss)}, managed {Percent(last.Managed, first.Managed)}");
            Console.WriteLine($"home after {rounds} tour(s) against home after the first: resident {Percent(last.Rss, afterFirstRound.Rss)}, managed {Percent(last.Managed, afterFirstRound.Managed)}");
            Console.WriteLine($"windows loaded at the end: {string.Join(", ", c.Ui.LoadedWindows.Select(w => w.GetType().Name))}");
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return 0;
    }

    // Stops the in-process server last (after the client), as the desktop app does.
    private sealed class Stop(RunningServer? server) : IDisposable
    {
        public void Dispose() => server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private static (long Rss, long Managed) Step(HeadlessClient c, string name, (long Rss, long Managed)? first)
    {
        // The harness keeps every log line for tests to read; the app keeps none. Errors are shown, then let go.
        foreach (var error in c.Log.Errors) Console.WriteLine("error: " + error[..Math.Min(300, error.Length)]);
        c.Log.Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var managed = GC.GetTotalMemory(false);
        var rss = ResidentBytes();
        var ratio = first is { } f ? $"  ({rss * 100.0 / f.Rss:F0} % / {managed * 100.0 / f.Managed:F0} % of the first visit)" : "";
        Console.WriteLine($"{name,-36} resident {rss / 1048576.0,7:F1} MB, managed {managed / 1048576.0,6:F1} MB, pictures {ImageUtility.SpritesCache.Bytes / 1048576.0,5:F1} MB{ratio}");
        return (rss, managed);
    }

    private static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:"))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        return Process.GetCurrentProcess().WorkingSet64;
    }

    private static string Percent(long now, long was) => $"{now / 1048576.0:F1} MB vs {was / 1048576.0:F1} MB ({(now - was) * 100.0 / was:+0.0;-0.0} %)";
}
