using SDL;
using SkiaSharp;

namespace Qorv.Engine.Sdl;

/// <summary>What the host runs and draws each frame.</summary>
public interface IHostContent
{
    /// <summary>Runs one frame's update at <paramref name="time"/>; returns true when the picture changed.</summary>
    bool Update(TimeSpan time, int pixelWidth, int pixelHeight, float scale);

    /// <summary>Draws the whole frame.</summary>
    void Draw(SKCanvas canvas, int pixelWidth, int pixelHeight, float scale);
}

public sealed partial class SdlHost
{
    private IHostContent? _content;

    /// <summary>The content the frames show; replacing it redraws.</summary>
    public IHostContent? Content
    {
        get => _content;
        set { _content = value; _redrawRequested = true; }
    }

    private bool UpdateEngine(TimeSpan time)
    {
        var (w, h) = Window.PixelSize;
        return _content?.Update(time, w, h, Window.DisplayScale) ?? false;
    }

    private void DrawEngine(SKSurface surface)
    {
        var (w, h) = Window.PixelSize;
        var canvas = surface.Canvas;
        if (_content == null) canvas.Clear(new SKColor(0xF5, 0xF7, 0xFA));
        else _content.Draw(canvas, w, h, Window.DisplayScale);
        canvas.Flush();
    }

    private sealed class EventSink(SdlHost host) : ISdlEventHandler
    {
        public void OnEvent(in SDL_Event e) { }
        public void OnCloseRequested() { }
        public void OnResized() => host._redrawRequested = true;
        public void OnExposed() => host._redrawRequested = true;
        public void OnFocusChanged(bool focused) { }
    }
}
