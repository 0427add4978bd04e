/*
 * Runs DesktopApp.Main inside the test process and judges it by its exit code, its captured log
 * and the screenshot it saves. The constructor points the video driver variable at the offscreen
 * driver, and Dispose restores it and removes the temporary folder. That variable belongs to the
 * whole process, and the shared SDL collection keeps these runs from overlapping with other window
 * tests.
 */
using Qorv.Framework;
using Qorv.Learn.Desktop;
using SkiaSharp;

namespace Qorv.Learn.Desktop.Tests;

/// <summary>
/// The desktop app's entry point run in-process on SDL's offscreen video driver: options in,
/// a real window drawn, a screenshot out, exit code 0.
/// </summary>
[Collection(nameof(SdlWindowCollection))]
public sealed class DesktopAppTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qorv-app-").FullName;
    /// <summary>
    /// Read before the constructor body changes the variable; if it was unset this is null, and
    /// setting null on Dispose removes it again.
    /// </summary>
    private readonly string? _previousDriver = Environment.GetEnvironmentVariable("QORV_VIDEO_DRIVER");

    public DesktopAppTests() => Environment.SetEnvironmentVariable("QORV_VIDEO_DRIVER", "offscreen");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("QORV_VIDEO_DRIVER", _previousDriver);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Counts the distinct pixel colours in the saved image. A blank frame would give 1, so more
    /// than 50 shows that real content was drawn.
    /// </summary>
    private static int Colours(string png)
    {
        using var bitmap = SKBitmap.Decode(png);
        return bitmap.Pixels.Distinct().Count();
    }

    [Fact]
    public void The_gallery_run_draws_the_window_and_saves_its_frame()
    {
        var png = Path.Combine(_dir, "gallery.png");
        using var log = FrameworkLog.Capture();
        var rc = DesktopApp.Main(["--gallery", "--data-dir", Path.Combine(_dir, "data"), "--exit-after-frames", "3", "--screenshot", png]);

        Assert.Equal(0, rc);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("first frame drawn in"));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("first gallery frame drawn in"));
        using (var bitmap = SKBitmap.Decode(png)) Assert.Equal((450, 800), (bitmap.Width, bitmap.Height));
        Assert.True(Colours(png) > 50);
    }

    [Fact]
    public void A_server_on_the_command_line_is_used_as_given_and_no_server_is_started()
    {
        var png = Path.Combine(_dir, "client.png");
        var data = Path.Combine(_dir, "data");
        using var log = FrameworkLog.Capture();
        // The frame limit ends the run by itself, so the app exits with 0 whether or not a backend
        // answers at the given address.
        var rc = DesktopApp.Main(["--data-dir", data, "--server", "127.0.0.1:1", "--exit-after-frames", "5", "--screenshot", png]);

        Assert.Equal(0, rc);
        Assert.Contains(log.Entries, e => e.Message == "backend for this run: http://127.0.0.1:1");
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("embedded server started"));
        // The missing folder backs up the log check: no server data was created under the data
        // folder.
        Assert.False(Directory.Exists(EmbeddedServer.ServerDataDirectory(data)));
        Assert.True(Colours(png) > 50);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--server", "nohost")]
    public void Bad_options_exit_with_code_2_before_any_window(params string[] args)
    {
        // Both rows are refused by the option parser; Main turns that into exit code 2 and lets no
        // exception out.
        Assert.Equal(2, DesktopApp.Main(args));
    }
}
