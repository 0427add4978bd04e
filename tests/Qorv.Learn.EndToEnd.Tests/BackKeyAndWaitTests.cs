/*
 * Checks what the back key does on the login screen and how a login request ends when no reply
 * comes. HoldBack plays one long key press, and the tests look at which windows remain open
 * afterwards. For the waiting tests a SilentServer takes the connection without answering; its
 * Accepted and Abandoned counters show when the request has arrived and when the client has let go
 * of it. A wait can end by timeout, with a tip, or by the back key, without one.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Framework;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>The back key (Escape; the desktop host sends the mouse's back button as Escape) and waiting for a server that never answers.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class BackKeyAndWaitTests
{
    private readonly ServerFixture _server;

    public BackKeyAndWaitTests(ServerFixture server) => _server = server;

    // Held for several frames, as a person holds a key: one press is one step back.
    private static void HoldBack(HeadlessClient c)
    {
        // Ten frames with the key down would close several windows if the press were handled per
        // frame. The two frames after the release let its effects settle before the test looks.
        c.Driver.KeyDown(KeyCode.Escape);
        c.Driver.RunFrames(10);
        c.Driver.KeyUp(KeyCode.Escape);
        c.Driver.RunFrames(2);
    }

    /// <summary>
    /// The first row opens the agreement page from the licence box, so the box must still be there
    /// after back. The second starts with the licence accepted and expects no box.
    /// </summary>
    [Theory]
    [InlineData("windowLicenseBox/Panel/UserAgreement", WinEnum.License, false)]
    [InlineData("Canvas/netconfig", WinEnum.NetConfig, true)]
    public void Back_closes_the_agreement_page_and_the_server_address_window_and_then_does_nothing(string opener, WinEnum window, bool agreed)
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port, agreed));
        c.Click(WinEnum.Window_Login, opener);
        Assert.True(c.Ui.IsOpen((int)window));

        HoldBack(c);

        Assert.False(c.Ui.IsOpen((int)window));
        Assert.True(c.LoginWindow!.IsOpen);
        Assert.Equal(!agreed, c.LoginWindow.windowLicenseBox!.View.ActiveSelf); // the box still waits for an answer

        // Nothing is left to close or go back to: the login stays, and nothing is logged as an error.
        HoldBack(c);
        Assert.IsType<ScreenView_Login>(c.CurrentScreen);
        Assert.True(c.LoginWindow.IsOpen);
        Assert.DoesNotContain(c.Log.Entries, e => e.Level == LogLevel.Error);
        // The log is searched over both presses. A single entry shows that the first press closed
        // a window and that the second, though held for ten frames, was handled once.
        Assert.Single(c.Log.Entries, e => e.Message.Contains("nothing to close or go back to"));
    }

    [Fact]
    public void Back_closes_the_front_window_first()
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port, agreed: false));
        // Accepting closes the licence box and, with it, the usual way to the agreement page,
        // which is why the page is shown through Ui below.
        c.Click(WinEnum.Window_Login, "windowLicenseBox/Panel/OK");
        c.Click(WinEnum.Window_Login, "Canvas/netconfig");
        // The agreement page over the server-address window.
        c.Ui.LoadWindow(WinEnum.License);
        // The Top layer puts the page in front, so the first press has to close it and leave the
        // address window for the second.
        c.Ui.ShowWindow(WinEnum.License, true, WindowLayer.Top);
        HoldBack(c);
        Assert.False(c.Ui.IsOpen((int)WinEnum.License));
        Assert.True(c.Ui.IsOpen((int)WinEnum.NetConfig));
        HoldBack(c);
        Assert.False(c.Ui.IsOpen((int)WinEnum.NetConfig));
    }

    [Fact]
    public void A_server_that_never_answers_ends_the_wait_after_15_seconds_with_a_tip()
    {
        using var silent = new SilentServer();
        using var c = new HeadlessClient(HeadlessClient.StateFor(silent.Port));
        c.Type(WinEnum.Window_Login, "Canvas/username/InputField", SeedSettings.DemoAccount);
        c.Type(WinEnum.Window_Login, "Canvas/password/InputField", SeedSettings.DemoPassword);
        c.Click(WinEnum.Window_Login, "Canvas/login");
        // The wait is measured from the moment the server has the connection, so slow connecting
        // does not use up the margins below.
        c.Driver.RunUntil(() => silent.Accepted > 0, HeadlessClient.Timeout, "the request to arrive");

        // With the 15 seconds of the test's name, the loading window is checked at 14 seconds and
        // again at 15.5, one on each side of the limit.
        c.Driver.RunFor(InteractiveCall.TimeoutSeconds - 1);
        Assert.True(c.Ui.IsOpen((int)WinEnum.WindowLoading));
        c.Driver.RunFor(1.5);

        Assert.False(c.Ui.IsOpen((int)WinEnum.WindowLoading));
        // On failure the message shows the tip's actual text, or nothing if the tip window was not
        // created.
        Assert.True(c.TipShows(Window_Login.LoginFailedText + "\n" + InteractiveCall.NoReplyText), c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip)?.messageStr);
        Assert.IsType<ScreenView_Login>(c.CurrentScreen);
        Assert.Null(LoginManager.Instance!.loginResult);
        // The exchange itself was given up, not left running for the transport's own limit.
        c.Driver.RunUntil(() => silent.Abandoned == silent.Accepted, HeadlessClient.Timeout, "the connection to be closed");
    }

    /// <summary>
    /// Cancelling is the user's own choice, so it closes the loading window without reporting an
    /// error and leaves the typed account name for another try.
    /// </summary>
    [Fact]
    public void Back_ends_the_wait_at_once_without_a_tip()
    {
        using var silent = new SilentServer();
        using var c = new HeadlessClient(HeadlessClient.StateFor(silent.Port));
        c.Type(WinEnum.Window_Login, "Canvas/username/InputField", SeedSettings.DemoAccount);
        c.Type(WinEnum.Window_Login, "Canvas/password/InputField", SeedSettings.DemoPassword);
        c.Click(WinEnum.Window_Login, "Canvas/login");
        c.Driver.RunUntil(() => silent.Accepted > 0, HeadlessClient.Timeout, "the request to arrive");
        c.Driver.RunFor(1);
        Assert.True(c.Ui.IsOpen((int)WinEnum.WindowLoading));

        HoldBack(c);

        Assert.False(c.Ui.IsOpen((int)WinEnum.WindowLoading));
        Assert.False(c.Ui.IsOpen((int)WinEnum.WindowTip));
        Assert.True(c.LoginWindow!.IsOpen);
        Assert.Equal(SeedSettings.DemoAccount, c.FieldText(WinEnum.Window_Login, "Canvas/username/InputField"));
        // Comparing the two counters covers every connection the server accepted, even if the
        // client opened more than one.
        c.Driver.RunUntil(() => silent.Abandoned == silent.Accepted, HeadlessClient.Timeout, "the connection to be closed");
        // No tip turns up later either.
        c.Driver.RunFor(InteractiveCall.TimeoutSeconds);
        // Another full timeout has passed since the cancel, so a timer left running from the
        // request would have fired and shown its tip by now.
        Assert.False(c.Ui.IsOpen((int)WinEnum.WindowTip));
    }
}
