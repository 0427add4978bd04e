/*
 * Tests how HttpRequestManager loads pictures and fills texturesCache, using a TinyHttpServer with
 * scripted replies. Each test creates its own manager, and the hit counts tell a download from an
 * answer out of the cache. The routine form is stepped by Run on the test thread; the awaitable
 * form needs a headless engine whose frames the test runs itself.
 */
using com.qorv.game;
using Qorv.Engine;
using SkiaSharp;

namespace Qorv.Learn.Tests.Integration;

[Collection(BackendCollection.Name)]
public class PictureCacheTests
{
    /// <summary>
    /// Encodes a plain picture of the given size, so a test can recognise it by width and height
    /// alone.
    /// </summary>
    internal static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.OrangeRed);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Steps a routine the way the frame loop does, one step per frame, and returns its last value.</summary>
    private static T? Run<T>(IEnumerator<T> routine) where T : class?
    {
        // A null value means the download is still on its way; the last value yielded is the
        // picture.
        T? last = null;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (routine.MoveNext())
        {
            last = routine.Current;
            if (last is null) Thread.Sleep(1);
            Assert.True(DateTime.UtcNow < deadline, "the routine did not finish");
        }
        return last;
    }

    /// <summary>
    /// Called once the task has ended, so GetResult does not block; a failed task would rethrow its
    /// own exception here.
    /// </summary>
    private static T Completed<T>(Task<T> task) => task.GetAwaiter().GetResult();

    [Fact]
    public void A_picture_comes_from_the_cache_on_the_second_request_even_after_the_base_address_changed()
    {
        int hits = 0;
        using var server = new TinyHttpServer(r =>
        {
            Interlocked.Increment(ref hits);
            // The relative name cover/a.png must be requested below /upFiles; another path gets a
            // 404 and fails the test.
            return r.Target == "/upFiles/cover/a.png" ? TinyHttpServer.Reply(Png(4, 3), 200, "image/png") : TinyHttpServer.Reply("no", 404, "text/plain");
        });
        var http = new HttpRequestManager { baseUrl = server.BaseUrl };

        var first = Run(http.GetTextureAsyncIEnumerator("cover/a.png"));
        Assert.Equal((4, 3), (first!.Width, first.Height));

        // Nothing listens on this port, so a second download could not succeed. The cache
        // therefore finds the picture by its relative name, whatever the base address.
        http.baseUrl = "http://127.0.0.1:" + TinyHttpServer.ClosedPort();
        var second = Run(http.GetTextureAsyncIEnumerator("cover/a.png"));
        Assert.Same(first, second);
        Assert.Equal(1, hits);
    }

    [Fact]
    public void A_failed_picture_raises_its_error_and_leaves_an_empty_entry_so_the_next_request_retries()
    {
        bool ready = false;
        int hits = 0;
        using var server = new TinyHttpServer(_ =>
        {
            Interlocked.Increment(ref hits);
            // The first reply has status 200 but holds HTML, so the failure comes from the content
            // and not from the status.
            return Volatile.Read(ref ready) ? TinyHttpServer.Reply(Png(2, 2), 200, "image/png") : TinyHttpServer.Reply("<html/>", 200, "text/html");
        });
        var http = new HttpRequestManager();

        // The second argument replaces the usual base, giving the target /media/x.png, while the
        // cache key stays x.png.
        Assert.Throws<InvalidDataException>(() => Run(http.GetTextureAsyncIEnumerator("x.png", server.BaseUrl + "/media")));
        Assert.True(http.texturesCache.ContainsKey("x.png"));
        // The key exists with a null value, so code reading this cache must not take ContainsKey
        // alone as proof of a picture.
        Assert.Null(http.texturesCache["x.png"]);

        Volatile.Write(ref ready, true);
        Assert.NotNull(Run(http.GetTextureAsyncIEnumerator("x.png", server.BaseUrl + "/media")));
        Assert.Equal(2, hits);
        Assert.All(server.Requests, r => Assert.Equal("/media/x.png", r.Target));
    }

    [Fact]
    public void The_awaitable_form_steps_once_per_frame_on_the_main_thread()
    {
        using var server = new TinyHttpServer(_ => TinyHttpServer.Reply(Png(8, 8), 200, "image/png"));
        using var rt = EngineRuntime.CreateHeadless();
        var http = new HttpRequestManager { baseUrl = server.BaseUrl };
        Task<SKImage?>? task = null;
        // Posting starts the load on the main thread; task stays null until a frame has run this
        // action.
        rt.Dispatcher.Post(() => task = http.GetTextureAsync("a.png"));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (task is null || !task.IsCompleted)
        {
            rt.RunFrame();
            Thread.Sleep(1);
            Assert.True(DateTime.UtcNow < deadline);
        }
        var picture = Completed(task);
        Assert.Equal(8, picture!.Width);
        // The awaited picture is the same instance that the cache now holds under the requested
        // name.
        Assert.Same(picture, http.texturesCache["a.png"]);
    }
}
