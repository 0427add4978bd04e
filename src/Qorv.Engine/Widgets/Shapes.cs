using SkiaSharp;

namespace Qorv.Engine.Widgets;

/// <summary>A soft drop shadow: offset (y down), blur radius and colour.</summary>
public readonly record struct Shadow(float OffsetX, float OffsetY, float Blur, SKColor Color)
{
    public bool IsNone => Color.Alpha == 0;
}

/// <summary>
/// Anti-aliased rounded rectangles with borders and shadows, and the fill masks images use. Paints are
/// kept per thread and reset on each use, never created per frame.
/// </summary>
public static class Shapes
{
    [ThreadStatic] static SKPaint? t_paint;

    /// <summary>A paint from the per-thread pool, reset to an anti-aliased fill of <paramref name="color"/>.</summary>
    public static SKPaint Paint(SKColor color)
    {
        var p = t_paint ??= new SKPaint();
        p.Reset();
        p.IsAntialias = true;
        p.Color = color;
        p.Style = SKPaintStyle.Fill;
        return p;
    }

    /// <summary>Fills, outlines and shadows a rounded rectangle. The border is drawn inside the rectangle.</summary>
    public static void RoundRect(SKCanvas canvas, SKRect rect, float radius, SKColor fill, float borderWidth = 0,
        SKColor border = default, Shadow shadow = default)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        radius = Math.Clamp(radius, 0, Math.Min(rect.Width, rect.Height) / 2f);
        if (!shadow.IsNone && fill.Alpha > 0)
        {
            var p = Paint(shadow.Color);
            if (shadow.Blur > 0) p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, shadow.Blur / 2f);
            var r = rect;
            r.Offset(shadow.OffsetX, shadow.OffsetY);
            canvas.DrawRoundRect(r, radius, radius, p);
            p.MaskFilter?.Dispose();
            p.MaskFilter = null;
        }
        if (fill.Alpha > 0)
        {
            var p = Paint(fill);
            if (radius <= 0) canvas.DrawRect(rect, p);
            else canvas.DrawRoundRect(rect, radius, radius, p);
        }
        if (borderWidth > 0 && border.Alpha > 0)
        {
            var p = Paint(border);
            p.Style = SKPaintStyle.Stroke;
            p.StrokeWidth = borderWidth;
            var inset = rect;
            inset.Inflate(-borderWidth / 2f, -borderWidth / 2f);
            var ir = Math.Max(0, radius - borderWidth / 2f);
            if (ir <= 0) canvas.DrawRect(inset, p);
            else canvas.DrawRoundRect(inset, ir, ir, p);
        }
    }

    /// <summary>Clips to a rounded rectangle (anti-aliased).</summary>
    public static void ClipRoundRect(SKCanvas canvas, SKRect rect, float radius)
    {
        radius = Math.Clamp(radius, 0, Math.Min(rect.Width, rect.Height) / 2f);
        if (radius <= 0) canvas.ClipRect(rect, SKClipOperation.Intersect, true);
        else
        {
            using var rr = new SKRoundRect(rect, radius, radius);
            canvas.ClipRoundRect(rr, SKClipOperation.Intersect, true);
        }
    }

    /// <summary>Clips to the wedge of a radial fill: <paramref name="amount"/> of a full turn from <paramref name="startDegrees"/> (0 = up), clockwise or not.</summary>
    public static void ClipRadial(SKCanvas canvas, SKRect rect, float amount, float startDegrees, bool clockwise)
    {
        amount = Math.Clamp(amount, 0, 1);
        if (amount >= 1) return;
        using var builder = new SKPathBuilder();
        var cx = rect.MidX;
        var cy = rect.MidY;
        var radius = MathF.Sqrt(rect.Width * rect.Width + rect.Height * rect.Height);
        var oval = new SKRect(cx - radius, cy - radius, cx + radius, cy + radius);
        // Skia's 0 degrees points right and angles grow clockwise on screen.
        var start = startDegrees - 90;
        var sweep = 360 * amount * (clockwise ? 1 : -1);
        builder.MoveTo(cx, cy);
        builder.ArcTo(oval, start, sweep, false);
        builder.Close();
        using var path = builder.Detach();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
    }

    /// <summary>A line (for dividers, caret, underline).</summary>
    public static void Line(SKCanvas canvas, float x0, float y0, float x1, float y1, float width, SKColor color, bool round = false)
    {
        var p = Paint(color);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = width;
        p.StrokeCap = round ? SKStrokeCap.Round : SKStrokeCap.Butt;
        canvas.DrawLine(x0, y0, x1, y1, p);
    }

    /// <summary>Multiplies two colours channel by channel (a tint).</summary>
    public static SKColor Multiply(SKColor a, SKColor b) => new(
        (byte)(a.Red * b.Red / 255), (byte)(a.Green * b.Green / 255), (byte)(a.Blue * b.Blue / 255), (byte)(a.Alpha * b.Alpha / 255));

    /// <summary>The colour with its alpha scaled by <paramref name="alpha"/> (0..1).</summary>
    public static SKColor Fade(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(c.Alpha * alpha + 0.5f, 0, 255));

    /// <summary>Linear blend between two colours.</summary>
    public static SKColor Lerp(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }
}
