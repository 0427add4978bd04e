/*
 * Measures an untouched client by letting it run its own loop while a callback walks through
 * phases. Run prepares the display, the server process and a temporary folder; Measure starts the
 * client and hands the callback to host.Run. For login and home alike, the phases wait for the
 * screen, let it settle, take a Sample of running totals and, after the measured time, have Report
 * print the differences. Samples are taken inside the callback because the main thread's CPU time
 * is read as that of the calling thread. The server is stopped before its folder is deleted.
 */
using System.Diagnostics;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Sdl;
using Qorv.Engine.Widgets;
using Qorv.Framework;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Bench.Desktop;

/// <summary>
/// What the app costs while nobody touches it: the real client in the SDL window (on Xvfb unless
/// a display is set) against the real server on 127.0.0.1, left alone on the login for a while,
/// then signed in and left alone on the home page, whose banner slides every 2 s. Prints, per
/// screen, the CPU time of the process and of the main thread (getrusage) as a share of one
/// core, with the frames run and drawn and the loop's waits. "--busy" runs a frame every
/// interval, as the loop did before it waited for events, for comparison.
/// </summary>
internal static class IdleFigures
{
    /// <summary>Seconds left alone before measuring, for the start's own work (pictures, compiling hot code) to end.</summary>
    private const double Settle = 10;

    /// <summary>
    /// Passed in this order. The two settling phases keep start-up work out of the figures;
    /// StartingUp and SigningIn wait for a screen and give up after 60 s.
    /// </summary>
    private enum Phase { StartingUp, SettlingLogin, OnLogin, SigningIn, SettlingHome, OnHome, Done }

