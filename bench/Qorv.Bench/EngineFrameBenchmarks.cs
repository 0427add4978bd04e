using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorv.Engine;
using Qorv.Engine.Rendering;

namespace Qorv.Bench;

/// <summary>
/// Frame costs of the engine core on a phone-sized screen (750 x 1334) of about 300 nodes: a
/// title bar, a masked scrolling list of cards with shadows, thumbnails and badges, and a bottom
/// bar. "drawn frame" moves one card each time so the frame redraws; "unchanged frame" is an
/// idle frame (nothing to draw). The memory column shows allocation per frame (0 = no growth).
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    EngineRuntime _rt = null!;
    Node _moving = null!;
    int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _rt = EngineRuntime.CreateHeadless(750, 1334);
        var canvas = _rt.Scene.CreateRoot("Canvas");
        canvas.AnchorMin = Vector2.Zero;
        canvas.AnchorMax = Vector2.One;
        canvas.SizeDelta = Vector2.Zero;
        var bg = canvas.AddComponent<ShapeGraphic>();
        bg.Color = new Color(0.96f, 0.96f, 0.97f);

        var top = Stretch(new Node("Top", canvas), top: true, height: 120);
        top.AddComponent<ShapeGraphic>().Color = new Color(0.2f, 0.45f, 0.95f);
        for (int i = 0; i < 3; i++) Box(top, "icon" + i, 30 + i * 90, 30, 60, 60, Color.White, radius: 30);

        var view = new Node("Scroll", canvas) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new Vector2(0, 110), OffsetMax = new Vector2(0, -120) };
        view.AddComponent<RectMask>();
        var content = new Node("Content", view) { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), SizeDelta = new(0, 5500) };
        for (int i = 0; i < 32; i++)
        {
            var card = new Node("Card" + i, content) { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), SizeDelta = new(-40, 150), AnchoredPosition = new(0, -20 - i * 170) };
            var g = card.AddComponent<ShapeGraphic>();
            g.CornerRadius = 16;
            g.ShadowBlur = 8;
            g.Color = Color.White;
            Box(card, "Thumb", 16, 15, 180, 120, new Color(0.8f, 0.85f, 0.9f), radius: 10);
            for (int b = 0; b < 4; b++) Box(card, "Badge" + b, 220 + b * 100, 20, 80, 30, new Color(1f, 0.6f, 0.2f), radius: 15);
            Box(card, "Line1", 220, 100, 400, 16, new Color(0.85f, 0.85f, 0.85f), radius: 4);
            Box(card, "Line2", 220, 70, 300, 16, new Color(0.9f, 0.9f, 0.9f), radius: 4);
            Box(card, "Star", 640, 100, 40, 40, new Color(1f, 0.8f, 0.1f), radius: 20);
            if (i == 0) _moving = card;
        }
        var bottom = Stretch(new Node("Bottom", canvas), top: false, height: 110);
        bottom.AddComponent<ShapeGraphic>().Color = Color.White;
        for (int i = 0; i < 4; i++) Box(bottom, "tab" + i, 60 + i * 180, 25, 60, 60, new Color(0.6f, 0.6f, 0.6f), radius: 12);
        _rt.RunFrames(3);
    }

    static Node Stretch(Node n, bool top, float height)
    {
        float y = top ? 1 : 0;
        n.AnchorMin = new Vector2(0, y);
        n.AnchorMax = new Vector2(1, y);
        n.Pivot = new Vector2(0.5f, y);
        n.SizeDelta = new Vector2(0, height);
        return n;
    }

    static void Box(Node parent, string name, float x, float y, float w, float h, Color color, float radius)
    {
        var n = new Node(name, parent) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(x, y), SizeDelta = new(w, h) };
        var g = n.AddComponent<ShapeGraphic>();
        g.Color = color;
        g.CornerRadius = radius;
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark(Description = "drawn frame (~300 nodes)")]
    public void DrawnFrame()
    {
        _moving.AnchoredPosition = new Vector2((_tick++ & 1) == 0 ? 1 : 0, -20);
        _rt.RunFrame();
    }

    [Benchmark(Description = "unchanged frame")]
    public void UnchangedFrame() => _rt.RunFrame();

}
