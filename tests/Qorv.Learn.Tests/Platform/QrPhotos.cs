using SkiaSharp;
using ZXing;
using ZXing.QrCode;

namespace Qorv.Learn.Tests.Platform;

/// <summary>
/// QR codes as a phone would photograph them: a code drawn into a scene with a slight tilt, soft
/// focus, uneven light, sensor noise and JPEG compression, returned as the RGBA of the photo.
/// </summary>
internal static class QrPhotos
{
    public sealed record Photo(byte[] Rgba, int Width, int Height);

    /// <summary>
    /// A <paramref name="width"/> × <paramref name="height"/> photo of a code of <paramref name="text"/>
    /// about <paramref name="codeSize"/> pixels wide at (<paramref name="x"/>, <paramref name="y"/>):
    /// <paramref name="ink"/> modules on <paramref name="paper"/>, over a cluttered background, lit
    /// from one side (the far side at <paramref name="shade"/> of the near one).
    /// </summary>
    public static Photo Take(string text, int width, int height, int codeSize, float x, float y, SKColor ink, SKColor paper,
        float tiltDegrees = 4, float shade = 1f, int noise = 6, float blur = 0.8f, int seed = 1)
    {
        var matrix = new QRCodeWriter().encode(text, BarcodeFormat.QR_CODE, 0, 0,
            new Dictionary<EncodeHintType, object> { [EncodeHintType.CHARACTER_SET] = "UTF-8", [EncodeHintType.MARGIN] = 0 });
        var random = new Random(seed);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            // A desk, papers and things: rectangles of many greys and colours.
            canvas.Clear(new SKColor(0x6A, 0x5E, 0x52));
            using var fill = new SKPaint { IsAntialias = true };
            for (var i = 0; i < 60; i++)
            {
                fill.Color = new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
                float w = random.Next(width / 20, width / 4), h = random.Next(height / 20, height / 4);
                canvas.Save();
                canvas.RotateDegrees(random.Next(-30, 30), random.Next(width), random.Next(height));
                canvas.DrawRect(random.Next(width), random.Next(height), w, h, fill);
                canvas.Restore();
            }

            // The code on its card (a quiet zone of four modules around it), tilted.
            var module = codeSize / (float)matrix.Width;
            var quiet = module * 4;
            canvas.Save();
            canvas.RotateDegrees(tiltDegrees, x + codeSize / 2f, y + codeSize / 2f);
            fill.Color = paper;
            canvas.DrawRect(x - quiet, y - quiet, codeSize + 2 * quiet, codeSize + 2 * quiet, fill);
            fill.Color = ink;
            fill.IsAntialias = false;
            for (var my = 0; my < matrix.Height; my++)
            for (var mx = 0; mx < matrix.Width; mx++)
                if (matrix[mx, my]) canvas.DrawRect(x + mx * module, y + my * module, module + 0.3f, module + 0.3f, fill);
            canvas.Restore();
        }

        // The lens: a little out of focus.
        using var soft = new SKBitmap(bitmap.Info);
        using (var canvas = new SKCanvas(soft))
        using (var paint = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(blur, blur) })
        using (var sharp = SKImage.FromBitmap(bitmap))
            canvas.DrawImage(sharp, 0, 0, new SKSamplingOptions(SKFilterMode.Linear), paint);

        // Light falling off across the picture, and sensor noise.
        var pixels = soft.GetPixelSpan();
        for (var py = 0; py < height; py++)
        for (var px = 0; px < width; px++)
        {
            var light01 = 1f - (1f - shade) * (px / (float)width);
            var o = (py * width + px) * 4;
            for (var c = 0; c < 3; c++)
                pixels[o + c] = (byte)Math.Clamp((int)(pixels[o + c] * light01) + random.Next(-noise, noise + 1), 0, 255);
            pixels[o + 3] = 255;
        }

        // The camera's JPEG, read back.
        using var jpeg = SKImage.FromBitmap(soft).Encode(SKEncodedImageFormat.Jpeg, 80);
        using var decoded = SKBitmap.Decode(jpeg.ToArray());
        using var result = decoded.Copy(SKColorType.Rgba8888);
        return new Photo(result.GetPixelSpan().ToArray(), width, height);
    }
}
