using com.qorv.game;
using SkiaSharp;

namespace Qorv.Learn.Tests.Platform;

/// <summary>Codes photographed badly, as students point a phone at a poster, a faded print or a wall.</summary>
public sealed class QrPhotoTests
{
    private const string Link = "http://127.0.0.1:20300/resource?rid=15";

    public static TheoryData<string> Photos => new() { "light on dark", "faded print in uneven light", "small code in a large photo" };

    internal static QrPhotos.Photo Photo(string name) => name switch
    {
        // A code printed white on a dark poster.
        "light on dark" => QrPhotos.Take(Link, 1280, 720, 300, 480, 200, new SKColor(235, 235, 230), new SKColor(28, 30, 36)),
        // Grey on grey, the far side in shadow.
        "faded print in uneven light" => QrPhotos.Take(Link, 1280, 720, 340, 470, 190, new SKColor(150, 148, 142), new SKColor(190, 188, 182), shade: 0.55f, noise: 8),
        // A 12-megapixel photo of a wall with a code of 90 pixels on it.
        "small code in a large photo" => QrPhotos.Take(Link, 4032, 3024, 90, 2900, 700, new SKColor(20, 20, 20), new SKColor(240, 240, 235), noise: 8, blur: 0.6f),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Photos))]
    public void A_badly_photographed_code_is_read(string name)
    {
        var photo = Photo(name);
        // What is read, not how fast (the figures are the benchmark's): a loaded test machine gets time.
        var decoder = new ZXingBarcodeDecoder(TimeSpan.FromSeconds(20));
        Assert.Equal(Link, decoder.Decode(photo.Rgba, photo.Width, photo.Height));
    }
}
