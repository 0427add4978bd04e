using Qorv.Engine.Scheduling;
using SkiaSharp;

namespace Qorv.Engine.Hosting;

/// <summary>
/// A host with no window: a virtual screen (750 x 1334 pixels at scale 1 by default), a
/// <see cref="VirtualClock"/> advanced one frame interval per frame, an in-memory clipboard,
/// recorded text-input state, and an offscreen surface that can be saved as PNG.
/// </summary>
public sealed class HeadlessHost : IHost
{
    readonly Queue<Action<EngineRuntime>> _events = new();
    readonly object _eventsLock = new();
    int _width;
    int _height;
    ScreenOrientation _orientation;
    string? _clipboard;
    SKSurface? _lastFrame;
    SKImage? _retained;

    public HeadlessHost(int width = 750, int height = 1334, float displayScale = 1f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen needs a positive size.");
        _width = width;
        _height = height;
        DisplayScale = displayScale;
        _orientation = width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    }

    public int PixelWidth => _width;
    public int PixelHeight => _height;
    public float DisplayScale { get; set; }

    public VirtualClock VirtualClock { get; } = new();
    public IClock Clock => VirtualClock;

    /// <summary>When true (the default) each frame first advances the clock by 1 / target frame rate.</summary>
    public bool AdvanceClockPerFrame { get; set; } = true;

    public bool QuitRequested { get; set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Insets of the safe area from the screen edges, in pixels.</summary>
    public float SafeInsetTop { get; set; }
    public float SafeInsetBottom { get; set; }
    public float SafeInsetLeft { get; set; }
    public float SafeInsetRight { get; set; }

    public Rect SafeArea => new(SafeInsetLeft, SafeInsetBottom, _width - SafeInsetLeft - SafeInsetRight, _height - SafeInsetTop - SafeInsetBottom);

    public ScreenOrientation Orientation
    {
        get => _orientation;
        set
        {
            bool wasLandscape = _width > _height;
            bool landscape = value is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
            _orientation = value;
            if (value != ScreenOrientation.AutoRotation && landscape != wasLandscape) (_width, _height) = (_height, _width);
        }
    }

    /// <summary>Changes the virtual screen size; the runtime picks it up at the next frame.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen needs a positive size.");
        _width = width;
        _height = height;
    }

    public string? GetClipboardText() => _clipboard;
    public void SetClipboardText(string text) => _clipboard = text;

    public bool IsTextInputActive { get; private set; }
    public Rect TextInputRect { get; private set; }

    public void StartTextInput(Rect imeRect)
    {
        IsTextInputActive = true;
        TextInputRect = imeRect;
    }

    public void SetTextInputRect(Rect imeRect) => TextInputRect = imeRect;

    public void StopTextInput() => IsTextInputActive = false;

    /// <summary>
    /// Queues an action run at the start of the next frame, where a window system would deliver
    /// its events (the test driver pushes pointer and key events through this). Any thread.
    /// </summary>
    public void EnqueueEvent(Action<EngineRuntime> deliver)
    {
        ArgumentNullException.ThrowIfNull(deliver);
        lock (_eventsLock) _events.Enqueue(deliver);
    }

    public void PumpEvents(EngineRuntime runtime)
    {
        if (AdvanceClockPerFrame) VirtualClock.Advance(1.0 / Math.Max(1, runtime.TargetFrameRate));
        while (true)
        {
            Action<EngineRuntime>? next;
            lock (_eventsLock)
            {
                if (!_events.TryDequeue(out next)) break;
            }
            next(runtime);
        }
    }

    /// <summary>Number of frames presented so far.</summary>
    public int PresentCount { get; private set; }

    public void Present(SKSurface surface)
    {
        _lastFrame = surface;
        _retained?.Dispose();
        _retained = null;
        PresentCount++;
    }

    /// <summary>Called by the runtime before it disposes its surface: keep the last frame as an image.</summary>
    internal void RetainLastFrame()
    {
        if (_lastFrame == null) return;
        _retained?.Dispose();
        _retained = _lastFrame.Snapshot();
        _lastFrame = null;
    }

    /// <summary>Runs <paramref name="use"/> on an image of the last frame; default when there is none.</summary>
    T? WithLastImage<T>(Func<SKImage, T> use)
    {
        if (_lastFrame != null)
        {
            using var snap = _lastFrame.Snapshot();
            return use(snap);
        }
        return _retained != null ? use(_retained) : default;
    }

    /// <summary>A copy of the last presented frame, or null before the first.</summary>
    public SKBitmap? CaptureFrame() => WithLastImage(image =>
    {
        var bmp = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (!image.ReadPixels(bmp.Info, bmp.GetPixels(), bmp.RowBytes, 0, 0))
        {
            bmp.Dispose();
            return null;
        }
        return bmp;
    });

    /// <summary>The colour of one pixel of the last frame (x from the left, y from the top), or null before the first.</summary>
    public SKColor? GetPixel(int x, int y)
    {
        using var bmp = CaptureFrame();
        return bmp?.GetPixel(x, y);
    }

    /// <summary>The last frame encoded as PNG.</summary>
    public byte[] ScreenshotPng() => WithLastImage(image =>
    {
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }) ?? throw new InvalidOperationException("No frame has been drawn yet.");

    /// <summary>Saves the last frame as a PNG file (its folder is created if missing).</summary>
    public void SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, ScreenshotPng());
    }
}
