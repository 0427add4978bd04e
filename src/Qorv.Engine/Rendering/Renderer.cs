using System.Numerics;
using SkiaSharp;

namespace Qorv.Engine.Rendering;

/// <summary>
/// Draws the scene into a raster surface the size of the screen in pixels: roots and children in
/// sibling order, one graphic per node, canvas-group alpha, mask clipping. Graphics entirely
/// outside the current clip are skipped. After a draw, <see cref="DrawnGraphics"/> lists what was
/// drawn, bottom to top (each graphic's <see cref="Graphic.Depth"/> is its index there).
/// <para>
/// Each frame is first recorded (what to paint, where, under which clip) and compared with the
/// frame before: a graphic or clip whose node changed, moved, faded, changed order, appeared or
/// went away marks its old and new screen bounds dirty. Only the merged dirty rectangles are
/// cleared and repainted (everything that intersects them, in order); the rest of the surface
/// keeps last frame's pixels. A resize, a new clear colour, a requested redraw or a dirty area
/// above <see cref="FullRedrawAreaFraction"/> repaints everything.
/// </para>
/// </summary>
public sealed class Renderer : IDisposable
{
    readonly EngineRuntime _runtime;
    readonly DrawContext _ctx = new();
    List<Graphic> _drawn = new();
    List<Graphic> _previous = new();
    List<Component> _clips = new();
    List<Component> _previousClips = new();
    DisplayItem[] _items = new DisplayItem[256];
    int _itemsUsed;
    int _itemCount;
    readonly DirtyRegion _dirty = new();
    readonly SKRoundRect _clipRRect = new();
    SKRect[] _clipStack = new SKRect[16];
    int _clipDepth;
    SKSurface? _surface;
    SKSurface? _verifySurface;
    (int, int) _verifySize;
    int _width;
    int _height;
    float _screenHeight;
    int _frame;
    int _maxOrder;
    int _maxClipOrder;
    bool _tracking;
    SKColor _drawnClearColor;

    internal Renderer(EngineRuntime runtime)
    {
        _runtime = runtime;
        VerifyDirtyRegions = Environment.GetEnvironmentVariable("QORV_VERIFY_DIRTY") == "1";
    }

    /// <summary>Colour the frame is cleared to before drawing.</summary>
    public SKColor ClearColor { get; set; } = SKColors.White;

    /// <summary>Pixel format of the surface (BGRA on little-endian desktops by default).</summary>
    public SKColorType ColorType { get; set; } = SKImageInfo.PlatformColorType;

    public SKSurface? Surface => _surface;

    public IReadOnlyList<Graphic> DrawnGraphics => _drawn;

    /// <summary>Time the last draw took, in milliseconds.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>Repaint only what changed (on by default); false repaints the whole screen every drawn frame.</summary>
    public bool DirtyRegions { get; set; } = true;

    /// <summary>Above this share of the screen a frame repaints everything (one pass is cheaper than many clipped ones).</summary>
    public double FullRedrawAreaFraction { get; set; } = 0.6;

    /// <summary>
    /// Checks every partly repainted frame against a full redraw, pixel by pixel (slow: for tests).
    /// A difference is reported to <see cref="EngineRuntime.UnhandledException"/> as a
    /// <see cref="DirtyRegionMismatchException"/> and the full redraw is kept. On when the
    /// environment variable QORV_VERIFY_DIRTY is 1.
    /// </summary>
    public bool VerifyDirtyRegions { get; set; }

    /// <summary>Partly repainted frames that differed from a full redraw (with <see cref="VerifyDirtyRegions"/>).</summary>
    public int VerifyMismatches { get; private set; }

    /// <summary>True when the last draw repainted the whole screen.</summary>
    public bool LastDrawWasFull { get; private set; }

    /// <summary>The rectangles the last draw repainted, in surface pixels (origin top-left); the whole screen after a full draw, none when nothing visible changed.</summary>
    public IReadOnlyList<SKRectI> LastDirtyRects => _dirty.Rects;

