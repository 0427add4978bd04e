using System.Diagnostics;
using System.Numerics;
using System.Text;
using com.qorv.game;
using Qorv.Engine;

namespace Qorv.Bench.Media;

/// <summary>
/// Prints what a 1 MB rich page costs at 750 wide: reading it into blocks (done off the main thread
/// by the web view), the first screens shown, the frames that build the rest (each one's main-thread
/// time) and the whole page laid out. Medians over the runs, after warm-up runs.
/// </summary>
public static class HtmlFigures
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0]) : 10;
        Qorv.Framework.FrameworkLog.RemoveSinks<Qorv.Framework.ConsoleLogSink>();
        using var rt = EngineRuntime.CreateHeadless(750, 1334);
        var canvas = rt.Scene.CreateRoot("Canvas");
        canvas.AnchorMin = Vector2.Zero;
        canvas.AnchorMax = Vector2.One;
        canvas.SizeDelta = Vector2.Zero;
        var content = new Node("Content", canvas) { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), SizeDelta = Vector2.Zero };
        var view = content.AddComponent<HtmlView>();
        rt.RunFrame();
        var html = RichPageText.Make(1 << 20);
        var parse = new List<double>();
        var first = new List<double>();
        var whole = new List<double>();
        var slices = new List<double>();
        int blocks = 0, frames = 0;
        for (int i = 0; i < runs + 3; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var page = HtmlPageParser.Parse(html);
            var parsed = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            view.Show(page);
            rt.RunFrame();
            var shown = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var sliceTimes = new List<double>();
            while (!view.IsComplete)
            {
                var f0 = Stopwatch.GetTimestamp();
                rt.RunFrame();
                sliceTimes.Add(Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
            }
            var done = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            blocks = page.Blocks.Count;
            frames = sliceTimes.Count;
            view.Clear();
            rt.RunFrame();
            if (i < 3) continue;
            parse.Add(parsed);
            first.Add(shown);
            whole.Add(done);
            slices.AddRange(sliceTimes);
        }
        double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
        Console.WriteLine($"rich page of {Encoding.UTF8.GetByteCount(html) / 1024} KB, {blocks} blocks, {runs} runs at 750 wide:");
        Console.WriteLine($"  read into blocks (off the main thread) median {Median(parse):F1} ms");
        Console.WriteLine($"  first screens shown (first slice and one frame) median {Median(first):F1} ms");
        Console.WriteLine($"  rest built in {frames} frames, each frame median {Median(slices):F1} ms, longest {slices.Max():F1} ms");
        Console.WriteLine($"  whole page laid out median {Median(whole):F1} ms after it was read");
        return 0;
    }
}
