using SkiaSharp;
using Svg.Skia;

namespace Qorv.Engine.Assets;

/// <summary>
/// A picture to draw: a region of a bitmap (PNG, JPEG) or a vector picture (SVG), with optional
/// nine-slice borders in the sprite's own units. Sprites loaded through <see cref="SpriteLoader"/>
/// are shared and cached; do not dispose those.
/// </summary>
public sealed class Sprite : IDisposable
{
    static readonly SKSamplingOptions s_sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);
    static readonly SKSamplingOptions s_bilinear = new(SKFilterMode.Linear, SKMipmapMode.None);

    // Sampling a raster picture with mipmaps makes Skia build the whole mipmap chain on every draw
    // (milliseconds for one cover). Pictures drawn at half their size or more are sampled bilinearly;
    // smaller ones are drawn from one copy scaled (with mipmaps, once) to the size last drawn.
    SKImage? _scaled;
    SKSizeI _scaledSize;

    Sprite(SKImage? image, SKPicture? picture, SKRect rect, Thickness border, string? name)
    {
        Image = image;
        Picture = picture;
        Rect = rect;
        Border = border;
        Name = name;
    }

    /// <summary>The resource path or file it came from, when known.</summary>
    public string? Name { get; }
    public SKImage? Image { get; }
    public SKPicture? Picture { get; }
    /// <summary>The region of the image (pixels) or picture (its units) this sprite shows.</summary>
    public SKRect Rect { get; }
    /// <summary>Nine-slice borders; zero for a sprite that is only stretched.</summary>
    public Thickness Border { get; }
    public float Width => Rect.Width;
    public float Height => Rect.Height;
    public bool IsVector => Picture != null;

    public static Sprite FromImage(SKImage image, Thickness border = default, string? name = null) =>
        new(image, null, new SKRect(0, 0, image.Width, image.Height), border, name);

    public static Sprite FromImage(SKImage image, SKRect rect, Thickness border = default, string? name = null) =>
        new(image, null, rect, border, name);

    /// <summary>Decodes PNG, JPEG (or anything Skia decodes); throws <see cref="InvalidDataException"/> on data it cannot read.</summary>
    public static Sprite FromEncoded(ReadOnlySpan<byte> data, string? name = null, Thickness border = default)
    {
        var image = SKImage.FromEncodedData(data) ?? throw new InvalidDataException($"cannot decode picture {name ?? "(bytes)"}");
        // A raster copy keeps drawing cheap and independent of the encoded bytes.
        var raster = image.ToRasterImage(true) ?? image;
        if (!ReferenceEquals(raster, image)) image.Dispose();
        return FromImage(raster, border, name);
    }

    /// <summary>Parses SVG text into a vector sprite sized by its view box.</summary>
    public static Sprite FromSvg(string svgText, string? name = null, Thickness border = default)
    {
        SKSvg svg;
        try
        {
            svg = SKSvg.CreateFromSvg(svgText);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"cannot read SVG {name ?? "(text)"}: {e.Message}", e);
        }
        using (svg)
        {
            var picture = svg.Picture ?? throw new InvalidDataException($"cannot read SVG {name ?? "(text)"}");
            // Re-record so the picture outlives the SVG document.
            var rect = picture.CullRect;
            using var recorder = new SKPictureRecorder();
            var canvas = recorder.BeginRecording(rect);
            canvas.DrawPicture(picture);
            var own = recorder.EndRecording();
            return new Sprite(null, own, rect, border, name);
        }
    }

    /// <summary>Loads a file by its extension (.svg as vector, anything else decoded as a bitmap).</summary>
    public static Sprite FromFile(string path, Thickness border = default)
    {
        if (path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            return FromSvg(File.ReadAllText(path), path, border);
        return FromEncoded(File.ReadAllBytes(path), path, border);
    }

    /// <summary>A sprite over the same picture with other nine-slice borders.</summary>
    public Sprite WithBorder(Thickness border) => new(Image, Picture, Rect, border, Name) { _shared = true };

    /// <summary>A sprite over a region of the same picture.</summary>
    public Sprite WithRect(SKRect rect) => new(Image, Picture, rect, Border, Name) { _shared = true };

    bool _shared;

    /// <summary>Draws a region of the sprite (in sprite units, relative to <see cref="Rect"/>'s origin) into <paramref name="dest"/>.</summary>
    public void DrawRegion(SKCanvas canvas, SKRect source, SKRect dest, SKPaint? paint)
    {
        if (source.Width <= 0 || source.Height <= 0 || dest.Width <= 0 || dest.Height <= 0) return;
        var src = new SKRect(Rect.Left + source.Left, Rect.Top + source.Top, Rect.Left + source.Right, Rect.Top + source.Bottom);
        if (Image != null)
        {
            DrawImage(canvas, src, dest, paint);
            return;
        }
        if (Picture == null) return;
        canvas.Save();
        canvas.ClipRect(dest, SKClipOperation.Intersect, true);
        var m = SKMatrix.CreateTranslation(-src.Left, -src.Top)
            .PostConcat(SKMatrix.CreateScale(dest.Width / src.Width, dest.Height / src.Height))
            .PostConcat(SKMatrix.CreateTranslation(dest.Left, dest.Top));
        canvas.DrawPicture(Picture, in m, paint);
        canvas.Restore();
    }

    void DrawImage(SKCanvas canvas, SKRect src, SKRect dest, SKPaint? paint)
    {
        var m = canvas.TotalMatrix;
        float deviceWidth = dest.Width * MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY);
        float deviceHeight = dest.Height * MathF.Sqrt(m.ScaleY * m.ScaleY + m.SkewX * m.SkewX);
        if (deviceWidth >= src.Width * 0.5f && deviceHeight >= src.Height * 0.5f)
        {
            canvas.DrawImage(Image!, src, dest, s_bilinear, paint);
            return;
        }
        if (src != Rect || deviceWidth < 1 || deviceHeight < 1)
        {
            canvas.DrawImage(Image!, src, dest, s_sampling, paint);
            return;
        }
        var size = new SKSizeI((int)MathF.Ceiling(deviceWidth), (int)MathF.Ceiling(deviceHeight));
        if (_scaled is null || _scaledSize != size)
        {
            _scaled?.Dispose();
            _scaled = Scale(size);
            _scaledSize = size;
            ScaledCopies++;
        }
        if (_scaled is null) canvas.DrawImage(Image!, src, dest, s_sampling, paint);
        else canvas.DrawImage(_scaled, new SKRect(0, 0, size.Width, size.Height), dest, s_bilinear, paint);
    }

    SKImage? Scale(SKSizeI size)
    {
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        if (surface is null) return null;
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.DrawImage(Image!, Rect, new SKRect(0, 0, size.Width, size.Height), s_sampling);
        var snapshot = surface.Snapshot();
        // The copy must not share pixels with the surface; a snapshot that already owns them is returned as is.
        var raster = snapshot.ToRasterImage(true) ?? snapshot;
        if (!ReferenceEquals(raster, snapshot)) snapshot.Dispose();
        return raster;
    }

    /// <summary>How many scaled copies this sprite has made so far (each replaces the last); a diagnostic.</summary>
    public int ScaledCopies { get; private set; }

    /// <summary>Draws the whole sprite stretched over <paramref name="dest"/>.</summary>
    public void Draw(SKCanvas canvas, SKRect dest, SKPaint? paint) =>
        DrawRegion(canvas, new SKRect(0, 0, Width, Height), dest, paint);

    /// <summary>
    /// Nine-slice drawing: corners keep their size (times <paramref name="borderScale"/>), edges stretch
    /// one way, the centre both ways. Borders shrink evenly when the destination is smaller than they are.
    /// </summary>
    public void DrawSliced(SKCanvas canvas, SKRect dest, SKPaint? paint, float borderScale = 1f, bool fillCenter = true, Thickness? borderOverride = null)
    {
        var b = borderOverride ?? Border;
        if (b.IsZero)
        {
            Draw(canvas, dest, paint);
            return;
        }
        float l = b.Left * borderScale, t = b.Top * borderScale, r = b.Right * borderScale, bt = b.Bottom * borderScale;
        if (l + r > dest.Width && l + r > 0) { var k = dest.Width / (l + r); l *= k; r *= k; }
        if (t + bt > dest.Height && t + bt > 0) { var k = dest.Height / (t + bt); t *= k; bt *= k; }
        float[] sx = [0, b.Left, Width - b.Right, Width];
        float[] sy = [0, b.Top, Height - b.Bottom, Height];
        float[] dx = [dest.Left, dest.Left + l, dest.Right - r, dest.Right];
        float[] dy = [dest.Top, dest.Top + t, dest.Bottom - bt, dest.Bottom];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            if (!fillCenter && row == 1 && col == 1) continue;
            DrawRegion(canvas, new SKRect(sx[col], sy[row], sx[col + 1], sy[row + 1]),
                new SKRect(dx[col], dy[row], dx[col + 1], dy[row + 1]), paint);
        }
    }

    /// <summary>
    /// Repeats the sprite at its own size (times <paramref name="scale"/>) from the top-left corner of
    /// <paramref name="dest"/>, cut at its edges. Very small tiles over a large area are drawn larger
    /// so that at most 4096 are drawn.
    /// </summary>
    public void DrawTiled(SKCanvas canvas, SKRect dest, SKPaint? paint, float scale = 1f)
    {
        if (Width <= 0 || Height <= 0 || dest.Width <= 0 || dest.Height <= 0) return;
        var tw = Width * Math.Max(0.01f, scale);
        var th = Height * Math.Max(0.01f, scale);
        var count = MathF.Ceiling(dest.Width / tw) * MathF.Ceiling(dest.Height / th);
        if (count > 4096)
        {
            var grow = MathF.Sqrt(count / 4096f);
            tw *= grow;
            th *= grow;
        }
        canvas.Save();
        canvas.ClipRect(dest, SKClipOperation.Intersect, true);
        for (var y = dest.Top; y < dest.Bottom; y += th)
        for (var x = dest.Left; x < dest.Right; x += tw)
            Draw(canvas, new SKRect(x, y, x + tw, y + th), paint);
        canvas.Restore();
    }

    public void Dispose()
    {
        _scaled?.Dispose();
        _scaled = null;
        if (_shared) return;
        Image?.Dispose();
        Picture?.Dispose();
    }

    public override string ToString() => Name ?? $"Sprite {Width}x{Height}";
}
