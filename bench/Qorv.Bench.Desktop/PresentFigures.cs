/*
 * Lists the render drivers SDL reports, adds the window-surface presenter, and puts them through
 * the same steps one after another, printing one result line for each. A driver gets its own
 * window, shows the shared bitmap once, has the screen checked against it, and is then timed at
 * three sizes of change. The check has to come before the timing, because the timing draws into
 * that shared bitmap. A driver that can't open a window, or for which SDL chose another, is
 * reported and passed over, so the run goes on to the next.
 */
using System.Diagnostics;
using Qorv.Engine.Sdl;
using SkiaSharp;
using static SDL.SDL3;

namespace Qorv.Bench.Desktop;

/// <summary>
/// The present path of every way SDL offers here to show a CPU-drawn frame: each render driver
/// SDL was built with, and the window-surface presenter. A 2560x1440 window on Xvfb (a display
/// of its own unless one is set) shows a test frame; the screen is read back (ImageMagick's
/// import) and compared with the frame, then presents of the whole frame, a tenth and a
/// hundredth of it changed are timed: wall time and the process's CPU time per present (a
/// renderer's own threads included).
/// </summary>
internal static class PresentFigures
{
    private const int Width = 2560, Height = 1440;

    public static int Run(string[] args)
    {
        var presents = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 60;
        // The virtual screen is 40 pixels wider and 60 higher than the window, so the whole window
        // can fit on it. With DISPLAY already set this stays null, and the X server's CPU time is
        // then left out of the results.
        using var display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ? null : Shared.VirtualDisplay.Start("2600x1500x24");
        // Must come before the first window opens, since DISPLAY tells the X client which server
        // to connect to.
        if (display != null) Shared.NativeEnvironment.Set("DISPLAY", display.Name);
        var names = new List<string>();
        for (var i = 0; i < SDL_GetNumRenderDrivers(); i++) names.Add(SDL_GetRenderDriver(i) ?? "?");
        // Added last on purpose: the heading below drops the final name, as this presenter is not
        // one of SDL's render drivers.
        names.Add(SdlWindow.SurfaceDriver);
        Console.WriteLine($"present path at {Width}x{Height}, {presents} presents each; SDL's render drivers here: {string.Join(", ", names.SkipLast(1))}");
        using var frame = TestFrame();
        foreach (var name in names) Measure(name, frame, presents, display);
        return 0;
    }

    private static void Measure(string name, SKBitmap frame, int presents, Shared.VirtualDisplay? display)
    {
        SdlWindow window;
        try
        {
            window = new SdlWindow(new SdlWindowSettings
            {
                Title = "present " + name, Width = Width, Height = Height, MinWidth = 1, MinHeight = 1,
                Resizable = false, HighPixelDensity = false, Landscape = true, RenderDriver = name,
            });
        }
        catch (SdlException e)
        {
            Console.WriteLine($"{name,-10} no window: {e.Message}");
            return;
        }
        using (window)
        {
            // Without this test, the figures of a driver SDL put in its place would be printed
            // under the requested name.
            if (window.RendererName != name)
            {
                Console.WriteLine($"{name,-10} not available here (SDL gave {window.RendererName})");
                return;
            }
            // Gives the new window about 200 ms of event handling (10 times 20 ms) before the
            // first present.
            for (var i = 0; i < 10; i++) { window.ProcessEvents(); Thread.Sleep(20); }
            using var pixmap = frame.PeekPixels();
            window.Present(pixmap, null);
            window.ProcessEvents();
            // The screen is read by another process, so the picture needs time to arrive there
            // first.
            Thread.Sleep(200);
            var check = Compare(frame, window);
            var line = $"{name,-10} {check}";
            foreach (var share in new[] { 1.0, 0.1, 0.01 })
            {
                // The server's time is read around the whole timing call, so it also covers what
                // the event handling there makes the server do.
                var xStart = display?.ServerCpuTime ?? TimeSpan.Zero;
                var (wall, cpu) = Time(window, frame, share, presents);
                var x = ((display?.ServerCpuTime ?? TimeSpan.Zero) - xStart).TotalMilliseconds / presents;
                line += $"; {share * 100:0.#} % changed: {wall:F2} ms, CPU {cpu:F2} ms" + (display != null ? $" (+ X server {x:F2} ms)" : "");
            }
            Console.WriteLine(line);
        }
    }

