using System.Diagnostics;
using System.Numerics;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace Qorv.Bench.Media;

/// <summary>
/// Prints how long a document already in the file cache takes to show its first page at a
/// landscape 1334x750 picture (open, draw off the main thread, into the picture, one frame), and a
/// page turn when the page was drawn ahead (into the picture, one frame) against one that was not.
/// </summary>
public static class PdfFigures
{
    public static int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("pdf FILE"); return 2; }
        var file = Path.GetFullPath(args[0]);
        var runs = args.Length > 1 ? int.Parse(args[1]) : 20;
        Qorv.Framework.FrameworkLog.RemoveSinks<Qorv.Framework.ConsoleLogSink>();
        using var rt = EngineRuntime.CreateHeadless(1334, 750);
        var canvas = rt.Scene.CreateRoot("Canvas");
        canvas.AnchorMin = Vector2.Zero;
        canvas.AnchorMax = Vector2.One;
        canvas.SizeDelta = Vector2.Zero;
        var node = new Node("page", canvas) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var picture = node.AddComponent<RawImage>();
        var renderer = new DocnetPdfRenderer();
        var first = new List<double>();
        var prepared = new List<double>();
        var cold = new List<double>();
        int pages = 0;
        for (int i = 0; i < runs + 3; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            using var doc = renderer.OpenAsync(file).GetAwaiter().GetResult();
            var page = doc.RenderPageAsync(0, 1334, 750).GetAwaiter().GetResult();
            picture.SetPixels(page.Rgba, page.Width, page.Height);
            rt.RunFrame();
            var shown = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            pages = doc.PageCount;
            // The viewer draws the next page while the student reads this one.
            var ahead = doc.RenderPageAsync(1 + i % (pages - 1), 1334, 750).GetAwaiter().GetResult();
            t0 = Stopwatch.GetTimestamp();
            picture.SetPixels(ahead.Rgba, ahead.Width, ahead.Height);
            rt.RunFrame();
            var turn = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            var far = doc.RenderPageAsync(pages - 1 - i % (pages - 1), 1334, 750).GetAwaiter().GetResult();
            picture.SetPixels(far.Rgba, far.Width, far.Height);
            rt.RunFrame();
            var unprepared = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i < 3) continue;
            first.Add(shown);
            prepared.Add(turn);
            cold.Add(unprepared);
        }
        double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
        Console.WriteLine($"{Path.GetFileName(file)} ({pages} pages, on disk), pages drawn at 1334x750, {runs} runs:");
        Console.WriteLine($"  first page visible: median {Median(first):F1} ms, longest {first.Max():F1} ms");
        Console.WriteLine($"  page turn, drawn ahead: median {Median(prepared):F1} ms, longest {prepared.Max():F1} ms");
        Console.WriteLine($"  page turn, not drawn ahead: median {Median(cold):F1} ms");
        return 0;
    }
}
