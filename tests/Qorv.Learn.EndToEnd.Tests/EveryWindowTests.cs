using com.qorv.game;
using Qorv.Framework;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// Every window the client registers, loaded and opened by a signed-in student against the real
/// server: a template that does not build, a node path that finds nothing, or an error while
/// opening fails here with the window's name. A new window is covered as soon as it is registered.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class EveryWindowTests
{
    private readonly ServerFixture _server;

    public EveryWindowTests(ServerFixture server) => _server = server;

    [Fact]
    public void Every_registered_window_loads_opens_and_closes_without_an_error()
    {
        using var c = new HeadlessClient(HeadlessClient.StateFor(_server.Port));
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
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
