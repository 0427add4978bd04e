using System.Diagnostics;
using System.Numerics;
using System.Text;
using com.qorv.game;
using Qorv.Engine;

namespace Qorv.Bench.Media;

/// <summary>
/// Prints what a 1 MB rich page costs at 750 wide: reading it into blocks (done off the main thread
/// by the web view), the first screens shown, laying it out (measured off the main thread, then
/// placed and the blocks near the viewport built on it) with the main thread's time per frame
/// meanwhile and the collector's pauses, the two together, and the frame that follows a jump to
/// the middle of the page. Medians over the runs, after warm-up runs.
/// </summary>
public static class HtmlFigures
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var asked) ? asked : 10;
        // "settled": the collector clears the last page before the next is read, as when a page is
        // opened in an app that has been idle; without it the pages are read back to back.
        bool settled = args.Contains("settled");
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
        var laidOut = new List<double>();
        var shown = new List<double>();
        int firstBuilt = 0;
        var total = new List<double>();
        var frames = new List<double>();
        var jumps = new List<double>();
        int blocks = 0, built = 0;
        // The collector stops every thread, the main one too, while it moves what survives: its
        // pauses are counted apart, since one that falls between two frames shows in no frame's time.
        var pauses = new List<double>();
        long lastGc = 0;
        bool counting = false;
        void NotePause()
        {
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            if (info.Index == lastGc) return;
            lastGc = info.Index;
            if (counting) pauses.Add(info.PauseDurations[0].TotalMilliseconds + (info.PauseDurations.Length > 1 ? info.PauseDurations[1].TotalMilliseconds : 0));
        }
        for (int i = 0; i < runs + 3; i++)
        {
            content.AnchoredPosition = Vector2.Zero;
            lastGc = GC.GetGCMemoryInfo(GCKind.Any).Index;
            long t0 = Stopwatch.GetTimestamp();
            var page = HtmlPageParser.Parse(html);
            NotePause();
            var parsed = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long t1 = Stopwatch.GetTimestamp();
            view.Show(page);
            var shownAt = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            var firstBlocks = view.Blocks.Count;
            var frameTimes = new List<double> { shownAt };
            while (!view.IsComplete)
            {
                var f0 = Stopwatch.GetTimestamp();
                rt.RunFrame();
                frameTimes.Add(Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
                NotePause();
                if (view.IsComplete) break;
                Thread.Sleep(1); // a frame's wait for the display, so the measuring threads get the cores
                NotePause();
            }
            var done = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            blocks = page.Blocks.Count;
            built = view.Blocks.Count;
            // The student drags the scroll bar to the middle: the blocks there get their nodes in one frame.
            content.AnchoredPosition = new Vector2(0, view.Node.RectSize.Y / 2);
            var j0 = Stopwatch.GetTimestamp();
            rt.RunFrame();
            var jump = Stopwatch.GetElapsedTime(j0).TotalMilliseconds;
            view.Clear();
            rt.RunFrame();
            if (settled)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
            }
            counting = i >= 2;
            if (i < 3) continue;
            parse.Add(parsed);
            laidOut.Add(done);
            shown.Add(shownAt);
            firstBuilt = firstBlocks;
            total.Add(parsed + done);
            frames.AddRange(frameTimes);
            jumps.Add(jump);
        }
        double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
        Console.WriteLine($"rich page of {Encoding.UTF8.GetByteCount(html) / 1024} KB, {blocks} blocks, {runs} runs at 750 wide{(settled ? ", each after the last was collected" : ", back to back")}:");
        Console.WriteLine($"  read into blocks (off the main thread) median {Median(parse):F1} ms");
        Console.WriteLine($"  first screens shown (the call that shows the page: {firstBuilt} blocks measured, placed and built) median {Median(shown):F1} ms");
        Console.WriteLine($"  whole page laid out (the rest measured off the main thread, then placed) median {Median(laidOut):F1} ms after it was read");
        Console.WriteLine($"  read and laid out median {Median(total):F1} ms");
        Console.WriteLine($"  main thread meanwhile: frame median {Median(frames):F1} ms, longest {frames.Max():F1} ms; {built} blocks with nodes");
        Console.WriteLine($"  collector pauses while read and laid out: {pauses.Count / (double)runs:F1} a page, median {(pauses.Count > 0 ? Median(pauses) : 0):F1} ms, longest {(pauses.Count > 0 ? pauses.Max() : 0):F1} ms");
        Console.WriteLine($"  the frame after a jump to the middle median {Median(jumps):F1} ms, longest {jumps.Max():F1} ms");
        return 0;
    }
}
