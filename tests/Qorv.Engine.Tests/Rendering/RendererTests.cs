using System.Numerics;
using Qorv.Engine.Rendering;
using SkiaSharp;

namespace Qorv.Engine.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void Draws_a_filled_rectangle_where_its_node_is_and_skips_unchanged_frames()
    {
        using var rt = EngineRuntime.CreateHeadless(200, 100);
        rt.Renderer.ClearColor = SKColors.White;
        var root = rt.Scene.CreateRoot("Canvas");
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        var box = new Node("box", root);
        box.AnchorMin = box.AnchorMax = Vector2.Zero; // bottom-left corner
        box.Pivot = Vector2.Zero;
        box.SizeDelta = new Vector2(50, 20);
        box.AddComponent<ShapeGraphic>().Color = Color.Red;

        rt.RunFrame();
        Assert.True(rt.LastFrameDrew);
        var host = rt.Headless!;
        Assert.Equal(SKColors.Red, host.GetPixel(10, 95));   // y counts from the top in the image
        Assert.Equal(SKColors.White, host.GetPixel(10, 70));
        Assert.Equal(SKColors.White, host.GetPixel(60, 95));

        rt.RunFrame();
        Assert.False(rt.LastFrameDrew);

        box.AnchoredPosition = new Vector2(100, 0);
        rt.RunFrame();
        Assert.True(rt.LastFrameDrew);
        Assert.Equal(SKColors.White, host.GetPixel(10, 95));
        Assert.Equal(SKColors.Red, host.GetPixel(110, 95));
    }
}
