using SkiaSharp;

namespace Qorv.Engine.Rendering;

/// <summary>
/// The screen rectangles a frame must repaint, in device pixels (origin top-left). Rectangles that
/// overlap, or whose union wastes little area, are merged as they come in; past
/// <see cref="MaxRects"/> everything becomes one bounding rectangle.
/// </summary>
public sealed class DirtyRegion
{
    /// <summary>Most separate rectangles kept; each costs one pass over the recorded frame.</summary>
    public const int MaxRects = 8;

    readonly List<SKRectI> _rects = new();
    SKRectI _limit;

    /// <summary>The merged rectangles (disjoint enough to be painted one by one).</summary>
    public IReadOnlyList<SKRectI> Rects => _rects;

    public bool IsEmpty => _rects.Count == 0;

    /// <summary>Sum of the rectangles' areas in pixels.</summary>
    public long Area
    {
        get
        {
            long a = 0;
            for (int i = 0; i < _rects.Count; i++) a += AreaOf(_rects[i]);
            return a;
        }
    }

    /// <summary>Empties the region; later rectangles are cut to <paramref name="limit"/> (the screen).</summary>
    public void Reset(SKRectI limit)
    {
        _rects.Clear();
        _limit = limit;
    }

    /// <summary>Makes the region one rectangle: the whole limit.</summary>
    public void SetAll()
    {
        _rects.Clear();
        _rects.Add(_limit);
    }

    public void Add(SKRectI r)
    {
        r = SKRectI.Intersect(r, _limit);
        if (r.Width <= 0 || r.Height <= 0) return;
        // Fold the new rectangle into any it should merge with, until nothing more merges.
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < _rects.Count; i++)
            {
                var o = _rects[i];
                if (!ShouldMerge(o, r)) continue;
                r = SKRectI.Union(o, r);
                _rects.RemoveAt(i);
                merged = true;
                break;
            }
        }
        _rects.Add(r);
        if (_rects.Count > MaxRects)
        {
            var all = _rects[0];
            for (int i = 1; i < _rects.Count; i++) all = SKRectI.Union(all, _rects[i]);
            _rects.Clear();
            _rects.Add(all);
        }
    }

    static bool ShouldMerge(in SKRectI a, in SKRectI b)
    {
        if (a.Left <= b.Right && b.Left <= a.Right && a.Top <= b.Bottom && b.Top <= a.Bottom) return true;
        // Two passes over the frame cost more than painting a little extra area.
        long union = AreaOf(SKRectI.Union(a, b));
        return union <= (AreaOf(a) + AreaOf(b)) * 5 / 4 + 4096;
    }

    static long AreaOf(in SKRectI r) => (long)r.Width * r.Height;
}
