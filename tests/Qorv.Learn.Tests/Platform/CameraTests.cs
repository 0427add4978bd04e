/*
 * Exercises two camera services: FlashCapCamera, without needing a camera, and FakeCamera, which
 * plays picture files. The choice of format is tested without a device: ParseFormat turns short
 * texts into FlashCap formats, ChooseFormat picks one, and Describe turns it back into text to
 * compare. The fake camera is taken through its life in order: open, start, read frames, stop.
 * xunit makes a new instance for each test, so the pictures go into a temporary folder of that
 * test's own, which Dispose removes.
 */
using System.Diagnostics;
using com.qorv.game;
using FlashCap;
using FlashCap.Utilities;
using SkiaSharp;

namespace Qorv.Learn.Tests.Platform;

/// <summary>The real camera service on a machine without a camera, its choice of format, and the fake camera.</summary>
public sealed class CameraTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qorv-camera-").FullName;

    [Fact]
    public async Task The_real_camera_lists_what_is_connected_and_refuses_a_camera_that_is_not()
    {
        var camera = new FlashCapCamera();
        var devices = camera.GetDevices();
        // The list must be empty only where /dev has no video entry; a machine with a camera still
        // runs the rest of the test.
        if (!Directory.EnumerateFileSystemEntries("/dev", "video*").Any())
            Assert.Empty(devices);

        // The path names no device node, so opening has to fail whether or not a camera is
        // connected, and the message must quote the camera's name.
        var absent = new CameraDevice("/dev/video-absent", "UVC Camera");
        var error = await Assert.ThrowsAsync<CameraException>(() => camera.OpenAsync(absent, 640, 480, 30));
        Assert.Contains("\"UVC Camera\"", error.Message);
        Assert.Contains("not connected", error.Message);
    }

    /// <summary>
    /// The rows fix the order of preference: an exact size and rate wins over the first offered
    /// (row 1), 1280x720 is nearer to 640x480 than 1920x1080 (row 3), and an unknown pixel format
    /// loses even with the exact size and rate (row 4). With nothing but unknown formats the choice
    /// is null, written here as an empty text.
    /// </summary>
    public static TheoryData<string, int, int, int, string> FormatCases => new()
    {
        // formats offered, size and rate asked for, format chosen
        { "YUYV 1280x720@30, MJPG 640x480@30, YUYV 640x480@30, YUYV 320x240@30", 640, 480, 30, "YUYV 640x480@30" },
        { "YUYV 640x480@15, YUYV 640x480@30, YUYV 640x480@60", 640, 480, 30, "YUYV 640x480@30" },
        { "MJPG 1920x1080@30, MJPG 1280x720@30", 640, 480, 30, "MJPG 1280x720@30" },
        { "UNKNOWN 640x480@30, YUYV 1280x720@10", 640, 480, 30, "YUYV 1280x720@10" },
        { "UNKNOWN 640x480@30", 640, 480, 30, "" },
    };

    [Theory]
    [MemberData(nameof(FormatCases))]
    public void The_real_camera_opens_the_format_nearest_to_the_one_asked_for(string offered, int width, int height, int rate, string chosen)
    {
        var formats = offered.Split(", ").Select(ParseFormat).ToList();
        var format = FlashCapCamera.ChooseFormat(formats, width, height, rate);
        Assert.Equal(chosen, format is null ? "" : Describe(format));
    }

    [Fact]
    public async Task The_fake_camera_plays_its_pictures_as_rgba_frames_in_turn_until_stopped()
    {
        var red = WritePicture("red.png", SKColors.Red);
        var blue = WritePicture("blue.jpg", SKColors.Blue, SKEncodedImageFormat.Jpeg);
        var camera = new FakeCamera(red, blue);
        var device = Assert.Single(camera.GetDevices());
        Assert.Contains("Fake", device.Name);

        using var stream = await camera.OpenAsync(device, 640, 480, 50);
        // The stream takes its size from the 8 by 6 pictures, not from the 640 by 480 asked for,
        // so the buffer below is 8 * 6 * 4 = 192 bytes.
        Assert.Equal((8, 6), (stream.Width, stream.Height));
        var frame = new byte[8 * 6 * 4];
        // Opening alone delivers nothing: until StartAsync the copy returns 0.
        Assert.Equal(0, stream.CopyFrame(frame));

        await stream.StartAsync();
        Assert.True(stream.IsRunning);
        var seen = new HashSet<(byte, byte, byte, byte)>();
        var clock = Stopwatch.StartNew();
        // Each picture has a single colour, so its first pixel stands for the whole frame. The
        // loop ends once two colours were seen, or after 3 seconds so that a stuck stream fails
        // the asserts instead of hanging.
        while (seen.Count < 2 && clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            if (stream.CopyFrame(frame) > 0) seen.Add((frame[0], frame[1], frame[2], frame[3]));
            Thread.Sleep(5);
        }
        // PNG is lossless, so red must arrive exactly; JPEG may shift blue a little, hence the
        // ranges in the next assert.
        Assert.Contains(((byte)255, (byte)0, (byte)0, (byte)255), seen);
        Assert.Contains(seen, c => c.Item3 > 240 && c.Item1 < 16 && c.Item4 == 255); // blue, through JPEG

        await stream.StopAsync();
        Assert.False(stream.IsRunning);
        // Read after StopAsync has completed: a frame counted during the next 100 ms would show
        // that the playing goes on.
        var stoppedAt = stream.FrameNumber;
        Thread.Sleep(100);
        Assert.Equal(stoppedAt, stream.FrameNumber);
    }

    [Fact]
    public async Task The_fake_camera_refuses_an_unreadable_picture_and_another_camera()
    {
        // The file exists and has a picture's extension, so the refusal must come from its
        // content.
        var notAPicture = Path.Combine(_folder, "notes.png");
        File.WriteAllText(notAPicture, "not a picture");
        var camera = new FakeCamera(notAPicture);
        var error = await Assert.ThrowsAsync<CameraException>(() => camera.OpenAsync(camera.Device, 640, 480, 30));
        Assert.Contains("notes.png", error.Message);

        var missing = new FakeCamera(Path.Combine(_folder, "missing.png"));
        await Assert.ThrowsAsync<CameraException>(() => missing.OpenAsync(missing.Device, 640, 480, 30));

        await Assert.ThrowsAsync<CameraException>(() => camera.OpenAsync(new CameraDevice("/dev/video0", "Integrated Camera"), 640, 480, 30));
    }

    /// <summary>
    /// Writes an 8 by 6 picture of one colour and returns its path. The quality of 95 matters for
    /// JPEG only.
    /// </summary>
    string WritePicture(string name, SKColor colour, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        using var bitmap = new SKBitmap(8, 6);
        bitmap.Erase(colour);
        var path = Path.Combine(_folder, name);
        using var data = bitmap.Encode(format, 95);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    static VideoCharacteristics ParseFormat(string text)
    {
        // "YUYV 640x480@30"
        var parts = text.Split(' ', 'x', '@');
        // The split turns "YUYV 640x480@30" into YUYV, 640, 480 and 30. A name not listed here
        // becomes Unknown, which is how the UNKNOWN rows work.
        var pixelFormat = parts[0] switch
        {
            "YUYV" => PixelFormats.YUYV,
            "MJPG" => PixelFormats.JPEG,
            _ => PixelFormats.Unknown,
        };
        return new VideoCharacteristics(pixelFormat, int.Parse(parts[1]), int.Parse(parts[2]), Fraction.Create(int.Parse(parts[3])));
    }

    /// <summary>
    /// The reverse of ParseFormat: JPEG is written as MJPG to match the rows, and the rate loses
    /// its fraction, so 29.97 would read 29.
    /// </summary>
    static string Describe(VideoCharacteristics f) =>
        $"{(f.PixelFormat == PixelFormats.JPEG ? "MJPG" : f.PixelFormat.ToString())} {f.Width}x{f.Height}@{(int)(double)f.FramesPerSecond}";

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing a test that passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
