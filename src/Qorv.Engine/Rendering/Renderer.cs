using System.Numerics;
using SkiaSharp;

namespace Qorv.Engine.Rendering;

/// <summary>
/// Draws the scene into a raster surface the size of the screen in pixels: roots and children in
/// sibling order, one graphic per node, canvas-group alpha, mask clipping. Graphics entirely
/// outside the current clip are skipped. After a draw, <see cref="DrawnGraphics"/> lists what was
/// drawn, bottom to top (each graphic's <see cref="Graphic.Depth"/> is its index there).
/// </summary>
public sealed class Renderer : IDisposable
{
    readonly EngineRuntime _runtime;
    readonly DrawContext _ctx = new();
    readonly List<Graphic> _drawn = new();
    readonly List<Graphic> _previous = new();
    readonly SKRoundRect _clipRRect = new();
    SKRect[] _clipStack = new SKRect[16];
    int _clipDepth;
    SKSurface? _surface;
    int _width;
    int _height;
    float _screenHeight;

    internal Renderer(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Colour the frame is cleared to before drawing.</summary>
    public SKColor ClearColor { get; set; } = SKColors.White;

    /// <summary>Pixel format of the surface (BGRA on little-endian desktops by default).</summary>
    public SKColorType ColorType { get; set; } = SKImageInfo.PlatformColorType;

    public SKSurface? Surface => _surface;

    public IReadOnlyList<Graphic> DrawnGraphics => _drawn;

    /// <summary>Time the last draw took, in milliseconds.</summary>
    public double LastDrawMilliseconds { get; private set; }

    internal bool HasSurfaceOfSize(int w, int h) => _surface != null && _width == w && _height == h;

    /// <summary>Draws the whole scene and returns the surface.</summary>
    public SKSurface Render(int width, int height)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (!HasSurfaceOfSize(width, height))
        {
            _surface?.Dispose();
            _surface = SKSurface.Create(new SKImageInfo(width, height, ColorType, SKAlphaType.Premul))
                ?? throw new InvalidOperationException($"Could not create a {width}x{height} surface.");
            _width = width;
            _height = height;
        }
        var canvas = _surface!.Canvas;
        canvas.ResetMatrix();
        canvas.Clear(ClearColor);

        // Graphics drawn last time but not this time must not keep an old depth.
        _previous.Clear();
        _previous.AddRange(_drawn);
        _drawn.Clear();

        _screenHeight = height;
        _ctx.Canvas = canvas;
        _clipDepth = 0;
        _clipStack[0] = new SKRect(0, 0, width, height);

        var roots = _runtime.Scene.Roots;
        for (int i = 0; i < roots.Count; i++) DrawNode(roots[i], 1f);

        for (int i = 0; i < _previous.Count; i++)
        {
            var g = _previous[i];
            if (g.Depth >= 0 && (g.Depth >= _drawn.Count || _drawn[g.Depth] != g)) g.Depth = -1;
        }
        _previous.Clear();
        canvas.ResetMatrix();
        canvas.Flush();
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return _surface;
    }

    /// <summary>Node world matrix (y up, local y up) to device matrix for drawing in local y-down space.</summary>
    SKMatrix DeviceMatrix(in Matrix3x2 w) => new()
    {
        ScaleX = w.M11,
        SkewX = -w.M21,
        TransX = w.M31,
        SkewY = -w.M12,
        ScaleY = w.M22,
        TransY = _screenHeight - w.M32,
        Persp0 = 0,
        Persp1 = 0,
        Persp2 = 1,
    };

