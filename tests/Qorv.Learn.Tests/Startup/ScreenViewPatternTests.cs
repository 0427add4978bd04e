/*
 * Checks that screens tied to a window open it when entered and close it when left, using the
 * navigator of a started client. Two private screens wrap real client windows on different layers
 * and are registered before navigation. The test goes forward through both, then back until the
 * bottom screen is reached.
 */
using com.qorv.game;
using Qorv.Framework;

namespace Qorv.Learn.Tests.Startup;

[Collection(StartupCollection.Name)]
public class ScreenViewPatternTests
{
    // Two stand-in screens over real windows of the client (any two loaded windows do).
    private sealed class FirstView : WindowScreenView
    {
        /// <summary>
        /// The base class takes the window and its layer; Name is the number that Navigate looks
        /// up.
        /// </summary>
        public FirstView() : base(WinEnum.WindowLoading, WindowLayer.Bottom) => Name = 200;
    }

    private sealed class SecondView : WindowScreenView
    {
        public SecondView() : base(WinEnum.MesageBox, WindowLayer.Top) => Name = 201;
    }

    [Fact]
    public void Entering_a_screen_shows_its_window_on_its_layer_and_back_closes_it()
    {
        using var host = HeadlessClient.Unstarted().Start();
        var nav = host.Navigator;
        nav.Register(new FirstView());
        nav.Register(new SecondView());

        nav.Navigate(200, record: true);
        Assert.False(host.Ui.IsOpen((int)WinEnum.Window_Login)); // leaving the login screen closed its window
        nav.Navigate(201, record: true);
        Assert.True(host.Ui.IsOpen((int)WinEnum.MesageBox));
        Assert.Same(host.Ui.GetLayer(WindowLayer.Top), host.Ui.GetWindow((int)WinEnum.MesageBox)!.Root.Parent);

        // Going back closes the second window and shows the first again, on its own bottom layer.
        nav.Back();
        Assert.False(host.Ui.IsOpen((int)WinEnum.MesageBox));
        Assert.True(host.Ui.IsOpen((int)WinEnum.WindowLoading));
        Assert.Same(host.Ui.GetLayer(WindowLayer.Bottom), host.Ui.GetWindow((int)WinEnum.WindowLoading)!.Root.Parent);

        // Opened here so that only the next Back is measured. Called directly at the bottom
        // screen, Back logs one error and leaves the screen and its window as they are, whereas
        // the back key logs nothing there.
        using var log = FrameworkLog.Capture();
        nav.Back();
        Assert.Single(log.Errors);
        Assert.Equal(200, nav.Current!.Name);
        Assert.True(host.Ui.IsOpen((int)WinEnum.WindowLoading));
    }
}
