using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Rendering;
using Qorv.Engine.Text;
using Qorv.Engine.Widgets;

namespace Qorv.Bench;

/// <summary>
/// A screen shaped like the client's list pages at 750 x 1334 px: a title bar, a banner, a row of
/// chips, ten course cards in two columns (cover, title, two meta lines, badge, tags, progress
/// bar, stars) and a bottom bar of four items — about 300 nodes, 40 of them text labels, mixed
/// Chinese and Latin. Everything is on screen and every label fits its box (the draw figures check
/// both). On a larger screen the 750 x 1334 screen is scaled to the screen's height and centred.
/// </summary>
internal static class BenchScreen
{
    public const int Width = 750, Height = 1334;

    public static Text Build(EngineRuntime rt, out int nodeCount, out int labelCount)
    {
        var labels = new List<Text>();
        var canvas = rt.Scene.CreateRoot("Canvas");
        Stretch(canvas);
        Shape(canvas, Color.FromBytes(0xF5, 0xF7, 0xFA));
        var root = new Node("Screen", canvas) { SizeDelta = new Vector2(Width, Height) };
        float scale = Math.Min(rt.Host.PixelWidth / (float)Width, rt.Host.PixelHeight / (float)Height);
        root.LocalScale = new Vector3(scale, scale, 1);

        var title = Box(root, "Top", 0, 0, Width, 88);
        Shape(title, Color.White);
        labels.Add(Label(title, "Title", "课程中心", 36, 100, 17, Width - 200, 54, bold: true, centred: true));
        for (var i = 0; i < 2; i++) Shape(Box(title, "Icon" + i, i == 0 ? 24 : Width - 72, 20, 48, 48), Color.FromBytes(0x64, 0x6A, 0x73), 8);

        var banner = Box(root, "Banner", 32, 104, Width - 64, 240);
        Shape(banner, Color.FromBytes(0x2F, 0x6B, 0xFF), 16);
        for (var i = 0; i < 4; i++) Shape(Box(banner, "Dot" + i, 300 + i * 40, 210, 16, 16), Color.White, 8);

        var chips = Box(root, "Chips", 32, 360, Width - 64, 56);
        for (var i = 0; i < 5; i++)
        {
            var chip = Box(chips, "Chip" + i, i * 136, 0, 120, 56);
            Shape(chip, i == 0 ? Color.FromBytes(0xEA, 0xF0, 0xFF) : Color.White, 28);
            labels.Add(Label(chip, "Label", i == 0 ? "全部" : "分类 " + i, 26, 0, 8, 120, 40, centred: true));
        }

        // Ten cards in two columns of five fill the 792 px between the chips and the bottom bar.
        const float cardW = 335, cardH = 150;
        var list = Box(root, "List", 0, 432, Width, 792);
        list.AddComponent<RectMask>();
        for (var c = 0; c < 10; c++)
        {
            var card = Box(list, "Card" + c, 32 + c % 2 * (cardW + 16), c / 2 * (cardH + 8), cardW, cardH);
            var bg = Shape(card, Color.White, 16);
            bg.ShadowBlur = 16;
            bg.ShadowOffsetY = 4;
            bg.ShadowColor = Color.Black.WithAlpha(0.06f);
            var cover = Box(card, "Cover", 12, 12, 120, 68);
            Shape(cover, Color.FromBytes(0xE5, 0xE6, 0xEB), 12);
            Shape(Box(cover, "Play", 40, 14, 40, 40), Color.White.WithAlpha(0.8f), 20);
            labels.Add(Label(card, "Name", $"安全生产 第{c + 1}讲", 22, 144, 10, 180, 34, bold: true));
            labels.Add(Label(card, "Meta", $"职业健康 · {c * 37 + 120} 人", 18, 144, 46, 180, 28));
            labels.Add(Label(card, "Time", "2026-09-01 08:00", 18, 144, 76, 180, 28));
            Shape(Box(card, "Badge", 12, 96, 72, 32), Color.FromBytes(0xFF, 0x7D, 0x00), 16);
            for (var t = 0; t < 6; t++) Shape(Box(card, "Tag" + t, 90 + t * 8, 100 + t % 2 * 14, 6, 6), Color.FromBytes(0x2F, 0x6B, 0xFF), 3);
            var track = Box(card, "Track", 144, 108, 180, 8);
            Shape(track, Color.FromBytes(0xE5, 0xE6, 0xEB), 4);
            Shape(Box(track, "Fill", 0, 0, 18 * (c + 1), 8), Color.FromBytes(0x2F, 0x6B, 0xFF), 4);
            for (var s = 0; s < 5; s++) Shape(Box(card, "Star" + s, 144 + s * 22, 124, 18, 18), Color.FromBytes(0xFF, 0x7D, 0x00), 9);
            for (var d = 0; d < 6; d++) Shape(Box(cover, "Deco" + d, 8 + d * 12, 8, 4, 4), Color.White, 2);
        }

        var bar = Box(root, "Bottom", 0, Height - 110, Width, 110);
        Shape(bar, Color.White);
        string[] names = ["首页", "学习", "考试", "我的"];
        for (var i = 0; i < 4; i++)
        {
            var item = Box(bar, "Item" + i, i * (Width / 4), 0, Width / 4, 110);
            Shape(Box(item, "Icon", Width / 8 - 24, 14, 48, 48), i == 0 ? Color.FromBytes(0x2F, 0x6B, 0xFF) : Color.FromBytes(0x64, 0x6A, 0x73), 12);
            labels.Add(Label(item, "Label", names[i], 22, 0, 66, Width / 4, 34, centred: true));
        }

        nodeCount = Count(canvas);
        labelCount = labels.Count;
        return labels[0];
    }

    /// <summary>Draws the screen once and saves it, to look at what the benchmarks draw.</summary>
    public static int Save(string path)
    {
        using var rt = EngineRuntime.CreateHeadless(Width, Height);
        Build(rt, out var nodes, out var labels);
        rt.RunFrames(2);
        rt.Headless!.SaveScreenshot(path);
        Console.WriteLine($"{path}: {nodes} nodes, {labels} labels");
        return 0;
    }

    private static int Count(Node n)
    {
        var count = 1;
        for (var i = 0; i < n.ChildCount; i++) count += Count(n.GetChild(i));
        return count;
    }

    private static void Stretch(Node node)
    {
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.SizeDelta = Vector2.Zero;
    }

    /// <summary>A child placed by its top-left corner (y down from the parent's top) and size.</summary>
    private static Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var node = new Node(name, parent)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(0, 1),
            Pivot = new Vector2(0, 1),
            SizeDelta = new Vector2(w, h),
            AnchoredPosition = new Vector2(x, -y),
        };
        return node;
    }

    private static ShapeGraphic Shape(Node node, Color color, float radius = 0)
    {
        var shape = node.AddComponent<ShapeGraphic>();
        shape.Color = color;
        shape.CornerRadius = radius;
        return shape;
    }

    private static Text Label(Node parent, string name, string text, float size, float x, float y, float w, float h,
        bool bold = false, bool centred = false)
    {
        var node = Box(parent, name, x, y, w, h);
        var label = node.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.bold = bold;
        label.alignment = centred ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        label.Color = Color.FromBytes(0x1F, 0x23, 0x29);
        return label;
    }
}
