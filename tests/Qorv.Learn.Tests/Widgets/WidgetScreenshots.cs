/*
 * Builds three widget scenes one after another, works each with simulated input and saves a
 * picture of the result. Each block owns its WidgetScene and disposes it before the next begins,
 * so nothing carries over between pictures. Shot does the saving and is also the only explicit
 * assertion: a picture with too few colours fails the test. Otherwise the test fails only when
 * loading, finding a node or driving the input throws.
 */
using System.Numerics;
using InfiniteList;
using Qorv.Engine.Assets;
using SkiaSharp;

namespace Qorv.Learn.Tests.Widgets;

/// <summary>
/// Draws the list widgets into PNG files (QORV_SCREENSHOT_DIR sets the folder; without it they go
/// to a temporary folder): a recycling list of cover rows, a catalogue tree, tabs over a slot grid.
/// </summary>
public sealed class WidgetScreenshots
{
    /// <summary>
    /// A variable that is set but empty counts as unset. The user name in the fallback folder keeps
    /// accounts that share one temporary directory apart.
    /// </summary>
    private readonly string _dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
        ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-widgets-" + Environment.UserName);

    private void Shot(WidgetScene scene, string name)
    {
        Directory.CreateDirectory(_dir);
        // Lets the last input and layout changes reach the screen before the capture.
        scene.Runtime.RunFrames(3);
        var path = Path.Combine(_dir, name + ".png");
        scene.Driver.Screenshot(path);
        // Three distinct colours or fewer count as blank, which catches a page showing little more
        // than its background.
        Assert.True(PictureChecks.DistinctColours(path) >= 4, $"{name}: the screen is blank");
    }

    /// <summary>A 16:9 gradient standing in for a downloaded cover.</summary>
    internal static Sprite Cover(SKColor from, SKColor to)
    {
        var info = new SKImageInfo(320, 180);
        using var surface = SKSurface.Create(info);
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(320, 180), new[] { from, to }, SKShaderTileMode.Clamp),
        };
        surface.Canvas.DrawRect(0, 0, 320, 180, paint);
        // The snapshot stays valid after the surface is disposed on return, so the sprite can keep
        // it.
        return Sprite.FromImage(surface.Snapshot(), name: "cover");
    }

    [Fact]
    public void List_tree_and_tabs()
    {
        using (var scene = new WidgetScene())
        {
            var list = scene.Load("Windows/Widgets/InfiniteList").GetComponent<InfiniteListScrollRect>()!;
            // The third entry is null on purpose: rows pick a cover by i % 3, so rows 3, 6, 9 and
            // so on show how a row without a cover looks.
            var covers = new[] { Cover(new SKColor(0x2F, 0x6B, 0xFF), new SKColor(0x7C, 0xA4, 0xFF)), Cover(new SKColor(0x00, 0xB4, 0x2A), new SKColor(0x9B, 0xE8, 0xA8)), null };
            list.AddDatas(Enumerable.Range(0, 500).Select(i => new CoverRowData($"第 {i + 1} 课 数据结构与算法基础", $"张老师 · {120 + i} 人在学 · 共 {8 + i % 5} 节", covers[i % 3])));
            scene.Driver.DragBy("Canvas/InfiniteList", new Vector2(0, 400), steps: 4);
            scene.Driver.RunFor(1);
            Shot(scene, "list");
        }
        using (var scene = new WidgetScene())
        {
            var tree = scene.Load("Windows/Widgets/PullDownList").GetComponentInChildren<PullDownList>(includeInactive: true)!;
            // Records are linked by parentId, and those without one are the chapters. Record 7
            // under 6 under 4 gives the tree a third level.
            var catalogue = new List<CourseCatalog>
            {
                new() { id = 1, name = "第一章 绪论" },
                new() { id = 2, name = "1.1 课程介绍", parentId = 1 },
                new() { id = 3, name = "1.2 学习方法", parentId = 1 },
                new() { id = 4, name = "第二章 线性表" },
                new() { id = 5, name = "2.1 顺序表", parentId = 4 },
                new() { id = 6, name = "2.2 链表", parentId = 4 },
                new() { id = 7, name = "2.2.1 单链表", parentId = 6 },
                new() { id = 8, name = "第三章 栈与队列" },
                new() { id = 9, name = "3.1 栈", parentId = 8 },
            };
            tree.SetData(new PullDownData(catalogue));
            scene.Runtime.RunFrames(2);
            // DefaultSelect is not set in the records above, so this call has to come after
            // SetData. Index 1 is the record with id 2.
            catalogue[1].DefaultSelect!();
            // Single throws unless exactly one panel holds the third chapter, id 8.
            var third = tree.Node.GetComponentsInChildren<ItemPanel>().Single(p => p._data?.courseCatalog.id == 8);
            scene.Driver.Click(third.downArrow!.Node);
            Shot(scene, "tree");
        }
        using (var scene = new WidgetScene())
        {
            var tabs = scene.Load("Windows/Widgets/TabControl");
            var grid = Qorv.Engine.Templates.TemplateLoader.Default.Instantiate("Windows/Widgets/InventoryGrid", tabs.Find("Pages/Intro"));
            grid.AnchoredPosition = new Vector2(0, -120);
            scene.Runtime.RunFrames(2);
            // The grid sits inside the Intro page, so that tab is chosen before a piece is dragged
            // from Slot1 to Slot3.
            scene.Driver.Click("Canvas/TabControl/Tabs/Intro");
            scene.Driver.Drag("Canvas/TabControl/Pages/Intro/InventoryGrid/Slot1/PieceA", "Canvas/TabControl/Pages/Intro/InventoryGrid/Slot3");
            Shot(scene, "tabs-and-slots");
        }
    }
}
