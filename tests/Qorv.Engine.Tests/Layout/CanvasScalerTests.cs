/*
 * The canvas scale is checked against the screen size, along with the sizes and insets that nodes
 * under the canvas get from it. A test creates a headless runtime of a given size, adds the
 * component to a root or child node, runs a frame and reads the results. Settings and screen size
 * take effect when a frame runs, so a change has to be followed by RunFrame before anything is
 * asserted.
 */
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
