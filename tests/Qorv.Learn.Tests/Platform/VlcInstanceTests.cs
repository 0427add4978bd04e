using System.Diagnostics;
using com.qorv.game;
using Qorv.Learn.Tests.Integration;

namespace Qorv.Learn.Tests.Platform;

/// <summary>
/// The shared libvlc instance goes some time after its last player and comes back with the next
/// one: a video after that plays, and a player made while the instance is being released gets a
/// sound one. Alone in their collection, so that no other test's player keeps the instance.
/// </summary>
[Collection(VlcInstanceCollection.Name)]
public sealed class VlcInstanceTests(LiveServerFixture live) : VideoPlayerTestBase(live)
{
    private VlcVideoPlayer NewPlayer(List<string> events)
    {
        var player = new VlcVideoPlayer(_driver.Runtime.Dispatcher) { RenderTarget = new VideoRenderTarget(32, 18) };
        player.FrameReady += () => { if (events.LastOrDefault() != "frame") events.Add("frame"); };
        player.Error += m => events.Add("error: " + m);
        return player;
    }

    [Fact]
    public void After_the_last_player_the_instance_is_released_and_the_next_video_plays_on_a_new_one()
    {
        var delay = VlcRuntime.ReleaseDelay;
        VlcRuntime.ReleaseDelay = TimeSpan.FromMilliseconds(200);
        try
        {
            _player.RenderTarget = new VideoRenderTarget(32, 18);
            _player.SetUrl(Clip("clip-1.mp4"));
            _player.Play();
            Pump(() => _events.Contains("frame"), "first frame");
            var releases = VlcRuntime.Releases;

            // the screen is left: its player goes, and some time later the instance
            _player.Dispose();
            Assert.True(VlcRuntime.Users == 0, "a video player of another test was not disposed (its scene's nodes not destroyed)");
            Assert.True(VlcRuntime.IsLoaded, "the instance went at once");
            Pump(() => !VlcRuntime.IsLoaded, "the instance's release", seconds: 5);
            Assert.Equal(releases + 1, VlcRuntime.Releases);

            var events = new List<string>();
            using var again = NewPlayer(events);
            Assert.True(VlcRuntime.IsLoaded);
            again.SetUrl(Clip("clip-1.mp4"));
            again.Play();
            Pump(() => events.Contains("frame"), "first frame on the new instance");
            Assert.DoesNotContain(events, e => e.StartsWith("error", StringComparison.Ordinal));
        }
        finally
        {
            VlcRuntime.ReleaseDelay = delay;
        }
    }

    [Fact]
    public void Players_made_while_the_instance_is_being_released_play()
    {
        var delay = VlcRuntime.ReleaseDelay;
        // released as soon as the last player is gone: each new player races the release
        VlcRuntime.ReleaseDelay = TimeSpan.Zero;
        try
        {
            _player.Dispose();
            Assert.True(VlcRuntime.Users == 0, "a video player of another test was not disposed (its scene's nodes not destroyed)");
            var releases = VlcRuntime.Releases;
            var clock = Stopwatch.StartNew();
            // Pauses of 0 to 15 ms between a player's end and the next: some new players come
            // before the release starts, some while it runs (they wait for it), some after it.
            for (var i = 0; i < 48 && clock.Elapsed.TotalSeconds < 30; i++)
            {
                using (var player = NewPlayer([]))
                {
                    player.SetUrl(Clip("clip-1.mp4"));
                    if (i % 2 == 0) player.Play();
                }
                Thread.Sleep(i % 16);
            }
            Assert.True(VlcRuntime.Releases > releases + 1, "the instance was not released between the players");

            var events = new List<string>();
            using var last = NewPlayer(events);
            last.SetUrl(Clip("clip-1.mp4"));
            last.Play();
            Pump(() => events.Contains("frame"), "first frame after the races");
            Assert.DoesNotContain(events, e => e.StartsWith("error", StringComparison.Ordinal));
        }
        finally
        {
            VlcRuntime.ReleaseDelay = delay;
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VlcInstanceCollection
{
    public const string Name = "libvlc instance";
}
