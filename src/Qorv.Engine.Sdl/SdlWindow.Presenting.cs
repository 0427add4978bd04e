using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Qorv.Engine.Sdl;

public sealed unsafe partial class SdlWindow
{
    private SDL_Texture* _texture;
    private int _textureWidth, _textureHeight;
    private SKColorType _textureColorType;
    private SDL_ScaleMode _textureScaleMode;

    /// <summary>Frames shown so far.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Time the last <see cref="Present(SKPixmap, IReadOnlyList{SKRectI})"/> spent copying pixels into the texture, in milliseconds.</summary>
    public double LastUploadMilliseconds { get; private set; }

    /// <summary>Time the last present took as a whole (upload, copy to the window, present), in milliseconds.</summary>
    public double LastPresentMilliseconds { get; private set; }

    /// <summary>Pixels the last present copied into the texture.</summary>
    public long LastUploadedPixels { get; private set; }

    /// <summary>
    /// Shows a frame drawn on the CPU: the pixels are copied into a streaming texture that is
    /// stretched over the whole drawable area. A frame whose size lags behind a resize is
    /// stretched for that one frame rather than dropped.
    /// </summary>
    public void Present(SKPixmap frame) => Present(frame, null);

    /// <summary>
    /// Shows a frame of which only <paramref name="changed"/> (pixels, origin top-left) differ from
    /// the one shown before: only those rectangles are copied into the texture, which keeps the
    /// rest. A new texture (first frame, resize) takes the whole frame; null means all changed.
    /// </summary>
    public void Present(SKPixmap frame, IReadOnlyList<SKRectI>? changed)
    {
        ArgumentNullException.ThrowIfNull(frame);
        CheckThread();
        if (UsesSurface)
        {
            PresentToSurface(frame, changed);
            return;
        }
        var format = frame.ColorType switch
        {
            SKColorType.Bgra8888 => SDL_PIXELFORMAT_BGRA32,
            SKColorType.Rgba8888 => SDL_PIXELFORMAT_RGBA32,
            _ => throw new ArgumentException($"frames in {frame.ColorType} cannot be shown; draw in Bgra8888 or Rgba8888", nameof(frame)),
        };
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool fresh = EnsureTexture(frame.Width, frame.Height, frame.ColorType, format);
        if (fresh || changed == null) UploadAll(frame);
        else UploadParts(frame, changed);
        LastUploadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // A frame of the drawable's size maps pixel to pixel; only a frame lagging a resize is filtered.
        var scale = (frame.Width, frame.Height) == PixelSize ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR;
        if (scale != _textureScaleMode)
        {
            SDL_SetTextureScaleMode(_texture, scale);
            _textureScaleMode = scale;
        }
        // The texture covers the whole drawable and is copied without blending: nothing to clear first.
        SDL_RenderTexture(_renderer, _texture, null, null);
        SDL_RenderPresent(_renderer);
        PresentedFrames++;
        LastPresentMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void UploadAll(SKPixmap frame)
    {
        if (!SDL_UpdateTexture(_texture, null, frame.GetPixels(), frame.RowBytes))
            throw new SdlException("SDL_UpdateTexture");
        LastUploadedPixels = (long)frame.Width * frame.Height;
    }

    private void UploadParts(SKPixmap frame, IReadOnlyList<SKRectI> changed)
    {
        long pixels = 0;
        var basePtr = (byte*)frame.GetPixels();
        for (int i = 0; i < changed.Count; i++)
        {
            var r = SKRectI.Intersect(changed[i], new SKRectI(0, 0, frame.Width, frame.Height));
            if (r.Width <= 0 || r.Height <= 0) continue;
            var rect = new SDL_Rect { x = r.Left, y = r.Top, w = r.Width, h = r.Height };
            var start = basePtr + (long)r.Top * frame.RowBytes + r.Left * frame.BytesPerPixel;
            if (!SDL_UpdateTexture(_texture, &rect, (IntPtr)start, frame.RowBytes))
                throw new SdlException("SDL_UpdateTexture");
            pixels += (long)r.Width * r.Height;
        }
        LastUploadedPixels = pixels;
    }

    /// <summary>Makes sure the texture fits the frame; true when it was (re)created and holds nothing yet.</summary>
    private bool EnsureTexture(int width, int height, SKColorType colorType, SDL_PixelFormat format)
    {
        if (_texture != null && width == _textureWidth && height == _textureHeight && colorType == _textureColorType)
            return false;
        if (_texture != null) SDL_DestroyTexture(_texture);
        _texture = SDL_CreateTexture(_renderer, format, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, width, height);
        if (_texture == null) throw new SdlException("SDL_CreateTexture");
        SDL_SetTextureScaleMode(_texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        _textureScaleMode = SDL_ScaleMode.SDL_SCALEMODE_LINEAR;
        // Frames are opaque (premultiplied over the clear colour): copying them equals blending over black, and costs less.
        SDL_SetTextureBlendMode(_texture, SDL_BLENDMODE_NONE);
        _textureWidth = width;
        _textureHeight = height;
        _textureColorType = colorType;
        return true;
    }

    private void DisposePresenter()
    {
        if (_texture != null) SDL_DestroyTexture(_texture);
        _texture = null;
    }
}
