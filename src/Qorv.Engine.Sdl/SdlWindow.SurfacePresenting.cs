using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Qorv.Engine.Sdl;

/// <summary>
/// The "surface" presenter: no SDL renderer; the frame's changed rectangles are copied into the
/// window's own surface and only those rectangles are shown (SDL_UpdateWindowSurfaceRects: on
/// X11 a shared-memory put per rectangle). Nothing of the frame that did not change is touched,
/// and no GPU emulation runs on the CPU where the machine has no GPU.
/// </summary>
public sealed unsafe partial class SdlWindow
{
    /// <summary>The name that asks for this presenter in <see cref="SdlWindowSettings.RenderDriver"/> and QORV_RENDER_DRIVER.</summary>
    public const string SurfaceDriver = "surface";

    private SDL_Surface* _shownSurface;
    private int _shownWidth, _shownHeight;
    private readonly List<SDL_Rect> _surfaceRects = new();

    private bool UsesSurface => _renderer == null;

    private bool TryUseSurface()
    {
        // A window with a surface cannot have a renderer, and the reverse: this is the window's one way
        // to show frames. The system's own frame buffer (X11 shared memory, GDI, Cocoa), not SDL's
        // emulation of one over a renderer.
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        var surface = SDL_GetWindowSurface(_window);
        return surface != null;
    }

    private void PresentToSurface(SKPixmap frame, IReadOnlyList<SKRectI>? changed)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var surface = SDL_GetWindowSurface(_window);
        if (surface == null) throw new SdlException("SDL_GetWindowSurface");
        // A new surface (first frame, resize, a lost one) holds nothing yet: it takes the whole frame.
        var fresh = surface != _shownSurface || surface->w != _shownWidth || surface->h != _shownHeight;
        _shownSurface = surface;
        _shownWidth = surface->w;
        _shownHeight = surface->h;
        _surfaceRects.Clear();
        long pixels = 0;
        if ((frame.Width, frame.Height) != (surface->w, surface->h))
        {
            // A frame lagging behind a resize is stretched over the window for that one frame.
            BlitScaled(frame, surface);
            _surfaceRects.Add(new SDL_Rect { x = 0, y = 0, w = surface->w, h = surface->h });
            pixels = (long)surface->w * surface->h;
        }
        else
        {
            var whole = new SKRectI(0, 0, frame.Width, frame.Height);
            if (fresh || changed == null) pixels += CopyRect(frame, surface, whole);
            else
                foreach (var c in changed)
                    pixels += CopyRect(frame, surface, SKRectI.Intersect(c, whole));
        }
        LastUploadedPixels = pixels;
        LastUploadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (_surfaceRects.Count > 0)
        {
            var rects = _surfaceRects.ToArray();
            fixed (SDL_Rect* r = rects)
                if (!SDL_UpdateWindowSurfaceRects(_window, r, rects.Length)) throw new SdlException("SDL_UpdateWindowSurfaceRects");
        }
        PresentedFrames++;
        LastPresentMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Copies one rectangle of the frame into the window's surface; returns the pixels copied.</summary>
    private long CopyRect(SKPixmap frame, SDL_Surface* surface, SKRectI r)
    {
        if (r.Width <= 0 || r.Height <= 0) return 0;
        var src = (byte*)frame.GetPixels() + (long)r.Top * frame.RowBytes + r.Left * frame.BytesPerPixel;
        var dst = (byte*)surface->pixels + (long)r.Top * surface->pitch + r.Left * 4;
        var sameBytes = frame.ColorType == SKColorType.Bgra8888 &&
                        surface->format is SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888;
        if (sameBytes)
        {
            // Little-endian XRGB8888 is B, G, R, X in memory: the frame's own bytes.
            var rowBytes = r.Width * 4;
            for (var y = 0; y < r.Height; y++)
                Buffer.MemoryCopy(src + (long)y * frame.RowBytes, dst + (long)y * surface->pitch, rowBytes, rowBytes);
        }
        else if (!SDL_ConvertPixels(r.Width, r.Height, FrameFormat(frame), (IntPtr)src, frame.RowBytes, surface->format, (IntPtr)dst, surface->pitch))
            throw new SdlException("SDL_ConvertPixels");
        _surfaceRects.Add(new SDL_Rect { x = r.Left, y = r.Top, w = r.Width, h = r.Height });
        return (long)r.Width * r.Height;
    }

    private static void BlitScaled(SKPixmap frame, SDL_Surface* surface)
    {
        var source = SDL_CreateSurfaceFrom(frame.Width, frame.Height, FrameFormat(frame), frame.GetPixels(), frame.RowBytes);
        if (source == null) throw new SdlException("SDL_CreateSurfaceFrom");
        try
        {
            SDL_SetSurfaceBlendMode(source, SDL_BLENDMODE_NONE);
            if (!SDL_BlitSurfaceScaled(source, null, surface, null, SDL_ScaleMode.SDL_SCALEMODE_LINEAR)) throw new SdlException("SDL_BlitSurfaceScaled");
        }
        finally
        {
            SDL_DestroySurface(source);
        }
    }

    private static SDL_PixelFormat FrameFormat(SKPixmap frame) => frame.ColorType switch
    {
        SKColorType.Bgra8888 => SDL_PIXELFORMAT_BGRA32,
        SKColorType.Rgba8888 => SDL_PIXELFORMAT_RGBA32,
        _ => throw new ArgumentException($"frames in {frame.ColorType} cannot be shown; draw in Bgra8888 or Rgba8888", nameof(frame)),
    };

    /// <summary>The colour the window shows at a pixel (origin top-left), read back from its surface or its renderer's target.</summary>
    internal SKColor ReadShownPixel(int x, int y)
    {
        CheckThread();
        SDL_Surface* surface;
        var owned = false;
        if (UsesSurface) surface = SDL_GetWindowSurface(_window);
        else
        {
            // The back buffer holds the last frame until the next one is drawn: copy it in again first.
            SDL_RenderTexture(_renderer, _texture, null, null);
            var area = new SDL_Rect { x = x, y = y, w = 1, h = 1 };
            surface = SDL_RenderReadPixels(_renderer, &area);
            owned = true;
            x = 0;
            y = 0;
        }
        if (surface == null) throw new SdlException("reading the window's pixels");
        try
        {
            byte r, g, b, a;
            SDL_ReadSurfacePixel(surface, x, y, &r, &g, &b, &a);
            return new SKColor(r, g, b);
        }
        finally
        {
            if (owned) SDL_DestroySurface(surface);
        }
    }
}
