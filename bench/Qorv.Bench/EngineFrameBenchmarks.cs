using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorv.Engine;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;

namespace Qorv.Bench;

/// <summary>
/// Frame costs of the engine core on a phone-sized screen (750 x 1334) of about 300 nodes: a
/// title bar, a masked list of 32 cards (shadows, thumbnails, badges, a label each) and a bottom bar: 40 text
/// labels, everything on screen. "drawn frame" moves one card each time so the frame repaints (the card's old and
/// new place only); "unchanged frame" is an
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
        Label(top, "Title", 250, 38, 250, 52, "学习中心", 36);
        for (int i = 0; i < 3; i++)
        {
            Box(top, "icon" + i, 20 + i * 70, 35, 50, 50, Color.White, radius: 25);
            Label(top, "Tab" + i, 520 + i * 70, 10, 70, 30, "分类" + i, 20);
        }

        // Every card is on screen: 16 rows of two 345 x 65 cards fill the 1104 px between the bars.
        var view = new Node("Scroll", canvas) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new Vector2(0, 110), OffsetMax = new Vector2(0, -120) };
        view.AddComponent<RectMask>();
        var content = new Node("Content", view) { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), SizeDelta = new(0, 1104) };
        for (int i = 0; i < 32; i++)
        {
            int row = i / 2, col = i % 2;
            var card = new Node("Card" + i, content) { AnchorMin = new(0, 1), AnchorMax = new(0, 1), Pivot = new(0, 1), SizeDelta = new(345, 63), AnchoredPosition = new(20 + col * 365, -2 - row * 69) };
            var g = card.AddComponent<ShapeGraphic>();
            g.CornerRadius = 12;
            g.ShadowBlur = 6;
            g.Color = Color.White;
            Box(card, "Thumb", 6, 6, 70, 51, new Color(0.8f, 0.85f, 0.9f), radius: 8);
            Box(card, "Badge0", 250, 8, 40, 20, new Color(1f, 0.6f, 0.2f), radius: 10);
            Box(card, "Badge1", 295, 8, 40, 20, new Color(0.3f, 0.8f, 0.4f), radius: 10);
            Box(card, "Star", 310, 35, 22, 22, new Color(1f, 0.8f, 0.1f), radius: 11);
            Box(card, "Dot", 84, 12, 10, 10, new Color(0.9f, 0.2f, 0.2f), radius: 5);
            Label(card, "Title", 84, 28, 220, 34, "课程标题 Course " + i, 24);
            if (i == 0) _moving = card;
        }
        var bottom = Stretch(new Node("Bottom", canvas), top: false, height: 110);
        bottom.AddComponent<ShapeGraphic>().Color = Color.White;
        string[] tabs = { "首页", "学习", "考试", "我的" };
        for (int i = 0; i < 4; i++)
        {
            Box(bottom, "tab" + i, 60 + i * 180, 45, 50, 50, new Color(0.6f, 0.6f, 0.6f), radius: 12);
            Label(bottom, "tabText" + i, 50 + i * 180, 8, 70, 30, tabs[i], 20);
        }
        // 1 canvas + 8 top + 2 list + 32 x 7 cards + 9 bottom + a few = ~300 nodes, 40 labels.
        for (int i = 0; i < 50; i++) new Node("spacer" + i, content);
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

    static void Label(Node parent, string name, float x, float y, float w, float h, string text, float size)
    {
        var n = new Node(name, parent) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(x, y), SizeDelta = new(w, h) };
        var t = n.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.Color = new Color(0.2f, 0.2f, 0.2f);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark(Description = "drawn frame (~300 nodes)")]
    public void DrawnFrame()
    {
        _moving.AnchoredPosition = new Vector2((_tick++ & 1) == 0 ? 21 : 20, -2);
        _rt.RunFrame();
    }

    [Benchmark(Description = "unchanged frame")]
    public void UnchangedFrame() => _rt.RunFrame();

    /// <summary>A list rebuild: clone one card (7 nodes, 7 graphics, a label) 32 times, then destroy the clones.</summary>
    [Benchmark(Description = "clone 32 cards + destroy")]
    public void CloneCards()
    {
        var parent = _moving.Parent!;
        for (int i = 0; i < 32; i++) EngineObject.Instantiate(_moving, parent);
        for (int i = parent.ChildCount - 1; i >= parent.ChildCount - 32; i--) EngineObject.Destroy(parent.GetChild(i));
        _rt.RunFrame();
    }

}