    /// <summary>Pixels the last draw repainted.</summary>
    public long LastDirtyArea => _dirty.Area;

    /// <summary>
    /// When set, each graphic painted is timed and passed to it (the graphic, its milliseconds,
    /// including the flush of the canvas it forces); a profiling aid for benchmarks, off by default.
    /// </summary>
    public Action<Graphic, double>? PaintProfile { get; set; }

    internal bool HasSurfaceOfSize(int w, int h) => _surface != null && _width == w && _height == h;

    /// <summary>Draws the whole scene and returns the surface.</summary>
    public SKSurface Render(int width, int height) => Render(width, height, fullRedraw: true);

    /// <summary>Draws the scene, repainting only what changed since the last draw unless <paramref name="fullRedraw"/>, and returns the surface.</summary>
    public SKSurface Render(int width, int height, bool fullRedraw)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        bool full = fullRedraw || !DirtyRegions || ClearColor != _drawnClearColor;
        if (!HasSurfaceOfSize(width, height))
        {
            _surface?.Dispose();
            _surface = SKSurface.Create(new SKImageInfo(width, height, ColorType, SKAlphaType.Premul))
                ?? throw new InvalidOperationException($"Could not create a {width}x{height} surface.");
            _width = width;
            _height = height;
            full = true;
        }

        _frame++;
        (_previous, _drawn) = (_drawn, _previous);
        _drawn.Clear();
        (_previousClips, _clips) = (_clips, _previousClips);
        _clips.Clear();
        _itemCount = 0;
        _tracking = !full;
        _maxOrder = -1;
        _maxClipOrder = -1;
        _dirty.Reset(new SKRectI(0, 0, width, height));

        _screenHeight = height;
        _clipDepth = 0;
        _clipStack[0] = new SKRect(0, 0, width, height);
        var roots = _runtime.Scene.Roots;
        for (int i = 0; i < roots.Count; i++) Record(roots[i], 1f);
        // Items past this frame's end still name the nodes of a longer frame: a window closed since
        // would stay reachable through them.
        if (_itemCount < _itemsUsed) Array.Clear(_items, _itemCount, _itemsUsed - _itemCount);
        _itemsUsed = _itemCount;

        // What was drawn last time and not now: its pixels go, and its depth with them.
        for (int i = 0; i < _previous.Count; i++)
        {
            var g = _previous[i];
            if (g._drawRecord.Frame == _frame) continue;
            g.Depth = -1;
            if (_tracking) _dirty.Add(g._drawRecord.Bounds);
        }
        for (int i = 0; i < _previousClips.Count; i++)
        {
            var c = _previousClips[i];
            if (_tracking && c._drawRecord.Frame != _frame) _dirty.Add(c._drawRecord.Bounds);
        }
        _previous.Clear();
        _previousClips.Clear();

        if (!full && !_dirty.IsEmpty) CoverCutItems();
        if (!full && _dirty.Area >= FullRedrawAreaFraction * width * height) full = true;

        var canvas = _surface!.Canvas;
        _ctx.Canvas = canvas;
        if (full)
        {
            _dirty.SetAll();
            canvas.ResetMatrix();
            PaintArea(new SKRectI(0, 0, width, height));
        }
        else
        {
            var rects = _dirty.Rects;
            for (int i = 0; i < rects.Count; i++)
            {
                canvas.Save();
                canvas.ResetMatrix();
                canvas.ClipRect(rects[i], SKClipOperation.Intersect, false);
                PaintArea(rects[i]);
                canvas.Restore();
            }
            if (VerifyDirtyRegions && rects.Count > 0) Verify();
        }
        canvas.ResetMatrix();
        canvas.Flush();
        LastDrawWasFull = full;
        _drawnClearColor = ClearColor;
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

