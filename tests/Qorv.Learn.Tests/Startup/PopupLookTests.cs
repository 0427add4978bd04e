using com.qorv.game;
using Qorv.Framework;
using SkiaSharp;

namespace Qorv.Learn.Tests.Startup;

/// <summary>
/// Renders the first screen and the shared pop-ups through the headless host, checks a few
/// pixels that show the look is right, and keeps the pictures (in QORV_SCREENSHOT_DIR when set).
/// </summary>
[Collection(StartupCollection.Name)]
public class PopupLookTests
{
    private static string Shot(HeadlessClient host, string name)
    {
        var dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR")
                  ?? Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name + ".png");
        host.Runtime.RequestRedraw();
        host.Driver.RunFor(0.3); // past the pop-ups' fade-in
        host.Runtime.Headless!.SaveScreenshot(path);
        return path;
    }

    private static SKColor Pixel(HeadlessClient host, int x, int yFromTop) => host.Runtime.Headless!.GetPixel(x, yFromTop)!.Value;

    [Fact]
    public void The_login_screen_and_the_pop_ups_render_with_their_colours()
    {
        // Agreed earlier, so the consent box does not cover the form.
        using var host = HeadlessClient.Unstarted(dir => new FileDataBase(dir).Set(new ApplicationState { isAgreeLicenses = true })).Start();
        host.Driver.RunFrames(2);

        Shot(host, "login");
        var background = Pixel(host, 10, 400);
        Assert.Equal(new SKColor(0xF5, 0xF7, 0xFA), background);
        var loginButton = Pixel(host, 200, 952); // inside "Canvas/login"
        Assert.Equal(new SKColor(0x2F, 0x6B, 0xFF), loginButton);

        TipUtility.OpenTip("登陆失败", false, false);
        Shot(host, "tip");
        var toast = Pixel(host, 375 - 250, 1334 - 128 - 16); // inside the toast (near the bottom), left of the text
        Assert.True(toast.Red < 0x40 && toast.Green < 0x40, $"toast is dark: {toast}");
        Assert.Equal(background, Pixel(host, 10, 400)); // a tip does not dim the page
        TipUtility.CloseTip();

        LoadingUtility.OpenLoading("", false, true);
        Shot(host, "loading");
        AssertDimmed(Pixel(host, 10, 400), background);
        Assert.Equal(SKColors.White, Pixel(host, 375 - 70, 667 + 70)); // the card
        LoadingUtility.CloseLoading();

        var box = (WindowMesageBox)UiManager.Instance.LoadWindow(WinEnum.MesageBox)!;
        box.Props = new WindowMesageBoxData { content = "确定要提交试卷吗？提交后将无法修改答案。", OKtext = "提交", CancelText = "取消" };
        box.UpdateView();
        UiManager.Instance.ShowWindow(WinEnum.MesageBox, true, WindowLayer.Top);
        Shot(host, "messagebox");
        AssertDimmed(Pixel(host, 10, 400), background);
    }

    /// <summary>45 % black over the colour: each channel at 55 %.</summary>
    private static void AssertDimmed(SKColor actual, SKColor under)
    {
        Assert.InRange(actual.Red, under.Red * 0.55 - 3, under.Red * 0.55 + 3);
        Assert.InRange(actual.Blue, under.Blue * 0.55 - 3, under.Blue * 0.55 + 3);
    }
}
