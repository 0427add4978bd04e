/*
 * Plays the client without a display against a running server and checks the consent box, the
 * agreement pages and the server address settings. The server comes from the collection's fixture,
 * while each test builds its own HeadlessClient from a prepared state or from none. Tests click
 * and type by window and node path, let the driver run frames until the result shows, then compare
 * the windows with StoredState and BaseUrl. Restart opens the client again on what was stored,
 * which separates saved values from those only on screen.
 */
using com.qorv.game;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

[Collection(EndToEndCollection.Name)]
public sealed class AgreementAndServerTests
{
    /// <summary>
    /// Node paths of the two input fields inside the network settings window.
    /// </summary>
    private const string Domain = "Canvas/Center/InputNode/domain";
    private const string Port = "Canvas/Center/InputNode_1/port";
    private readonly ServerFixture _server;

    public AgreementAndServerTests(ServerFixture server) => _server = server;

    [Fact]
    public void The_agreement_box_shows_until_accepted_and_accepting_keeps_the_saved_server_address()
    {
        var saved = HeadlessClient.StateFor(_server.Port, agreed: false);
        // The name now differs from the stored IP address, so the check after accepting can tell
        // whether both fields survived.
        saved.Domain = "localhost";
        using var c = new HeadlessClient(saved);
        var box = c.LoginWindow!.windowLicenseBox!;
        Assert.True(box.View.ActiveSelf);

        c.Restart();
        // Fetched again because the restart builds a new login window; the earlier reference
        // belongs to the old one.
        box = c.LoginWindow!.windowLicenseBox!;
        Assert.True(box.View.ActiveSelf); // not agreed yet: shown at every opening

        c.Click(WinEnum.Window_Login, "windowLicenseBox/Panel/OK");
        c.Driver.RunFrames(1);
        Assert.False(box.View.ActiveSelf);
        var stored = c.StoredState()!;
        Assert.True(stored.isAgreeLicenses);
        Assert.Equal(("localhost", "127.0.0.1", _server.Port), (stored.Domain, stored.DomainIP, stored.Port));

        // The second restart proves that the consent was read back from storage and not just
        // remembered by the open window.
        c.Restart();
        Assert.False(c.LoginWindow!.windowLicenseBox!.View.ActiveSelf);
    }

    [Fact]
    public void With_nothing_stored_the_box_shows_and_agreeing_stores_a_default_state()
    {
        // With no state there is no saved port either, so agreeing has to create the whole state,
        // with the default port.
        using var c = new HeadlessClient(state: null);
        Assert.True(c.LoginWindow!.windowLicenseBox!.View.ActiveSelf);
        c.Click(WinEnum.Window_Login, "windowLicenseBox/Panel/OK");
        var stored = c.StoredState()!;
        Assert.True(stored.isAgreeLicenses);
        Assert.Equal(ApplicationState.DefaultPort, stored.Port);
    }

