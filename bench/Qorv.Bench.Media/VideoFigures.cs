using System.Diagnostics;
using System.Numerics;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace Qorv.Bench.Media;

/// <summary>
/// Plays a video (looping) embedded at the width of a 750x1334 screen (a 750x422 picture) in the
/// headless host at 60 frames a second, and prints: the main thread's cost of a frame that shows a
/// new picture (the upload, and the whole frame with drawing) against one that does not, how old
/// each picture was when it was uploaded, pictures skipped, and the memory every 30 s.
/// </summary>
public static class VideoFigures
{
    public static int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("video FILE [seconds]"); return 2; }
        var file = Path.GetFullPath(args[0]);
        var seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 180;
        Qorv.Framework.FrameworkLog.RemoveSinks<Qorv.Framework.ConsoleLogSink>();
        using var rt = EngineRuntime.CreateHeadless(750, 1334);
        var canvas = rt.Scene.CreateRoot("Canvas");
        canvas.AnchorMin = Vector2.Zero;
        canvas.AnchorMax = Vector2.One;
        canvas.SizeDelta = Vector2.Zero;
        var surface = new Node("surface", canvas) { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), SizeDelta = new(0, 422) };
        var picture = surface.AddComponent<RawImage>();
        using var player = new VlcVideoPlayer(rt.Dispatcher);
        // QORV_BENCH_NO_DISPLAY=1 keeps the frames out of the picture, to tell the decoder's memory from the drawing's.
        var display = Environment.GetEnvironmentVariable("QORV_BENCH_NO_DISPLAY") == "1" ? null : picture;
        player.RenderTarget = new VideoRenderTarget(750, 422) { Display = display };
        player.Looping = true;
        var fresh = false;
        player.FrameReady += () => fresh = true;
        player.Error += m => Console.Error.WriteLine("error: " + m);
        player.SetUrl(file);
        player.Play();

        var withPicture = new List<double>();
        var without = new List<double>();
        var uploads = new List<double>();
        var ages = new List<double>();
        var clock = Stopwatch.StartNew();
        var frameTime = TimeSpan.FromSeconds(1.0 / 60);
        var nextMemory = 0.0;
        long startSkipped = -1;
        Console.WriteLine($"{Path.GetFileName(file)} embedded at 750x422 on a 750x1334 screen, {seconds:F0} s at 60 frames a second:");
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var frameStart = clock.Elapsed;
            fresh = false;
            var t0 = Stopwatch.GetTimestamp();
            rt.RunFrame();
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (clock.Elapsed.TotalSeconds > 3) // past the opening
            {
                if (startSkipped < 0) startSkipped = player.FramesSkipped;
                if (fresh)
                {
                    withPicture.Add(ms);
                    uploads.Add(player.LastUploadMilliseconds);
                    ages.Add(player.LastFrameAgeMilliseconds);
                }
                else without.Add(ms);
            }
            if (clock.Elapsed.TotalSeconds >= nextMemory)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                using var self = Process.GetCurrentProcess();
                Console.WriteLine($"  at {clock.Elapsed.TotalSeconds,4:F0} s: managed {GC.GetTotalMemory(false) / 1048576.0:F1} MB, resident {self.WorkingSet64 / 1048576.0:F1} MB");
                nextMemory += seconds >= 120 ? 30 : 10;
            }
            var rest = frameTime - (clock.Elapsed - frameStart);
            if (rest > TimeSpan.Zero) Thread.Sleep(rest);
        }
        double Median(List<double> v) { v.Sort(); return v.Count == 0 ? double.NaN : v[v.Count / 2]; }
        double Pct(List<double> v, double p) { v.Sort(); return v.Count == 0 ? double.NaN : v[Math.Min(v.Count - 1, (int)(v.Count * p))]; }
        Console.WriteLine($"  pictures shown {withPicture.Count} ({withPicture.Count / Math.Max(1, seconds - 3):F1} a second), skipped {player.FramesSkipped - Math.Max(0, startSkipped)}");
        Console.WriteLine($"  upload of a picture (main thread): median {Median(uploads):F2} ms, 95th percentile {Pct(uploads, 0.95):F2} ms");
        Console.WriteLine($"  whole frame with a new picture (upload and drawing): median {Median(withPicture):F2} ms; without one: median {Median(without):F2} ms");
        Console.WriteLine($"  age of a picture at its upload: median {Median(ages):F1} ms, 99th percentile {Pct(ages, 0.99):F1} ms, longest {ages.DefaultIfEmpty().Max():F1} ms (one display frame is 16.7 ms)");
        return 0;
    }
}