    static bool Contains(in SKRectI outer, in SKRectI inner) =>
        outer.Left <= inner.Left && outer.Top <= inner.Top && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom && inner.Left < inner.Right;

    static bool Intersects(in SKRectI a, in SKRectI b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    /// <summary>Whole pixels covering <paramref name="r"/>, one more on each side for anti-aliasing, cut to the screen.</summary>
    SKRectI PixelBounds(in SKRect r)
    {
        if (!(r.Left < r.Right && r.Top < r.Bottom)) return SKRectI.Empty;
        int l = (int)Math.Max(-1f, MathF.Floor(r.Left)) - 1, t = (int)Math.Max(-1f, MathF.Floor(r.Top)) - 1;
        int rr = (int)Math.Min(_width + 1f, MathF.Ceiling(r.Right)) + 1, b = (int)Math.Min(_height + 1f, MathF.Ceiling(r.Bottom)) + 1;
        return new SKRectI(Math.Max(0, l), Math.Max(0, t), Math.Min(_width, rr), Math.Min(_height, b));
    }

    // ---------------------------------------------------------------- recording

    void Record(Node node, float alpha)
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
        if (alpha <= 0f) return;

        bool clips = mask != null || rectMask != null;
        if (graphic == null && !clips)
        {
            // A plain container: nothing of its own to place or clip.
            var children = node.Children;
            for (int i = 0; i < children.Count; i++) Record(children[i], alpha);
            return;
        }

        var world = node.WorldMatrix;
        var matrix = DeviceMatrix(world);
        var localRect = node.Rect.ToSKRectFlipped();
        var bounds = MapBounds(matrix, localRect);
        var clip = _clipStack[_clipDepth];

        if (graphic != null)
        {
            // Drawn when its rectangle and paint margin reach into view; repaints cover all it may paint.
            var cullBounds = bounds;
            float margin = graphic.PaintMargin;
            if (margin > 0)
            {
                float m = margin * MathF.Sqrt(MathF.Abs(world.M11 * world.M22 - world.M12 * world.M21));
                cullBounds = SKRect.Inflate(bounds, m, m);
            }
            var paintRect = graphic.GetPaintBounds(localRect);
            var paintBounds = paintRect == localRect ? bounds : MapBounds(matrix, paintRect);
            bool visible = Intersects(cullBounds, clip) && !(mask != null && !mask.ShowMaskGraphic);
            if (visible)
            {
                var pixels = PixelBounds(SKRect.Intersect(paintBounds, clip));
                AddGraphic(graphic, node, matrix, localRect, paintRect, alpha, clip, pixels, painted: true);
                ref var item = ref NewItem(DisplayItemKind.Paint, node);
                item.Graphic = graphic;
                item.Matrix = matrix;
                item.LocalRect = localRect;
                item.Alpha = alpha;
                item.PixelScale = MathF.Sqrt(MathF.Abs(world.M11 * world.M22 - world.M12 * world.M21));
                item.Bounds = pixels;
                item.Exact = graphic.PaintsSameWhenCut && matrix.SkewX == 0 && matrix.SkewY == 0;
                item.ShapeBounds = paintRect == localRect ? pixels : PixelBounds(SKRect.Intersect(bounds, clip));
                bool opaque = _clipDepth == 0 && alpha >= 1f && graphic.IsOpaque;
                if (!item.Exact || opaque) item.Solid = SolidShape.Map(matrix, graphic.GetSolidShape(localRect));
                item.Opaque = opaque && !item.Solid.IsEmpty;
            }
            else if (mask != null && Intersects(bounds, clip))
            {
                // A hidden mask graphic still shapes the clip and takes raycasts.
                AddGraphic(graphic, node, matrix, localRect, paintRect, alpha, clip, PixelBounds(SKRect.Intersect(bounds, clip)), painted: false);
            }
        }

        var kids = node.Children;
        if (kids.Count == 0 || !clips) 
        {
            for (int i = 0; i < kids.Count; i++) Record(kids[i], alpha);
            return;
        }

        var clipBounds = SKRect.Intersect(bounds, clip);
        if (clipBounds.IsEmpty) return;
        var clipPixels = PixelBounds(clipBounds);
        AddClip((Component?)mask ?? rectMask!, node, matrix, localRect, clip, clipPixels);
        int push = _itemCount;
        ref var p = ref NewItem(DisplayItemKind.PushClip, node);
        p.Matrix = matrix;
        p.LocalRect = localRect;
        p.Bounds = clipPixels;
        p.ShapeBounds = clipPixels;
        if (rectMask != null)
        {
            p.HasRectMask = true;
            p.RectMaskRadius = Math.Min(rectMask.CornerRadius, Math.Min(localRect.Width, localRect.Height) / 2f);
        }
        if (mask != null)
        {
            p.HasMask = true;
            p.MaskShape = graphic != null ? graphic.GetClipShape(localRect) : new ClipShape(localRect, 0f);
        }
        // Only a hard-edged upright rectangle clips the same when cut again by a dirty rectangle.
        p.Exact = !p.HasMask && p.RectMaskRadius <= 0 && matrix.SkewX == 0 && matrix.SkewY == 0;
        // Inside the clip's own shape nothing is cut (two soft-edged clips on one node: not described).
        if (!(p.HasMask && p.HasRectMask && p.RectMaskRadius > 0))
            p.Solid = SolidShape.Map(matrix, p.HasMask ? p.MaskShape : new ClipShape(localRect, p.RectMaskRadius));
        PushClip(clipBounds);
        for (int i = 0; i < kids.Count; i++) Record(kids[i], alpha);
        _clipDepth--;
        NewItem(DisplayItemKind.PopClip, node);
        _items[push].End = _itemCount - 1;
    }

