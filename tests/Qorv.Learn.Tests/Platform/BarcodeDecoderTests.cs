/*
 * Checks that the decoder returns the text of a QR code from raw RGBA pixels, null when there is
 * no code, and an exception when buffer and size do not agree. Qr writes the codes, and the tests
 * pass its pixels straight to the decoder or first send them through a PNG file and the engine's
 * Sprite. The decoder field is the only instance member, and one test calls it from several tasks
 * at once.
 */
using com.qorv.game;
using Qorv.Engine.Assets;
using SkiaSharp;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Qorv.Learn.Tests.Platform;

/// <summary>The barcode seam on ZXing.Net, with codes written by ZXing itself and pictures read by the engine.</summary>
public sealed class BarcodeDecoderTests
{
    private readonly IBarcodeDecoder _decoder = new ZXingBarcodeDecoder();

    /// <summary>A QR code of <paramref name="text"/> as RGBA: <paramref name="dark"/> modules on <paramref name="light"/>.</summary>
    internal static (byte[] Rgba, int Width, int Height) Qr(string text, int size, SKColor dark, SKColor light)
    {
        // The UTF-8 hint lets the Chinese sample text survive encoding. The margin is the blank
        // border, counted in modules and not in pixels.
        var hints = new Dictionary<EncodeHintType, object> { [EncodeHintType.CHARACTER_SET] = "UTF-8", [EncodeHintType.MARGIN] = 2 };
        // The writer treats the size as a minimum and enlarges a code that does not fit, so
        // everything below uses the matrix's own width and height.
        BitMatrix matrix = new QRCodeWriter().encode(text, BarcodeFormat.QR_CODE, size, size, hints);
        var rgba = new byte[matrix.Width * matrix.Height * 4];
        for (var y = 0; y < matrix.Height; y++)
        for (var x = 0; x < matrix.Width; x++)
        {
            var c = matrix[x, y] ? dark : light;
            // Four bytes per pixel, rows packed without padding: at width 200, x = 3 and y = 2
            // start at (2 * 200 + 3) * 4 = 1612.
            var o = (y * matrix.Width + x) * 4;
            (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (c.Red, c.Green, c.Blue, c.Alpha);
        }
        return (rgba, matrix.Width, matrix.Height);
    }

    /// <summary>
    /// The 300-character text forces a denser code, with smaller modules in the same 320 pixels.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "http://127.0.0.1:20300/resource?rid=15",
        "https://127.0.0.1/course?txt=7&rid=",
        "app://confignet?server=127.0.0.1&port=20300",
        "扫码登录 3f9a-77c1",
        new string('x', 300),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_text_of_a_generated_code_comes_back(string text)
    {
        var (rgba, w, h) = Qr(text, 320, SKColors.Black, SKColors.White);
        Assert.Equal(text, _decoder.Decode(rgba, w, h));
    }

    [Fact]
    public void A_code_in_a_png_file_read_by_the_engine_is_decoded()
    {
        // Dark blue on a pale background, on a transparent sheet larger than the code, as a photo
        // or a screenshot of one would be.
        const string text = "http://127.0.0.1:20300/resource?rid=42";
        var (qr, w, h) = Qr(text, 240, new SKColor(0x10, 0x20, 0x60), new SKColor(0xF0, 0xF0, 0xE8));
        var path = Path.Combine(Path.GetTempPath(), $"qorv-qr-{Guid.NewGuid():N}.png");
        try
        {
            using (var sheet = new SKBitmap(new SKImageInfo(400, 300, SKColorType.Rgba8888, SKAlphaType.Unpremul)))
            {
                sheet.Erase(SKColors.Transparent);
                using var code = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
                // Fits because both sides are tightly packed RGBA of w * h * 4 bytes; another
                // colour type would garble or overrun the copy.
                qr.CopyTo(code.GetPixelSpan());
                // A 240-pixel code at (90, 30) ends at (330, 270), inside the 400 by 300 sheet.
                // Nearest sampling keeps module edges sharp, and the canvas is disposed before the
                // sheet is encoded.
                using (var canvas = new SKCanvas(sheet)) { using var codeImage = SKImage.FromBitmap(code); canvas.DrawImage(codeImage, 90, 30, new SKSamplingOptions(SKFilterMode.Nearest)); }
                using var png = sheet.Encode(SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(path, png.ToArray());
            }

            using var sprite = Sprite.FromEncoded(File.ReadAllBytes(path), path);
            var image = sprite.Image!;
            // Reading into an unpremultiplied RGBA bitmap converts the image to the byte order Qr
            // also produces, whatever layout the engine holds it in.
            using var frame = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            // ReadPixels signals failure only by returning false; unchecked, a blank frame would
            // look like a decoder fault.
            Assert.True(image.ReadPixels(frame.Info, frame.GetPixels(), frame.RowBytes, 0, 0));
            var pixels = frame.GetPixelSpan().ToArray();

            Assert.Equal(text, _decoder.Decode(pixels, image.Width, image.Height));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_picture_without_a_code_gives_null()
    {
        // The fixed seed repeats the same noise on each run, so a chance match cannot come and go.
        var random = new Random(7);
        var noise = new byte[200 * 150 * 4];
        random.NextBytes(noise);
        var grey = Enumerable.Repeat((byte)0x80, 200 * 150 * 4).ToArray();
        var empty = new byte[64 * 64 * 4]; // fully transparent

        Assert.Null(_decoder.Decode(noise, 200, 150));
        Assert.Null(_decoder.Decode(grey, 200, 150));
        Assert.Null(_decoder.Decode(empty, 64, 64));
    }

    [Fact]
    public async Task Frames_decode_on_several_workers_at_once_and_a_short_buffer_is_refused()
    {
        var frames = Enumerable.Range(0, 8).Select(i => (Text: "code " + i, Frame: Qr("code " + i, 200, SKColors.Black, SKColors.White))).ToArray();
        // WhenAll returns results in task order, so each text is compared with its own frame, and
        // state leaking between concurrent decodes would show as a mismatch.
        var results = await Task.WhenAll(frames.Select(f => Task.Run(() => _decoder.Decode(f.Frame.Rgba, f.Frame.Width, f.Frame.Height))));
        Assert.Equal(frames.Select(f => f.Text), results);

        // A 10 by 10 frame needs 400 bytes and gets 10. In the next call the empty buffer is long
        // enough for 0 by 0, so the size itself has to be refused. Throws demands the exact
        // exception type, so the two cases must stay distinct.
        Assert.Throws<ArgumentException>(() => _decoder.Decode(new byte[10], 10, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => _decoder.Decode(Array.Empty<byte>(), 0, 0));
    }
}
