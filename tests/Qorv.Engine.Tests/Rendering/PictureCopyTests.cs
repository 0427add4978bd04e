/*
 * Checks that a picture drawn after a change carries nothing over from its earlier state, and that
 * a card's shadow shows through only where the card is translucent. Build makes a runtime with one
 * picture and Apply writes a Scene record to it; the first test changes a runtime that has already
 * drawn and compares it with a new one built straight in the final state. The second test reads
 * one pixel with and without the shadow.
 */
using System.Numerics;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;
using SkiaSharp;

namespace Qorv.Engine.Tests.Rendering;

/// <summary>
/// A picture is drawn from a copy made at its screen size, and a shadow under an opaque fill skips
/// what the fill paints over: neither may show anything a plain drawing of the same scene would not.
/// </summary>
public class PictureCopyTests
{
    /// <summary>
    /// Red reaches 39 * 6 = 234 and green 29 * 8 = 232, so neither wraps around in a byte. Two
    /// sprites made here differ only in blue, so a leftover copy of the wrong one shows as a colour
    /// difference.
    /// </summary>
    static Sprite Gradient(byte blue)
    {
        using var bitmap = new SKBitmap(40, 30);
        for (int y = 0; y < 30; y++)
            for (int x = 0; x < 40; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 6), (byte)(y * 8), blue));
        return Sprite.FromImage(SKImage.FromBitmap(bitmap), name: "gradient");
    }

    static readonly Sprite s_red = Gradient(0), s_blue = Gradient(255);

    public sealed record Scene(Vector2 Position, Vector2 Size, float Radius, Sprite Sprite, Color Tint);

    /// <summary>
    /// The fractional position puts the picture off the pixel grid from the start.
    /// </summary>
    static readonly Scene s_start = new(new Vector2(20.25f, -10.5f), new Vector2(100, 60), 8, s_red, Color.White);

    public static TheoryData<string, Scene> Changes() => new()
    {
        { "moved by a fraction of a pixel", s_start with { Position = s_start.Position + new Vector2(0.4f, 0.3f) } },
        { "resized", s_start with { Size = new Vector2(130, 70) } },
        { "rounded otherwise", s_start with { Radius = 20 } },
        { "another picture", s_start with { Sprite = s_blue } },
        { "tinted", s_start with { Tint = new Color(0.5f, 1f, 1f, 0.6f) } },
    };

    /// <summary>
    /// The caller owns the runtime and must dispose it.
    /// </summary>
    static (EngineRuntime Runtime, Node Node, Image Image) Build(Scene scene)
    {
        var rt = EngineRuntime.CreateHeadless(200, 120);
        var node = rt.Scene.CreateRoot("Picture");
        // Anchored at the top-left corner, so a negative Y moves down into view: -10.5 is 10.5
        // pixels below the top.
        node.AnchorMin = node.AnchorMax = new Vector2(0, 1);
        node.Pivot = new Vector2(0, 1);
        var image = node.AddComponent<Image>();
        Apply(scene, node, image);
        return (rt, node, image);
    }

    static void Apply(Scene scene, Node node, Image image)
    {
        node.AnchoredPosition = scene.Position;
        node.SizeDelta = scene.Size;
        image.radius = scene.Radius;
        image.sprite = scene.Sprite;
        image.Color = scene.Tint;
    }

    static SKBitmap Frame(EngineRuntime rt)
    {
        // The size must equal the one passed to CreateHeadless in Build.
        var bitmap = new SKBitmap(new SKImageInfo(200, 120, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        rt.Renderer.Surface!.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        return bitmap;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_picture_is_drawn_as_a_fresh_screen_draws_it(string change, Scene after)
    {
        var (rt, node, image) = Build(s_start);
        using (rt)
        {
            // Several frames in the old state, so that whatever is kept for it exists before the
            // change.
            rt.RunFrames(3);
            Apply(after, node, image);
            rt.RunFrame();
            // An unchanged scene is not drawn again, so the second frame has to be requested. It
            // draws the new state in full, as the first frame of the fresh runtime does.
            rt.RequestRedraw();
            rt.RunFrame();
            using var got = Frame(rt);

            var (fresh, _, _) = Build(after);
            using (fresh)
            {
                fresh.RunFrame();
                using var want = Frame(fresh);
                var diff = FrameDiff.Compare(got.PeekPixels(), want.PeekPixels());
                Assert.True(diff.Pixels == 0, $"{change}: {diff.Pixels} pixels differ from a fresh drawing");
            }
        }
    }

    [Theory]
    [InlineData(1f, false)] // an opaque card hides its shadow inside
    [InlineData(0.5f, true)] // a translucent one shows it through
    public void A_shadow_shows_through_a_card_only_when_the_card_lets_it(float cardAlpha, bool shadowInside)
    {
        SKColor Centre(bool withShadow)
        {
            using var rt = EngineRuntime.CreateHeadless(200, 120);
            var node = rt.Scene.CreateRoot("Card");
            node.SizeDelta = new Vector2(120, 60);
            var card = node.AddComponent<Image>();
            card.radius = 12;
            card.Color = new Color(1f, 1f, 1f, cardAlpha);
            if (withShadow) card.shadow = new Shadow(0, 4, 16, new SKColor(0, 0, 0, 0x80));
            rt.RunFrame();
            return rt.Headless!.GetPixel(100, 60)!.Value;
        }

        // Comparing two renderings avoids fixing an exact blended colour: the pixel differs only
        // if the shadow reaches it.
        Assert.Equal(shadowInside, Centre(withShadow: true) != Centre(withShadow: false));
    }
}
