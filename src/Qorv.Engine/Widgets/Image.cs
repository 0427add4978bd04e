using System.Numerics;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using SkiaSharp;

namespace Qorv.Engine.Widgets;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (or the solid shape when there is no sprite).</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only <see cref="Image.fillAmount"/> of the picture is shown, cut by <see cref="Image.fillMethod"/>.</summary>
    Filled,
    /// <summary>The sprite repeated at its own size (times <see cref="Image.pixelsPerUnitMultiplier"/>) over the rectangle.</summary>
    Tiled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A wedge sweeping round the centre.</summary>
    Radial360,
}

/// <summary>
/// A picture or a shape. With a sprite it draws the sprite (stretched, nine-sliced or partly
/// filled), tinted by its colour; without one it draws a solid rounded rectangle. Either way it can
/// round its corners, draw a border and cast a soft shadow, so cards, chips and buttons need no
/// bitmaps. Fill amounts apply to both.
/// </summary>
public partial class Image : Graphic, ITintable
{
    [SerializeField] Sprite? m_Sprite;
    [SerializeField] ImageType m_Type;
    [SerializeField] bool m_PreserveAspect;
    [SerializeField] FillMethod m_FillMethod;
    [SerializeField] int m_FillOrigin;
    [SerializeField] float m_FillAmount = 1f;
    [SerializeField] bool m_FillClockwise = true;
    [SerializeField] bool m_FillCenter = true;
    [SerializeField] Thickness m_SliceBorder;
    [SerializeField] float m_PixelsPerUnitMultiplier = 1f;
    [SerializeField] float m_Radius;
    [SerializeField] bool m_Circle;
    [SerializeField] float m_BorderWidth;
    [SerializeField] Color m_BorderColor = Qorv.Engine.Color.Clear;
    [SerializeField] Shadow m_Shadow;

    Sprite? _override;
    Color _tint = Qorv.Engine.Color.White;
    SKColorFilter? _filter;
    SKColor _filterColor;
    SpriteDeviceCache? _deviceCache;

    [NotSerialized] public Sprite? sprite { get => m_Sprite; set { if (m_Sprite != value) { m_Sprite = value; SetDirty(); } } }

    /// <summary>A sprite shown instead of <see cref="sprite"/> while set (what code swaps at run time).</summary>
    [NotSerialized]
    public Sprite? overrideSprite
    {
        get => _override ?? m_Sprite;
        set { if (_override != value) { _override = value; SetDirty(); } }
    }

    [NotSerialized] public ImageType type { get => m_Type; set { if (m_Type != value) { m_Type = value; SetDirty(); } } }
    /// <summary>Keeps the sprite's width-to-height ratio, centred in the rectangle.</summary>
    [NotSerialized] public bool preserveAspect { get => m_PreserveAspect; set { if (m_PreserveAspect != value) { m_PreserveAspect = value; SetDirty(); } } }
    [NotSerialized] public FillMethod fillMethod { get => m_FillMethod; set { if (m_FillMethod != value) { m_FillMethod = value; SetDirty(); } } }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    [NotSerialized] public int fillOrigin { get => m_FillOrigin; set { if (m_FillOrigin != value) { m_FillOrigin = value; SetDirty(); } } }

