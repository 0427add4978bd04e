/*
 * Pins down the command-line rules of the desktop app and the address format it accepts.
 * DesktopOptions.Parse either returns a complete set of options or throws FormatException, while
 * ServerEndpoint.TryParse reports failure through its return value and an error text. The two meet
 * at the --server option, whose value becomes a ServerEndpoint.
 */
using Qorv.Learn.Desktop;

namespace Qorv.Learn.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void No_arguments_give_the_portrait_client_with_stored_settings()
    {
        var o = DesktopOptions.Parse([]);
        Assert.False(o.Gallery);
        Assert.Null(o.DataDirectory);
        Assert.Null(o.Server);
        Assert.Null(o.ScreenshotPath);
        // Zero appears only when no count was given, since an explicit "--exit-after-frames 0" is
        // refused.
        Assert.Equal(0, o.ExitAfterFrames);
        Assert.Equal((450, 800), (o.Width, o.Height));
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        var spaced = DesktopOptions.Parse(["--gallery", "--data-dir", "/tmp/q", "--server", "10.0.0.5:8080",
            "--screenshot", "a.png", "--exit-after-frames", "3", "--size", "600x900", "--landscape", "--exit-after-first-frame"]);
        var inline = DesktopOptions.Parse(["--gallery", "--data-dir=/tmp/q", "--server=10.0.0.5:8080",
            "--screenshot=a.png", "--exit-after-frames=3", "--size=600x900", "--landscape", "--exit-after-first-frame"]);
        // One set of checks covers both results, so "--size 600x900" and "--size=600x900" must
        // mean the same.
        foreach (var o in new[] { spaced, inline })
        {
            Assert.True(o.Gallery);
            Assert.True(o.Landscape);
            Assert.True(o.ExitAfterFirstFrame);
            Assert.Equal("/tmp/q", o.DataDirectory);
            Assert.Equal(new ServerEndpoint("10.0.0.5", 8080), o.Server);
            Assert.Equal("a.png", o.ScreenshotPath);
            Assert.Equal(3, o.ExitAfterFrames);
            Assert.Equal((600, 900), (o.Width, o.Height));
        }
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_still_ends_the_run()
    {
        var o = DesktopOptions.Parse(["--screenshot", "x.png"]);
        // Asking for a screenshot alone fills in a default frame count in place of 0, so the run
        // does not go on without end.
        Assert.Equal(DesktopOptions.DefaultScreenshotFrames, o.ExitAfterFrames);
    }

    /// <summary>
    /// The rows cover an unknown option, missing values, a host without a port, ports outside 1 to
    /// 65535, an option standing where a value belongs, and counts or sizes that are zero,
    /// incomplete or not numbers.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--server")]
    [InlineData("--server", "nohost")]
    [InlineData("--server", "host:0")]
    [InlineData("--server", "host:70000")]
    [InlineData("--server", "host:-1")]
    [InlineData("--data-dir", "--gallery")]
    [InlineData("--exit-after-frames", "0")]
    [InlineData("--exit-after-frames", "ten")]
    [InlineData("--size", "450")]
    [InlineData("--size", "0x800")]
    public void Bad_arguments_are_refused(params string[] args)
    {
        Assert.Throws<FormatException>(() => DesktopOptions.Parse(args));
    }
}

public class ServerEndpointTests
{
    [Theory]
    [InlineData("127.0.0.1:20300", "127.0.0.1", 20300)]
    [InlineData(" localhost:80 ", "localhost", 80)]
    [InlineData("learn.example.org:443", "learn.example.org", 443)]
    [InlineData("[::1]:20300", "::1", 20300)]
    public void Valid_addresses_are_read(string text, string host, int port)
    {
        // The error text doubles as the assertion message, so a failing row shows the parser's own
        // reason.
        Assert.True(ServerEndpoint.TryParse(text, out var ep, out var error), error);
        Assert.Equal(new ServerEndpoint(host, port), ep);
    }

    /// <summary>
    /// An IPv6 host must stand in brackets, because in "::1:20300" the port cannot be told from the
    /// address; text after the closing bracket must start with a colon.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":20300")]
    [InlineData("::1:20300")]
    [InlineData("[::1]20300")]
    [InlineData("[nothost]:1")]
    [InlineData("bad host:1")]
    [InlineData("host:1x")]
    public void Malformed_addresses_are_refused_with_a_reason(string text)
    {
        Assert.False(ServerEndpoint.TryParse(text, out _, out var error));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// Host and port must both match; the host is compared without regard to case, and "localhost"
    /// counts as well as 127.0.0.1.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", 20300, true)]
    [InlineData("LOCALHOST", 20300, true)]
    [InlineData("127.0.0.1", 20301, false)]
    [InlineData("10.0.0.1", 20300, false)]
    public void Only_the_loopback_default_counts_as_the_local_default(string host, int port, bool expected)
    {
        Assert.Equal(expected, new ServerEndpoint(host, port).IsLocalDefault);
    }

    [Fact]
    public void An_IPv6_address_is_written_back_in_brackets()
    {
        // The host is stored without brackets, so they are put back on writing to let the text be
        // parsed again.
        Assert.Equal("[::1]:20300", new ServerEndpoint("::1", 20300).ToString());
        Assert.Equal("a.b:1", new ServerEndpoint("a.b", 1).ToString());
    }
}
