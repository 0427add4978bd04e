using System.Diagnostics;
using com.qorv.game;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Bench.Desktop;

/// <summary>
/// Memory over tours of every screen (<see cref="TourSteps"/>) and back to home, against the real
/// server on 127.0.0.1 (in a process of its own), on the headless host at 450 × 800: after each
/// screen has loaded and settled, the collector runs and the resident memory (VmRSS), the managed
/// heap, the pictures held, the time the screen took to show (its pictures read from the disk
/// cache when no live window held them) and whether libvlc is loaded are printed with their ratio
/// to home's first visit. Home at the end is measured again once libvlc was released. The last lines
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
            var first = Step(c, "home (first visit)", null, null);
            var firstParts = (Resident: ResidentParts(), Methods: System.Runtime.JitInfo.GetCompiledMethodCount(), Assemblies: AppDomain.CurrentDomain.GetAssemblies().Length);
            (long Rss, long Managed) last = first, afterFirstRound = first;
            for (var round = 1; round <= rounds; round++)
            {
                foreach (var (name, go) in TourSteps.All)
                {
                    var clock = Stopwatch.StartNew();
                    go(c);
                    TourSteps.Settle(c);
                    var settled = clock.Elapsed;
                    last = Step(c, $"{round}: {name}", first, settled);
                }
                if (round == 1) afterFirstRound = last;
            }
            // libvlc goes some seconds after the last player: home at the end is measured once it went.
            var waited = Stopwatch.StartNew();
            while (VlcRuntime.IsLoaded && waited.Elapsed < VlcRuntime.ReleaseDelay + TimeSpan.FromSeconds(10))
                c.Driver.RunFrames(6);
            last = Step(c, $"home, libvlc released ({waited.Elapsed.TotalSeconds:F1} s later)", first, null);
            Console.WriteLine($"home after {rounds} tour(s) against its first visit: resident {Percent(last.Rss, first.Rss)}, managed {Percent(last.Managed, first.Managed)}");
            Console.WriteLine($"home after {rounds} tour(s) against home after the first: resident {Percent(last.Rss, afterFirstRound.Rss)}, managed {Percent(last.Managed, afterFirstRound.Managed)}");
            Console.WriteLine($"windows loaded at the end: {string.Join(", ", c.Ui.LoadedWindows.Select(w => w.GetType().Name))}");
            Attribute(c, first, firstParts);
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

    private static (long Rss, long Managed) Step(HeadlessClient c, string name, (long Rss, long Managed)? first, TimeSpan? settled)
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
        var time = settled is { } t ? $", shown in {t.TotalMilliseconds,5:F0} ms" : "";
        var vlc = VlcRuntime.IsLoaded ? ", libvlc" : "";
        Console.WriteLine($"{name,-36} resident {rss / 1048576.0,7:F1} MB, managed {managed / 1048576.0,6:F1} MB, pictures {ImageUtility.SpritesCache.Bytes / 1048576.0,5:F1} MB{time}{ratio}{vlc}");
        return (rss, managed);
    }

    // What home's figures at the end are made of beyond its first visit: code and libraries loaded
    // once (compiled methods, the libraries of the PDF viewer and the player), and the windows the
    // back key returns to (unloaded here, after the tour, only to weigh them).
    private static void Attribute(HeadlessClient c, (long Rss, long Managed) first, ((long Code, long Other) Resident, long Methods, int Assemblies) atFirst)
    {
        var parts = ResidentParts();
        Console.WriteLine($"resident in code and libraries (compiled methods, loaded libraries and assemblies): {parts.Code / 1048576.0:F1} MB vs {atFirst.Resident.Code / 1048576.0:F1} MB at the first visit; the rest {parts.Other / 1048576.0:F1} MB vs {atFirst.Resident.Other / 1048576.0:F1} MB");
        Console.WriteLine($"methods compiled: {System.Runtime.JitInfo.GetCompiledMethodCount()} vs {atFirst.Methods}, assemblies loaded: {AppDomain.CurrentDomain.GetAssemblies().Length} vs {atFirst.Assemblies}");
        var before = (Rss: ResidentBytes(), Managed: GC.GetTotalMemory(true));
        foreach (var w in c.Ui.LoadedWindows.Where(w => !w.IsOpen && !w.KeepLoaded).ToList()) c.Ui.UnloadWindow(w.WinId);
        ScreenMemory.Release();
        c.Driver.RunFrames(3);
        while (ScreenMemory.Releasing) Thread.Sleep(5);
        var after = Step(c, "home, back-stack windows unloaded", first, null);
        Console.WriteLine($"the back stack's windows (kept for the back key) hold resident {(before.Rss - after.Rss) / 1048576.0:F1} MB, managed {(before.Managed - after.Managed) / 1048576.0:F1} MB");
    }

    // Resident memory in mappings of code (the JIT's double-mapped code heap, files: libraries and
    // assemblies) and in the rest (heaps, pictures, stacks), from /proc/self/smaps.
    private static readonly System.Text.RegularExpressions.Regex MappingLine = new("^[0-9a-f]+-[0-9a-f]+ ");

    private static (long Code, long Other) ResidentParts()
    {
        long code = 0, other = 0;
        var isCode = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (MappingLine.IsMatch(line))
            {
                // a mapping's header: address range, permissions, offset, device, inode, then its name
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                isCode = fields.Length > 5 && fields[5].TrimStart().StartsWith('/');
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
                if (isCode) code += kb; else other += kb;
            }
        }
        return (code, other);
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