    /// <summary>Fraction shown when <see cref="type"/> is <see cref="ImageType.Filled"/> (0..1).</summary>
    [NotSerialized]
    public float fillAmount
    {
        get => m_FillAmount;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (m_FillAmount != value) { m_FillAmount = value; SetDirty(); }
        }
    }

    [NotSerialized] public bool fillClockwise { get => m_FillClockwise; set { if (m_FillClockwise != value) { m_FillClockwise = value; SetDirty(); } } }
    /// <summary>False leaves the centre of a sliced sprite empty.</summary>
    [NotSerialized] public bool fillCenter { get => m_FillCenter; set { if (m_FillCenter != value) { m_FillCenter = value; SetDirty(); } } }
    /// <summary>Nine-slice borders in sprite units; when zero the sprite's own borders are used.</summary>
    [NotSerialized] public Thickness sliceBorder { get => m_SliceBorder; set { if (m_SliceBorder != value) { m_SliceBorder = value; SetDirty(); } } }
    /// <summary>Scales the nine-slice borders on screen.</summary>
    [NotSerialized] public float pixelsPerUnitMultiplier { get => m_PixelsPerUnitMultiplier; set { if (m_PixelsPerUnitMultiplier != value) { m_PixelsPerUnitMultiplier = value; SetDirty(); } } }
    /// <summary>Corner radius of the shape, and of the clip around a sprite.</summary>
    [NotSerialized] public float radius { get => m_Radius; set { if (m_Radius != value) { m_Radius = value; SetDirty(); } } }
    /// <summary>Draws (and clips to) the largest circle or ellipse in the rectangle.</summary>
    [NotSerialized] public bool circle { get => m_Circle; set { if (m_Circle != value) { m_Circle = value; SetDirty(); } } }
    [NotSerialized] public float borderWidth { get => m_BorderWidth; set { if (m_BorderWidth != value) { m_BorderWidth = value; SetDirty(); } } }
    [NotSerialized] public Color borderColor { get => m_BorderColor; set { if (m_BorderColor != value) { m_BorderColor = value; SetDirty(); } } }
    [NotSerialized] public Shadow shadow { get => m_Shadow; set { if (m_Shadow != value) { m_Shadow = value; SetDirty(); } } }

    [NotSerialized]
    public Color tint
    {
        get => _tint;
        set { if (_tint != value) { _tint = value; SetDirty(); } }
    }

    /// <summary>The sprite's size, or zero without one (for layout and "set native size").</summary>
    public Vector2 preferredSize => overrideSprite is { } s ? new Vector2(s.Width, s.Height) : Vector2.Zero;

    /// <summary>Sizes the node to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (overrideSprite is { } s) Node.SizeDelta = new Vector2(s.Width, s.Height);
    }

    float CornerRadius(SKRect r) => m_Circle ? Math.Min(r.Width, r.Height) / 2f : Math.Min(m_Radius, Math.Min(r.Width, r.Height) / 2f);

    /// <summary>Taps count only inside the drawn shape: the circle, or the rounded rectangle without its corners.</summary>
    public override bool IsRaycastLocationValid(Vector2 localPoint)
    {
        var r = Node.Rect;
        if (m_Circle)
        {
            var rx = r.Width / 2;
            var ry = r.Height / 2;
            if (rx <= 0 || ry <= 0) return false;
            var dx = (localPoint.X - (r.X + rx)) / rx;
            var dy = (localPoint.Y - (r.Y + ry)) / ry;
            return dx * dx + dy * dy <= 1;
        }
        var radius = Math.Min(m_Radius, Math.Min(r.Width, r.Height) / 2f);
        if (radius <= 0) return true;
        // Distance from the inner rectangle that the corners are rounded around.
        var cx = Math.Clamp(localPoint.X, r.X + radius, r.X + r.Width - radius);
        var cy = Math.Clamp(localPoint.Y, r.Y + radius, r.Y + r.Height - radius);
        var ex = localPoint.X - cx;
        var ey = localPoint.Y - cy;
        return ex * ex + ey * ey <= radius * radius;
    }

    public override ClipShape GetClipShape(SKRect rect)
    {
        if (m_Circle) return new ClipShape(rect, rect.Width / 2f, rect.Height / 2f);
        return new ClipShape(rect, CornerRadius(rect));
    }

    /// <summary>
    /// An upright rectangle of colour (no rounding, circle, border or partial fill; a blurred shadow
    /// is fine) paints the same when cut. A picture does not: Skia samples a cut bitmap otherwise.
    /// </summary>
    public override bool PaintsSameWhenCut =>
        !m_Circle && m_Radius <= 0 && m_BorderWidth <= 0 &&
        !(m_Type == ImageType.Filled && m_FillAmount < 1f) && overrideSprite == null;

    /// <summary>A colour is solid inside its border; a partial fill or a picture is not known to be.</summary>
    public override ClipShape? GetSolidShape(SKRect rect)
    {
        if (m_Type == ImageType.Filled || overrideSprite != null) return null;
        var inner = SKRect.Inflate(rect, -m_BorderWidth, -m_BorderWidth);
        if (m_Circle) return new ClipShape(inner, inner.Width / 2f, inner.Height / 2f);
        return new ClipShape(inner, Math.Max(0f, CornerRadius(rect) - m_BorderWidth));
    }

    /// <summary>An opaque colour without a picture fills the shape.</summary>
    public override bool IsOpaque => overrideSprite == null && m_Type != ImageType.Filled && (Color * _tint).A >= 1f;

    /// <summary>The drop shadow reaches its blur and offset outside the rectangle.</summary>
    public override SKRect GetPaintBounds(SKRect rect)
    {
        if (m_Shadow.IsNone) return rect;
        float m = m_Shadow.Blur * 1.5f + Math.Max(Math.Abs(m_Shadow.OffsetX), Math.Abs(m_Shadow.OffsetY));
        return SKRect.Inflate(rect, m, m);
    }

    protected override void OnPaint(DrawContext ctx)
    {
        var canvas = ctx.Canvas;
        var rect = ctx.Rect;
        var s = overrideSprite;
        if (s != null && m_PreserveAspect && s.Width > 0 && s.Height > 0) rect = FitAspect(rect, s.Width / s.Height);
        var color = Color * _tint;
        var radius = CornerRadius(rect);
        var filled = m_Type == ImageType.Filled && m_FillAmount < 1f;
        if (m_Type == ImageType.Filled && m_FillAmount <= 0f) return;

        if (!m_Shadow.IsNone && !filled)
            ctx.DrawShadow(rect, radius, m_Shadow.Blur, new SKPoint(m_Shadow.OffsetX, m_Shadow.OffsetY), Qorv.Engine.Color.FromSKColor(m_Shadow.Color),
                coveredByOpaqueFill: s == null && !m_Circle && color.A >= 1f && ctx.Alpha >= 1f);

        var saved = canvas.Save();
        if (filled) ClipFill(canvas, rect);
        if (s == null)
        {
            if (m_Circle && Math.Abs(rect.Width - rect.Height) > 0.01f) canvas.DrawOval(rect, ctx.FillPaint(color));
            else ctx.FillRoundRect(rect, radius, color);
        }
        else
        {
            var paint = ctx.ScratchPaint();
            var tinted = color.ToSKColor(ctx.Alpha);
            if (tinted != SKColors.White) paint.ColorFilter = TintFilter(tinted);
            // A plain stretched picture is drawn from its copy at screen size, rounding included.
            bool copied = m_Type == ImageType.Simple && !filled && (_deviceCache ??= new SpriteDeviceCache()).TryDraw(canvas, s, rect, radius, paint);
            if (!copied)
            {
                if (radius > 0) Shapes.ClipRoundRect(canvas, rect, radius);
                if (m_Type == ImageType.Sliced)
                    s.DrawSliced(canvas, rect, paint, m_PixelsPerUnitMultiplier, m_FillCenter, m_SliceBorder.IsZero ? null : m_SliceBorder);
                else if (m_Type == ImageType.Tiled)
                    s.DrawTiled(canvas, rect, paint, m_PixelsPerUnitMultiplier);
                else
                    s.Draw(canvas, rect, paint);
            }
            paint.ColorFilter = null;
        }
        canvas.RestoreToCount(saved);
        if (m_BorderWidth > 0 && m_BorderColor.A > 0)
        {
            if (m_Circle) canvas.DrawOval(SKRect.Inflate(rect, -m_BorderWidth / 2, -m_BorderWidth / 2), ctx.StrokePaint(m_BorderColor * _tint, m_BorderWidth));
            else ctx.StrokeRoundRect(rect, radius, m_BorderWidth, m_BorderColor * _tint);
        }
    }

    SKColorFilter TintFilter(SKColor color)
    {
        if (_filter != null && _filterColor == color) return _filter;
        _filter?.Dispose();
        _filterColor = color;
        _filter = SKColorFilter.CreateBlendMode(color, SKBlendMode.Modulate);
        return _filter;
    }

    void ClipFill(SKCanvas canvas, SKRect r)
    {
        var a = m_FillAmount;
        switch (m_FillMethod)
        {
            case FillMethod.Horizontal:
                canvas.ClipRect(m_FillOrigin == 1 ? new SKRect(r.Right - r.Width * a, r.Top, r.Right, r.Bottom) : new SKRect(r.Left, r.Top, r.Left + r.Width * a, r.Bottom));
                break;
            case FillMethod.Vertical:
                // Drawing space is y down: origin 0 is the bottom edge.
                canvas.ClipRect(m_FillOrigin == 1 ? new SKRect(r.Left, r.Top, r.Right, r.Top + r.Height * a) : new SKRect(r.Left, r.Bottom - r.Height * a, r.Right, r.Bottom));
                break;
            case FillMethod.Radial360:
                var start = (m_FillOrigin % 4) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
                Shapes.ClipRadial(canvas, r, a, start, m_FillClockwise);
                break;
        }
    }

    static SKRect FitAspect(SKRect r, float aspect)
    {
        if (r.Width <= 0 || r.Height <= 0) return r;
        var w = r.Width;
        var h = w / aspect;
        if (h > r.Height)
        {
            h = r.Height;
            w = h * aspect;
        }
        return SKRect.Create(r.MidX - w / 2, r.MidY - h / 2, w, h);
    }

    /// <summary>A hidden picture gives its screen-size copy back (it is remade when shown).</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        _deviceCache?.Dispose();
        _deviceCache = null;
    }

    protected override void OnDestroy()
    {
        _filter?.Dispose();
        _filter = null;
        _deviceCache?.Dispose();
        _deviceCache = null;
    }
}
