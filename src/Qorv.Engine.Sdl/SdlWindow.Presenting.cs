using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Qorv.Engine.Sdl;

public sealed unsafe partial class SdlWindow
{
    private SDL_Texture* _texture;
    private int _textureWidth, _textureHeight;
    private SKColorType _textureColorType;

    /// <summary>Frames shown so far.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>
    /// Shows a frame drawn on the CPU: the pixels are copied into a streaming texture that is
    /// stretched over the whole drawable area. A frame whose size lags behind a resize is
    /// stretched for that one frame rather than dropped.
    /// </summary>
    public void Present(SKPixmap frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        CheckThread();
        var format = frame.ColorType switch
        {
            SKColorType.Bgra8888 => SDL_PIXELFORMAT_BGRA32,
            SKColorType.Rgba8888 => SDL_PIXELFORMAT_RGBA32,
            _ => throw new ArgumentException($"frames in {frame.ColorType} cannot be shown; draw in Bgra8888 or Rgba8888", nameof(frame)),
        };
        EnsureTexture(frame.Width, frame.Height, frame.ColorType, format);
        if (!SDL_UpdateTexture(_texture, null, frame.GetPixels(), frame.RowBytes))
            throw new SdlException("SDL_UpdateTexture");
        SDL_SetRenderDrawColor(_renderer, 0, 0, 0, 255);
        SDL_RenderClear(_renderer);
        SDL_RenderTexture(_renderer, _texture, null, null);
        SDL_RenderPresent(_renderer);
        PresentedFrames++;
    }

    private void EnsureTexture(int width, int height, SKColorType colorType, SDL_PixelFormat format)
    {
        if (_texture != null && width == _textureWidth && height == _textureHeight && colorType == _textureColorType)
            return;
        if (_texture != null) SDL_DestroyTexture(_texture);
        _texture = SDL_CreateTexture(_renderer, format, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, width, height);
        if (_texture == null) throw new SdlException("SDL_CreateTexture");
        SDL_SetTextureScaleMode(_texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        _textureWidth = width;
        _textureHeight = height;
        _textureColorType = colorType;
    }

    private void DisposePresenter()
    {
        if (_texture != null) SDL_DestroyTexture(_texture);
        _texture = null;
    }
}
