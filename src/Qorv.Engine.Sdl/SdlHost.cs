using System.Diagnostics;
using SkiaSharp;

namespace Qorv.Engine.Sdl;

/// <summary>
/// Runs frames in the desktop window. Each frame: run queued native calls, poll events, hand
/// input to the engine, update, draw only when something changed, present, then sleep until
/// the next frame is due.
/// </summary>
public sealed partial class SdlHost : IDisposable
{
    private readonly FramePacer _pacer;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private SKSurface? _surface;
    private bool _redrawRequested = true;
    private bool _stopRequested;

    public SdlHost(SdlWindowSettings settings, double targetFrameRate = 60)
    {
        Window = new SdlWindow(settings);
        _pacer = new FramePacer(targetFrameRate);
        Window.EventHandler = new EventSink(this);
    }

    public SdlWindow Window { get; }

    /// <summary>Frames drawn and shown so far (unchanged frames are not counted).</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>Frames run so far, drawn or not.</summary>
    public long Frames { get; private set; }

    /// <summary>Time since the host was created.</summary>
    public TimeSpan Elapsed => _clock.Elapsed;

    /// <summary>Raised after each drawn frame has been shown, with the frame's pixels.</summary>
    public event Action<SKSurface>? FrameDrawn;

    /// <summary>Raised at the end of every frame, drawn or not.</summary>
    public event Action? FrameDone;

    public double TargetFrameRate
    {
        set => _pacer.SetRate(value);
    }

    /// <summary>Ends <see cref="Run"/> after the current frame (safe from any thread).</summary>
    public void Stop() => Volatile.Write(ref _stopRequested, true);

    /// <summary>Asks for the next frame to be drawn even if the engine reports no change.</summary>
    public void RequestRedraw() => _redrawRequested = true;

    /// <summary>Runs frames until the window is closed or <see cref="Stop"/> is called.</summary>
    public void Run()
    {
        while (!Volatile.Read(ref _stopRequested) && !Window.CloseRequested)
        {
            RunFrame();
            var wait = _pacer.FrameDone(_clock.Elapsed);
            if (wait > TimeSpan.Zero && !Volatile.Read(ref _stopRequested))
                SDL.SDL3.SDL_DelayNS((ulong)(wait.Ticks * 100));
        }
    }

    /// <summary>One frame: window commands and events, engine update, and drawing when needed.</summary>
    public void RunFrame()
    {
        Window.ProcessEvents();
        if (Window.CloseRequested) return;
        Frames++;
        try
        {
            var changed = UpdateEngine(_clock.Elapsed);
            if (changed || _redrawRequested) Draw();
        }
        finally
        {
            FrameDone?.Invoke();
        }
    }

    private void Draw()
    {
        _redrawRequested = false;
        var surface = EnsureSurface();
        DrawEngine(surface);
        using (var pixmap = surface.PeekPixels())
            Window.Present(pixmap);
        DrawnFrames++;
        FrameDrawn?.Invoke(surface);
    }

    private SKSurface EnsureSurface()
    {
        var (w, h) = Window.PixelSize;
        if (_surface != null && _surface.Canvas.DeviceClipBounds.Width == w && _surface.Canvas.DeviceClipBounds.Height == h)
            return _surface;
        _surface?.Dispose();
        var info = new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul);
        _surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot create a {w}x{h} drawing surface");
        return _surface;
    }

    /// <summary>Saves the last drawn frame as PNG.</summary>
    public void SaveScreenshot(string path)
    {
        if (_surface == null) throw new InvalidOperationException("no frame has been drawn yet");
        using var image = _surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    public void Dispose()
    {
        _surface?.Dispose();
        _surface = null;
        Window.Dispose();
    }
}
