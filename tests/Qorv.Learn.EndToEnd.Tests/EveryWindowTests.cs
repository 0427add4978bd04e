using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// Every window the client registers, loaded and opened by a signed-in student against the real
/// server: a template that does not build, a node path that finds nothing, or an error while
/// opening fails here with the window's name. A new window is covered as soon as it is registered.
/// On the smallest window, at every text size, each window must also be whole: every control it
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
                // (a full-screen player turns the window to landscape while it is open)
                var host = c.Driver.Host;
                if (c.Ui.GetWindow((int)id) is { } window)
                    failures.AddRange(NotWhole(window.Root, host.PixelWidth, host.PixelHeight).Select(f => $"{id}: {f}"));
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
        Assert.True(failures.Count == 0, $"at {width}x{height}, text size {textSize}:\n" + string.Join("\n", failures));
    }

    /// <summary>
    /// The controls of a window that a student could not reach: outside the window sideways (unless
    /// a list that scrolls sideways holds them), or outside what the page or list around them scrolls to.
    /// </summary>
    private static IEnumerable<string> NotWhole(Node root, int width, int height)
    {
        foreach (var control in root.GetComponentsInChildren<Selectable>())
        {
            var node = control.Node;
            if (!node.ActiveInHierarchy || !control.IsInteractable() || !control.tabStop) continue;
            if (Qorv.Engine.Rendering.CanvasGroup.EffectiveAlpha(node) <= 0) continue;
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
