using System.Diagnostics;
using System.Numerics;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Sdl;
using Qorv.Engine.Templates;

namespace Qorv.Bench.Media;

/// <summary>
/// Plays a video (looping) in the client's embedded player (the VideoPlayer template: picture,
/// control bar, time labels, seek bar, the place kept in a local database) at the width of a
/// 750x1334 window (the client's layout scaled to it), in the SDL host's own frame loop on SDL's offscreen driver (its pacing, its
/// present into the window's texture), and prints: the main thread's cost of a frame that shows a
/// new picture (the upload, the drawing, the present, the whole frame) against one that does not,
/// how old each picture was when it was uploaded and what the oldest ones waited behind, pictures
/// skipped, allocation and garbage collection on the main thread, and the memory every 30 s (read
/// on another thread, without forcing a collection: the frame loop is never stalled by the bench).
/// </summary>
public static class VideoFigures
{
    /// <summary>One frame that showed a new picture.</summary>
    readonly record struct Shown(double At, double Age, double FrameMs, double PreviousFrameMs, double GapMs, bool Collected);

    public static int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("video FILE [seconds]"); return 2; }
        var file = Path.GetFullPath(args[0]);
        var seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 180;
        Qorv.Framework.FrameworkLog.RemoveSinks<Qorv.Framework.ConsoleLogSink>();
        ClientResources.Register();
        var work = Directory.CreateTempSubdirectory("qorv-video-figures-").FullName;
        using var db = LocalDatabase.Open(Path.Combine(work, SqliteManager.DatabaseFileName));
        VideoResumeStore.Connection = db;
        try
        {
            return Measure(file, seconds);
        }
        finally
        {
            VideoResumeStore.Connection = null;
            db.Close();
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    static int Measure(string file, double seconds)
    {
        var driver = Environment.GetEnvironmentVariable("QORV_VIDEO_DRIVER") is { Length: > 0 } d ? d : "offscreen";
        // QORV_BENCH_WINDOW=450x800 tries another window (the layout is scaled to it, as in the client).
        var window = (Environment.GetEnvironmentVariable("QORV_BENCH_WINDOW") ?? "750x1334").Split('x').Select(int.Parse).ToArray();
        using var host = new SdlHost(new SdlWindowSettings { VideoDriver = driver, Width = window[0], Height = window[1], MinWidth = 1, MinHeight = 1, HighPixelDensity = false, Title = "video figures", RenderDriver = Environment.GetEnvironmentVariable("QORV_BENCH_RENDERER") ?? SdlWindow.SurfaceDriver });
        using var rt = new EngineRuntime(host);
        var (width, height) = (host.PixelWidth, host.PixelHeight);
        var canvas = rt.Scene.CreateRoot("Canvas");
        canvas.AnchorMin = Vector2.Zero;
        canvas.AnchorMax = Vector2.One;
        canvas.SizeDelta = Vector2.Zero;
        canvas.AddComponent<Qorv.Engine.Layout.CanvasScaler>();
        var controller = TemplateLoader.Default.Instantiate("Windows/Component/VideoPlayer", canvas).GetComponent<VideoPlayerControler>()!;
        for (var i = 0; i < 600 && controller.surfaceCustomRenderTexture is null; i++) { rt.RunFrame(); Thread.Sleep(5); }
        if (controller.surfaceVideoPlayer is not VlcVideoPlayer player || controller.surfaceCustomRenderTexture is not { } target)
        {
            Console.Error.WriteLine("the embedded player did not set up its libvlc player");
            return 1;
        }
        // QORV_BENCH_NO_DISPLAY=1 keeps the frames out of the picture, to tell the decoder's memory from the drawing's.
        if (Environment.GetEnvironmentVariable("QORV_BENCH_NO_DISPLAY") == "1") target.Display = null;
        player.Looping = true;
        var fresh = false;
        player.FrameReady += () => fresh = true;
        player.Error += m => Console.Error.WriteLine("error: " + m);
        controller.SetURL(file);
        controller.Play();

        var withPicture = new List<double>();
        var without = new List<double>();
        var uploads = new List<double>();
        var draws = new List<double>();
        var presents = new List<double>();
        var textureUploads = new List<double>();
        var uploadedPixels = new List<double>();
        var dirtyRects = new List<double>();
        var ages = new List<double>();
        var allocated = new List<double>();
        var picturePaints = new List<double>();
        rt.Renderer.PaintProfile = (g, ms) => { if (ReferenceEquals(g, controller.surface)) picturePaints.Add(ms); };
        var shown = new List<Shown>();
        var clock = Stopwatch.StartNew();
        var warmUp = 3.0;
        long startSkipped = -1;
        int startCollections = 0;
        TimeSpan startPause = default;
        double lastFrameEnd = 0, lastFrameMs = 0;
        var lastCollections = 0;
        var lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"{Path.GetFileName(file)} in the embedded player ({target.Width}x{target.Height}) on a {width}x{height} window (SDL {SdlWindow.VideoDriver} driver, {host.Window.RendererName} renderer), {seconds:F0} s in the SDL host's frame loop at {rt.TargetFrameRate} frames a second:");

        using var memory = new Timer(_ =>
        {
            using var self = Process.GetCurrentProcess();
            Console.WriteLine($"  at {clock.Elapsed.TotalSeconds,4:F0} s: managed {GC.GetTotalMemory(false) / 1048576.0:F1} MB, resident {self.WorkingSet64 / 1048576.0:F1} MB");
        }, null, TimeSpan.Zero, TimeSpan.FromSeconds(seconds >= 120 ? 30 : 10));

        host.Run(rt, () =>
        {
            var now = clock.Elapsed.TotalMilliseconds;
            var frameMs = host.LastFrameMilliseconds;
            var collections = GC.CollectionCount(0);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            if (now / 1000 > warmUp)
            {
                if (startSkipped < 0)
                {
                    startSkipped = player.FramesSkipped;
                    startCollections = collections;
                    startPause = GC.GetTotalPauseDuration();
                }
                allocated.Add(bytes - lastAllocated);
                if (fresh)
                {
                    withPicture.Add(frameMs);
                    uploads.Add(player.LastUploadMilliseconds);
                    draws.Add(rt.Renderer.LastDrawMilliseconds);
                    presents.Add(host.Window.LastPresentMilliseconds);
                    textureUploads.Add(host.Window.LastUploadMilliseconds);
                    uploadedPixels.Add(host.Window.LastUploadedPixels);
                    dirtyRects.Add(rt.Renderer.LastDirtyRects.Count);
                    ages.Add(player.LastFrameAgeMilliseconds);
                    // The gap: from the end of the frame before to the start of this one (the pacer's wait, or a stall).
                    shown.Add(new Shown(now / 1000, player.LastFrameAgeMilliseconds, frameMs, lastFrameMs, now - frameMs - lastFrameEnd, collections != lastCollections));
                }
                else without.Add(frameMs);
            }
            fresh = false;
            lastFrameEnd = now;
            lastFrameMs = frameMs;
            lastCollections = collections;
            lastAllocated = GC.GetAllocatedBytesForCurrentThread();
            if (now / 1000 >= seconds) host.Stop();
        });
        var measured = Math.Max(1, seconds - warmUp);

        double Median(List<double> v) { v.Sort(); return v.Count == 0 ? double.NaN : v[v.Count / 2]; }
        double Pct(List<double> v, double p) { v.Sort(); return v.Count == 0 ? double.NaN : v[Math.Min(v.Count - 1, (int)(v.Count * p))]; }
        var allocatedMean = allocated.Count == 0 ? 0 : allocated.Average();
        Console.WriteLine($"  pictures shown {withPicture.Count} ({withPicture.Count / measured:F1} a second), skipped {player.FramesSkipped - Math.Max(0, startSkipped)}, source opened {player.SourceOpenings} time(s)");
        Console.WriteLine($"  whole frame with a new picture: median {Median(withPicture):F2} ms, 95th percentile {Pct(withPicture, 0.95):F2} ms, longest {withPicture.DefaultIfEmpty().Max():F2} ms; without one: median {Median(without):F2} ms");
        Console.WriteLine($"    of it: upload of the picture {Median(uploads):F2} ms, drawing {Median(draws):F2} ms (the picture {Median(picturePaints):F2} ms), present {Median(presents):F2} ms (medians; the present's copy into the window's texture {Median(textureUploads):F2} ms, {Median(uploadedPixels) * 100 / (width * height):F0} % of the window in {Median(dirtyRects):F0} rectangle(s))");
        Console.WriteLine($"  age of a picture at its upload: median {Median(ages):F1} ms, 99th percentile {Pct(ages, 0.99):F1} ms, longest {ages.DefaultIfEmpty().Max():F1} ms (one display frame is 16.7 ms); older than two display frames: {ages.Count(a => a > 1000.0 / 30)}");
        Console.WriteLine("    longest frames: " + string.Join("; ", shown.OrderByDescending(s => s.FrameMs).Take(5).Select(s => $"{s.FrameMs:F1} ms at {s.At:F1} s")));
        Console.WriteLine("    the oldest: " + string.Join("; ", shown.OrderByDescending(s => s.Age).Take(5).Select(s =>
            $"{s.Age:F1} ms at {s.At:F1} s (this frame {s.FrameMs:F1} ms, the one before {s.PreviousFrameMs:F1} ms, {s.GapMs:F1} ms between them{(s.Collected ? ", a collection" : "")})")));
        Console.WriteLine($"  main thread: {allocatedMean / 1024.0:F1} KB allocated a frame (mean); {GC.CollectionCount(0) - startCollections} collections, {(GC.GetTotalPauseDuration() - startPause).TotalMilliseconds:F1} ms paused in all");
        return 0;
    }
}
