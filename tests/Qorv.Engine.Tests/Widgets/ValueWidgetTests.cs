/*
 * Checks widgets that hold a value or a picture: slider, scrollbar and raw image. The slider and
 * scrollbar tests set a value, then read back the stored value and the anchors of the fill or
 * handle, which change without another frame being run. The raw image tests hand over pixel bytes,
 * run a frame and read the headless screen, so SetPixels has to come before RunFrame, and RunFrame
 * before GetPixel.
 */
using System.Numerics;
using Qorv.Engine.Widgets;
using SkiaSharp;

namespace Qorv.Engine.Tests.Widgets;

public class ValueWidgetTests
{
    /// <summary>
    /// With whole numbers in 0 to 10, 3.6 is kept as 4 and normalizes to 0.4; -5 in 10 to 20 is
    /// kept as 10, which normalizes to 0.
    /// </summary>
    [Theory]
    // min, max, whole numbers, value set, value kept, normalized
    [InlineData(0, 1, false, 0.25f, 0.25f, 0.25f)]
    [InlineData(0, 1, false, 3f, 1f, 1f)]
    [InlineData(10, 20, false, -5f, 10f, 0f)]
    [InlineData(0, 10, true, 3.6f, 4f, 0.4f)]
    [InlineData(20, 10, false, 15f, 15f, 0f)]   // inverted limits: clamped to the range, no normalized fraction
    public void Slider_Values_Are_Clamped_And_Rounded(float min, float max, bool whole, float set, float kept, float normalized)
    {
        using var f = new WidgetFixture($"""<Node><Slider minValue="{min}" maxValue="{max}" wholeNumbers="{whole}"/></Node>""");
        var slider = f.Get<Slider>();
        slider.value = set;
        Assert.Equal(kept, slider.value, 3);
        // The row with inverted limits skips this check, so its last column is not used.
        if (min < max) Assert.Equal(normalized, slider.normalizedValue, 3);
    }

    [Fact]
    public void Slider_Moves_Its_Fill_And_Handle_And_Stays_Silent_When_Asked()
    {
        // The slider is 200 wide with its corner at the screen's bottom left, so a screen x is
        // also the distance along the track.
        using var f = new WidgetFixture("""
            <Node name="S" anchor="bottom-left" pivot="0,0" size="200,20">
              <Slider fillRect="Fill" handleRect="Area/Handle" direction="RightToLeft"/>
              <Node name="Fill" anchor="stretch"/>
              <Node name="Area" anchor="stretch"><Node name="Handle" anchor="0,0.5" size="20,20"/></Node>
            </Node>
            """);
        var slider = f.Get<Slider>();
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.value = 0.25f;
        // From right to left, a value of 0.25 fills the last quarter, so the fill's left anchor is
        // 1 - 0.25 = 0.75.
        Assert.Equal(new Vector2(0.75f, 0), f.Root.Find("Fill")!.AnchorMin);
        Assert.Equal(0.75f, f.Root.Find("Area/Handle")!.AnchorMin.X, 3);
        // The silent set already stores 0.5, so the property set after it is no change; neither
        // adds to the list.
        slider.SetValueWithoutNotify(0.5f);
        slider.value = 0.5f;
        Assert.Equal([0.25f], seen);
        // A tap on the track at 80 % from the left of a right-to-left slider is 20 %.
        slider.OnPointerDown(f.Pointer(new Vector2(160, 10)));
        Assert.Equal(0.2f, slider.value, 2);
    }