    /// <summary>Median wall time and mean process CPU time per present of a frame with <paramref name="share"/> of it changed.</summary>
    private static (double Wall, double Cpu) Time(SdlWindow window, SKBitmap frame, double share, int presents)
    {
        // The share is one of area, so each side shrinks by its square root. For 0.1 the side
        // factor is about 0.316, which gives a centred rectangle of 809x455 at 875,492, close to a
        // tenth of the pixels.
        var side = Math.Sqrt(share);
        var rect = SKRectI.Create((int)(Width * (1 - side) / 2), (int)(Height * (1 - side) / 2), (int)(Width * side), (int)(Height * side));
        var walls = new List<double>();
        // CPU time runs over the whole loop, so it includes the small drawing and the event
        // handling; the wall time covers the present call alone.
        var cpuStart = CpuTime.Process();
        using var canvas = new SKCanvas(frame);
        using var paint = new SKPaint();
        for (var i = 0; i < presents; i++)
        {
            // A real change inside the rectangle each time, drawn before the clock starts.
            paint.Color = new SKColor((byte)(i * 37), (byte)(255 - i * 11), 128);
            // The 8x8 mark lies in the rectangle's top left corner, so the region passed to the
            // present covers it. The colour bytes wrap around: at i = 7, red is 259 - 256 = 3 and
            // green is 178.
            canvas.DrawRect(SKRect.Create(rect.Left, rect.Top, 8, 8), paint);
            using var pixmap = frame.PeekPixels();
            var start = Stopwatch.GetTimestamp();
            window.Present(pixmap, share >= 1 ? null : [rect]);
            walls.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            window.ProcessEvents();
        }
        var cpu = (CpuTime.Process() - cpuStart).TotalMilliseconds / presents;
        walls.Sort();
        // With an even count this takes the upper of the two middle values: index 30 of 60 sorted
        // times.
        return (walls[walls.Count / 2], cpu);
    }

    /// <summary>Reads the screen back and compares the window's part with the frame.</summary>
    private static unsafe string Compare(SKBitmap frame, SdlWindow window)
    {
        // The process id keeps two benchmarks running at once from overwriting each other's
        // picture.
        var shot = Path.Combine(Path.GetTempPath(), $"qorv-present-{Environment.ProcessId}.png");
        try
        {
            var psi = new ProcessStartInfo("import") { RedirectStandardError = true };
            foreach (var a in new[] { "-window", "root", shot }) psi.ArgumentList.Add(a);
            using (var p = Process.Start(psi)!)
            {
                p.WaitForExit();
                // A failed read-back is returned as text, not thrown, so the driver is still
                // timed.
                if (p.ExitCode != 0) return "screen not read back (import failed)";
            }
            using var screen = SKBitmap.Decode(shot);
            if (screen == null) return "screen not read back (no picture)";
            var (x0, y0) = window.Position;
            long differing = 0, total = 0;
            var worst = 0;
            // Looks at every seventh pixel both ways, 366 x 206 = 75,396 samples if the window is
            // wholly on screen.
            for (var y = 0; y < Height; y += 7)
            for (var x = 0; x < Width; x += 7)
            {
                if (x0 + x < 0 || y0 + y < 0 || x0 + x >= screen.Width || y0 + y >= screen.Height) continue;
                var a = frame.GetPixel(x, y);
                var b = screen.GetPixel(x0 + x, y0 + y);
                // The largest difference among red, green and blue counts; alpha is ignored. Up to
                // 2 passes as equal: 47 against 49 matches, 47 against 50 is counted as differing.
                var d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                total++;
                if (d > 2) differing++;
                worst = Math.Max(worst, d);
            }
            if (differing > 0) Console.WriteLine($"  (window at {x0},{y0} on a screen of {screen.Width}x{screen.Height})");
            // With no sample on the screen, nothing differs either, so this must be ruled out
            // before the result below could call it correct.
            if (total == 0) return $"screen not compared (window at {x0},{y0}, screen {screen.Width}x{screen.Height})";
            return differing == 0 ? $"draws correctly ({total} pixels compared)" : $"DRAWS WRONG: {differing} of {total} pixels differ (up to {worst})";
        }
        finally
        {
            // When the variable names a folder, the screenshot is kept there under the renderer's
            // name, replacing one from an earlier run.
            if (Environment.GetEnvironmentVariable("QORV_PRESENT_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                File.Move(shot, Path.Combine(keep, window.RendererName + ".png"), true);
            }
            else File.Delete(shot);
        }
    }

    private static SKBitmap TestFrame()
    {
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        // The gradient runs corner to corner through three unlike colours, so a shifted picture or
        // swapped colour channels shows up in the comparison.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Width, Height),
            [new SKColor(0x2F, 0x6B, 0xFF), new SKColor(0xF5, 0xF7, 0xFA), new SKColor(0xE8, 0x4A, 0x5F)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(0, 0, Width, Height, paint);
        using var text = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var font = new SKFont(SKTypeface.Default, 48);
        // Nine lines, with baselines from 80 to 1360. The left edge moves with y (120, 280, 140
        // for the first three), so the rows don't line up.
        for (var y = 80; y < Height; y += 160) canvas.DrawText($"present check {y}", 40 + y % 300, y, SKTextAlign.Left, font, text);
        return bitmap;
    }
}
