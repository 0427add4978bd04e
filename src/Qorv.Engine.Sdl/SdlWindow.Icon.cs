/*
 * Replaces the window's icon by way of a private BGRA copy of the picture, applied when the queued
 * commands next run.
 */
using SkiaSharp;
using static SDL.SDL3;

namespace Qorv.Engine.Sdl;

public sealed unsafe partial class SdlWindow
{
    /// <summary>Sets the window's icon from a picture (any size; 64 × 64 suits most desktops).</summary>
    public void SetIcon(SKBitmap icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        // The command runs later, so it must not depend on the caller's bitmap.
        var copy = icon.Copy(SKColorType.Bgra8888) ?? throw new ArgumentException("the icon cannot be converted to BGRA", nameof(icon));
        Schedule(() =>
        {
            using (copy)
            {
                // The surface borrows the copy's pixels, so the copy must outlive it.
                var surface = SDL_CreateSurfaceFrom(copy.Width, copy.Height, SDL_PIXELFORMAT_BGRA32, copy.GetPixels(), copy.RowBytes);
                if (surface == null) return;
                SDL_SetWindowIcon(_window, surface);
                SDL_DestroySurface(surface);
            }
        });
    }
}