    ref DisplayItem NewItem(DisplayItemKind kind, Node node)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[_itemCount++];
        item = default;
        item.Kind = kind;
        item.Node = node;
        return ref item;
    }

    void AddGraphic(Graphic g, Node node, in SKMatrix matrix, in SKRect localRect, in SKRect paintRect, float alpha, in SKRect clip, SKRectI pixels, bool painted)
    {
        var now = new DrawRecord
        {
            Frame = _frame,
            Order = _drawn.Count,
            Bounds = pixels,
            NodeVersion = node.DrawVersion,
            Matrix = matrix,
            LocalRect = localRect,
            PaintRect = paintRect,
            Alpha = alpha,
            Clip = clip,
            Painted = painted,
        };
        ref var last = ref g._drawRecord;
        if (_tracking) MarkChanges(ref last, now, ref _maxOrder, g, node);
        last = now;
        g.Depth = _drawn.Count;
        _drawn.Add(g);
    }

    /// <summary>
    /// Marks dirty what changed since the last frame for one graphic or clip: where it was and where
    /// it is, when it moved, changed or was drawn below what used to lie above it (the records of
    /// one kind come in drawing order, so an order below the highest one seen means it was passed).
    /// </summary>
    void MarkChanges(ref DrawRecord last, in DrawRecord now, ref int maxOrder, Component c, Node node)
    {
        if (last.Frame == _frame - 1)
        {
            // Drawn below something that used to be above it: repaint where they meet.
            bool reordered = last.Order < maxOrder;
            if (!reordered) maxOrder = last.Order;
            if (reordered || !now.SameAs(last))
            {
                if (s_debug) Console.Error.WriteLine($"[dirty] {c.GetType().Name} {node.GetPath()}: {Why(now, last, reordered)} {last.Bounds} -> {now.Bounds}");
                _dirty.Add(last.Bounds);
                _dirty.Add(now.Bounds);
            }
        }
        else
        {
            if (s_debug) Console.Error.WriteLine($"[dirty] {c.GetType().Name} {node.GetPath()}: appears {now.Bounds}");
            _dirty.Add(now.Bounds);
        }
    }

    static string Why(in DrawRecord now, in DrawRecord last, bool reordered) =>
        reordered ? "drawn below what was above it" :
        now.NodeVersion != last.NodeVersion ? "changed" :
        now.Alpha != last.Alpha ? "faded" :
        now.LocalRect != last.LocalRect || now.PaintRect != last.PaintRect ? "resized" :
        now.Clip != last.Clip ? "clipped otherwise" : "moved";

    void AddClip(Component c, Node node, in SKMatrix matrix, in SKRect localRect, in SKRect clip, SKRectI pixels)
    {
        var now = new DrawRecord
        {
            Frame = _frame,
            Order = _clips.Count,
            Bounds = pixels,
            NodeVersion = node.DrawVersion,
            Matrix = matrix,
            LocalRect = localRect,
            Clip = clip,
            Painted = true,
        };
        ref var last = ref c._drawRecord;
        if (_tracking) MarkChanges(ref last, now, ref _maxClipOrder, c, node);
        last = now;
        _clips.Add(c);
    }

    /// <summary>
    /// Grows the dirty rectangles until none cuts through an item that would paint differently when
    /// cut (rounded shapes, curves, anti-aliased clips): such an item is then repainted whole, as a
    /// full redraw paints it. Only its shape counts, not its paint margin: what a margin holds
    /// (blurred shadows) paints the same when cut.
    /// </summary>
    void CoverCutItems()
    {
        bool grew = true;
        while (grew)
        {
            grew = false;
            for (int i = 0; i < _itemCount; i++)
            {
                ref var item = ref _items[i];
                if (item.Kind == DisplayItemKind.PopClip || item.Exact) continue;
                var b = item.ShapeBounds;
                if (b.Width <= 0 || b.Height <= 0) continue;
                var rects = _dirty.Rects;
                bool cut = false;
                for (int r = 0; r < rects.Count && !cut; r++)
                {
                    var d = rects[r];
                    if (!Intersects(b, d) || Contains(d, b) || item.Solid.Contains(d)) continue;
                    cut = true;
                }
                if (!cut) continue;
                if (s_debug) Console.Error.WriteLine($"[dirty] grows to cover {(item.Graphic?.GetType().Name ?? "clip")} {item.Node.GetPath()} {b}");
                _dirty.Add(b);
                grew = true;
            }
        }
    }

    // QORV_DEBUG_DIRTY=1 writes to stderr why each partial frame repaints what it does.
    static readonly bool s_debug = Environment.GetEnvironmentVariable("QORV_DEBUG_DIRTY") == "1";

    void PushClip(SKRect r)
    {
        if (_clipDepth + 1 >= _clipStack.Length) Array.Resize(ref _clipStack, _clipStack.Length * 2);
        _clipStack[++_clipDepth] = r;
    }

    // ---------------------------------------------------------------- painting

    /// <summary>
    /// Clears <paramref name="area"/> and paints what touches it, starting from the topmost item that
    /// covers all of it opaquely (what lies beneath would be painted over; the clear too).
    /// </summary>
    void PaintArea(SKRectI area)
    {
        int start = -1;
        for (int i = 0; i < _itemCount; i++)
        {
            if (_items[i].Opaque && _items[i].Solid.Contains(area)) start = i;
        }
        if (start < 0) _ctx.Canvas.Clear(ClearColor);
        PaintItems(area, Math.Max(0, start));
    }

    /// <summary>Paints the recorded items from <paramref name="start"/> on that touch <paramref name="area"/> (the canvas is already clipped to it, or is the whole screen).</summary>
    void PaintItems(SKRectI area, int start = 0)
    {
        var canvas = _ctx.Canvas;
        for (int i = start; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            switch (item.Kind)
            {
                case DisplayItemKind.Paint:
                    if (!Intersects(item.Bounds, area)) continue;
                    canvas.SetMatrix(item.Matrix);
                    _ctx.Rect = item.LocalRect;
                    _ctx.Alpha = item.Alpha;
                    _ctx.Node = item.Node;
                    _ctx.PixelScale = item.PixelScale;
                    int save = canvas.SaveCount;
                    long timed = PaintProfile != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
                    try
                    {
                        item.Graphic!.InvokePaint(_ctx);
                    }
                    catch (Exception ex)
                    {
                        _runtime.ReportException(ex);
                    }
                    if (canvas.SaveCount != save) canvas.RestoreToCount(save);
                    if (PaintProfile != null)
                    {
                        canvas.Flush();
                        PaintProfile(item.Graphic!, System.Diagnostics.Stopwatch.GetElapsedTime(timed).TotalMilliseconds);
                    }
                    break;
                case DisplayItemKind.PushClip:
                    if (!Intersects(item.Bounds, area))
                    {
                        i = item.End;
                        continue;
                    }
                    canvas.Save();
                    canvas.SetMatrix(item.Matrix);
                    ApplyClip(canvas, in item);
                    break;
                case DisplayItemKind.PopClip:
                    canvas.Restore();
                    break;
            }
        }
    }

    void ApplyClip(SKCanvas canvas, in DisplayItem item)
    {
        var localRect = item.LocalRect;
        if (item.HasRectMask)
        {
            float r = item.RectMaskRadius;
            if (r > 0)
            {
                _clipRRect.SetRect(localRect, r, r);
                canvas.ClipRoundRect(_clipRRect, SKClipOperation.Intersect, true);
            }
            else
            {
                canvas.ClipRect(localRect, SKClipOperation.Intersect, item.Matrix.SkewX != 0 || item.Matrix.SkewY != 0);
            }
        }
        if (item.HasMask)
        {
            var shape = item.MaskShape;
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
    }

    // ---------------------------------------------------------------- checking

    /// <summary>Paints the whole recorded frame on a second surface and compares it with the partly repainted one.</summary>
    void Verify()
    {
        if (_verifySurface == null || _verifySize != (_width, _height))
        {
            _verifySize = (_width, _height);
            _verifySurface?.Dispose();
            _verifySurface = SKSurface.Create(new SKImageInfo(_width, _height, ColorType, SKAlphaType.Premul))
                ?? throw new InvalidOperationException("Could not create the surface to check dirty regions on.");
        }
        var main = _ctx.Canvas;
        var check = _verifySurface.Canvas;
        _ctx.Canvas = check;
        check.ResetMatrix();
        check.Clear(ClearColor);
        PaintItems(new SKRectI(0, 0, _width, _height));
        check.Flush();
        _ctx.Canvas = main;
        main.ResetMatrix();
        main.Flush();

        using var got = _surface!.PeekPixels();
        using var want = _verifySurface.PeekPixels();
        var diff = FrameDiff.Compare(got, want);
        if (diff.Pixels == 0) return;
        VerifyMismatches++;
        want.ReadPixels(got);
        var rects = string.Join(", ", _dirty.Rects.Select(r => $"({r.Left},{r.Top})-({r.Right},{r.Bottom})"));
        _runtime.ReportException(new DirtyRegionMismatchException(
            $"A partly repainted frame differs from a full redraw in {diff.Pixels} pixels within ({diff.Bounds.Left},{diff.Bounds.Top})-({diff.Bounds.Right},{diff.Bounds.Bottom}) " +
            $"(first at {diff.First.X},{diff.First.Y}, at most {diff.MaxChannelDelta} apart in a channel); repainted: {rects}."));
    }

    public void Dispose()
    {
        _surface?.Dispose();
        _surface = null;
        _verifySurface?.Dispose();
        _verifySurface = null;
        _ctx.Dispose();
        _clipRRect.Dispose();
    }
}
