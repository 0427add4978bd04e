/*
 * Builds one headless scene and measures layout and hit testing on it. Setup leaves the list fully
 * laid out, and the benchmarks then share that runtime: one rebuilds the list node's layout
 * directly without running a frame, two run a whole frame with or without a pending size change,
 * and one only queries the event system.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorv.Engine;
using Qorv.Engine.Layout;
using Qorv.Engine.Rendering;

namespace Qorv.Bench;

/// <summary>
/// Layout and input costs on a list of 500 rows (a vertical group sized by a content-size fitter,
/// each row a horizontal group with two cells): a full rebuild, an idle frame's change check, and
/// a raycast through the whole list.
/// </summary>
[MemoryDiagnoser]
public class LayoutInputBenchmarks
{
    EngineRuntime _rt = null!;
    Node _list = null!;
    LayoutElement _firstCell = null!;

    [Params(500)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _rt = EngineRuntime.CreateHeadless(750, 1334);
        var canvas = _rt.Scene.CreateRoot("Canvas");
        canvas.AddComponent<CanvasScaler>();
        _list = new Node("List", canvas) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = Vector2.Zero };
        var v = _list.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 4;
        v.ChildForceExpandHeight = false;
        // The list starts with zero height under top anchors, so the fitter has to derive its
        // height from the rows.
        _list.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < Rows; i++)
        {
            var row = new Node("Row" + i, _list);
            row.AddComponent<ShapeGraphic>();
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.Padding = new RectOffset(8, 8, 4, 4);
            h.ChildForceExpandHeight = false;
            for (int c = 0; c < 2; c++)
            {
                var cell = new Node("Cell" + c, row);
                cell.AddComponent<ShapeGraphic>();
                var e = cell.AddComponent<LayoutElement>();
                e.PreferredHeight = 40;
                // Weights 1 and 2 share a row's spare width, so the second cell gets twice as much
                // of it as the first.
                e.FlexibleWidth = c + 1;
                if (i == 0 && c == 0) _firstCell = e;
            }
        }
        _rt.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark(Description = "full rebuild of the list")]
    public void FullRebuild() => LayoutRebuilder.ForceRebuildLayoutImmediate(_list);

    [Benchmark(Description = "frame after one row's size changed")]
    public void FrameAfterChange()
    {
        // Toggles between 40 and 44 so each call is a real change; a constant would differ only
        // once and later calls would time idle frames.
        _firstCell.PreferredHeight = _firstCell.PreferredHeight == 40 ? 44 : 40;
        _rt.RunFrame();
    }

    [Benchmark(Description = "idle frame (change check only)")]
    public void IdleFrame() => _rt.RunFrame();

    /// <summary>
    /// The point is half of 750 x 1334. Returning the depth gives the benchmark runner a result to
    /// consume, so the call isn't optimised away.
    /// </summary>
    [Benchmark(Description = "raycast at the screen centre")]
    public int Raycast() => _rt.EventSystem.Raycast(new Vector2(375, 667)).Depth;
}
