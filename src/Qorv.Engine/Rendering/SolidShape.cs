using SkiaSharp;

namespace Qorv.Engine.Rendering;

/// <summary>
/// A rounded rectangle in device pixels where an item has full coverage: no anti-aliased edge of
/// its own. Empty when unknown.
/// </summary>
internal readonly struct SolidShape
{
    public readonly SKRect Rect;
    public readonly float RadiusX, RadiusY;

    public SolidShape(SKRect rect, float radiusX, float radiusY)
    {
        if (radiusX <= 0f && radiusY <= 0f)
        {
            // A square-cornered shape covers fully the whole pixels inside its edges (an edge on a
            // pixel boundary has no fringe: a full-screen background covers the screen).
            Rect = new SKRect(MathF.Ceiling(rect.Left), MathF.Ceiling(rect.Top), MathF.Floor(rect.Right), MathF.Floor(rect.Bottom));
            return;
        }
        // One pixel in from the edge: the anti-aliased fringe stays outside.
        Rect = SKRect.Inflate(rect, -1f, -1f);
        RadiusX = Math.Max(0f, radiusX - 1f);
        RadiusY = Math.Max(0f, radiusY - 1f);
    }

    public bool IsEmpty => !(Rect.Left < Rect.Right && Rect.Top < Rect.Bottom);

    /// <summary>The shape of <paramref name="shape"/> (drawing space) under an upright matrix; empty under a rotated or skewed one.</summary>
    public static SolidShape Map(in SKMatrix m, ClipShape? shape)
    {
        if (shape is not { } s || m.SkewX != 0 || m.SkewY != 0) return default;
        var r = m.MapRect(s.Rect);
        return new SolidShape(r, s.RadiusX * Math.Abs(m.ScaleX), s.RadiusY * Math.Abs(m.ScaleY));
    }

    /// <summary>The pixels of <paramref name="area"/> lie wholly inside the shape (the shape is convex: its four corners are enough).</summary>
    public bool Contains(in SKRectI area)
    {
        if (IsEmpty || area.Left >= area.Right || area.Top >= area.Bottom) return false;
        if (area.Left < Rect.Left || area.Top < Rect.Top || area.Right > Rect.Right || area.Bottom > Rect.Bottom) return false;
        if (RadiusX <= 0 || RadiusY <= 0) return true;
        return Inside(area.Left, area.Top) && Inside(area.Right, area.Top) && Inside(area.Right, area.Bottom) && Inside(area.Left, area.Bottom);
    }

    bool Inside(float x, float y)
    {
        float rx = Math.Min(RadiusX, Rect.Width / 2f), ry = Math.Min(RadiusY, Rect.Height / 2f);
        float cx = x < Rect.Left + rx ? Rect.Left + rx : x > Rect.Right - rx ? Rect.Right - rx : x;
        float cy = y < Rect.Top + ry ? Rect.Top + ry : y > Rect.Bottom - ry ? Rect.Bottom - ry : y;
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return dx * dx + dy * dy <= 1f;
    }
}
