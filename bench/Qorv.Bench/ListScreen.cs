using System.Numerics;
using com.qorv.game;
using InfiniteList;
using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Templates;
using Qorv.Framework;
using SkiaSharp;

namespace Qorv.Bench;

/// <summary>
/// The client's list widgets on a 750 x 1334 headless screen: a recycling list of cover rows
/// (cover picture, title, meta line) and a catalogue tree, built from their real templates.
/// </summary>
internal static class ListScreen
{
    public const int Width = 750, Height = 1334;

    /// <summary>Units per second the content moves at while flung.</summary>
    public const float FlingSpeed = 3000;

    static bool s_ready;

    static void Prepare()
    {
        if (s_ready) return;
        s_ready = true;
        ClientResources.Register();
        // Row and tree logs would measure the console.
        FrameworkLog.RemoveSinks<ConsoleLogSink>();
    }

    static Node Canvas(EngineRuntime rt)
    {
        var canvas = rt.Scene.CreateRoot("Canvas");
        canvas.AnchorMin = Vector2.Zero;
        canvas.AnchorMax = Vector2.One;
        canvas.SizeDelta = Vector2.Zero;
        return canvas;
    }

    /// <summary>A full-screen list of <paramref name="rows"/> cover rows, scrolled to the middle (under <paramref name="parent"/>, else a canvas of its own).</summary>
    public static InfiniteListScrollRect List(EngineRuntime rt, int rows, Node? parent = null)
    {
        Prepare();
        var list = TemplateLoader.Default.Instantiate("Windows/Widgets/InfiniteList", parent ?? Canvas(rt)).GetComponent<InfiniteListScrollRect>()!;
        var covers = new[] { Cover(0x2F6BFF, 0x7CA4FF), Cover(0x00B42A, 0x9BE8A8), Cover(0xFF7D00, 0xFFC27A) };
        var data = new CoverRowData[rows];
        for (int i = 0; i < rows; i++)
            data[i] = new CoverRowData($"第 {i + 1} 课 数据结构与算法基础", $"张老师 · {120 + i % 900} 人在学 · 共 {8 + i % 5} 节", covers[i % covers.Length]);
        list.AddDatas(data);
        rt.RunFrames(2);
        list.content!.AnchoredPosition = new Vector2(0, rows / 2 * (float)(list.Height + list.Interval));
        rt.RunFrames(2);
        return list;
    }

    /// <summary>One frame of a fling: the content moves at <see cref="FlingSpeed"/>, turning back before either end.</summary>
    public static void FlingFrame(EngineRuntime rt, InfiniteListScrollRect list, ref float direction)
    {
        float y = list.content!.AnchoredPosition.Y;
        float end = list.content.RectSize.Y - list.UITransform.Rect.Height;
        if (y > end - 4000) direction = -1;
        else if (y < 4000) direction = 1;
        list.velocity = new Vector2(0, FlingSpeed * direction);
        rt.RunFrame();
    }

    static Sprite Cover(uint from, uint to)
    {
        var info = new SKImageInfo(320, 180);
        using var surface = SKSurface.Create(info);
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(320, 180),
                new[] { new SKColor(from | 0xFF000000), new SKColor(to | 0xFF000000) }, SKShaderTileMode.Clamp),
        };
        surface.Canvas.DrawRect(0, 0, 320, 180, paint);
        // Decoded from JPEG bytes, as downloaded covers are.
        using var snapshot = surface.Snapshot();
        using var jpeg = snapshot.Encode(SKEncodedImageFormat.Jpeg, 90);
        return Sprite.FromEncoded(jpeg.AsSpan(), "cover");
    }

    /// <summary>A catalogue of <paramref name="entries"/> entries: chapters of 19 lessons each.</summary>
    public static List<CourseCatalog> Catalogue(int entries)
    {
        var list = new List<CourseCatalog>(entries);
        int chapter = 0;
        for (int id = 1; id <= entries; id++)
        {
            if ((id - 1) % 20 == 0)
            {
                chapter = id;
                list.Add(new CourseCatalog { id = id, name = $"第 {id / 20 + 1} 章", courseId = 1 });
            }
            else list.Add(new CourseCatalog { id = id, name = $"{id / 20 + 1}.{(id - 1) % 20} 课时", parentId = chapter, courseId = 1, leaf = true });
        }
        return list;
    }

    /// <summary>An empty catalogue tree filling the screen.</summary>
    public static PullDownList Tree(EngineRuntime rt)
    {
        Prepare();
        var root = TemplateLoader.Default.Instantiate("Windows/Widgets/PullDownList", Canvas(rt));
        rt.RunFrames(2);
        return root.GetComponentInChildren<PullDownList>(includeInactive: true)!;
    }
}
