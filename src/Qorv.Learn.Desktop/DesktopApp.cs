using System.Diagnostics;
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
        FrameworkLog.Debug($"window {host.Window.LogicalSize.Width}x{host.Window.LogicalSize.Height} " +
                           $"({host.Window.PixelSize.Width}x{host.Window.PixelSize.Height} px, scale {host.Window.DisplayScale}), " +
                           $"video {SdlWindow.VideoDriver}, renderer {host.Window.RendererName}");

        host.Content = new PlaceholderScene(options.Gallery ? "组件库" : "Qorv Learn");

        var firstFrameLogged = false;
        host.FrameDrawn += _ =>
        {
            if (!firstFrameLogged)
            {
                firstFrameLogged = true;
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                FrameworkLog.Debug($"first frame drawn in {sinceStart.TotalMilliseconds:F0} ms", "red");
            }
        };
        if (options.ExitAfterFrames > 0)
            host.FrameDone += () => { if (host.Frames >= options.ExitAfterFrames) host.Stop(); };

        host.Run();

        if (options.ScreenshotPath != null && host.DrawnFrames > 0)
        {
            host.SaveScreenshot(options.ScreenshotPath);
            FrameworkLog.Debug($"screenshot saved to {options.ScreenshotPath}");
        }
        return 0;
    }
}
