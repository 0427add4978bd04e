using SkiaSharp;

namespace Qorv.Engine.Rendering;

/// <summary>A filled rectangle with optional rounded corners, border and drop shadow.</summary>
public class ShapeGraphic : Graphic
{
    float _cornerRadius;
    float _borderWidth;
    Color _borderColor = Color.Clear;
    float _shadowBlur;
    Color _shadowColor = new(0, 0, 0, 0.25f);
    float _shadowOffsetY = 2f;
    bool _circle;

    public float CornerRadius { get => _cornerRadius; set { if (_cornerRadius != value) { _cornerRadius = value; SetDirty(); } } }
    public float BorderWidth { get => _borderWidth; set { if (_borderWidth != value) { _borderWidth = value; SetDirty(); } } }
    public Color BorderColor { get => _borderColor; set { if (_borderColor != value) { _borderColor = value; SetDirty(); } } }
    /// <summary>Blur radius of a drop shadow; 0 draws none.</summary>
    public float ShadowBlur { get => _shadowBlur; set { if (_shadowBlur != value) { _shadowBlur = value; SetDirty(); } } }
    public Color ShadowColor { get => _shadowColor; set { if (_shadowColor != value) { _shadowColor = value; SetDirty(); } } }
    /// <summary>Downward offset of the shadow in local units.</summary>
    public float ShadowOffsetY { get => _shadowOffsetY; set { if (_shadowOffsetY != value) { _shadowOffsetY = value; SetDirty(); } } }
    /// <summary>Draws the largest circle (ellipse) that fits the rectangle instead.</summary>
    public bool Circle { get => _circle; set { if (_circle != value) { _circle = value; SetDirty(); } } }

    public override float PaintMargin => _shadowBlur > 0 ? _shadowBlur * 1.5f + Math.Abs(_shadowOffsetY) : 0f;

    /// <summary>A plain rectangle (no rounding or border; a blurred shadow is fine) paints the same when cut.</summary>
    public override bool PaintsSameWhenCut => !_circle && _cornerRadius <= 0 && _borderWidth <= 0;

    /// <summary>Inside its border the shape itself is solid.</summary>
    public override ClipShape? GetSolidShape(SKRect rect)
    {
        var inner = SKRect.Inflate(rect, -_borderWidth, -_borderWidth);
        if (_circle) return new ClipShape(inner, inner.Width / 2f, inner.Height / 2f);
        float r = Math.Max(0f, Radius(rect) - _borderWidth);
        return new ClipShape(inner, r);
    }

    /// <summary>An opaque colour fills the shape.</summary>
    public override bool IsOpaque => Color.A >= 1f;

    float Radius(SKRect r) => _circle ? Math.Min(r.Width, r.Height) / 2f : Math.Min(_cornerRadius, Math.Min(r.Width, r.Height) / 2f);

    protected override void OnPaint(DrawContext ctx)
    {
        var r = ctx.Rect;
        float radius = Radius(r);
        if (_shadowBlur > 0) ctx.DrawShadow(r, radius, _shadowBlur, new SKPoint(0, _shadowOffsetY), _shadowColor, coveredByOpaqueFill: !_circle && Color.A >= 1f && ctx.Alpha >= 1f);
        if (_circle && Math.Abs(r.Width - r.Height) > 0.01f)
        {
            ctx.Canvas.DrawOval(r, ctx.FillPaint(Color));
            if (_borderWidth > 0) ctx.Canvas.DrawOval(SKRect.Inflate(r, -_borderWidth / 2, -_borderWidth / 2), ctx.StrokePaint(_borderColor, _borderWidth));
            return;
        }
        ctx.FillRoundRect(r, radius, Color);
        if (_borderWidth > 0) ctx.StrokeRoundRect(r, radius, _borderWidth, _borderColor);
    }

    public override ClipShape GetClipShape(SKRect rect)
    {
        if (_circle) return new ClipShape(rect, rect.Width / 2f, rect.Height / 2f);
        return new ClipShape(rect, Radius(rect));
    }
}
