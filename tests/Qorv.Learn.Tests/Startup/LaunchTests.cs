/*
 * Starts the client headless and checks what start-up leaves behind: controllers, first screen,
 * base address, picture budget, network probe and back key handling. Each test gets a host that is
 * not yet started, puts a stored state into its data folder where it needs one, and only then
 * calls Start, because the state is read during start-up. Logs are captured before Start when
 * start-up messages matter. The window manager's event and the picture cache are static, so tests
 * that touch them put them back.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Framework;

namespace Qorv.Learn.Tests.Startup;

[Collection(StartupCollection.Name)]
public class LaunchTests
{
    [Fact]
    public void Start_up_creates_the_controllers_in_order_runs_the_hooks_and_shows_the_login_screen()
    {
        using var host = HeadlessClient.Unstarted();
        using var log = FrameworkLog.Capture();

        host.Start();

        var lines = log.Entries.Select(e => (e.Message, e.Color)).ToList();
        // The message and its colour are compared together, for ids 0 to 11 in exactly that order;
        // a controller created twice or out of turn fails.
        var created = lines.Where(l => l.Message.StartsWith("create ControlerManage:")).ToList();
        Assert.Equal(Enumerable.Range(0, 12).Select(i => ("create ControlerManage:" + i, (string?)"green")), created);
        int lastCreated = lines.IndexOf(created[^1]);
        // IndexOf gives -1 for a message that was not logged, which is never above lastCreated, so
        // this catches a missing hook as well as an early one.
        Assert.True(lines.IndexOf(("主工程代码启动!", "red")) > lastCreated);
        Assert.True(lines.IndexOf(("BackManager启动!", "red")) > lastCreated);

        foreach (ControllerManagerEnum id in Enum.GetValues<ControllerManagerEnum>())
            Assert.NotNull(ControllerManagerManager.Instance.GetController<IControlerManager>(id));
        // Asking for a controller under another one's id must give null, not a failed cast.
        Assert.Null(ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.Sqlite));

        Assert.Equal((int)ScreenViewEnum.Login, host.Navigator.Current!.Name);
        Assert.Empty(host.Navigator.BackStack);
        Assert.True(host.Ui.IsOpen((int)WinEnum.Window_Login));
        Assert.Equal(60, Application.targetFrameRate);
        // a first start has no local database yet, which the database controller reports; nothing else fails
        Assert.All(log.Errors, e => Assert.StartsWith("DB不存在:", e));
    }

    [Theory]
    [InlineData(null, "http://127.0.0.1:20300")]
    // (the address is the machine's own: the login's network probe asks the configured backend)
    [InlineData("{\"isAgreeLicenses\":true,\"Domain\":\"learn.example\",\"DomainIP\":\"127.0.0.1\",\"Port\":20444}", "http://127.0.0.1:20444")]
    public void The_base_address_comes_from_the_stored_or_default_state_before_the_login_window_opens(string? stored, string expected)
    {
        using var host = HeadlessClient.Unstarted(dir =>
        {
            // With null no file is written, so that row covers the default address.
            if (stored is not null) File.WriteAllText(Path.Combine(dir, "ApplicationState"), stored);
        });
        string? atLoginOpen = null;
        // Reads the address at the moment the login window opens; checking only after Start would
        // miss an address that was set too late. If the window never opens, atLoginOpen stays null
        // and the comparison fails.
        void Seen(WindowBase w)
        {
            if (w.WinId == (int)WinEnum.Window_Login) atLoginOpen = host.Http.baseUrl;
        }
        UiManager.WindowOpened += Seen;
        try { host.Start(); }
        finally { UiManager.WindowOpened -= Seen; }

        Assert.Equal(expected, atLoginOpen);
        Assert.Equal(expected, host.Http.baseUrl);
    }

    [Theory]
    [InlineData("{\"pictureMemoryMegabytes\":5}", 5)]
    // an old file without the setting, or one edited to nothing: the default, not a cache that keeps nothing
    [InlineData("{\"isAgreeLicenses\":true}", ApplicationState.DefaultPictureMemoryMegabytes)]
    [InlineData("{\"pictureMemoryMegabytes\":0}", ApplicationState.DefaultPictureMemoryMegabytes)]
    [InlineData("{\"pictureMemoryMegabytes\":-3}", ApplicationState.DefaultPictureMemoryMegabytes)]
    public void The_pictures_in_memory_get_the_budget_of_the_stored_state(string stored, int megabytes)
    {
        var before = ImageUtility.SpritesCache.BudgetBytes;
        try
        {
            // A budget no row expects, so a start that leaves the cache untouched fails instead of
            // passing on an earlier value.
            ImageUtility.SpritesCache.BudgetBytes = 1;
            using var host = HeadlessClient.Unstarted(dir => File.WriteAllText(Path.Combine(dir, "ApplicationState"), stored));
            host.Start();
            // Megabytes become bytes by a shift of 20: 5 gives 5,242,880. The cast to long comes
            // first, so 2048 and above would not overflow an int.
            Assert.Equal((long)megabytes << 20, ImageUtility.SpritesCache.BudgetBytes);
        }
        finally
        {
            ImageUtility.SpritesCache.BudgetBytes = before;
        }
    }

    [Fact]
    public void The_login_probes_the_configured_backend_and_no_other_host()
    {
        using var backend = new Integration.TinyHttpServer(_ => Integration.TinyHttpServer.Reply("{\"code\":200,\"data\":\"pong\"}"));
        var port = new Uri(backend.BaseUrl).Port;
        // The stored state carries the test server's own port, so the probe can only reach it if
        // the client uses the configured port.
        using var host = HeadlessClient.Unstarted(dir => new FileDataBase(dir).Set(new ApplicationState { isAgreeLicenses = true, Port = port }));
        host.Start();

        // The request arrives while frames run, so the test keeps running them until the server
        // has seen /ping.
        host.Driver.RunUntil(() => backend.Requests.Any(r => r.Target == "/ping"), 10, "the probe at the backend");
        Assert.All(backend.Requests, r => Assert.Equal("GET", r.Method));
    }

    [Fact]
    public void A_malformed_state_file_is_reported_and_kept_aside_and_the_app_starts_with_the_defaults()
    {
        // JSON cut off in the middle, as an interrupted write would leave it.
        using var host = HeadlessClient.Unstarted(dir => File.WriteAllText(Path.Combine(dir, "ApplicationState"), "{\"Port\": 20"));
        using var log = FrameworkLog.Capture();

        host.Start();

        Assert.Equal("http://127.0.0.1:20300", host.Http.baseUrl);
        Assert.Contains(log.Errors, e => e.Contains("ApplicationState") && e.Contains("bad-"));
        // Exactly one copy must be set aside, with its content unchanged, so the stored settings
        // can still be looked at.
        var aside = Assert.Single(Directory.GetFiles(host.DataDirectory, "ApplicationState.bad-*"));
        Assert.Equal("{\"Port\": 20", File.ReadAllText(aside));
        Assert.True(host.Ui.IsOpen((int)WinEnum.Window_Login));
    }

    /// <summary>Stand-in screens for the back-key test; the real screens come with their windows.</summary>
    private sealed class Plain : ScreenViewBase
    {
        public Plain(int id) => Name = id;
        public override void OnBegin() => IsLoad = true;
        public override void OnExit() => IsLoad = false;
    }

    [Fact]
    public void Each_press_of_the_back_key_goes_back_one_screen_however_long_it_is_held_and_stops_at_the_bottom_screen()
    {
        using var host = HeadlessClient.Unstarted().Start();
        var nav = host.Navigator;
        foreach (var id in new[] { 100, 101, 102, 103 })
        {
            nav.Register(new Plain(id));
            // Recording each step builds a back stack from 100 up to 103. The login screen is not
            // on it, so 100 is the bottom.
            nav.Navigate(id, record: true);
        }
        using var log = FrameworkLog.Capture();

        host.Driver.KeyDown(KeyCode.Escape); // delivered with one frame
        Assert.Equal(102, nav.Current!.Name);
        host.Driver.RunFrames(5); // held: no more steps
        Assert.Equal(102, nav.Current!.Name);
        host.Driver.KeyUp(KeyCode.Escape);
        // Four presses from 102 are two more than needed: they give 101, 100, and then 100 twice
        // more.
        for (int press = 0; press < 4; press++)
        {
            host.Driver.PressKey(KeyCode.Escape);
            host.Driver.RunFrames(1);
        }

        Assert.Equal(100, nav.Current!.Name);
        // The bottom screen stays on the stack as its own last entry instead of being popped.
        Assert.Equal(new[] { 100 }, nav.BackStack.Select(s => s.Name));
        Assert.Empty(log.Errors); // at the bottom screen a press is simply nothing to do
    }
}
