using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Learn.Drive;
using Qorv.Framework;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// Every window the client registers, loaded and opened by a signed-in student against the real
/// server: a template that does not build, a node path that finds nothing, or an error while
/// opening fails here with the window's name. A new window is covered as soon as it is registered.
/// On the smallest window at every text size, and at the other corners of the range, each window must also be whole: every control it
/// shows lies inside the window's width and inside what its page or list can scroll into view.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class EveryWindowTests
{
    private readonly ServerFixture _server;

    public EveryWindowTests(ServerFixture server) => _server = server;

    public static TheoryData<int, int, TextSize> Shapes()
    {
        var data = new TheoryData<int, int, TextSize> { { 750, 1334, TextSize.Standard } };
        foreach (var size in AppTextSize.Choices) data.Add(360, 640, size);
        // the other corners of the range: short landscape, and the largest window
        data.Add(640, 360, TextSize.ExtraLarge);
        data.Add(2560, 1440, TextSize.Small);
        data.Add(2560, 1440, TextSize.ExtraLarge);
        data.Add(1440, 2560, TextSize.Standard);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_registered_window_loads_opens_and_closes_without_an_error_and_is_whole(int width, int height, TextSize textSize)
    {
        var state = HeadlessClient.StateFor(_server.Port);
        state.textSize = (int)textSize;
        using var c = new HeadlessClient(state, size: (width, height));
        Assert.Equal(textSize, AppTextSize.Size);
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        c.Driver.RunFrames(10);
        Assert.Empty(c.Log.Errors);

        var failures = ForEveryWindow(c, (id, window) =>
        {
            // (a full-screen player turns the window to landscape while it is open)
            var host = c.Driver.Host;
            return NotWhole(window.Root, host.PixelWidth, host.PixelHeight);
        });
        Assert.True(failures.Count == 0, $"at {width}x{height}, text size {textSize}:\n" + string.Join("\n", failures));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tab_reaches_every_control_of_every_window_and_rings_it(bool dark)
    {
        var state = HeadlessClient.StateFor(_server.Port);
        state.themeMode = (int)(dark ? ThemeMode.Dark : ThemeMode.Light);
        using var c = new HeadlessClient(state, size: (1280, 800));
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        c.Driver.RunFrames(10);
        var ring = c.Ui.Root.Find("FocusRing")!.GetComponent<FocusRing>()!;
        // Seen on the page and on a card, in either look: a contrast of 3 : 1 at least.
        foreach (var name in new[] { "background", "surface" })
            Assert.True(Contrast(ring.color, ThemeColors.Get(name)) >= 3, $"the ring on @{name} in the {(dark ? "dark" : "light")} look: {Contrast(ring.color, ThemeColors.Get(name)):0.0} : 1");
        var failures = ForEveryWindow(c, (id, window) => NotReachedByTab(c, window.Root, ring));
        Assert.True(failures.Count == 0, $"{(dark ? "dark" : "light")} look:\n" + string.Join("\n", failures));
    }

    // Opens every registered window on the top layer in turn, lets it load, asks check about it and closes it again.
    private static List<string> ForEveryWindow(HeadlessClient c, Func<WinEnum, WindowBase, IEnumerable<string>> check)
    {
        var windows = Enum.GetValues<WinEnum>().Where(id => c.Ui.IsRegistered((int)id)).ToList();
        Assert.Contains(WinEnum.HomePage, windows);
        var failures = new List<string>();
        foreach (var id in windows)
        {
            var wasOpen = c.Ui.IsOpen((int)id);
            try
            {
                c.Ui.ShowWindow(id, true, WindowLayer.Top);
                // long enough for its first requests to the server to come back
                c.Driver.RunFrames(30);
                if (c.Ui.GetWindow((int)id) is { } window) failures.AddRange(check(id, window).Select(f => $"{id}: {f}"));
                if (!wasOpen) c.Ui.CloseWindow(id);
                c.Driver.RunFrames(2);
            }
            catch (Exception e)
            {
                failures.Add($"{id}: {e.Message}");
            }
            failures.AddRange(c.Log.Errors.Select(e => $"{id}: {e}"));
            c.Log.Clear();
        }
        return failures;
    }

    // The window's controls that Tab, pressed round the whole cycle, never gave the focus, and
    // focused controls the ring was not drawn around.
    private static IEnumerable<string> NotReachedByTab(HeadlessClient c, Node root, FocusRing ring)
    {
        var controls = Controls(root).ToList();
        if (controls.Count == 0) yield break;
        var events = c.Driver.Events;
        events.SetSelected(null);
        var reached = new HashSet<Node>();
        var unringed = new List<string>();
        var unseen = new List<string>();
        for (int i = 0; i < controls.Count * 2 + 4 && reached.Count < controls.Count; i++)
        {
            c.Driver.PressKey(KeyCode.Tab);
            c.Driver.RunFrames(1);
            if (events.CurrentSelected is not { } focus) continue;
            if (controls.Contains(focus)) reached.Add(focus);
            // A list around it has scrolled it into sight.
            if (focus.Parent?.GetComponentInParent<ScrollRect>() is { } list and not PageFrame && focus.IsChildOf(list.content!) &&
                !(list.viewport ?? list.Node).WorldRect.Contains(focus.WorldRect.Center))
                unseen.Add(focus.GetPath());
            // A text field marks its focus with its own border instead.
            var ringed = ring.Target == focus && ring.Node.GetComponent<Image>() is { Enabled: true } ||
                         focus.GetComponent<InputField>() is { focusBorderColor.A: > 0.5f };
            if (!ringed) unringed.Add(focus.GetPath());
        }
        foreach (var control in controls.Where(n => !reached.Contains(n))) yield return $"{control.GetPath()} is never reached by Tab";
        foreach (var path in unringed.Distinct()) yield return $"{path} has the focus but no ring";
        foreach (var path in unseen.Distinct()) yield return $"{path} has the focus out of its list's sight";
        events.SetSelected(null);
    }

    private static double Contrast(Color a, Color b)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    // Every control a student can use in the window: shown, usable and a tab stop.
    private static IEnumerable<Node> Controls(Node root) =>
        root.GetComponentsInChildren<Selectable>()
            .Where(s => s.Node.ActiveInHierarchy && s.IsInteractable() && s.tabStop && s.Node.RectSize.X > 0.5f && s.Node.RectSize.Y > 0.5f)
            .Where(s => Qorv.Engine.Rendering.CanvasGroup.EffectiveAlpha(s.Node) > 0)
            .Select(s => s.Node);

    /// <summary>
    /// The controls of a window that a student could not reach: outside the window sideways (unless
    /// a list that scrolls sideways holds them), or outside what the page or list around them scrolls to.
    /// </summary>
    private static IEnumerable<string> NotWhole(Node root, int width, int height)
    {
        foreach (var node in Controls(root))
        {
            var rect = node.WorldRect;
            var scroll = node.Parent?.GetComponentInParent<ScrollRect>();
            var sideways = scroll is { horizontal: true } && !(scroll is PageFrame);
            if (!sideways && (rect.X < -0.5f || rect.X + rect.Width > width + 0.5f))
                yield return $"{node.GetPath()} {rect} leaves the window sideways";
            // What the nearest scrolling view can bring into sight: its content; the window otherwise.
            float low = 0, high = height;
            if (scroll?.content is { } content)
            {
                var span = content.WorldRect;
                low = Math.Min(low, span.Y);
                high = Math.Max(high, span.Y + span.Height);
            }
            if (rect.Y < low - 0.5f || rect.Y + rect.Height > high + 0.5f)
                yield return $"{node.GetPath()} {rect} lies outside what can be scrolled into view ({low:0}..{high:0})";
        }
    }
}
