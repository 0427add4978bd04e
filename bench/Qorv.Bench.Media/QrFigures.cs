using System.Diagnostics;
using com.qorv.game;
using Qorv.Learn.Tests.Platform;
using SkiaSharp;

namespace Qorv.Bench.Media;

/// <summary>
/// Prints how long the scanner's decoder takes on one frame: a clean code, the hard photos of
/// the decoder's tests (light on dark, a faded print in uneven light, a small code in a 12-megapixel
/// photo) and frames without a code (where it tries everything the time allows).
/// </summary>
public static class QrFigures
{
    public static int Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0]) : 10;
        const string link = "http://127.0.0.1:20300/resource?rid=15";
        var none = new SKColor(0x6A, 0x5E, 0x52);
        var frames = new (string Name, QrPhotos.Photo Photo, bool HasCode)[]
        {
            ("clean code 640x480", QrPhotos.Take(link, 640, 480, 300, 170, 90, SKColors.Black, SKColors.White, tiltDegrees: 0), true),
            ("light on dark 1280x720", QrPhotos.Take(link, 1280, 720, 300, 480, 200, new SKColor(235, 235, 230), new SKColor(28, 30, 36)), true),
            ("faded print 1280x720", QrPhotos.Take(link, 1280, 720, 340, 470, 190, new SKColor(150, 148, 142), new SKColor(190, 188, 182), shade: 0.55f, noise: 8), true),
            ("90 px code in 4032x3024", QrPhotos.Take(link, 4032, 3024, 90, 2900, 700, new SKColor(20, 20, 20), new SKColor(240, 240, 235), noise: 8, blur: 0.6f), true),
            ("no code 640x480", QrPhotos.Take(link, 640, 480, 0, -9999, -9999, none, none), false),
            ("no code 4032x3024", QrPhotos.Take(link, 4032, 3024, 0, -9999, -9999, none, none), false),
        };
        var decoder = new ZXingBarcodeDecoder();
        Console.WriteLine($"QR decoder, one frame at a time on one thread, budget {decoder.Budget.TotalMilliseconds} ms, {runs} runs (median / max):");
        foreach (var (name, photo, hasCode) in frames)
        {
            var times = new List<double>();
            var read = 0;
            var looks = 0;
            for (var i = 0; i < runs + 2; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                var text = decoder.Decode(photo.Rgba, photo.Width, photo.Height);
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (i < 2) continue;
                times.Add(ms);
                if (text == link) read++;
                looks = ZXingBarcodeDecoder.LooksOfLastDecode;
            }
            times.Sort();
            Console.WriteLine($"  {name}: {times[times.Count / 2]:0} / {times[^1]:0} ms, {looks} looks, read {read}/{runs}{(hasCode ? "" : " (no code)")}");
        }
        return 0;
    }
}