    /// <summary>
    /// A handle of size 0.25 leaves 0.75 of the track to travel, so its lower anchor is value *
    /// 0.75: 0.5 gives 0.375 to 0.625. TopToBottom counts from the other end, so a value of 1 puts
    /// the handle at 0 to 0.25.
    /// </summary>
    [Theory]
    [InlineData("BottomToTop", 0f, 0f, 0.25f)]
    [InlineData("BottomToTop", 1f, 0.75f, 1f)]
    [InlineData("TopToBottom", 1f, 0f, 0.25f)]
    [InlineData("LeftToRight", 0.5f, 0.375f, 0.625f)]
    public void Scrollbar_Handle_Covers_Its_Size_At_Its_Value(string direction, float value, float min, float max)
    {
        using var f = new WidgetFixture($"""
            <Node name="Bar" size="20,200"><Scrollbar handleRect="Area/Handle" direction="{direction}" size="0.25"/>
              <Node name="Area" anchor="stretch"><Node name="Handle" anchor="stretch"/></Node>
            </Node>
            """);
        var bar = f.Get<Scrollbar>();
        bar.value = value;
        var handle = f.Root.Find("Area/Handle")!;
        // Only the two vertical directions end in Top or Bottom; they move the Y anchors and leave
        // X alone.
        var axis = direction.EndsWith("Top") || direction.EndsWith("Bottom") ? 1 : 0;
        Assert.Equal(min, axis == 0 ? handle.AnchorMin.X : handle.AnchorMin.Y, 3);
        Assert.Equal(max, axis == 0 ? handle.AnchorMax.X : handle.AnchorMax.Y, 3);
        // Three steps allow 0, 0.5 and 1. 0.3 * 2 = 0.6 rounds to step 1, which is 0.5.
        bar.numberOfSteps = 3;
        bar.value = 0.3f;
        Assert.Equal(0.5f, bar.value, 3);
    }

    [Fact]
    public void Raw_Image_Copies_A_Frame_Of_Its_Size_On_Screen_Pixel_For_Pixel()
    {
        // 100 units scaled by 0.6 and a third of a pixel off the grid: a 60 x 60 frame covers it.
        using var f = new WidgetFixture("""
            <Node name="Root" anchor="stretch"><Image color="#000000"/>
              <Node name="Video" anchor="top-left" size="100,100" pos="50.3,-50" scale="0.6"><RawImage/></Node>
            </Node>
            """, 200, 200);
        var raw = f.Get<RawImage>("Video");
        var frame = new byte[60 * 60 * 4];
        for (var y = 0; y < 60; y++)
            for (var x = 0; x < 60; x++)
            {
                // Neighbouring pixels always differ, so any blending between them gives a value
                // that is neither 255 nor 40.
                var v = (byte)((x + y) % 2 == 0 ? 255 : 40);
                frame.AsSpan((y * 60 + x) * 4, 4).Fill(v);
                // Fill wrote the grey value into all four bytes; the fourth is set back to 255.
                frame[(y * 60 + x) * 4 + 3] = 255;
            }
        // A stride of 0 means the rows are packed with no padding, here 60 * 4 = 240 bytes each.
        raw.SetPixels(frame, 60, 60, 0, PixelFormat.OpaqueBgra32);
        f.Runtime.RunFrame();
        var host = f.Runtime.Headless!;
        // Resampled a third of a pixel off, the checks would blur into greys between 40 and 255.
        var rect = f.Root.Find("Video")!.WorldRect; // y up
        // WorldRect measures up from the bottom while GetPixel counts down from the top, so the
        // top row is the screen height of 200 less the rectangle's upper edge.
        var (left, top) = ((int)MathF.Round(rect.X), (int)MathF.Round(200 - rect.Y - rect.Height));
        // Guards the set-up: with its left edge on a whole pixel, the node would no longer test
        // the off-grid case.
        Assert.NotEqual(rect.X, MathF.Round(rect.X));
        // The outermost ring of pixels is left out, because the node's off-grid edges run there.
        for (var y = 1; y < 59; y++)
            for (var x = 1; x < 59; x++)
                Assert.Equal((x + y) % 2 == 0 ? SKColors.White : new SKColor(40, 40, 40), host.GetPixel(left + x, top + y));
    }

