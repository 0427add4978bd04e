/*
 * Draws the splash scene headless and runs ten more frames, which must raise DrawCount by ten and
 * change the screenshot; a scene without movement would leave the picture the same.
 */
using Qorv.Engine;
using Qorv.Learn.Desktop;

namespace Qorv.Learn.Desktop.Tests;

public class SplashSceneTests
{
    [Fact]
    public void The_spinner_turns_so_the_splash_keeps_redrawing_while_the_backend_starts()
    {
        using var rt = EngineRuntime.CreateHeadless(450, 800);
        SplashScene.Build(rt);
        rt.RunFrame();
        var first = rt.Headless!.ScreenshotPng();
        var drawn = rt.DrawCount;

        rt.RunFrames(10);

        Assert.Equal(drawn + 10, rt.DrawCount);
        Assert.NotEqual(first, rt.Headless.ScreenshotPng());
    }
}
