using Qorv.Engine.Rendering;
using SkiaSharp;

namespace Qorv.Engine.Widgets;

/// <summary>
/// Draws a texture that code replaces often: video frames, camera frames, rendered PDF pages.
/// <see cref="SetPixels"/> copies an RGBA (or BGRA) frame into a bitmap the widget owns and reuses while the
/// frame size stays the same; <see cref="texture"/> takes an image the caller owns.
/// </summary>
public class RawImage : Graphic, ITintable
{
    [SerializeField] Rect m_UvRect = new(0, 0, 1, 1);
    [SerializeField] float m_Radius;
    [SerializeField] bool m_PreserveAspect;

    SKImage? _texture;
    SKBitmap? _bitmap;
    // An image over the bitmap's own pixels (no copy), made anew for each frame: drawing a mutable
    // bitmap would copy all of it into a new image every time it is drawn.
    SKImage? _frameImage;
    Color _tint = Qorv.Engine.Color.White;
    readonly object _pixelLock = new();
    int _frameVersion;

    /// <summary>An image owned by the caller (not disposed here); setting it clears frames from <see cref="SetPixels"/>.</summary>
    [NotSerialized]
    public SKImage? texture
    {
        get => _texture;
        set
        {
            if (_texture == value) return;
            _texture = value;
            SetDirty();
        }
    }

    /// <summary>The part of the texture shown, in 0..1 of its width and height (y up: 0 is the bottom row).</summary>
    [NotSerialized] public Rect uvRect { get => m_UvRect; set { if (m_UvRect != value) { m_UvRect = value; SetDirty(); } } }
    [NotSerialized] public float radius { get => m_Radius; set { if (m_Radius != value) { m_Radius = value; SetDirty(); } } }
    /// <summary>Letterboxes the texture instead of stretching it.</summary>
    [NotSerialized] public bool preserveAspect { get => m_PreserveAspect; set { if (m_PreserveAspect != value) { m_PreserveAspect = value; SetDirty(); } } }

    [NotSerialized]
    public Color tint
    {
        get => _tint;
        set { if (_tint != value) { _tint = value; SetDirty(); } }
    }

    /// <summary>Width and height of what is shown now (0 when nothing is).</summary>
    public (int width, int height) textureSize
    {
        get
        {
            lock (_pixelLock)
            {
                if (_texture != null) return (_texture.Width, _texture.Height);
                if (_bitmap != null) return (_bitmap.Width, _bitmap.Height);
                return (0, 0);
            }
        }
    }

    /// <summary>Counts frames given to <see cref="SetPixels"/>.</summary>
    public int frameVersion => _frameVersion;