    [Fact]
    public void Raw_Image_Shows_Rgba_Frames_With_Their_Row_Stride()
    {
        using var f = new WidgetFixture("""
            <Node name="Root" anchor="stretch"><Image color="#000000"/>
              <Node name="Video" anchor="top-left" size="100,100"><RawImage/></Node>
            </Node>
            """, 200, 200);
        var raw = f.Get<RawImage>("Video");
        // 2 x 2 frame, rows padded to 12 bytes: red, green / blue, white (top row first).
        byte[] frame =
        [
            255, 0, 0, 255,   0, 255, 0, 255,   9, 9, 9, 9,
            0, 0, 255, 255,   255, 255, 255, 255, 9, 9, 9, 9,
        ];
        // Two pixels take 8 bytes, so a stride of 12 skips the four nines that end each row;
        // reading them as pixels would shift the second row.
        raw.SetPixels(frame, 2, 2, 12);
        f.Runtime.RunFrame();
        var host = f.Runtime.Headless!;
        // Each source pixel is stretched over a 50 x 50 quarter, and 20 and 80 lie well away from
        // the seams.
        Assert.Equal(SKColors.Red, host.GetPixel(20, 20));
        Assert.Equal(new SKColor(0, 255, 0), host.GetPixel(80, 20));
        Assert.Equal(SKColors.Blue, host.GetPixel(20, 80));
        Assert.Equal(SKColors.White, host.GetPixel(80, 80));
        Assert.Equal((2, 2), raw.textureSize);
        // A packed 2 x 2 frame needs 16 bytes, so 10 are refused.
        Assert.Throws<ArgumentException>(() => raw.SetPixels(new byte[10], 2, 2));

        // The same frame in a video decoder's byte order (blue first) shows the same colours.
        byte[] bgra =
        [
            0, 0, 255, 255,   0, 255, 0, 255,
            255, 0, 0, 255,   255, 255, 255, 255,
        ];
        raw.SetPixels(bgra, 2, 2, 0, PixelFormat.Bgra32);
        f.Runtime.RunFrame();
        Assert.Equal(SKColors.Red, host.GetPixel(20, 20));
        Assert.Equal(new SKColor(0, 255, 0), host.GetPixel(80, 20));
        Assert.Equal(SKColors.Blue, host.GetPixel(20, 80));
        // Opacity follows the pixel format and not the bytes: the alpha values in this frame are
        // all 255.
        Assert.False(raw.IsOpaque, "a frame with alpha may let the page show through");

        // An opaque video frame; each new frame replaces the one drawn before.
        byte[] bgrx =
        [
            255, 0, 0, 255,   0, 0, 0, 255,
            0, 255, 255, 255,   0, 128, 255, 255,
        ];
        raw.SetPixels(bgrx, 2, 2, 0, PixelFormat.OpaqueBgra32);
        f.Runtime.RunFrame();
        Assert.Equal(SKColors.Blue, host.GetPixel(20, 20));
        Assert.Equal(SKColors.Black, host.GetPixel(80, 20));
        Assert.Equal(new SKColor(255, 255, 0), host.GetPixel(20, 80));
        Assert.Equal(new SKColor(255, 128, 0), host.GetPixel(80, 80));
        Assert.True(raw.IsOpaque);
        // Turns the first pixel from blue to red in the same array. Array, size and format stay as
        // they were, so the widget must not take an unchanged reference for an unchanged picture.
        bgrx[0] = 0;
        bgrx[2] = 255;
        raw.SetPixels(bgrx, 2, 2, 0, PixelFormat.OpaqueBgra32);
        f.Runtime.RunFrame();
        Assert.Equal(SKColors.Red, host.GetPixel(20, 20));
        // No new frame is set here; the radius alone makes the image stop counting as opaque.
        raw.radius = 10;
        Assert.False(raw.IsOpaque, "rounded corners show what lies beneath");
    }
}
