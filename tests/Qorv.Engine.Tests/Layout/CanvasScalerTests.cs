using System.Numerics;
using Qorv.Engine.Layout;

namespace Qorv.Engine.Tests.Layout;

public class CanvasScalerTests
{
    /// <summary>
    /// The expected values come from the ratios to 750 x 1334: match 0 takes the width ratio, 1 the
    /// height ratio. The blend is geometric: 1500 x 667 has ratios 2 and 0.5, and a match of 0.5
    /// gives 1, where a plain average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 0f, 1f)]
    [InlineData(1500, 2668, 0.5f, 2f)]
    [InlineData(1500, 1334, 0f, 2f)]
    [InlineData(1500, 1334, 1f, 1f)]
    [InlineData(375, 1334, 0f, 0.5f)]
    [InlineData(1500, 667, 0.5f, 1f)]
    public void Scale_Follows_Width_Height_Or_A_Blend(int screenW, int screenH, float match, float expected)
    {
        using var rt = EngineRuntime.CreateHeadless(screenW, screenH);
        var canvas = rt.Scene.CreateRoot("Canvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        rt.RunFrame();

        Assert.Equal(expected, scaler.ScaleFactor, 4);
        Assert.Equal(new Vector3(expected, expected, 1), canvas.LocalScale);
        // The canvas covers the screen exactly, in reference units.
        var world = canvas.WorldRect;
        Assert.Equal(0, world.XMin, 2);
        Assert.Equal(0, world.YMin, 2);
        Assert.Equal(screenW, world.Width, 2);
        Assert.Equal(screenH, world.Height, 2);
    }

    [Fact]
    public void Match_Changed_At_Run_Time_And_A_Resized_Screen_Apply_In_The_Next_Frame()
    {
        using var rt = EngineRuntime.CreateHeadless(1500, 1334);
        var canvas = rt.Scene.CreateRoot("Canvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        // Stretched anchors and a zero SizeDelta make the child's RectSize equal to the canvas
        // size in reference units.
        var child = new Node("full", canvas) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        rt.RunFrame();
        Assert.Equal(2f, scaler.ScaleFactor, 4);
        // At scale 2 the 1500 x 1334 screen is 750 x 667 units.
        Assert.Equal(new Vector2(750, 667), child.RectSize);

        scaler.MatchWidthOrHeight = 1;
        rt.RunFrame();
        Assert.Equal(1f, scaler.ScaleFactor, 4);
        Assert.Equal(new Vector2(1500, 1334), child.RectSize);

        rt.Headless!.Resize(750, 667);
        rt.RunFrame();
        // The height ratio is now 667 / 1334 = 0.5, and 750 x 667 divided by 0.5 gives the same
        // 1500 x 1334 units as before.
        Assert.Equal(0.5f, scaler.ScaleFactor, 4);
        Assert.Equal(new Vector2(1500, 1334), child.RectSize);
    }

    // A phone-sized screen (the reference fitted to it is no larger than 0.6 px a unit times the
    // display scale) gets the plain fitted scale; a larger one stops at that size; a zoom above 1
    // stops where the canvas would get smaller than 600 x 640 units, never below the unzoomed scale.
    [Theory]
    [InlineData(360, 640, 1f, 1f, 0.47988f)]      // phone-sized: fitted, as without a limit
    [InlineData(450, 800, 1f, 1f, 0.599851f)]      // the first window: still fitted (just under the limit)
    [InlineData(1920, 1080, 1f, 1f, 0.6f)]        // larger: the limit, not the fitted 1.24
    [InlineData(1280, 800, 1f, 1f, 0.6f)]
    [InlineData(1920, 1080, 2f, 1f, 1.2f)]        // a HiDPI display: twice the pixels for the same size
    [InlineData(900, 1600, 2f, 1f, 1.19970f)]      // 450 x 800 on that display: fitted
    [InlineData(1920, 1080, 1f, 1.3f, 0.78f)]     // zoomed where there is room
    [InlineData(1920, 1080, 1f, 0.875f, 0.525f)]  // zoomed down: always
    [InlineData(360, 640, 1f, 1.15f, 0.55186f)]   // 652 units wide: still room
    [InlineData(360, 640, 1f, 1.3f, 0.6f)]        // would be 577 wide: held at 600 units
    [InlineData(360, 1440, 1f, 1.3f, 0.6f)]       // a narrow, tall window: held at 600 wide, never below 0.6
    [InlineData(640, 360, 1f, 1.3f, 0.5625f)]     // landscape: held at 640 units high (577 unheld)
    [InlineData(1280, 800, 1f, 1.3f, 0.78f)]      // a laptop's window: room for the whole zoom
    public void Scale_Follows_The_Display_Beyond_A_Phone_And_A_Zoom_Keeps_The_Minimum_Size(int w, int h, float display, float zoom, float expected)
    {
        float s = CanvasScaler.ComputeScale(new Vector2(w, h), new Vector2(750, 1334), 0.5f, display, 0.6f, zoom, new Vector2(600, 640));
        Assert.Equal(expected, s, 4);
    }

    [Fact]
    public void The_Display_Scale_And_The_Zoom_Apply_In_The_Next_Frame()
    {
        using var rt = EngineRuntime.CreateHeadless(1920, 1080);
        var canvas = rt.Scene.CreateRoot("Canvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        scaler.UnitsAtDisplayScale = 0.6f;
        rt.RunFrame();
        Assert.Equal(new Vector3(0.6f, 0.6f, 1), canvas.LocalScale);
        Assert.Equal(3200, canvas.RectSize.X, 2);
        Assert.Equal(1800, canvas.RectSize.Y, 2);

        rt.Headless!.DisplayScale = 2;
        rt.RunFrame();
        Assert.Equal(1.2f, scaler.ScaleFactor, 4);

        scaler.Zoom = 1.25f;
        rt.RunFrame();
        Assert.Equal(1.5f, scaler.ScaleFactor, 4);
        Assert.Equal(1920, canvas.WorldRect.Width, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.Zoom = 0);
    }

    [Fact]
    public void Safe_Area_Fitter_Keeps_Its_Node_Out_Of_The_Host_Insets()
    {
        using var rt = EngineRuntime.CreateHeadless(750, 1334);
        var host = rt.Headless!;
        host.SafeInsetTop = 88;
        host.SafeInsetBottom = 68;
        var canvas = rt.Scene.CreateRoot("Canvas");
        canvas.AddComponent<CanvasScaler>();
        var safe = new Node("Safe", canvas);
        var fitter = safe.AddComponent<SafeAreaFitter>();
        fitter.FitBottom = false;
        rt.RunFrame();

        var r = safe.WorldRect;
        // With FitBottom off the bottom inset of 68 is ignored, so only the top edge moves, by 88.
        Assert.Equal(0, r.YMin, 2);
        Assert.Equal(1334 - 88, r.YMax, 2);
        Assert.Equal(750, r.Width, 2);
    }
}