    [Theory]
    [InlineData("windowLicenseBox/Panel/UserAgreement", WindowLicense.UserAgreementTitle, "用户服务协议")]
    [InlineData("windowLicenseBox/Panel/PrivacyPolicy", WindowLicense.PrivacyPolicyTitle, "隐私政策")]
    public void The_agreement_pages_come_from_the_server_and_show_in_the_web_view(string button, string title, string expectedText)
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port, agreed: false));
        c.Click(WinEnum.Window_Login, button);
        var license = c.Window<WindowLicense>(WinEnum.License);
        Assert.True(license.IsOpen);
        Assert.Equal(title, license.title!.text);
        // Both conditions are needed: the page is null before the first load, and a page may be
        // present while loading still goes on.
        c.Driver.RunUntil(() => license.webView!.view!.Page != null && !license.webView.isLoading, HeadlessClient.Timeout, "the page");
        var page = license.webView!.view!.Page!;
        Assert.Contains(expectedText, page.PlainText);
        Assert.True(page.Blocks.Count > 3);
        // A failed load also shows a page, so having one is not enough; its text must not be the
        // failure message.
        Assert.DoesNotContain(WindowLicenseInternal.LoadFailedText, page.PlainText);

        // The page is taller than the screen and scrolls; a later page starts at the top again.
        var content = license.webView.view.Node;
        Assert.True(content.RectSize.Y > license.webView.Node.RectSize.Y);
        var top = content.AnchoredPosition.Y;
        for (int i = 0; i < 5; i++) c.Driver.Scroll(c.PathIn(WinEnum.License, "Canvas/WebView"), -3);
        // Gives the scrolling time to take effect before the position is read.
        c.Driver.RunFor(0.5);
        // As far as the page goes, or 100 units: the page's own style sheet sets its headings' sizes.
        var room = content.RectSize.Y - license.webView.Node.RectSize.Y;
        // The smaller value decides: with 60 units of room the page must move more than 54, with
        // 1000 units more than 100.
        Assert.True(content.AnchoredPosition.Y > top + Math.Min(100, room * 0.9f), $"scrolled from {top} to {content.AnchoredPosition.Y} of {room}");

        c.Click(WinEnum.License, "Canvas/top/BAReturnTitle/return");
        Assert.False(license.IsOpen);
        Assert.True(c.LoginWindow!.windowLicenseBox!.View.ActiveSelf); // still to be answered
    }

    [Theory]
    [InlineData(WindowLicenseBox.UserAgreementLink, WindowLicense.UserAgreementTitle)]
    [InlineData(WindowLicenseBox.PrivacyPolicyLink, WindowLicense.PrivacyPolicyTitle)]
    public void Tapping_a_link_in_the_consent_text_opens_its_page(string link, string title)
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port, agreed: false));
        var text = c.LoginWindow!.windowLicenseBox!.content!;
        // Works out the link rectangles, which are read just below.
        text.UpdateBoxes();
        var info = text.Links.Single(l => l.name == link);
        // A link that wraps has several boxes; the last one is as good a target as the first.
        var box = info.boxes[^1];
        // The box is in the text node's own coordinates and the click needs screen coordinates.
        c.Driver.ClickAt(text.Node.TransformPoint(box.Center));

        var license = c.Window<WindowLicense>(WinEnum.License);
        Assert.True(license.IsOpen);
        Assert.Equal(title, license.title!.text);
        Assert.Contains(c.Log.Entries, e => e.Message == "超链接信息：" + link);
    }

    [Fact]
    public void A_saved_server_address_applies_to_the_next_request()
    {
        // Starts on a port where nothing answers, so the first sign-in has to fail and the later
        // success can only come from the new address.
        using var c = new HeadlessClient(HeadlessClient.StateFor(TestPorts.DeadPort()));
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        c.WaitForTip(Window_Login.LoginFailedText);

        c.Click(WinEnum.Window_Login, "Canvas/netconfig");
        var net = c.Window<WindowNetConfig>(WinEnum.NetConfig);
        Assert.True(net.IsOpen);
        c.Type(WinEnum.NetConfig, Domain, "localhost");
        c.Type(WinEnum.NetConfig, Port, _server.Port.ToString());
        c.Click(WinEnum.NetConfig, "Canvas/Center/conform");
        Assert.False(net.IsOpen);
        // Requests go to the resolved address, while the typed name is kept beside it for display.
        Assert.Equal($"http://127.0.0.1:{_server.Port}", c.BaseUrl);
        var stored = c.StoredState()!;
        Assert.Equal(("localhost", "127.0.0.1", _server.Port, true), (stored.Domain, stored.DomainIP, stored.Port, stored.isAgreeLicenses));

        // Nothing is typed again: the login form still holds the account and password of the
        // failed attempt.
        c.Click(WinEnum.Window_Login, "Canvas/login");
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");

        // Reopening shows what was typed, not the resolved address.
        c.Restart();
        c.Click(WinEnum.Window_Login, "Canvas/netconfig");
        Assert.Equal("localhost", c.FieldText(WinEnum.NetConfig, Domain));
        Assert.Equal(_server.Port.ToString(), c.FieldText(WinEnum.NetConfig, Port));
    }

    /// <summary>
    /// One case each for an empty port, a name that cannot resolve, since .invalid is reserved for
    /// that, and an empty host. The other field is filled in properly, so the tip has one cause.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "", "端口格式不正确")]
    [InlineData("no-such-host.invalid", "20300", "无法解析服务器地址")]
    [InlineData("", "20300", "请输入服务器地址")]
    public void Bad_server_input_stores_nothing_keeps_the_address_and_says_why(string host, string port, string tip)
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port));
        // Taken before the window opens, to be compared with the state after the refusal.
        var before = c.StoredState()!;
        var baseUrl = c.BaseUrl;
        c.Click(WinEnum.Window_Login, "Canvas/netconfig");
        c.Type(WinEnum.NetConfig, Domain, host);
        c.Type(WinEnum.NetConfig, Port, port);
        c.Click(WinEnum.NetConfig, "Canvas/Center/conform");

        // Waits because resolving a name can take a while. The pattern is also false while no tip
        // window exists, and the prefix match allows further text after the reason.
        c.Driver.RunUntil(() => c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip) is { IsOpen: true } t && t.messageStr.StartsWith(tip), HeadlessClient.Timeout, "the tip");
        Assert.True(c.Window<WindowNetConfig>(WinEnum.NetConfig).IsOpen); // stays open to be corrected
        Assert.Equal(baseUrl, c.BaseUrl);
        var after = c.StoredState()!;
        Assert.Equal((before.Domain, before.DomainIP, before.Port), (after.Domain, after.DomainIP, after.Port));
    }

    [Fact]
    public void A_scanned_configuration_code_fills_and_saves_while_the_window_is_open()
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(TestPorts.DeadPort()));
        // Scanned before the window opens, this code must change nothing.
        com.qorv.game.Engine.SCAN.ProcessScan($"app://confignet?server=127.0.0.1&port={_server.Port}");
        Assert.NotEqual($"http://127.0.0.1:{_server.Port}", c.BaseUrl); // not registered while closed

        c.Click(WinEnum.Window_Login, "Canvas/netconfig");
        // A code of another kind must be passed over without harm to the valid one that follows.
        com.qorv.game.Engine.SCAN.ProcessScan("https://example.com/not-a-config");
        com.qorv.game.Engine.SCAN.ProcessScan($"app://confignet?server=127.0.0.1&port={_server.Port}");
        Assert.Equal("127.0.0.1", c.FieldText(WinEnum.NetConfig, Domain));
        // The address applies without a press on the confirm button, and the window stays open,
        // unlike after confirming.
        Assert.Equal($"http://127.0.0.1:{_server.Port}", c.BaseUrl);
        Assert.Equal(_server.Port, c.StoredState()!.Port);
        Assert.True(c.Window<WindowNetConfig>(WinEnum.NetConfig).IsOpen);

        c.Click(WinEnum.NetConfig, "Canvas/Top/return");
        // Closing must take the window's processor off the scanner; one left behind would go on
        // receiving codes for a closed window.
        Assert.Empty(((ScanManager)com.qorv.game.Engine.SCAN).processors);
    }
}
