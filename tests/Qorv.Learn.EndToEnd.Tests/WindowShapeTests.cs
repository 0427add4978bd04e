using System.Numerics;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// The login at window shapes from a small phone to a maximised desktop window, both ways up:
/// every control can be reached (on screen, or by turning the wheel) and tapped, and nothing on
/// the page lies over anything else.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class WindowShapeTests
{
    // The page's parts: the greeting's three pieces, the form's controls, the footer.
    private static readonly string[] LoginParts =
    {
        "Canvas/Header/Logo", "Canvas/Header/Title", "Canvas/Header/Subtitle",
        "Canvas/username", "Canvas/password", "Canvas/remeber", "Canvas/netconfig", "Canvas/login", "Canvas/Footer",
    };

    private readonly ServerFixture _server;

    public WindowShapeTests(ServerFixture server) => _server = server;

    public static TheoryData<int, int> Shapes()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in HeadlessClient.WindowSizes) data.Add(w, h);
        data.Add(1920, 1080);
        data.Add(640, 360);
        data.Add(1080, 1920);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_login_control_is_reachable_and_nothing_overlaps(int width, int height)
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port), size: (width, height));
        var login = c.LoginWindow!;
        c.Type(WinEnum.Window_Login, "Canvas/username/InputField", "demo"); // the clear button shows

        var parts = LoginParts.Select(p => (path: p, node: login.Find(p)!)).ToList();
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(Overlap(parts[i].node.WorldRect, parts[j].node.WorldRect),
                    $"{parts[i].path} {parts[i].node.WorldRect} overlaps {parts[j].path} {parts[j].node.WorldRect} at {width}x{height}");

        var controls = login.Find("Canvas")!.GetComponentsInChildren<Selectable>()
            .Where(s => s.Node.ActiveInHierarchy).ToList();
        Assert.True(controls.Count >= 7, $"{controls.Count} controls");
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                Assert.False(Overlap(controls[i].Node.WorldRect, controls[j].Node.WorldRect),
                    $"{controls[i].Node.GetPath()} overlaps {controls[j].Node.GetPath()} at {width}x{height}");

        foreach (var control in controls)
        {
            var path = control.Node.GetPath()[(login.Root.GetPath().Length + 1)..];
            c.ScrollToReach(WinEnum.Window_Login, path);
            c.Driver.RunFor(0.5); // the wheel's spring settles
            var rect = control.Node.WorldRect;
            Assert.True(rect.X >= 0 && rect.X + rect.Width <= width, $"{path} {rect} leaves the {width}x{height} window sideways");
            Assert.True(rect.Y >= -1 && rect.Y + rect.Height <= height + 1, $"{path} {rect} does not fit on the {width}x{height} window when scrolled to");
            c.Driver.PointOn(control.Node, path); // its centre takes the tap: not covered
        }
    }

    [Fact]
    public void A_wide_window_shows_the_page_as_a_centred_phone_wide_column()
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port), size: (1920, 1080));
        var canvas = c.LoginWindow!.Find("Canvas")!.WorldRect;
        var field = c.LoginWindow.Find("Canvas/username")!.WorldRect;
        Assert.Equal(1920 / 2f, canvas.X + canvas.Width / 2, 1);
        Assert.Equal(750, c.LoginWindow.Find("Canvas")!.RectSize.X, 1); // the design's width, in units
        Assert.True(canvas.Width < 1920 * 0.6f, $"the column is {canvas.Width} pixels wide");
        Assert.True(field.X > canvas.X && field.X + field.Width < canvas.X + canvas.Width);
        // Beside the column the window shows the background colour.
        Assert.Equal(new SkiaSharp.SKColor(0xF5, 0xF7, 0xFA), c.Driver.Host.GetPixel(40, 540));
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    [Fact]
    public void A_scrolled_page_keeps_its_title_bar_and_return_button_at_the_top()
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port), size: (800, 450));
        c.Click(WinEnum.Window_Login, "Canvas/netconfig");
        var net = c.Window<WindowNetConfig>(WinEnum.NetConfig);
        c.ScrollToReach(WinEnum.NetConfig, "Canvas/Center/Current");
        c.Driver.RunFor(0.5);
        Assert.True(net.Root.GetComponent<PageFrame>()!.ScrollOffset > 100);
        var bar = net.Find("Canvas/Top")!.WorldRect;
        Assert.Equal(450, bar.Y + bar.Height, 1);
        // The page scrolls under the bar: the bar is what a tap on it reaches, across its width.
        foreach (var x in new[] { 0.1f, 0.5f, 0.9f })
            Assert.True(c.Driver.NodeAt(new System.Numerics.Vector2(bar.X + bar.Width * x, bar.Y + bar.Height / 2))!.IsChildOf(net.Find("Canvas/Top")!));
        c.Click(WinEnum.NetConfig, "Canvas/Top/return");
        Assert.False(net.IsOpen);
    }

    [Fact]
    public void Tab_to_a_control_below_the_window_scrolls_it_into_view()
    {
        // A short landscape window at the largest text size (640 units high): the sign-in button starts below its edge.
        var state = HeadlessClient.StateFor(_server.Port);
        state.textSize = (int)TextSize.ExtraLarge;
        using var c = new HeadlessClient(state, size: (640, 360));
        var login = c.LoginWindow!.Find("Canvas/login")!;
        Assert.True(login.WorldRect.Y < 0, $"the button at {login.WorldRect} is on screen already");
        c.Driver.Focus(c.PathIn(WinEnum.Window_Login, "Canvas/username/InputField"));
        for (int i = 0; i < 5 && c.Driver.Events.CurrentSelected != login; i++) c.Driver.PressKey(KeyCode.Tab);
        Assert.Same(login, c.Driver.Events.CurrentSelected);
        c.Driver.RunFrames(2);
        var r = login.WorldRect;
        Assert.True(r.Y >= -0.5f && r.Y + r.Height <= 360.5f, $"the focused button at {r} is not on screen");
        c.Driver.PointOn(login);
    }
}
