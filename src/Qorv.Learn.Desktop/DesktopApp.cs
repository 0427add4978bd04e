using System.Diagnostics;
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

        if (options.DataDirectory != null) ApplicationPaths.PersistentDataPath = options.DataDirectory;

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
            RenderDriver = Environment.GetEnvironmentVariable("QORV_RENDER_DRIVER"),
        };
        using var host = new SdlHost(settings);
        var window = host.Window;
        FrameworkLog.Debug($"window {window.LogicalSize.Width}x{window.LogicalSize.Height} " +
                           $"({window.PixelSize.Width}x{window.PixelSize.Height} px, scale {window.DisplayScale}), " +
                           $"video {SdlWindow.VideoDriver}, renderer {window.RendererName}");

        using var runtime = new EngineRuntime(host);
        runtime.UnhandledException += e => FrameworkLog.Error($"[engine] {e}");
        runtime.Renderer.ClearColor = new SkiaSharp.SKColor(0xF5, 0xF7, 0xFA);

        PlaceholderScene.Build(runtime);

        var firstFrameLogged = false;
        host.FramePresented += _ =>
        {
            if (firstFrameLogged) return;
            firstFrameLogged = true;
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            FrameworkLog.Debug($"first frame drawn in {sinceStart.TotalMilliseconds:F0} ms", "red");
        };

        host.Run(runtime, () =>
        {
            if (options.ExitAfterFrames > 0 && runtime.FrameCount >= options.ExitAfterFrames) host.Stop();
        });

        if (options.ScreenshotPath != null && host.PresentedFrames > 0)
        {
            host.SaveScreenshot(options.ScreenshotPath);
            FrameworkLog.Debug($"screenshot saved to {options.ScreenshotPath}");
        }
        return 0;
    }
}
