/*
 * Exercises ImageUtility against a TinyHttpServer with scripted replies and a headless engine.
 * Each test starts the server, passes its address to StartRegistry so that relative picture
 * addresses lead there, and then creates the runtime and its Image components. Work is posted to
 * the dispatcher, and the test thread runs frames through Pump or Run until it ends. The PNG
 * addresses that are downloaded carry a fresh Guid, so no entry cached earlier can answer for
 * them.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Framework;
using Image = Qorv.Engine.Widgets.Image;

namespace Qorv.Learn.Tests.Integration;

/// <summary>
/// StartRegistry sets up a process-wide registry, so two of these tests running at once could see
/// each other's server address.
/// </summary>
[Collection(BackendCollection.Name)]
public class ImageUtilityTests
{
    /// <summary>
    /// Runs frames on the calling thread until the condition holds and fails after 10 seconds
    /// instead of hanging. The short sleep leaves time for the network between frames.
    /// </summary>
    private static void Pump(EngineRuntime rt, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            rt.RunFrame();
            Thread.Sleep(1);
            Assert.True(DateTime.UtcNow < deadline, "did not finish");
        }
    }

    /// <summary>Starts <paramref name="work"/> on the main thread, pumps frames until it ends and raises its error.</summary>
    private static void Run(EngineRuntime rt, Func<Task> work)
    {
        // Stays null until a frame has run the posted action, so the wait below counts null as not
        // finished. GetResult then rethrows the task's own exception, not an AggregateException.
        Task? task = null;
        rt.Dispatcher.Post(() => task = work());
        Pump(rt, () => task is { IsCompleted: true });
        task!.GetAwaiter().GetResult();
    }

    [Fact]
    public void Pictures_show_on_images_and_a_cached_address_downloads_once()
    {
        int hits = 0;
        using var server = new TinyHttpServer(r =>
        {
            // The handler can run while the test thread is busy with frames, so the count is
            // raised atomically.
            Interlocked.Increment(ref hits);
            return r.Target.EndsWith(".png") ? TinyHttpServer.Reply(PictureCacheTests.Png(5, 7), 200, "image/png") : TinyHttpServer.Reply("no", 404, "text/plain");
        });
        BackendCollection.StartRegistry(server.BaseUrl);
        using var rt = EngineRuntime.CreateHeadless();
        var canvas = rt.Scene.CreateRoot("Canvas");
        var a = new Node("a", canvas).AddComponent<Image>();
        var b = new Node("b", canvas).AddComponent<Image>();
        // Starting from red, the later check for white shows that a successful load also resets
        // the tint.
        a.Color = Color.Red;
        var url = "img-" + Guid.NewGuid().ToString("N") + ".png";

        Run(rt, () => ImageUtility.LoadByUrl(a, url));
        Assert.NotNull(a.sprite);
        Assert.Equal((5f, 7f), (a.sprite!.Width, a.sprite.Height));
        Assert.Equal(Color.White, a.Color);

        Run(rt, () => ImageUtility.LoadByUrl(b, url));
        // One shared sprite and a single hit show that the second load was served from the cache.
        Assert.Same(a.sprite, b.sprite);
        Assert.Equal(1, hits);
    }

    [Fact]
    public void Overlapping_loads_of_an_uncached_address_both_download()
    {
        int hits = 0;
        // The 100 ms delay keeps the first request open while the second starts, so the second
        // finds no finished picture to reuse.
        using var server = new TinyHttpServer(_ => { Interlocked.Increment(ref hits); Thread.Sleep(100); return TinyHttpServer.Reply(PictureCacheTests.Png(2, 2), 200, "image/png"); });
        BackendCollection.StartRegistry(server.BaseUrl);
        using var rt = EngineRuntime.CreateHeadless();
        var canvas = rt.Scene.CreateRoot("Canvas");
        var a = new Node("a", canvas).AddComponent<Image>();
        var b = new Node("b", canvas).AddComponent<Image>();
        var url = "img-" + Guid.NewGuid().ToString("N") + ".png";
        Task? first = null, second = null;
        // Both loads start within one posted action. Loads in flight are not merged, hence two
        // hits.
        rt.Dispatcher.Post(() => { first = ImageUtility.LoadByUrl(a, url); second = ImageUtility.LoadByUrl(b, url); });
        Pump(rt, () => first is { IsCompleted: true } && second is { IsCompleted: true });
        Assert.Equal(2, hits);
        Assert.NotNull(a.sprite);
        Assert.NotNull(b.sprite);
    }

    [Fact]
    public void Empty_addresses_gone_images_and_failed_downloads_leave_the_image_unchanged()
    {
        using var server = new TinyHttpServer(_ => TinyHttpServer.Reply("no", 404, "text/plain"));
        BackendCollection.StartRegistry(server.BaseUrl);
        using var rt = EngineRuntime.CreateHeadless();
        var canvas = rt.Scene.CreateRoot("Canvas");
        var image = new Node("a", canvas).AddComponent<Image>();
        image.Color = Color.Red;

        // Run would raise any exception, so reaching the next line shows that an empty address and
        // a null image are both accepted quietly.
        Run(rt, () => ImageUtility.LoadByUrl(image, ""));
        Run(rt, () => ImageUtility.LoadByUrl(null, "x.png"));
        // A 404 is reported through the log and not thrown to the caller, so the capture must hold
        // at least one error.
        using (var log = FrameworkLog.Capture())
        {
            Run(rt, () => ImageUtility.LoadByUrl(image, "missing-" + Guid.NewGuid().ToString("N") + ".png"));
            Assert.NotEmpty(log.Errors);
        }
        Assert.Null(image.sprite);
        Assert.Equal(Color.Red, image.Color);
    }

    [Fact]
    public void An_svg_is_downloaded_once_and_shown_as_a_vector_sprite()
    {
        int hits = 0;
        using var server = new TinyHttpServer(_ =>
        {
            Interlocked.Increment(ref hits);
            return TinyHttpServer.Reply("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"20\" height=\"10\"><rect width=\"20\" height=\"10\"/></svg>", 200, "image/svg+xml");
        });
        BackendCollection.StartRegistry(server.BaseUrl);
        var saved = ApplicationPaths.PersistentDataPath;
        // The SVG address below is fixed, so an empty folder makes sure the first load has to
        // reach the server. The path is static and is put back in the finally block for later
        // tests.
        var data = Directory.CreateTempSubdirectory("qorv-svg-").FullName;
        ApplicationPaths.PersistentDataPath = data;
        try
        {
            using var rt = EngineRuntime.CreateHeadless();
            var canvas = rt.Scene.CreateRoot("Canvas");
            var a = new Node("a", canvas).AddComponent<Image>();
            var b = new Node("b", canvas).AddComponent<Image>();
            Run(rt, () => ImageUtility.LoadSVGByUrl(a, "svg/sign.svg"));
            Run(rt, () => ImageUtility.LoadSVGByUrl(b, "svg/sign.svg"));
            Assert.True(a.sprite!.IsVector);
            Assert.Equal((20f, 10f), (a.sprite.Width, a.sprite.Height));
            Assert.NotNull(b.sprite);
            Assert.Equal(1, hits);
            // Text that cannot be read as an SVG gives null, not an exception.
            Assert.Null(ImageUtility.LoadSVG("not svg at all"));
        }
        finally
        {
            ApplicationPaths.PersistentDataPath = saved;
            Directory.Delete(data, true);
        }
    }
}