    /// <summary>
    /// Copies one RGBA frame (<paramref name="stride"/> bytes per row, 0 for width × 4), or a BGRA one
    /// when <paramref name="format"/> says so. Safe to call from a decoder thread; the copy is drawn by
    /// the next frame.
    /// </summary>
    public void SetPixels(ReadOnlySpan<byte> rgba, int width, int height, int stride = 0, PixelFormat format = PixelFormat.Rgba32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "the frame is empty");
        if (stride == 0) stride = width * 4;
        if (rgba.Length < stride * (height - 1) + width * 4) throw new ArgumentException("the buffer is smaller than the frame", nameof(rgba));
        lock (_pixelLock)
        {
            var colorType = format == PixelFormat.Rgba32 ? SKColorType.Rgba8888 : SKColorType.Bgra8888;
            var alphaType = format == PixelFormat.OpaqueBgra32 ? SKAlphaType.Opaque : SKAlphaType.Unpremul;
            _frameImage?.Dispose();
            _frameImage = null;
            if (_bitmap == null || _bitmap.Width != width || _bitmap.Height != height || _bitmap.ColorType != colorType || _bitmap.AlphaType != alphaType)
            {
                _bitmap?.Dispose();
                _bitmap = new SKBitmap(new SKImageInfo(width, height, colorType, alphaType));
            }
            var dst = _bitmap.GetPixelSpan();
            var rowBytes = _bitmap.RowBytes;
            for (var y = 0; y < height; y++)
                rgba.Slice(y * stride, width * 4).CopyTo(dst.Slice(y * rowBytes, width * 4));
            _bitmap.NotifyPixelsChanged();
            using (var pixels = _bitmap.PeekPixels()) _frameImage = SKImage.FromPixels(pixels);
            _texture = null;
            _frameVersion++;
        }
        // Marking dirty touches the scene; other threads post that to the main thread.
        var rt = Runtime;
        if (rt == null || rt.Dispatcher.CheckAccess()) SetDirty();
        else rt.Dispatcher.Post(SetDirty);
    }

    /// <summary>Drops the current frame or texture.</summary>
    public void Clear()
    {
        lock (_pixelLock)
        {
            DropFrame();
            _texture = null;
        }
        SetDirty();
    }

    /// <summary>The unrounded colour shown before the first picture paints the same when cut; a picture does not (Skia samples a cut bitmap otherwise).</summary>
    public override bool PaintsSameWhenCut => m_Radius <= 0 && _texture == null && _bitmap == null;

    /// <summary>An opaque frame (<see cref="PixelFormat.OpaqueBgra32"/>) fills the rectangle when it is neither rounded, letterboxed nor faded.</summary>
    public override bool IsOpaque
    {
        get
        {
            lock (_pixelLock)
                return _texture == null && _bitmap is { AlphaType: SKAlphaType.Opaque } && m_Radius <= 0 && !m_PreserveAspect && (Color * _tint).A >= 1f;
        }
    }

    public override ClipShape? GetSolidShape(SKRect rect) => IsOpaque ? new ClipShape(rect, 0f) : null;

    protected override void OnPaint(DrawContext ctx)
    {
        var canvas = ctx.Canvas;
        var rect = ctx.Rect;
        lock (_pixelLock)
        {
            int w, h;
            if (_texture != null) (w, h) = (_texture.Width, _texture.Height);
            else if (_bitmap != null) (w, h) = (_bitmap.Width, _bitmap.Height);
            else
            {
                // Nothing to show yet: the colour as a placeholder.
                ctx.FillRoundRect(rect, m_Radius, Color * _tint);
                return;
            }
            var src = new SKRect(m_UvRect.X * w, (1 - m_UvRect.Y - m_UvRect.Height) * h, (m_UvRect.X + m_UvRect.Width) * w, (1 - m_UvRect.Y) * h);
            if (m_PreserveAspect && src.Height > 0)
            {
                var aspect = src.Width / src.Height;
                var dw = rect.Width;
                var dh = dw / aspect;
                if (dh > rect.Height) { dh = rect.Height; dw = dh * aspect; }
                rect = SKRect.Create(rect.MidX - dw / 2, rect.MidY - dh / 2, dw, dh);
            }
            var saved = canvas.Save();
            if (m_Radius > 0) Shapes.ClipRoundRect(canvas, rect, m_Radius);
            var paint = ctx.ScratchPaint();
            var tinted = (Color * _tint).ToSKColor(ctx.Alpha);
            paint.Color = SKColors.White.WithAlpha(tinted.Alpha);
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
            if (_texture != null) canvas.DrawImage(_texture, src, rect, sampling, paint);
            else if (_frameImage != null && PixelForPixel(canvas.TotalMatrix, src, rect, w, h) is { } at)
            {
                // A frame made at its size on screen (a video decoded at the picture's pixel size) is
                // copied pixel for pixel: resampling it for a fraction of a pixel costs several times more.
                canvas.ResetMatrix();
                canvas.DrawImage(_frameImage, at.X, at.Y, new SKSamplingOptions(SKFilterMode.Nearest), paint);
            }
            else if (_frameImage != null) canvas.DrawImage(_frameImage, src, rect, sampling, paint);
            else canvas.DrawBitmap(_bitmap!, src, rect, sampling, paint);
            canvas.RestoreToCount(saved);
        }
    }

    /// <summary>
    /// Where to copy the whole frame (<paramref name="w"/> × <paramref name="h"/>) unscaled, in whole
    /// device pixels, when that covers <paramref name="rect"/> to within a pixel (every whole pixel
    /// inside it included) without rotation or skew; null otherwise.
    /// </summary>
    static SKPoint? PixelForPixel(SKMatrix matrix, SKRect src, SKRect rect, int w, int h)
    {
        if (matrix.SkewX != 0 || matrix.SkewY != 0 || matrix.Persp0 != 0 || matrix.Persp1 != 0 || matrix.ScaleX <= 0 || matrix.ScaleY <= 0) return null;
        if (src != new SKRect(0, 0, w, h)) return null;
        var device = matrix.MapRect(rect);
        if (Math.Abs(device.Width - w) > 1 || Math.Abs(device.Height - h) > 1) return null;
        var x = MathF.Round(device.MidX - w / 2f);
        var y = MathF.Round(device.MidY - h / 2f);
        // It must cover every whole pixel inside the rectangle: an opaque frame hides what lies there.
        if (x > MathF.Ceiling(device.Left) || x + w < MathF.Floor(device.Right) || y > MathF.Ceiling(device.Top) || y + h < MathF.Floor(device.Bottom)) return null;
        return new SKPoint(x, y);
    }

    protected override void OnDestroy()
    {
        lock (_pixelLock) DropFrame();
    }

    void DropFrame()
    {
        _frameImage?.Dispose();
        _frameImage = null;
        _bitmap?.Dispose();
        _bitmap = null;
    }
}
