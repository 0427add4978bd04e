/*
 * Measures paragraph layout, gallery instantiation and a full gallery frame as separate
 * benchmarks, with memory figures. Setup builds one runtime showing the gallery, which
 * DrawGalleryFrame redraws, and Cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using Qorv.Engine;
using Qorv.Engine.Gallery;
using Qorv.Engine.Text;
using SkiaSharp;

namespace Qorv.Bench;

/// <summary>
/// Widget costs: laying out a paragraph of Chinese body text with rich-text tags, building the
/// widget gallery from its templates, and drawing a full gallery frame.
/// </summary>
[MemoryDiagnoser]
public class WidgetBenchmarks
{
    const string Paragraph =
        "学而时习之，不亦说乎？有朋自远方来，不亦乐乎？人不知而不愠，不亦君子乎？<b>温故而知新</b>，可以为师矣。" +
        "知之为知之，不知为不知，是知也。<color=#2F6BFF>三人行，必有我师焉</color>：择其善者而从之，其不善者而改之。" +
        "Learning without thought is labour lost; thought without learning is perilous. 学而不思则罔，思而不学则殆。";

    EngineRuntime _rt = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Reading the font here loads it during setup, not inside the first measured layout.
        _ = FontLibrary.Default.Regular;
        _rt = EngineRuntime.CreateHeadless(750, 1334);
        WidgetGallery.Build(_rt);
        _rt.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark]
    public int LayoutParagraph()
    {
        using var layout = TextLayout.CreateRich(Paragraph, new TextStyle(28, SKColors.Black),
            new TextLayoutOptions { MaxWidth = 686 });
        return layout.Lines.Count;
    }

    [Benchmark]
    public int InstantiateGallery()
    {
        var root = WidgetGallery.Instantiate();
        var n = root.ChildCount;
        // No frame runs in this benchmark, so the tree is destroyed at once and does not build up
        // over the iterations.
        EngineObject.DestroyImmediate(root);
        return n;
    }

    [Benchmark]
    public void DrawGalleryFrame()
    {
        // Nothing in the gallery is changed between calls, so the redraw has to be asked for.
        _rt.RequestRedraw();
        _rt.RunFrame();
    }
}
