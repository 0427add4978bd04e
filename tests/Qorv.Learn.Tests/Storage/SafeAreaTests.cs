using System.Numerics;
using com.qorv.game;
using Qorv.Engine;

namespace Qorv.Learn.Tests.Storage;

public class SafeAreaTests
{
    [Theory]
    [InlineData(90f, 0f, -88f, 0f)]    // a 90-unit notch is limited to 88
    [InlineData(44f, 34f, -44f, 34f)]
    [InlineData(10f, 0f, 5f, 0f)]      // an inset of 10 or less leaves the top alone
    [InlineData(0f, 100f, 5f, 68f)]    // the bottom inset is limited to 68
    public void The_insets_move_the_rectangle_edges(float notch, float homeBar, float expectedTop, float expectedBottom)
    {
        using var rt = EngineRuntime.CreateHeadless(750, 1334);
        rt.Headless!.SafeInsetTop = notch;
        rt.Headless.SafeInsetBottom = homeBar;
        var canvas = rt.Scene.CreateRoot("Canvas");
        var panel = new Node("Panel", canvas) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = Vector2.Zero, OffsetMax = new Vector2(0, 5) };
        panel.AddComponent<SafeArea>();
        rt.RunFrames(2);
        Assert.Equal(new Vector2(0, expectedTop), panel.OffsetMax);
        Assert.Equal(new Vector2(0, expectedBottom), panel.OffsetMin);
    }
}
