using BenchmarkDotNet.Attributes;
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace Qorv.Bench;

/// <summary>
/// Frame cost on the headless host at 750 x 1334 px: a full redraw of the list screen, a one-label
/// change, and a frame in which nothing changed (the loop runs, nothing is drawn). The "draw" mode
/// of this program prints the same figures for more screens and sizes, with the present path.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmarks
{
    private EngineRuntime _rt = null!;
    private Text _title = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = EngineRuntime.CreateHeadless(BenchScreen.Width, BenchScreen.Height);
        _title = BenchScreen.Build(_rt, out _, out _);
        _rt.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    /// <summary>Every node drawn again (the whole screen is repainted).</summary>
    [Benchmark]
    public void FullRedraw()
    {
        _rt.RequestRedraw();
        _rt.RunFrame();
    }

    /// <summary>One label changes colour: the frame lays out and repaints the label's region only.</summary>
    [Benchmark]
    public void OneLabelChanged()
    {
        _title.Color = _title.Color.R > 0.5f ? Color.Black : Color.White;
        _rt.RunFrame();
    }

    /// <summary>Nothing changed: update, scheduler and dirty check only.</summary>
    [Benchmark]
    public void UnchangedFrame() => _rt.RunFrame();
}
