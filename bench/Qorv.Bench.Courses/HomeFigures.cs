using System.Diagnostics;
using com.qorv.game;
using Qorv.Framework;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Bench.Courses;

/// <summary>
/// From the login's reply (its "succeeded" line) to the home page built and drawn: categories,
/// front data, banners and papers fetched, frames and banner built, then one frame drawn. The
/// pictures arrive later, over placeholders, and are not waited for.
/// </summary>
public static class HomeFigures
{
    public static void Run(int port, int runs)
    {
        var total = new List<double>();
        var load = new List<double>();
        for (int i = 0; i < runs + 3; i++)
        {
            using var c = new HeadlessClient(port);
            using var mark = new LoginMark();
            c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
            var home = c.Window<WindowHome>(WinEnum.HomePage);
            c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page");
            c.Driver.RunFrames(1);
            var drawn = Stopwatch.GetTimestamp();
            if (i < 3) continue; // warm-up
            total.Add(Stopwatch.GetElapsedTime(mark.At, drawn).TotalMilliseconds);
            load.Add(home.LastLoadMilliseconds);
        }
        Console.WriteLine("home page, login reply -> drawn: " + Figures.Describe(total));
        Console.WriteLine("home page, open -> frames built: " + Figures.Describe(load));
    }

    // Notes the moment the login's success is written, on whichever thread writes it.
    private sealed class LoginMark : ILogSink, IDisposable
    {
        public long At { get; private set; }

        public LoginMark() => FrameworkLog.AddSink(this);

        public void Write(in LogEntry entry)
        {
            if (At == 0 && entry.Message.Contains("succeeded") && entry.Message.StartsWith("login of")) At = Stopwatch.GetTimestamp();
        }

        public void Dispose() => FrameworkLog.RemoveSink(this);
    }
}
