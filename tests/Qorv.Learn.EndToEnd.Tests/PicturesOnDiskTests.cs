/*
 * Checks that downloaded pictures survive in the data folder and are used, repaired, cleared or
 * refused as they should be. The tests sign in with empty picture caches in memory, wait for the
 * home page's pictures and compare them with the files the server holds. Restarting the client
 * while clearing its memory leaves the disk as the only local source, which is what the offline
 * and damage tests rely on. Each test has its own server, because they stop it, count its pictures
 * or change its courses. Measure only writes timings to the test output and asserts nothing.
 */
using System.Diagnostics;
using com.qorv.game;
using Qorv.Framework;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;
using SkiaSharp;
using Xunit.Abstractions;
using Image = Qorv.Engine.Widgets.Image;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// Downloaded pictures kept in the data folder: the home page's covers and banners come back from
/// disk after a restart without the server, a damaged kept file is fetched again, clearing the
/// cache empties the folder, and a cover that is not a picture keeps its placeholder.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class PicturesOnDiskTests
{
    private readonly ITestOutputHelper _out;

    public PicturesOnDiskTests(ITestOutputHelper output) => _out = output;

    // A new run of the app starts with no picture in memory; runs of the client in this process share it.
    private static void ForgetPicturesInMemory(HeadlessClient c)
    {
        // SpritesCache is static and outlives a client, while texturesCache is reached through the
        // client's own Http object. Both must be emptied: a picture left in either could be shown
        // without the disk being read.
        ImageUtility.SpritesCache.Clear();
        c.Http.texturesCache.Clear();
    }

    /// <summary>
    /// Memory is cleared before signing in, because signing in leads to the home page and its
    /// pictures start to load there. On return the page has its data, but its pictures may still be
    /// on their way.
    /// </summary>
    private static WindowHome HomeAfterSignIn(HeadlessClient c)
    {
        ForgetPicturesInMemory(c);
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        var home = c.Window<WindowHome>(WinEnum.HomePage);
        c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page");
        return home;
    }

    // The banner pictures and the covers of the featured frame, with the address each shows.
    private static List<(Image image, string url)> Pictures(WindowHome home) =>
        home.componentBanner!.pairs.Select(p => (p.item.image!, p.item._data!.imgurl!))
            .Concat(home.componentCourse!.Items.Select(Cover))
            .ToList();

    /// <summary>
    /// A featured item carries one of two components, and each keeps its image and address in its
    /// own fields. Another kind of item throws, so it cannot drop out of the picture list
    /// unnoticed.
    /// </summary>
    private static (Image image, string url) Cover(Qorv.Engine.Node item) =>
        item.GetComponent<FrameItemCourse>() is { } course
            ? (course.introduceImage!, course._data!.coverUrl!)
            : item.GetComponent<FrameItemResourceCenter>() is { } resource
                ? (resource.introduceImage!, resource._data!.coverUrl!)
                : throw new InvalidOperationException("not a featured item: " + item.Name);

    /// <summary>
    /// The list is built anew at each check, so tiles replaced during loading are followed. All is
    /// true for an empty list, so callers first wait until the home page is loaded.
    /// </summary>
    private static void WaitForAllPictures(HeadlessClient c, WindowHome home) =>
        c.Driver.RunUntil(() => Pictures(home).All(p => p.image.sprite?.Image != null), HeadlessClient.Timeout, "every picture of the home page");

    /// <summary>
    /// Looked up through the client at each call; the tests ask again after a restart instead of
    /// relying on the object from the run before.
    /// </summary>
    private static PictureDiskCache Disk(HeadlessClient c) => c.Http.pictureDisk ?? throw new InvalidOperationException("no picture cache on disk");

    /// <summary>
    /// Reads the file straight from the server's data folder, so the expected bytes have not passed
    /// through the client.
    /// </summary>
    private static byte[] Served(FreshServer server, string url) =>
        File.ReadAllBytes(Path.Combine(server.Server.DataDirectory, "upFiles", url));

    // The shown picture has the size and the colours of the served file.
    private static void AssertShows(Image image, byte[] served)
    {
        // Compares the sizes and then three points: the centre, one in the upper left part and one
        // near the lower right corner. For a picture of 100 x 60 these are (50,30), (20,20) and
        // (98,58). A difference of up to 2 in each colour channel is accepted.
        using var expected = SKBitmap.Decode(served);
        using var shown = SKBitmap.FromImage(image.sprite!.Image!);
        Assert.Equal((expected.Width, expected.Height), (shown.Width, shown.Height));
        foreach (var (x, y) in new[] { (expected.Width / 2, expected.Height / 2), (expected.Width / 5, expected.Height / 3), (expected.Width - 2, expected.Height - 2) })
        {
            SKColor a = expected.GetPixel(x, y), b = shown.GetPixel(x, y);
            Assert.True(Math.Abs(a.Red - b.Red) <= 2 && Math.Abs(a.Green - b.Green) <= 2 && Math.Abs(a.Blue - b.Blue) <= 2, $"pixel {x},{y}: {a} shown as {b}");
        }
    }

    [Fact]
    public void After_a_restart_without_the_server_the_home_page_pictures_are_drawn_from_disk()
    {
        // Not a using declaration, because the server has to stop in the middle of the test. The
        // finally block stops it before the client restarts, also when an assertion fails.
        var server = new FreshServer();
        using var c = new HeadlessClient(server.Port);
        try
        {
            var home = HomeAfterSignIn(c);
            WaitForAllPictures(c, home);
            var pictures = Pictures(home);
            // Three banners and eight featured items. Several may share an address, which is why
            // the addresses are made distinct before they become dictionary keys; a repeated key
            // would throw.
            Assert.Equal(3 + 8, pictures.Count);
            var served = pictures.Select(p => p.url).Distinct().ToDictionary(u => u, u => Served(server, u));
            var disk = Disk(c);
            Assert.Equal(PictureDiskCache.FolderIn(c.DataDirectory), disk.Folder);
            // every distinct picture is kept, byte for byte as served
            foreach (var (url, bytes) in served) Assert.Equal(bytes, File.ReadAllBytes(disk.PathOf(url)));
            _out.WriteLine($"{served.Count} pictures of the home page take {disk.SizeBytes() / 1024.0:0.0} KB on disk");
            // Has to run while the server is still up, since half of the timings are downloads.
            Measure(server, served.Keys.First(), disk);
        }
        finally
        {
            server.Dispose();
        }

        c.Restart();
        ForgetPicturesInMemory(c);
        // There is no sign-in after the restart, as no server could answer it; the client goes
        // straight to the home page.
        ScreenNavigation.Navigate(ScreenViewEnum.HomePage, true);
        var again = c.Window<WindowHome>(WinEnum.HomePage);
        // IsOffline is part of the condition so that the test goes on only with the kept copy of
        // the page.
        c.Driver.RunUntil(() => again.Loaded && again.IsOffline, HeadlessClient.Timeout, "the kept home page");
        var watch = Stopwatch.StartNew();
        WaitForAllPictures(c, again);
        _out.WriteLine($"offline: every picture drawn {watch.Elapsed.TotalMilliseconds:0} ms after the kept home page");
        var shown = Pictures(again);
        Assert.Equal(3 + 8, shown.Count);
        var keptDisk = Disk(c);
        // Read from the cache object of the restarted client. A miss would mean that a picture was
        // wanted but not found on disk.
        Assert.Equal(0, keptDisk.Misses);
        // these and the papers' covers: every one found on disk, none asked of the network
        Assert.True(keptDisk.Hits >= shown.Select(p => p.url).Distinct().Count(), $"{keptDisk.Hits} pictures read from disk");
        // The kept files serve as the expected pictures here, since they were found equal to the
        // served ones before the server stopped.
        foreach (var (image, url) in shown) AssertShows(image, File.ReadAllBytes(keptDisk.PathOf(url)));
        Assert.DoesNotContain(c.Log.Errors, e => e.Contains("picture"));
    }

    // Figures for the report: a kept picture read and decoded against the same picture fetched and decoded.
    private void Measure(FreshServer server, string url, PictureDiskCache disk)
    {
        var full = "http://127.0.0.1:" + server.Port + HttpRequestManager.ResourceFolder + url;
        // Loads 15 times and returns the middle of the sorted times: 15 / 2 gives index 7, with
        // seven values on either side. A single slow run, such as the first, therefore hardly
        // moves the result. The time includes decoding and disposing the picture.
        double Median(Func<Task<SKImage>> load)
        {
            var times = new List<double>();
            for (int i = 0; i < 15; i++)
            {
                var w = Stopwatch.StartNew();
                load().GetAwaiter().GetResult().Dispose();
                times.Add(w.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            return times[times.Count / 2];
        }
        // The first call passes the disk cache and the picture's key, the second only the full
        // address, so the second has no kept file to use.
        var fromDisk = Median(() => PictureDownload.Start(full, disk, url));
        var fromNetwork = Median(() => PictureDownload.Start(full));
        _out.WriteLine($"{url}: from disk {fromDisk:0.00} ms, from the server {fromNetwork:0.00} ms (median of 15, decode included)");
    }

    [Fact]
    public void A_damaged_kept_picture_is_fetched_again_and_clearing_the_cache_empties_the_folder()
    {
        using var server = new FreshServer();
        using var c = new HeadlessClient(server.Port);
        var home = HomeAfterSignIn(c);
        WaitForAllPictures(c, home);
        var url = Pictures(home)[0].url;
        var disk = Disk(c);
        var path = disk.PathOf(url);
        // The good bytes are held in memory, so that after each damage the test can show the kept
        // file is whole again.
        var whole = File.ReadAllBytes(path);

        // half a file, then bytes that are no picture at all
        foreach (var damaged in new[] { whole[..(whole.Length / 2)], "not a picture"u8.ToArray() })
        {
            // The damage is done before the restart, and HomeAfterSignIn then empties the memory
            // caches, so the client has to meet the damaged file. The second round starts from the
            // file repaired in the first.
            File.WriteAllBytes(path, damaged);
            c.Restart();
            var again = HomeAfterSignIn(c);
            WaitForAllPictures(c, again);
            AssertShows(Pictures(again)[0].image, Served(server, url));
            Assert.Equal(whole, File.ReadAllBytes(path));
            // The repair leaves a log entry but no error, since the user still gets the right
            // picture.
            Assert.Contains(c.Log.Entries, e => e.Message.Contains("is damaged, fetched again"));
            Assert.Empty(c.Log.Errors);
        }

        // Shows that there is something to clear, so that the empty folder at the end is the
        // result of the click.
        Assert.NotEmpty(Directory.GetFiles(Disk(c).Folder));
        ScreenNavigation.Navigate(ScreenViewEnum.SystemSetting, true);
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)WinEnum.SystemSetting), HeadlessClient.Timeout, "the settings");
        c.Driver.RunFrames(2);
        c.Click(WinEnum.SystemSetting, "Canvas/Center/Group_1/clearCache");
        c.WaitForTip(WindowSystemSetting.CacheClearedText);
        Assert.Empty(Directory.GetFiles(Disk(c).Folder));
        // Clearing covers the pictures in memory as well as the files.
        Assert.Empty(c.Http.texturesCache);
    }

    [Fact]
    public void A_cover_that_is_not_a_picture_keeps_the_placeholder_and_is_logged_once()
    {
        using var server = new FreshServer();
        // The address ends in .jpg but the file holds HTML text, so the failure comes from
        // decoding and not from a missing file.
        const string broken = "covers/not-a-picture.jpg";
        File.WriteAllText(Path.Combine(server.Server.DataDirectory, "upFiles", broken), "<html>not found</html>");
        // The addresses are changed before the client signs in, so its first load of the home page
        // already gets them. The lambda returns 0 only because Db expects a value.
        server.Db(db =>
        {
            foreach (var course in db.Course) course.coverUrl = broken;
            return 0;
        });
        using var c = new HeadlessClient(server.Port);
        var home = HomeAfterSignIn(c);
        var pictures = Pictures(home);
        var bad = pictures.Where(p => p.url == broken).Select(p => p.image).ToList();
        // Only the courses were changed, so the four pictures are the course items; banners and
        // resource covers keep their good addresses.
        Assert.Equal(4, bad.Count);
        // Waits for the good pictures alone. The broken ones never get a sprite, and waiting for
        // them would end in the timeout.
        c.Driver.RunUntil(() => pictures.Where(p => p.url != broken).All(p => p.image.sprite != null), HeadlessClient.Timeout, "the good pictures");
        c.Driver.RunFrames(5);
        Assert.All(bad, i => Assert.Null(i.sprite));
        // Four items ask for the same broken address, yet exactly one error is expected for it.
        Assert.Single(c.Log.Errors, e => e.Contains(broken) && e.Contains("could not be loaded"));
        // Bytes that cannot be decoded must not be kept, or the next visit would find them on
        // disk.
        Assert.False(File.Exists(Disk(c).PathOf(broken)));

        // a second visit asks again (the file may have been mended) and says nothing new
        c.Log.Clear();
        // Leaves for the learning screen and comes back, which makes the home page load a second
        // time in the same run of the client.
        c.Click(WinEnum.HomePage, "Canvas/BottomBar/learn");
        c.Click(WinEnum.Learn, "Canvas/BottomBar/homePage");
        c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page again");
        c.Driver.RunFrames(5);
        Assert.All(Pictures(home).Where(p => p.url == broken), p => Assert.Null(p.image.sprite));
        // The log was cleared before this visit, so an empty list means that the repeated failure
        // was not reported again.
        Assert.Empty(c.Log.Errors);
    }
}