    public static int Run(string[] args)
    {
        var seconds = 30.0;
        var busy = false;
        foreach (var a in args)
        {
            if (a == "--busy") busy = true;
            else if (double.TryParse(a, System.Globalization.CultureInfo.InvariantCulture, out var s)) seconds = s;
        }
        using var display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ? null : Shared.VirtualDisplay.Start();
        // Has to happen before SdlHost is created, as its window opens on this display. With
        // DISPLAY already set, display stays null and the X server's time is left out of the
        // report.
        if (display != null) Shared.NativeEnvironment.Set("DISPLAY", display.Name);

        var root = Directory.CreateTempSubdirectory("qorv-bench-idle-").FullName;
        // The server runs in a process of its own, so that this process's CPU time is the client's.
        var server = ChildServer.Start(Path.Combine(root, "server"));
        try
        {
            var data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            new FileDataBase(data).Set(HeadlessClient.StateFor(server.Port));
            SecureStore.Current = new KeyFileProtector(Path.Combine(root, "keys", "credential.key"));
            Console.WriteLine($"idle figures: {seconds:F0} s per screen, loop {(busy ? "running every frame (--busy)" : "waiting for events when idle")}");
            Measure(data, seconds, busy, server, display);
        }
        finally
        {
            server.Dispose();
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return 0;
    }

    private static void Measure(string data, double seconds, bool busy, ChildServer server, Shared.VirtualDisplay? display)
    {
        using var host = new SdlHost(new SdlWindowSettings { Width = 450, Height = 800, RenderDriver = Environment.GetEnvironmentVariable("QORV_RENDER_DRIVER") is { Length: > 0 } d ? d : SdlWindow.SurfaceDriver });
        host.WaitWhenIdle = !busy;
        using var runtime = new EngineRuntime(host);
        runtime.UnhandledException += e => Console.Error.WriteLine("[engine] " + e);
        Console.WriteLine($"window {host.PixelWidth}x{host.PixelHeight} px, video {SdlWindow.VideoDriver}, renderer {host.Window.RendererName}");
        ClientBootstrap.Start(runtime, new ClientOptions { DataDirectory = data, LogToFile = false });

        var phase = Phase.StartingUp;
        var phaseStart = Stopwatch.GetTimestamp();
        Sample? sample = null;
        var slidesAtStart = 0;
        host.Run(runtime, () =>
        {
            var ui = UiManager.Instance;
            // A phase ends at the first callback after its time is up, which may come late while
            // the loop waits for events; Report therefore divides by the time between the samples,
            // not by the seconds asked for.
            var inPhase = Stopwatch.GetElapsedTime(phaseStart).TotalSeconds;
            void Next(Phase p)
            {
                phase = p;
                phaseStart = Stopwatch.GetTimestamp();
            }
            switch (phase)
            {
                // The when guards leave the phase as it is until its condition holds; a phase that
                // waits for a screen meanwhile reaches the 60 s case at the bottom.
                case Phase.StartingUp when ui.HasRoot && ui.GetWindow<Window_Login>(WinEnum.Window_Login) is { IsOpen: true }:
                    Next(Phase.SettlingLogin);
                    break;
                case Phase.SettlingLogin when inPhase >= Settle:
                    sample = Sample.Take(runtime, host, server, display);
                    Next(Phase.OnLogin);
                    break;
                case Phase.OnLogin when inPhase >= seconds:
                    // Reported before SignIn, so the work of signing in is not charged to the
                    // login screen.
                    Report("login", sample!, runtime, host, server, display, null);
                    SignIn(ui.GetWindow<Window_Login>(WinEnum.Window_Login)!);
                    Next(Phase.SigningIn);
                    break;
                case Phase.SigningIn when ui.GetWindow<WindowHome>(WinEnum.HomePage) is { IsOpen: true, Loaded: true }:
                    Next(Phase.SettlingHome);
                    break;
                case Phase.SettlingHome when inPhase >= Settle:
                    sample = Sample.Take(runtime, host, server, display);
                    // Remembered so that Report gets the change in Index during the measurement
                    // alone; a missing banner counts as 0.
                    slidesAtStart = Banner()?.Index ?? 0;
                    Next(Phase.OnHome);
                    break;
                case Phase.OnHome when inPhase >= seconds:
                    Report("home", sample!, runtime, host, server, display, (Banner()?.Index ?? 0) - slidesAtStart);
                    Next(Phase.Done);
                    host.Stop();
                    break;
                case Phase.StartingUp or Phase.SigningIn when inPhase > 60:
                    Console.Error.WriteLine($"the client did not reach the next screen ({phase})");
                    host.Stop();
                    break;
            }
        });
    }

    private static ComponentBanner? Banner() =>
        UiManager.Instance.GetWindow<WindowHome>(WinEnum.HomePage)?.Root.GetComponentInChildren<ComponentBanner>();

    private static void SignIn(Window_Login login)
    {
        // Fills the input fields and raises the button's click event, so sign-in runs through the
        // window's own handler. The paths must match the window's object tree; a missing one ends
        // in a NullReferenceException.
        login.Find("Canvas/username/InputField")!.GetComponent<InputField>()!.text = SeedSettings.DemoAccount;
        login.Find("Canvas/password/InputField")!.GetComponent<InputField>()!.text = SeedSettings.DemoPassword;
        login.Find("Canvas/login")!.GetComponent<Button>()!.onClick.Invoke();
    }

    private static void Report(string screen, Sample start, EngineRuntime runtime, SdlHost host, ChildServer server, Shared.VirtualDisplay? display, int? slides)
    {
        var end = Sample.Take(runtime, host, server, display);
        var wall = (end.At - start.At).TotalSeconds;
        var process = (end.Process - start.Process).TotalMilliseconds;
        var main = (end.MainThread - start.MainThread).TotalMilliseconds;
        // Milliseconds / 10 / seconds is a percentage of one core: 300 ms over 30 s is 300 / 10 /
        // 30 = 1 %. The process figure adds its threads together and can pass 100 %.
        var line = $"{screen}: {wall:F1} s; CPU process {process:F0} ms = {process / 10 / wall:F3} % of a core, " +
                   $"main thread {main:F0} ms = {main / 10 / wall:F3} %; frames run {end.Frames - start.Frames}, drawn {end.Drawn - start.Drawn}, " +
                   $"idle waits {end.Waits - start.Waits}; the server's process {(end.Server - start.Server).TotalMilliseconds:F0} ms" +
                   (display != null ? $", the X server {(end.XServer - start.XServer).TotalMilliseconds:F0} ms" : "");
        if (slides is int n) line += $"; banner slides {n}" + (n > 0 ? $" ({(end.Drawn - start.Drawn) / (double)n:F1} frames drawn per slide)" : "");
        Console.WriteLine(line);
        // A thread absent from the first sample counts from zero, and one that used no time in
        // between is dropped.
        var busiest = end.Threads
            .Select(t => (t.Value.Name, Cpu: t.Value.Cpu - (start.Threads.TryGetValue(t.Key, out var was) ? was.Cpu : TimeSpan.Zero)))
            .Where(t => t.Cpu > TimeSpan.Zero).OrderByDescending(t => t.Cpu).Take(8)
            .Select(t => $"{t.Name} {t.Cpu.TotalMilliseconds:F1} ms");
        // Only threads alive at the end are summed, so the time of threads that ended meanwhile is
        // missing here and the sum can fall below the process figure.
        var listed = end.Threads.Sum(t => (t.Value.Cpu - (start.Threads.TryGetValue(t.Key, out var was) ? was.Cpu : TimeSpan.Zero)).TotalMilliseconds);
        var ended = start.Threads.Keys.Count(k => !end.Threads.ContainsKey(k));
        var begun = end.Threads.Keys.Count(k => !start.Threads.ContainsKey(k));
        Console.WriteLine($"  threads: {end.Threads.Count} at the end ({begun} begun, {ended} ended meanwhile), {listed:F1} ms between them; busiest: " + string.Join(", ", busiest));
    }

    private sealed record Sample(TimeSpan At, TimeSpan Process, TimeSpan MainThread, int Frames, int Drawn, long Waits,
        Dictionary<int, (string Name, TimeSpan Cpu)> Threads, TimeSpan Server, TimeSpan XServer)
    {
        /// <summary>
        /// GetElapsedTime(0) counts from an arbitrary origin, which is enough for subtracting one
        /// sample from another. Call this on the main loop's thread, as CpuTime.Thread reads the
        /// calling thread. Without a virtual display, XServer is zero in both samples.
        /// </summary>
        public static Sample Take(EngineRuntime runtime, SdlHost host, ChildServer server, Shared.VirtualDisplay? display) =>
            new(Stopwatch.GetElapsedTime(0), CpuTime.Process(), CpuTime.Thread(), runtime.FrameCount, runtime.DrawCount, host.Window.IdleWaits,
                CpuTime.Threads(), server.CpuTime, display?.ServerCpuTime ?? TimeSpan.Zero);
    }
}
