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

    [Fact]
    public void A_phone_video_with_a_rotation_flag_is_sized_upright()
    {
        // Stored as 640 x 360 frames turned by 90 degrees: in a square target it stands upright,
        // full height with bars left and right (not a 16:9 box with bars above and below).
        var target = new com.qorv.game.VideoRenderTarget(160, 160);
        _player.RenderTarget = target;
        _player.SetUrl(_live.BaseUrl + "/upFiles/" + Copy("phone-portrait.mp4"));
        _player.Play();
        Pump(() => target.FrameCount >= 3, "three frames", 15);
        var rgba = target.CopyRgba();
        Assert.Equal(0, Pixel(rgba, 160, 2, 80));    // a bar on the left
        Assert.Equal(0, Pixel(rgba, 160, 157, 80));  // and on the right
        var column = Enumerable.Range(0, 160).Select(y => Pixel(rgba, 160, 80, y)).ToList();
        Assert.NotEqual(0, column[3]);                // the picture reaches the top
        Assert.NotEqual(0, column[156]);              // and the bottom
        Assert.DoesNotContain(_events, e => e.StartsWith("error"));
    }

    private string Copy(string name)
    {
        TestMedia.CopyTo(_live.UploadFolder, name);
        return name;
    }
}
