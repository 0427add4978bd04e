/*
 * Draws the app's mark twice: as scene nodes for the start-up picture and as a bitmap for the
 * window icon. Build hangs the mark and the spinner from a stretched root and returns that root,
 * the one node to remove when the splash ends. Icon repeats the mark's proportions as fractions of
 * its size, so a change to the mark in Build has to be carried over there by hand.
 */
using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Rendering;
using SkiaSharp;

namespace Qorv.Learn.Desktop;

/// <summary>
/// The window's first picture while the backend starts: the page colour with the app's mark in
/// the middle. Removed when the client's own first screen takes over.
/// </summary>
internal static class SplashScene
{
    public static Node Build(EngineRuntime runtime)
    {
        var root = runtime.Scene.CreateRoot("Splash");
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        root.AddComponent<ShapeGraphic>().Color = Color.FromBytes(0xF5, 0xF7, 0xFA);

        var mark = new Node("Mark", root);
        // Both anchors are one point, so SizeDelta is the full size and the mark does not grow
        // with the window.
        mark.AnchorMin = mark.AnchorMax = new Vector2(0.5f, 0.55f);
        mark.SizeDelta = new Vector2(120, 120);
        var shape = mark.AddComponent<ShapeGraphic>();
        shape.Color = Color.FromBytes(0x2F, 0x6B, 0xFF);
        shape.CornerRadius = 28;
        shape.ShadowBlur = 16;
        shape.ShadowOffsetY = 4;
        shape.ShadowColor = Color.Black.WithAlpha(0.06f);

        var dot = new Node("Dot", mark);
        dot.AnchorMin = dot.AnchorMax = new Vector2(0.5f, 0.5f);
        dot.SizeDelta = new Vector2(56, 56);
        var ring = dot.AddComponent<ShapeGraphic>();
        ring.Circle = true;
        // The clear fill lets the mark's blue show through, leaving only the white border as a
        // ring.
        ring.Color = Color.Clear;
        ring.BorderWidth = 10;
        ring.BorderColor = Color.White;

        // Below the mark, while the backend starts.
        var spinner = new Node("Spinner", root);
        spinner.AnchorMin = spinner.AnchorMax = new Vector2(0.5f, 0.38f);
        spinner.SizeDelta = new Vector2(40, 40);
        spinner.AddComponent<SplashSpinner>().Color = Color.FromBytes(0x2F, 0x6B, 0xFF);
        return root;
    }

    /// <summary>The same mark as a window icon.</summary>
    public static SKBitmap Icon(int size = 64)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var fill = new SKPaint { Color = new SKColor(0x2F, 0x6B, 0xFF), IsAntialias = true };
        // The fractions follow Build's 120-unit mark: corner 28 / 120 is about 0.23 and border 10
        // / 120 about 0.083.
        canvas.DrawRoundRect(0, 0, size, size, size * 0.23f, size * 0.23f, fill);
        using var ring = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.083f };
        // A stroke is centred on its path, so the radius is that of the ring's middle line: (28 -
        // 5) / 120 is about 0.19.
        canvas.DrawCircle(size / 2f, size / 2f, size * 0.19f, ring);
        // The canvas and paints are disposed here, but the bitmap passes to the caller.
        return bitmap;
    }
}
