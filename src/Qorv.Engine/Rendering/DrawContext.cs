using SkiaSharp;

namespace Qorv.Engine.Rendering;

/// <summary>
/// What a graphic gets when it paints: the canvas (already in the node's local y-down space),
/// the node's rectangle, the alpha inherited from canvas groups, and anti-aliased shape helpers
/// that reuse a small set of paints (no native allocation per frame).
/// </summary>
public sealed class DrawContext : IDisposable
{
    readonly SKPaint _fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    readonly SKPaint _stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke };
    readonly SKPaint _shadow = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    readonly SKPaint _scratch = new() { IsAntialias = true };
    readonly SKRoundRect _rrect = new();
    readonly Dictionary<int, SKMaskFilter> _blurs = new();
    readonly SKPoint[] _radii = new SKPoint[4];

    internal DrawContext()
    {
    }

    public SKCanvas Canvas { get; internal set; } = null!;

    /// <summary>The node's rectangle in drawing space (y down; the pivot is at the origin).</summary>
    public SKRect Rect { get; internal set; }

    /// <summary>Alpha inherited from the canvas groups above (0..1); multiply it into everything drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    public Node Node { get; internal set; } = null!;

    /// <summary>Device pixels per local unit (for choosing text sizes and blur radii).</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>A colour with the inherited alpha applied.</summary>
    public SKColor Tint(Color color) => color.ToSKColor(Alpha);

    /// <summary>A shared fill paint set to <paramref name="color"/> (with inherited alpha). Valid until the next helper call.</summary>
    public SKPaint FillPaint(Color color)
    {
        _fill.Color = Tint(color);
        return _fill;
    }

    public SKPaint StrokePaint(Color color, float width)
    {
        _stroke.Color = Tint(color);
        _stroke.StrokeWidth = width;
        _stroke.StrokeCap = SKStrokeCap.Butt;
        return _stroke;
    }

    /// <summary>A reset, anti-aliased scratch paint for custom drawing (shaders, images). Valid until the next call.</summary>
    public SKPaint ScratchPaint()
    {
        _scratch.Reset();
        _scratch.IsAntialias = true;
        return _scratch;
    }

    public void FillRect(SKRect rect, Color color)
    {
        if (color.A * Alpha <= 0f) return;
        Canvas.DrawRect(rect, FillPaint(color));
    }

    public void FillRoundRect(SKRect rect, float radius, Color color)
    {
        if (color.A * Alpha <= 0f) return;
        if (radius <= 0f) Canvas.DrawRect(rect, FillPaint(color));
        else Canvas.DrawRoundRect(rect, radius, radius, FillPaint(color));
    }

    /// <summary>Fills a rectangle with its own radius per corner (top-left, top-right, bottom-right, bottom-left).</summary>
    public void FillRoundRect(SKRect rect, float topLeft, float topRight, float bottomRight, float bottomLeft, Color color)
    {
        if (color.A * Alpha <= 0f) return;
        SetRadii(rect, topLeft, topRight, bottomRight, bottomLeft);
        Canvas.DrawRoundRect(_rrect, FillPaint(color));
    }

    public void StrokeRoundRect(SKRect rect, float radius, float width, Color color)
    {
        if (color.A * Alpha <= 0f || width <= 0f) return;
        // Keep the stroke inside the rectangle.
        var r = SKRect.Inflate(rect, -width / 2, -width / 2);
        float rr = Math.Max(0, radius - width / 2);
        if (rr <= 0) Canvas.DrawRect(r, StrokePaint(color, width));
        else Canvas.DrawRoundRect(r, rr, rr, StrokePaint(color, width));
    }

    public void FillCircle(SKPoint center, float radius, Color color)
    {
        if (color.A * Alpha <= 0f || radius <= 0f) return;
        Canvas.DrawCircle(center, radius, FillPaint(color));
    }

    public void StrokeCircle(SKPoint center, float radius, float width, Color color)
    {
        if (color.A * Alpha <= 0f || radius <= 0f) return;
        Canvas.DrawCircle(center, radius, StrokePaint(color, width));
    }

    public void DrawLine(SKPoint from, SKPoint to, float width, Color color, bool roundCaps = true)
    {
        if (color.A * Alpha <= 0f || width <= 0f) return;
        var p = StrokePaint(color, width);
        p.StrokeCap = roundCaps ? SKStrokeCap.Round : SKStrokeCap.Butt;
        Canvas.DrawLine(from, to, p);
    }

    public void FillPath(SKPath path, Color color)
    {
        if (color.A * Alpha <= 0f) return;
        Canvas.DrawPath(path, FillPaint(color));
    }

    /// <summary>A soft drop shadow under a (rounded) rectangle: <paramref name="blur"/> is the blur radius in local units.</summary>
    public void DrawShadow(SKRect rect, float radius, float blur, SKPoint offset, Color color) =>
        DrawShadow(rect, radius, blur, offset, color, coveredByOpaqueFill: false);

    /// <summary>
    /// A soft drop shadow under a (rounded) rectangle. With <paramref name="coveredByOpaqueFill"/> the
    /// caller promises to fill <paramref name="rect"/> (rounded by <paramref name="radius"/>) opaquely
    /// right after: the shadow is then not painted inside it, where every pixel is painted over
    /// (a blurred card-sized shadow is most of a card's cost on a large screen).
    /// </summary>
    public void DrawShadow(SKRect rect, float radius, float blur, SKPoint offset, Color color, bool coveredByOpaqueFill)
    {
        if (color.A * Alpha <= 0f) return;
        _shadow.Color = Tint(color);
        _shadow.MaskFilter = blur > 0 ? BlurFilter(blur * PixelScale) : null;
        var r = rect;
        r.Offset(offset);
        int saved = coveredByOpaqueFill ? ClipOutCovered(rect, radius) : -1;
        if (radius <= 0f) Canvas.DrawRect(r, _shadow);
        else Canvas.DrawRoundRect(r, radius, radius, _shadow);
        if (saved >= 0) Canvas.RestoreToCount(saved);
        _shadow.MaskFilter = null;
    }

    /// <summary>
    /// Clips out the whole device pixels that a fill of the rounded rectangle covers fully (a pixel
    /// in from the largest upright rectangle inside its corners); returns the save count to restore,
    /// or -1 when nothing is clipped (a rotated or skewed canvas, a shape too small).
    /// </summary>
    int ClipOutCovered(SKRect rect, float radius)
    {
        var m = Canvas.TotalMatrix;
        if (m.SkewX != 0 || m.SkewY != 0 || m.Persp0 != 0 || m.Persp1 != 0) return -1;
        // A corner arc passes through (r - r/sqrt 2) in from both edges: inside that inset the shape is whole.
        float inset = Math.Max(0f, radius) * 0.2929f;
        var inner = m.MapRect(SKRect.Inflate(rect, -inset, -inset));
        var pixels = new SKRect(MathF.Ceiling(inner.Left) + 1, MathF.Ceiling(inner.Top) + 1, MathF.Floor(inner.Right) - 1, MathF.Floor(inner.Bottom) - 1);
        if (!(pixels.Left < pixels.Right && pixels.Top < pixels.Bottom)) return -1;
        int saved = Canvas.Save();
        Canvas.ResetMatrix();
        Canvas.ClipRect(pixels, SKClipOperation.Difference, false);
        Canvas.SetMatrix(m);
        return saved;
    }

    SKMaskFilter BlurFilter(float devicePixels)
    {
        // Blur radius to sigma (Skia's convention), bucketed to half pixels so the cache stays small.
        int key = Math.Clamp((int)MathF.Round(devicePixels * 2f), 1, 400);
        if (!_blurs.TryGetValue(key, out var f))
        {
            if (_blurs.Count >= 64)
            {
                foreach (var old in _blurs.Values) old.Dispose();
                _blurs.Clear();
            }
            float sigma = key / 2f * 0.57735f + 0.5f;
            // The sigma is in device pixels already: the filter must not scale it by the canvas matrix again.
            f = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma, respectCTM: false);
            _blurs[key] = f;
        }
        return f;
    }

    void SetRadii(SKRect rect, float tl, float tr, float br, float bl)
    {
        _radii[0] = new SKPoint(tl, tl);
        _radii[1] = new SKPoint(tr, tr);
        _radii[2] = new SKPoint(br, br);
        _radii[3] = new SKPoint(bl, bl);
        _rrect.SetRectRadii(rect, _radii);
    }

    public void Dispose()
    {
        _fill.Dispose();
        _stroke.Dispose();
        _shadow.Dispose();
        _scratch.Dispose();
        _rrect.Dispose();
        foreach (var f in _blurs.Values) f.Dispose();
        _blurs.Clear();
    }
}
