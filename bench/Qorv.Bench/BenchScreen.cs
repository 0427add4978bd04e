using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Rendering;
using Qorv.Engine.Text;
using Qorv.Engine.Widgets;

namespace Qorv.Bench;

/// <summary>
/// A screen shaped like the client's list pages at 750 x 1334 px: a title bar, a banner, a row of
/// chips, ten course cards (cover, title, two meta lines, badge, progress bar) and a bottom bar
/// of four items — about 300 nodes, 40 of them text labels, mixed Chinese and Latin.
/// </summary>
internal static class BenchScreen
{
    public const int Width = 750, Height = 1334;

    public static Text Build(EngineRuntime rt, out int nodeCount, out int labelCount)
    {
        var labels = new List<Text>();
        var root = rt.Scene.CreateRoot("Canvas");
        Stretch(root);
        Shape(root, Color.FromBytes(0xF5, 0xF7, 0xFA));

        var title = Box(root, "Top", 0, 0, Width, 88);
        Shape(title, Color.White);
        labels.Add(Label(title, "Title", "课程中心", 36, 100, 20, Width - 200, 48, bold: true, centred: true));
        for (var i = 0; i < 2; i++) Shape(Box(title, "Icon" + i, i == 0 ? 24 : Width - 72, 20, 48, 48), Color.FromBytes(0x64, 0x6A, 0x73), 8);

        var banner = Box(root, "Banner", 32, 104, Width - 64, 240);
        Shape(banner, Color.FromBytes(0x2F, 0x6B, 0xFF), 16);
        for (var i = 0; i < 4; i++) Shape(Box(banner, "Dot" + i, 300 + i * 40, 210, 16, 16), Color.White, 8);

        var chips = Box(root, "Chips", 32, 360, Width - 64, 56);
        for (var i = 0; i < 5; i++)
        {
            var chip = Box(chips, "Chip" + i, i * 136, 0, 120, 56);
            Shape(chip, i == 0 ? Color.FromBytes(0xEA, 0xF0, 0xFF) : Color.White, 28);
            labels.Add(Label(chip, "Label", i == 0 ? "全部" : "分类 " + i, 26, 0, 10, 120, 36, centred: true));
        }

        var list = Box(root, "List", 0, 432, Width, 792);
        list.AddComponent<RectMask>();
        for (var c = 0; c < 10; c++)
        {
            var card = Box(list, "Card" + c, 32, c * 184, Width - 64, 168);
            var bg = Shape(card, Color.White, 16);
            bg.ShadowBlur = 16;
            bg.ShadowOffsetY = 4;
            bg.ShadowColor = Color.Black.WithAlpha(0.06f);
            var cover = Box(card, "Cover", 16, 16, 240, 136);
            Shape(cover, Color.FromBytes(0xE5, 0xE6, 0xEB), 12);
            Shape(Box(cover, "Play", 100, 48, 40, 40), Color.White.WithAlpha(0.8f), 20);
            labels.Add(Label(card, "Name", $"安全生产基础 第{c + 1}讲 Basics", 28, 272, 16, 330, 40, bold: true));
            labels.Add(Label(card, "Meta", $"职业健康 · {c * 37 + 120} 人学习", 24, 272, 64, 380, 32));
            labels.Add(Label(card, "Time", "2026-09-01 08:00", 24, 272, 100, 240, 32));
            var badge = Box(card, "Badge", Width - 64 - 96, 16, 80, 40);
            Shape(badge, Color.FromBytes(0xFF, 0x7D, 0x00), 20);
            for (var t = 0; t < 6; t++) Shape(Box(card, "Tag" + t, 520 + t * 20, 72, 12, 12), Color.FromBytes(0xEA, 0xF0, 0xFF), 6);
            var track = Box(card, "Track", 272, 144, 380, 8);
            Shape(track, Color.FromBytes(0xE5, 0xE6, 0xEB), 4);
            Shape(Box(track, "Fill", 0, 0, 38 * (c + 1), 8), Color.FromBytes(0x2F, 0x6B, 0xFF), 4);
            for (var s = 0; s < 5; s++) Shape(Box(card, "Star" + s, 530 + s * 24, 104, 20, 20), Color.FromBytes(0xFF, 0x7D, 0x00), 10);
            for (var d = 0; d < 6; d++) Shape(Box(card, "Deco" + d, 16 + d * 40, 16, 4, 4), Color.White, 2);
        }

        var bar = Box(root, "Bottom", 0, Height - 110, Width, 110);
        Shape(bar, Color.White);
        string[] names = ["首页", "学习", "考试", "我的"];
        for (var i = 0; i < 4; i++)
        {
            var item = Box(bar, "Item" + i, i * (Width / 4), 0, Width / 4, 110);
            Shape(Box(item, "Icon", Width / 8 - 24, 14, 48, 48), i == 0 ? Color.FromBytes(0x2F, 0x6B, 0xFF) : Color.FromBytes(0x64, 0x6A, 0x73), 12);
            labels.Add(Label(item, "Label", names[i], 22, 0, 68, Width / 4, 30, centred: true));
        }

        nodeCount = Count(root);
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
