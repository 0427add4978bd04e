using System.Diagnostics;
using com.qorv.game;
using Qorv.Engine.Hosting;
using Qorv.Learn.Tests.Integration;

namespace Qorv.Learn.Tests.Platform;

/// <summary>
/// The real video player (the system's libvlc) playing the server's seed videos over HTTP from
/// 127.0.0.1, with the events it raised in order ("frame" once per run of frames). Without
/// libvlc these tests fail: CI installs it.
/// </summary>
public abstract class VideoPlayerTestBase : IClassFixture<LiveServerFixture>, IDisposable
{
    protected const double ClipSeconds = 4.0;

    protected readonly LiveServerFixture _live;
    protected readonly Driver _driver = Driver.CreateHeadless(320, 240);
    protected readonly VlcVideoPlayer _player;
    protected readonly List<string> _events = [];

    protected VideoPlayerTestBase(LiveServerFixture live)
    {
        _live = live;
        _player = new VlcVideoPlayer(_driver.Runtime.Dispatcher);
        _player.PrepareCompleted += () => _events.Add("prepared");
        _player.Started += () => _events.Add("started");
        _player.FrameReady += () => { if (_events.LastOrDefault() != "frame") _events.Add("frame"); };
        _player.SeekCompleted += () => _events.Add("seeked");
        _player.EndReached += () => _events.Add("end");
        _player.Error += m => _events.Add("error: " + m);
    }

    protected string Clip(string name) => _live.BaseUrl + "/upFiles/videos/" + name;

    protected static int Pixel(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
    }

    /// <summary>Runs frames of the headless host (which deliver the player's events) until the condition holds.</summary>
    protected void Pump(Func<bool> condition, string what, double seconds = 8, bool expectTimeout = false)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                if (expectTimeout) return;
                throw new TimeoutException($"no {what} within {seconds} s; events: {string.Join(", ", _events)}");
            }
            _driver.Runtime.RunFrame();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        _player.Dispose();
        _driver.Runtime.Dispose();
    }
}
