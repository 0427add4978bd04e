using System.Diagnostics;
using System.Runtime.InteropServices;
using Qorv.Engine;
using Qorv.Engine.Sdl;
using Qorv.Framework;

namespace Qorv.Learn.Desktop;

/// <summary>The desktop app's start: reads the options, opens the window and runs it.</summary>
public static class DesktopApp
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Qorv.Learn.Desktop: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (options.SaveIconPath != null) return SaveIcon(options.SaveIconPath);
        if (options.DataDirectory != null) ApplicationPaths.PersistentDataPath = options.DataDirectory;
        if (!DataFolderLock.TryAcquire(ApplicationPaths.PersistentDataPath))
        {
            // A second copy on the same folder: refused before it opens a window or touches a file.
            var refusal = DataFolderLock.InUseText + "：" + ApplicationPaths.PersistentDataPath;
            Console.Error.WriteLine($"Qorv.Learn.Desktop: {refusal}");
            FrameworkLog.Error(refusal);
            return 3;
        }

        try
        {
            return Run(options);
        }
        catch (SdlException e)
        {
            FrameworkLog.Error($"the window could not be opened: {e.Message}");
            return 1;
        }
    }

    private static int Run(DesktopOptions options)
    {
        var settings = new SdlWindowSettings
        {
            Width = options.Width,
            Height = options.Height,
            Landscape = options.Landscape,
            RenderDriver = Environment.GetEnvironmentVariable("QORV_RENDER_DRIVER") is { Length: > 0 } driver ? driver : SdlWindow.SurfaceDriver,
            VideoDriver = Environment.GetEnvironmentVariable("QORV_VIDEO_DRIVER"),
        };
        var dataDirectory = ApplicationPaths.PersistentDataPath;
        var (server, fromCommandLine) = ClientLaunch.ConfiguredServer(options, dataDirectory);
        FrameworkLog.Debug($"data folder {dataDirectory}; backend {server}{(fromCommandLine ? " (command line)" : "")}");
        // Off the main thread: the server's start must not hold up the window's first frame.
        // The gallery needs no backend.
        using var exiting = new CancellationTokenSource();
        var serverStart = options.Gallery
            ? Task.FromResult<EmbeddedServer?>(null)
            : Task.Run(() => EmbeddedServer.StartIfNeededAsync(server, fromCommandLine, dataDirectory, ct: exiting.Token));
        try
        {
            return RunWindow(options, settings, dataDirectory, serverStart);
        }
        finally
        {
            // A start still under way when the window closes is abandoned.
            exiting.Cancel();
            StopServer(serverStart);
        }
    }

    private static int RunWindow(DesktopOptions options, SdlWindowSettings settings, string dataDirectory, Task<EmbeddedServer?> serverStart)
    {
        using var host = new SdlHost(settings);
        var window = host.Window;
        using (var icon = SplashScene.Icon()) window.SetIcon(icon);
        FrameworkLog.Debug($"window {window.LogicalSize.Width}x{window.LogicalSize.Height} " +
                           $"({window.PixelSize.Width}x{window.PixelSize.Height} px, scale {window.DisplayScale}), " +
                           $"video {SdlWindow.VideoDriver}, renderer {window.RendererName}");

        // Ctrl+C, a terminal closing or a service stop end the run like closing the window, so
        // that the embedded server is stopped cleanly.
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopGracefully);
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopGracefully);
        using var onHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, StopGracefully);
        void StopGracefully(PosixSignalContext context)
        {
            context.Cancel = true;
            FrameworkLog.Debug($"{context.Signal}: closing");
            host.Stop();
        }

        using var runtime = new EngineRuntime(host);
        runtime.UnhandledException += e => FrameworkLog.Error($"[engine] {e}");
        DesktopPlatform.Install(host);
        runtime.Renderer.ClearColor = new SkiaSharp.SKColor(0xF5, 0xF7, 0xFA);

        // The splash is the first frame, so that the window shows at once; the client (or the
        // gallery) is built after it, and only once the embedded server (if one is needed)
        // answers, so that the client's first request finds it.
        var splash = SplashScene.Build(runtime);
        var startedAtFrame = -1;
        void StartClientWhenReady()
        {
            if (startedAtFrame >= 0 || !serverStart.IsCompleted) return;
            startedAtFrame = runtime.FrameCount;
            if (serverStart.IsFaulted)
                FrameworkLog.Error($"the embedded server could not be started: {serverStart.Exception!.GetBaseException().Message}");
            Qorv.Engine.EngineObject.Destroy(splash);
            ClientLaunch.Start(runtime, options, dataDirectory);
            FrameworkLog.Debug($"{(options.Gallery ? "gallery" : "client")} started after {SinceProcessStart().TotalMilliseconds:F0} ms");
        }

        var firstFrameLogged = false;
        var contentFrameLogged = false;
        host.FramePresented += _ =>
        {
            if (!firstFrameLogged)
            {
                firstFrameLogged = true;
                FrameworkLog.Debug($"first frame drawn in {SinceProcessStart().TotalMilliseconds:F0} ms", "red");
                if (options.ExitAfterFirstFrame) host.Stop();
            }
            if (!contentFrameLogged && startedAtFrame >= 0)
            {
                contentFrameLogged = true;
                FrameworkLog.Debug($"first {(options.Gallery ? "gallery" : "client")} frame drawn in {SinceProcessStart().TotalMilliseconds:F0} ms");
            }
        };

        host.Run(runtime, () =>
        {
            StartClientWhenReady();
            if (options.ExitAfterFrames <= 0) return;
            if (startedAtFrame >= 0 && runtime.FrameCount - startedAtFrame >= options.ExitAfterFrames) host.Stop();
            // Counted in frames, so the loop does not sleep between them until then.
            else runtime.RequestFrame();
        });

        var seconds = SinceProcessStart().TotalSeconds;
        FrameworkLog.Debug($"closing after {runtime.FrameCount} frames ({host.PresentedFrames} drawn) in {seconds:F1} s");
        if (options.ScreenshotPath != null && host.PresentedFrames > 0)
        {
            host.SaveScreenshot(options.ScreenshotPath);
            FrameworkLog.Debug($"screenshot saved to {options.ScreenshotPath}");
        }
        if (!options.Gallery) com.qorv.game.ClientBootstrap.Stop();
        return 0;
    }

    private static int SaveIcon(string path)
    {
        using var icon = SplashScene.Icon(256);
        using var data = icon.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        data.SaveTo(file);
        return 0;
    }

    /// <summary>
    /// Counts from the creation of the process, so the runtime's own start before Main is included
    /// in the logged times.
    /// </summary>
    private static TimeSpan SinceProcessStart() => DateTime.Now - Process.GetCurrentProcess().StartTime;

    /// <summary>
    /// Expects the token to be cancelled already, so that a pending start can end early. Waits at
    /// most 10 seconds, then only warns, leaving the exit code unchanged.
    /// </summary>
    private static void StopServer(Task<EmbeddedServer?> serverStart)
    {
        try
        {
            // Wait for a start still under way, then stop; off the main thread, whose context no longer runs.
            var stop = Task.Run(async () =>
            {
                var server = await serverStart;
                if (server != null) await server.DisposeAsync();
            });
            // Wait wraps failures in an AggregateException. A cancelled start surfaces as
            // OperationCanceledException, the expected result of closing early, and is ignored;
            // other failures, from starting or disposing, are logged below.
            if (!stop.Wait(TimeSpan.FromSeconds(10))) FrameworkLog.Warning("the embedded server did not stop within 10 s");
        }
        catch (AggregateException e) when (e.GetBaseException() is OperationCanceledException)
        {
        }
        catch (AggregateException e)
        {
            FrameworkLog.Error($"the embedded server failed: {e.GetBaseException().Message}");
        }
    }
}
