using System.Diagnostics;
using Qorv.Engine;

namespace Qorv.Bench;

/// <summary>
/// Runs 10,000 frames of the list screen with one label's text changing every frame (like a
/// running timer) and prints what was allocated, the GC counts and the heap before and after.
/// A steady heap and a small allocation per frame mean nothing accumulates frame by frame.
/// </summary>
public static class MemorySteadiness
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0]) : 10_000;
        using var rt = EngineRuntime.CreateHeadless(BenchScreen.Width, BenchScreen.Height);
        var label = BenchScreen.Build(rt, out var nodes, out var labels);
        rt.RunFrames(60);

        var heapBefore = GC.GetTotalMemory(forceFullCollection: true);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var sw = Stopwatch.StartNew();
        var drawn = rt.DrawCount;
        for (var i = 0; i < frames; i++)
        {
            label.text = (i % 600).ToString("000");
            rt.RunFrame();
        }
        sw.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var (c0, c1, c2) = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        var heapAfter = GC.GetTotalMemory(forceFullCollection: true);

        Console.WriteLine($"memory over {frames} frames ({nodes} nodes, {labels} labels, {rt.DrawCount - drawn} drawn, 750x1334):");
        Console.WriteLine($"  allocated {allocated / 1024.0:F0} KiB in all, {allocated / (double)frames:F0} bytes per frame");
        Console.WriteLine($"  GC collections during the frames: gen0 {c0}, gen1 {c1}, gen2 {c2}");
        Console.WriteLine($"  heap after full GC: before {heapBefore / 1024.0:F0} KiB, after {heapAfter / 1024.0:F0} KiB ({(heapAfter - heapBefore) / 1024.0:+0;-0} KiB)");
        Console.WriteLine($"  {sw.Elapsed.TotalMilliseconds / frames:F3} ms per frame on average");
        return 0;
    }
}
