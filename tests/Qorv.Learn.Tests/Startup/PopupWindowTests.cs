/*
 * Exercises the shared pop-ups in a started headless client: the tip, the loading window and the
 * message box. Time is engine time, advanced by the driver's RunFor, so waits of seconds are
 * simulated and the two-second limit can be tested from both sides. Tips and loading go through
 * their utility classes and are inspected through the window's Instance. The message box is
 * loaded, given its data and shown by hand, then closed by clicking a button.
 */
using com.qorv.game;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace Qorv.Learn.Tests.Startup;

[Collection(StartupCollection.Name)]
public class PopupWindowTests
{
    private static bool IsOpen(WinEnum id) => UiManager.Instance.IsOpen((int)id);

    [Fact]
    public void An_auto_closing_tip_closes_two_seconds_of_engine_time_after_the_call_and_then_takes_its_blocking_flag()
    {
        using var host = HeadlessClient.Unstarted().Start();

        // The first flag asks for auto-closing and the second is the blocking flag, which reaches
        // the tip only when it closes.
        TipUtility.OpenTip("登陆失败", true, true);
        var tip = WindowTip.Instance!;
        Assert.True(IsOpen(WinEnum.WindowTip));
        Assert.Equal("登陆失败", tip.message!.text);
        Assert.Same(UiManager.Instance.GetLayer(WindowLayer.Top), tip.Root.Parent);
        Assert.False(tip.block!.RaycastTarget); // set only after the close

        // Stops at 1.9 seconds, just short of the limit; the next 0.2 brings the total to 2.1 and
        // past it.
        host.Driver.RunFor(1.9);
        Assert.True(IsOpen(WinEnum.WindowTip));
        host.Driver.RunFor(0.2);
        Assert.False(IsOpen(WinEnum.WindowTip));
        Assert.True(tip.block.RaycastTarget);
    }

    [Fact]
    public void A_tip_without_auto_close_stays_and_a_newer_tip_keeps_its_own_two_seconds()
    {
        using var host = HeadlessClient.Unstarted().Start();

        TipUtility.OpenLoadingTip();
        host.Driver.RunFor(3);
        Assert.True(IsOpen(WinEnum.WindowTip));
        Assert.Equal("加载中...", WindowTip.Instance!.messageStr);
        Assert.True(WindowTip.Instance.block!.RaycastTarget);
        TipUtility.CloseTip();
        Assert.False(IsOpen(WinEnum.WindowTip));

        // The first tip is due to close at 2.0. The second opens at 1.9 and so is due at 3.9. The
        // check at 2.9 shows that the first tip's timer does not close the second, and the one at
        // 4.0 shows the second closing on its own time.
        TipUtility.OpenTip("first", true, false);
        host.Driver.RunFor(1.9); // the first tip is fading out
        TipUtility.OpenTip("second", true, false);
        host.Driver.RunFor(1.0); // the first tip's two seconds are over
        Assert.True(IsOpen(WinEnum.WindowTip));
        Assert.Equal("second", WindowTip.Instance.message!.text);
        // Full opacity shows that the new tip cancelled the fade already under way.
        Assert.Equal(1f, WindowTip.Instance.Root.GetComponent<Qorv.Engine.Rendering.CanvasGroup>()!.Alpha);
        host.Driver.RunFor(1.1);
        Assert.False(IsOpen(WinEnum.WindowTip));
    }

    [Fact]
    public void The_loading_window_ignores_its_text_and_never_closes_by_itself()
    {
        using var host = HeadlessClient.Unstarted().Start();

        // Passes a text and asks for auto-closing, yet after five seconds the window is still open
        // and its text is empty.
        LoadingUtility.OpenLoading("x", true, true);
        host.Driver.RunFor(5);

        var loading = WindowLoading.Instance!;
        Assert.True(IsOpen(WinEnum.WindowLoading));
        Assert.Same(UiManager.Instance.GetLayer(WindowLayer.Top), loading.Root.Parent);
        Assert.Equal("", loading.message!.text);
        Assert.Equal("", loading.messageStr);
        LoadingUtility.CloseLoading();
        Assert.False(IsOpen(WinEnum.WindowLoading));
    }

    [Theory]
    [InlineData("Canvas/Panel/Image/OK", true)]
    [InlineData("Canvas/Panel/Image/Cancel", false)]
    public void The_message_box_reports_the_pressed_button_and_closes(string button, bool expected)
    {
        using var host = HeadlessClient.Unstarted().Start();
        var ui = UiManager.Instance;
        // The window is loaded before it is shown so that its data can be set first; UpdateView
        // then copies that data into the labels.
        var box = (WindowMesageBox)ui.LoadWindow(WinEnum.MesageBox)!;
        var results = new List<bool>();
        var data = new WindowMesageBoxData { content = "确定提交试卷吗？", OKtext = "提交", CancelText = "再想想" };
        data.OnResult += results.Add;
        box.Props = data;
        box.UpdateView();
        ui.ShowWindow(WinEnum.MesageBox, true, WindowLayer.Top);
        host.Driver.RunFrames(2);

        Assert.Equal(("确定提交试卷吗？", "提交", "再想想"), (box.content!.text, box.OK!.text, box.Cancel!.text));
        host.Driver.Click(host.PathIn(WinEnum.MesageBox, button));

        // One entry only, so a click reports its result once: true for OK and false for Cancel.
        Assert.Equal(new[] { expected }, results);
        Assert.False(IsOpen(WinEnum.MesageBox));
    }
}