    static SKRect MapBounds(in SKMatrix m, SKRect r)
    {
        if (m.SkewX == 0 && m.SkewY == 0)
        {
            float x0 = r.Left * m.ScaleX + m.TransX, x1 = r.Right * m.ScaleX + m.TransX;
            float y0 = r.Top * m.ScaleY + m.TransY, y1 = r.Bottom * m.ScaleY + m.TransY;
            return new SKRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
        var p0 = m.MapPoint(r.Left, r.Top);
        var p1 = m.MapPoint(r.Right, r.Top);
        var p2 = m.MapPoint(r.Right, r.Bottom);
        var p3 = m.MapPoint(r.Left, r.Bottom);
        return new SKRect(
            MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)),
            MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
            MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)),
            MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
    }

    static bool Intersects(in SKRect a, in SKRect b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    void DrawNode(Node node, float alpha)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;

        Graphic? graphic = null;
        CanvasGroup? group = null;
        Mask? mask = null;
        RectMask? rectMask = null;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Graphic g when graphic == null: graphic = g; break;
                case CanvasGroup cg when group == null: group = cg; break;
                case Mask m when mask == null: mask = m; break;
                case RectMask rm when rectMask == null: rectMask = rm; break;
            }
        }
        if (group != null) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0f)
        {
            if (graphic != null) graphic.Depth = -1;
            return;
        }

        bool clips = mask != null || rectMask != null;
        if (graphic == null && !clips)
        {
            // A plain container: nothing of its own to place or clip.
            var children = node.Children;
            for (int i = 0; i < children.Count; i++) DrawNode(children[i], alpha);
            return;
        }

        var world = node.WorldMatrix;
        var matrix = DeviceMatrix(world);
        var localRect = node.Rect.ToSKRectFlipped();
        var bounds = MapBounds(matrix, localRect);
        var canvas = _ctx.Canvas;

        if (graphic != null)
        {
            var paintBounds = bounds;
            float margin = graphic.PaintMargin;
            if (margin > 0)
            {
                float m = margin * MathF.Sqrt(MathF.Abs(world.M11 * world.M22 - world.M12 * world.M21));
                paintBounds = SKRect.Inflate(bounds, m, m);
            }
            bool visible = Intersects(paintBounds, _clipStack[_clipDepth]) && !(mask != null && !mask.ShowMaskGraphic);
            if (visible)
            {
                canvas.SetMatrix(matrix);
                _ctx.Rect = localRect;
                _ctx.Alpha = alpha;
                _ctx.Node = node;
                _ctx.PixelScale = MathF.Sqrt(MathF.Abs(world.M11 * world.M22 - world.M12 * world.M21));
                int save = canvas.SaveCount;
                try
                {
                    graphic.InvokePaint(_ctx);
                }
                catch (Exception ex)
                {
                    _runtime.ReportException(ex);
                }
                if (canvas.SaveCount != save) canvas.RestoreToCount(save);
                graphic.Depth = _drawn.Count;
                _drawn.Add(graphic);
            }
            else if (mask != null && Intersects(bounds, _clipStack[_clipDepth]))
            {
                // A hidden mask graphic still shapes the clip and takes raycasts.
                graphic.Depth = _drawn.Count;
                _drawn.Add(graphic);
            }
            else
            {
                graphic.Depth = -1;
            }
        }

        var kids = node.Children;
        if (kids.Count == 0) return;

        if (clips)
        {
            var clipBounds = SKRect.Intersect(bounds, _clipStack[_clipDepth]);
            if (clipBounds.IsEmpty) return;
            canvas.Save();
            canvas.SetMatrix(matrix);
            if (rectMask != null)
            {
                float r = Math.Min(rectMask.CornerRadius, Math.Min(localRect.Width, localRect.Height) / 2f);
                if (r > 0)
                {
                    _clipRRect.SetRect(localRect, r, r);
                    canvas.ClipRoundRect(_clipRRect, SKClipOperation.Intersect, true);
                }
                else
                {
                    canvas.ClipRect(localRect, SKClipOperation.Intersect, matrix.SkewX != 0 || matrix.SkewY != 0);
                }
            }
            if (mask != null)
            {
                var shape = graphic != null ? graphic.GetClipShape(localRect) : new ClipShape(localRect, 0f);
                if (shape.RadiusX > 0 || shape.RadiusY > 0)
                {
                    _clipRRect.SetRect(shape.Rect, shape.RadiusX, shape.RadiusY);
                    canvas.ClipRoundRect(_clipRRect, SKClipOperation.Intersect, true);
                }
                else
                {
                    canvas.ClipRect(shape.Rect, SKClipOperation.Intersect, true);
                }
            }
            PushClip(clipBounds);
        }

        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i], alpha);

        if (clips)
        {
            _clipDepth--;
            canvas.Restore();
        }
    }

    void PushClip(SKRect r)
    {
        if (_clipDepth + 1 >= _clipStack.Length) Array.Resize(ref _clipStack, _clipStack.Length * 2);
        _clipStack[++_clipDepth] = r;
    }

    public void Dispose()
    {
        _surface?.Dispose();
        _surface = null;
        _ctx.Dispose();
        _clipRRect.Dispose();
    }
}
