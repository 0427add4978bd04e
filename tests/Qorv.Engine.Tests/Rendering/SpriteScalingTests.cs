using System.Numerics;
using Qorv.Engine.Assets;
using Qorv.Engine.Widgets;
using SkiaSharp;

namespace Qorv.Engine.Tests.Rendering;

public class SpriteScalingTests
{
    /// <summary>A picture of one-pixel black and white squares: drawn much smaller it must average to grey, not alias.</summary>
    static Sprite Checkerboard(int size)
    {
        using var bitmap = new SKBitmap(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                bitmap.SetPixel(x, y, (x + y) % 2 == 0 ? SKColors.Black : SKColors.White);
        return Sprite.FromImage(SKImage.FromBitmap(bitmap), name: "checkerboard");
    }

    [Theory]
    [InlineData(512, 64, 1)] // an eighth of its size: drawn from one scaled copy
    [InlineData(100, 70, 0)] // most of its size: sampled directly
    public void A_picture_drawn_smaller_is_smooth_and_scaled_once(int pictureSize, int drawnSize, int copies)
    {
        using var rt = EngineRuntime.CreateHeadless(200, 200);
        var node = rt.Scene.CreateRoot("Picture");
        node.AnchorMin = node.AnchorMax = new Vector2(0, 1);
        node.Pivot = new Vector2(0, 1);
        node.SizeDelta = new Vector2(drawnSize, drawnSize);
        var sprite = Checkerboard(pictureSize);
        node.AddComponent<Image>().sprite = sprite;
        for (int i = 0; i < 5; i++)
        {
            rt.RequestRedraw();
            rt.RunFrame();
        }

        var centre = rt.Headless!.GetPixel(drawnSize / 2, drawnSize / 2)!.Value;
        if (copies > 0) Assert.InRange(centre.Red, 100, 160);
        Assert.Equal(copies, sprite.ScaledCopies);

        node.SizeDelta = new Vector2(drawnSize / 2, drawnSize / 2);
        rt.RunFrame();
        Assert.Equal(pictureSize / (drawnSize / 2) >= 2 ? copies + 1 : copies, sprite.ScaledCopies);
    }
}
