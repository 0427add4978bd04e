using SkiaSharp;

namespace Qorv.Engine.Rendering;

/// <summary>How two frames of the same size and format differ: the number of differing pixels, their bounds, the first one (top-left origin) and the largest difference of one colour channel.</summary>
public readonly record struct FrameDiff(long Pixels, SKRectI Bounds, SKPointI First, int MaxChannelDelta)
{
    /// <summary>Compares two pixmaps of equal size and colour type pixel by pixel (32-bit pixels).</summary>
    public static FrameDiff Compare(SKPixmap a, SKPixmap b)
    {
        if (a.Width != b.Width || a.Height != b.Height || a.ColorType != b.ColorType || a.BytesPerPixel != 4)
            throw new ArgumentException("frames of different sizes or formats cannot be compared pixel by pixel");
        long count = 0;
        int l = int.MaxValue, t = int.MaxValue, r = -1, btm = -1;
        SKPointI first = default;
        int maxDelta = 0;
        int rowBytes = a.Width * 4;
        var sa = a.GetPixelSpan();
        var sb = b.GetPixelSpan();
        for (int y = 0; y < a.Height; y++)
        {
            var ra = sa.Slice(y * a.RowBytes, rowBytes);
            var rb = sb.Slice(y * b.RowBytes, rowBytes);
            if (ra.SequenceEqual(rb)) continue;
            var pa = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(ra);
            var pb = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rb);
            for (int x = 0; x < pa.Length; x++)
            {
                if (pa[x] == pb[x]) continue;
                if (count == 0) first = new SKPointI(x, y);
                for (int shift = 0; shift < 32; shift += 8)
                    maxDelta = Math.Max(maxDelta, Math.Abs((int)((pa[x] >> shift) & 0xFF) - (int)((pb[x] >> shift) & 0xFF)));
                count++;
                l = Math.Min(l, x);
                r = Math.Max(r, x + 1);
                t = Math.Min(t, y);
                btm = Math.Max(btm, y + 1);
            }
        }
        return count == 0 ? default : new FrameDiff(count, new SKRectI(l, t, r, btm), first, maxDelta);
    }
}
