using SkiaSharp;

namespace Qorv.Learn.Tests;

/// <summary>What a person would see first in a screenshot: that something is drawn at all.</summary>
internal static class PictureChecks
{
    /// <summary>The distinct colours on a 64 × 64 grid over the picture at <paramref name="path"/> (counted up to <paramref name="enough"/>).</summary>
    public static int DistinctColours(string path, int enough = 64)
    {
        using var picture = SKBitmap.Decode(path) ?? throw new InvalidDataException(path + " is not a picture");
        var colours = new HashSet<uint>();
        for (int y = 0; y < picture.Height; y += Math.Max(1, picture.Height / 64))
            for (int x = 0; x < picture.Width; x += Math.Max(1, picture.Width / 64))
            {
                colours.Add((uint)picture.GetPixel(x, y));
                if (colours.Count >= enough) return colours.Count;
            }
        return colours.Count;
    }
}
