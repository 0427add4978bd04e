using Qorv.Learn.Drive;
using Qorv.Learn.Tests.Integration;

namespace Qorv.Learn.Tests.Platform;

/// <summary>Videos of kinds the seed lacks, played over HTTP from the real server: a screen recording without sound, a phone video held upright.</summary>
[Collection(BackendCollection.Name)]
public sealed class OutsideVideoTests(LiveServerFixture live) : VideoPlayerTestBase(live)
{

    [Fact]
    public void A_video_without_a_sound_track_advances_its_clock_and_ends_as_an_end()
    {
        _player.RenderTarget = new com.qorv.game.VideoRenderTarget(64, 36);
        _player.SetUrl(_live.BaseUrl + "/upFiles/" + Copy("silent-screen.mp4"));
        _player.Play();
        Pump(() => _player.IsPlaying && _player.Position > 2, "the clock past 2 s", 15);
        Pump(() => _events.Contains("end") || _events.Any(e => e.StartsWith("error")), "the end", 20);
        Assert.DoesNotContain(_events, e => e.StartsWith("error"));
        Assert.Contains("end", _events);
        Assert.Equal(5, _player.Length, 0.3);
    }

    private string Copy(string name)
    {
        TestMedia.CopyTo(_live.UploadFolder, name);
        return name;
    }
}
