using System.Diagnostics;
using com.qorv.game;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Bench.Desktop;

/// <summary>
/// Memory over a tour of the screens a student reaches without choosing an item (the main tabs,
/// the personal pages, the settings) and back to home, against the real server on 127.0.0.1, on
/// the headless host at 450 × 800: after each screen has loaded and settled, the collector runs
/// and the resident memory (VmRSS) and the managed heap are printed; the last line compares home
/// at the end with home at its first visit.
/// </summary>
internal static class TourFigures
{
    private static readonly ScreenViewEnum[] Tour =
    [
        ScreenViewEnum.Learn, ScreenViewEnum.TestListPage, ScreenViewEnum.MyLearn, ScreenViewEnum.MyCollection,
        ScreenViewEnum.MyExamPage, ScreenViewEnum.MyWrongQuestion, ScreenViewEnum.MyMessage, ScreenViewEnum.MyIntegral,
        ScreenViewEnum.MyListPage, ScreenViewEnum.SystemSetting, ScreenViewEnum.MySetting, ScreenViewEnum.ContactUs,
        ScreenViewEnum.HomePage,
    ];

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 2;
        var root = Directory.CreateTempSubdirectory("qorv-bench-tour-").FullName;
        var server = ServerHost.StartAsync(new ServerStartOptions { DataDirectory = Path.Combine(root, "server"), Urls = "http://127.0.0.1:0" }).GetAwaiter().GetResult();
        try
        {
            using var c = new HeadlessClient(HeadlessClient.StateFor(server.BaseAddress.Port), Path.Combine(root, "client"), (450, 800));
            c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
            Settle(c);
            var first = Step("home (first visit)");
            (long Rss, long Managed) last = first;
            for (var round = 1; round <= rounds; round++)
            foreach (var screen in Tour)
            {
                ScreenNavigation.Navigate(screen, true);
                Settle(c);
                last = Step($"round {round}: {screen}");
            }
            Console.WriteLine($"home after {rounds} tour(s) against its first visit: resident {Percent(last.Rss, first.Rss)}, managed {Percent(last.Managed, first.Managed)}");
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return 0;
    }

    /// <summary>Frames for two seconds of virtual time and as long as the screen's loading ring shows.</summary>
    private static void Settle(HeadlessClient c)
    {
        c.WaitForLoading();
        c.Driver.RunFrames(120);
        c.WaitForLoading();
    }

    private static (long Rss, long Managed) Step(string name)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var managed = GC.GetTotalMemory(false);
        var rss = ResidentBytes();
        Console.WriteLine($"{name,-36} resident {rss / 1048576.0,7:F1} MB, managed {managed / 1048576.0,6:F1} MB");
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
