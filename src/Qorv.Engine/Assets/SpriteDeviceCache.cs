using SkiaSharp;
using Qorv.Engine.Widgets;

namespace Qorv.Engine.Assets;

/// <summary>
/// One graphic's sprite as last shown: drawn once (scaled, sampled, rounded) into pixels of exactly
/// the device rectangle it covers, at the same sub-pixel position, then copied to the screen as it
/// is. Scaling a bitmap up through a rounded clip or replaying a vector picture costs a good part
/// of a millisecond per picture on a large screen; a copy costs a few microseconds. The pixels are
/// a function of the sprite, its device rectangle and its rounding only, so a frame drawn from the
/// copy equals one drawn when the copy was made. The copy is remade when any of them changes (a
/// picture that moves by a fraction of a pixel every frame remakes it every frame, into the same
/// memory while its size stays).
/// </summary>
internal sealed class SpriteDeviceCache : IDisposable
{
    /// <summary>Pictures larger than this on screen (pixels) are drawn directly.</summary>
    const long MaxPixels = 4096L * 2160;

    static readonly SKPaint s_edges = new() { IsAntialias = true };

    Sprite? _sprite;
    SKRect _device;
    float _radiusX, _radiusY;
    SKBitmap? _pixels;
    SKCanvas? _canvas;
    SKImage? _image;
    SKPointI _origin;

    /// <summary>
    /// Draws <paramref name="sprite"/> stretched over <paramref name="rect"/> (rounded by
    /// <paramref name="radius"/>) through its copy, with <paramref name="paint"/> (alpha, tint); false
    /// when the canvas is rotated, skewed or the picture too large, for the caller to draw directly.
    /// </summary>
    public bool TryDraw(SKCanvas canvas, Sprite sprite, SKRect rect, float radius, SKPaint paint)
    {
        var m = canvas.TotalMatrix;
        if (m.SkewX != 0 || m.SkewY != 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.ScaleX <= 0 || m.ScaleY <= 0) return false;
        var device = m.MapRect(rect);
        int x0 = (int)MathF.Floor(device.Left), y0 = (int)MathF.Floor(device.Top);
        int w = (int)MathF.Ceiling(device.Right) - x0, h = (int)MathF.Ceiling(device.Bottom) - y0;
        if (w <= 0 || h <= 0 || (long)w * h > MaxPixels) return false;
        float rx = radius * m.ScaleX, ry = radius * m.ScaleY;
        if (_image == null || !ReferenceEquals(_sprite, sprite) || _device != device || _radiusX != rx || _radiusY != ry)
        {
            if (!Make(sprite, rect, radius, m, x0, y0, w, h)) return false;
            _sprite = sprite;
            _device = device;
            _radiusX = rx;
            _radiusY = ry;
        }
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(_image!, _origin.X, _origin.Y, SKSamplingOptions.Default, paint);
        canvas.Restore();
        return true;
    }

    bool Make(Sprite sprite, SKRect rect, float radius, SKMatrix m, int x0, int y0, int w, int h)
    {
        if (_pixels == null || _pixels.Width != w || _pixels.Height != h)
        {
            Release();
            var pixels = new SKBitmap(new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
            if (pixels.GetPixels() == IntPtr.Zero)
            {
                pixels.Dispose();
                return false;
            }
            _pixels = pixels;
            _canvas = new SKCanvas(pixels);
            // The image shares the bitmap's memory: redrawing the bitmap redraws the image.
            using (var pixmap = pixels.PeekPixels()) _image = SKImage.FromPixels(pixmap);
            if (_image == null)
            {
                Release();
                return false;
            }
        }
        var c = _canvas!;
        c.Save();
        c.ResetMatrix();
        c.Clear(SKColors.Transparent);
        c.SetMatrix(m.PostConcat(SKMatrix.CreateTranslation(-x0, -y0)));
        if (radius > 0) Shapes.ClipRoundRect(c, rect, radius);
        // A vector picture drawn with a paint goes through a layer; without one it paints the same here.
        sprite.Draw(c, rect, sprite.IsVector ? null : s_edges);
        c.Restore();
        _origin = new SKPointI(x0, y0);
        return true;
    }

    void Release()
    {
        _image?.Dispose();
        _image = null;
        _canvas?.Dispose();
        _canvas = null;
        _pixels?.Dispose();
        _pixels = null;
        _sprite = null;
    }

    public void Dispose() => Release();
}
