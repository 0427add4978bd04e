using Qorv.Engine.Sdl;
using SkiaSharp;

namespace Qorv.Learn.Desktop;

/// <summary>A plain page shown where no engine scene is available: title bar and one card.</summary>
internal sealed class PlaceholderScene(string title) : IHostContent
{
    private int _lastWidth, _lastHeight;

    public bool Update(TimeSpan time, int pixelWidth, int pixelHeight, float scale)
    {
        var changed = pixelWidth != _lastWidth || pixelHeight != _lastHeight;
        _lastWidth = pixelWidth;
        _lastHeight = pixelHeight;
        return changed;
    }

    public void Draw(SKCanvas canvas, int pixelWidth, int pixelHeight, float scale)
    {
        var u = pixelWidth / 750f;
        canvas.Clear(new SKColor(0xF5, 0xF7, 0xFA));
        using var surface = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var primary = new SKPaint { Color = new SKColor(0x2F, 0x6B, 0xFF), IsAntialias = true };
        using var text = new SKPaint { Color = new SKColor(0x1F, 0x23, 0x29), IsAntialias = true };
        canvas.DrawRect(0, 0, pixelWidth, 88 * u, surface);
        using var font = new SKFont(SKTypeface.Default, 36 * u);
        canvas.DrawText(title, pixelWidth / 2f, 58 * u, SKTextAlign.Center, font, text);
        canvas.DrawRoundRect(32 * u, 120 * u, pixelWidth - 64 * u, 300 * u, 16 * u, 16 * u, surface);
        canvas.DrawRoundRect(32 * u, 460 * u, pixelWidth - 64 * u, 88 * u, 44 * u, 44 * u, primary);
    }
}
