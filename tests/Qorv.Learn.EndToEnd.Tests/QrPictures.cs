using SkiaSharp;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>Writes QR codes as picture files (ZXing's writer, Skia's encoders) for the scanner to read.</summary>
internal static class QrPictures
{
    /// <summary>Writes <paramref name="text"/> as a QR code of about <paramref name="size"/> pixels to <paramref name="path"/> (PNG or JPEG by extension).</summary>
    public static string Write(string path, string text, int size = 480)
    {
        var matrix = new QRCodeWriter().encode(text, BarcodeFormat.QR_CODE, size, size,
            new Dictionary<EncodeHintType, object> { [EncodeHintType.CHARACTER_SET] = "UTF-8", [EncodeHintType.MARGIN] = 4 });
        return WriteMatrix(path, matrix);
    }

    /// <summary>A plain white picture: no code in it.</summary>
    public static string WriteBlank(string path, int size = 320)
    {
        using var bitmap = new SKBitmap(size, size);
        bitmap.Erase(SKColors.White);
        Save(bitmap, path);
        return path;
    }

    private static string WriteMatrix(string path, BitMatrix matrix)
    {
        using var bitmap = new SKBitmap(matrix.Width, matrix.Height);
        for (var y = 0; y < matrix.Height; y++)
            for (var x = 0; x < matrix.Width; x++)
                bitmap.SetPixel(x, y, matrix[x, y] ? SKColors.Black : SKColors.White);
        Save(bitmap, path);
        return path;
    }

    private static void Save(SKBitmap bitmap, string path)
    {
        var format = Path.GetExtension(path).ToLowerInvariant() is ".jpg" or ".jpeg" ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png;
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        File.WriteAllBytes(path, data.ToArray());
    }
}
