using Qorv.Learn.Drive;
using Qorv.Learn.Tests.Integration;

namespace Qorv.Learn.Tests.Platform;

/// <summary>A video whose server stops while it plays: the player says it cannot go on instead of ending as if the video were over.</summary>
[Collection(BackendCollection.Name)]
public sealed class VideoStreamCutTests(LiveServerFixture live) : VideoPlayerTestBase(live)
{
    [Fact]
    public void A_server_that_stops_mid_stream_makes_an_error_not_an_end()
    {
        var file = TestMedia.File("hd-720p30.mp4");
        var seconds = 20.0;
        using var server = new ThrottledFileServer(file, (int)(new FileInfo(file).Length / seconds * 1.5));
        _player.RenderTarget = new com.qorv.game.VideoRenderTarget(64, 36);
        _player.SetUrl(server.Url);
        _player.Play();
        Pump(() => _player.IsPlaying && _player.Position > 2, "two seconds of playing", 15);
        var cutAt = _player.Position;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        server.Dispose();
        double last = 0;
        Pump(() => { if (_player.IsPlaying) last = _player.Position; return _events.Any(e => e == "end" || e.StartsWith("error")); }, "an end or an error", 30);
        // the cut came well before the end (the test's own premise), and the player said so
        Assert.True(last < seconds - 5, $"cut at {cutAt:F1} s, played to {last:F1} s, ended after {clock.Elapsed.TotalSeconds:F1} s: {string.Join(", ", _events)}");
        Assert.Contains(_events, e => e.StartsWith("error"));
        Assert.DoesNotContain("end", _events);
    }
}
