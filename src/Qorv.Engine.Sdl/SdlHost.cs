using Qorv.Engine.Hosting;
using Qorv.Engine.Scheduling;
using SkiaSharp;

namespace Qorv.Engine.Sdl;

/// <summary>
/// The engine's host in a desktop window. The engine's frame calls <see cref="PumpEvents"/>
/// first (queued native calls, then SDL's events turned into engine input) and
/// <see cref="Present"/> last, only when something changed; <see cref="Run"/> paces the frames.
/// </summary>
public sealed partial class SdlHost : IHost, IDisposable
{
    private readonly RealClock _clock = new();
    private EngineRuntime? _runtime;
    private SKSurface? _lastFrame;
    private bool _stopRequested;
    private bool _disposed;

    public SdlHost(SdlWindowSettings settings)
    {
        Window = new SdlWindow(settings);
        Window.EventHandler = new EventSink(this);
        _orientation = settings.Landscape ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    }

    public SdlWindow Window { get; }

    public int PixelWidth => Window.PixelSize.Width;
    public int PixelHeight => Window.PixelSize.Height;
    public float DisplayScale => Window.DisplayScale;
    public Rect SafeArea => new(0, 0, PixelWidth, PixelHeight);
    public IClock Clock => _clock;

    public bool QuitRequested => Window.CloseRequested || Volatile.Read(ref _stopRequested);

    /// <summary>Frames presented so far.</summary>
    public long PresentedFrames => Window.PresentedFrames;

    /// <summary>Raised after a frame has been shown in the window, with the frame's surface.</summary>
    public event Action<SKSurface>? FramePresented;

    /// <summary>Ends <see cref="Run"/> after the current frame (safe from any thread).</summary>
    public void Stop()
    {
        Volatile.Write(ref _stopRequested, true);
        Window.Wake();
    }

    /// <summary>Work was posted for the main thread from another thread: a frame runs soon.</summary>
    public void Wake() => Window.Wake();

    /// <summary>
    /// The longest the loop sleeps while idle even when nothing is due: a safety net for something
    /// that changes without an event, post or requested frame (it is then seen within this time).
    /// </summary>
    public static readonly TimeSpan MaxIdleWait = TimeSpan.FromSeconds(5);

    /// <summary>False runs a frame every interval even when nothing changes (the loop as it was; benchmarks compare the two).</summary>
    public bool WaitWhenIdle { get; set; } = true;

    public void RequestQuit() => Stop();

    /// <summary>
    /// Runs the runtime's frames until the window closes or <see cref="Stop"/> is called: at the
    /// target rate while something changes or animates; when the runtime is idle, the thread sleeps
    /// until input, a post from another thread, or the next timer or requested frame is due
    /// (<see cref="EngineRuntime.IdleTimeout"/>). Input that comes during a frame's pacing
    /// waits in SDL's queue for the next frame.
    /// </summary>
    public void Run(EngineRuntime runtime, Action? afterFrame = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!ReferenceEquals(runtime.Host, this)) throw new ArgumentException("the runtime runs on another host", nameof(runtime));
        var pacer = new FramePacer(runtime.TargetFrameRate);
        var rate = runtime.TargetFrameRate;
        while (!QuitRequested)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            runtime.RunFrame();
            LastFrameMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            afterFrame?.Invoke();
            if (runtime.TargetFrameRate != rate) pacer.SetRate(rate = runtime.TargetFrameRate);
            var wait = pacer.FrameDone(TimeSpan.FromSeconds(_clock.Now));
            if (QuitRequested) break;
            if (wait > TimeSpan.Zero) SDL.SDL3.SDL_DelayNS((ulong)wait.Ticks * 100);
            // Counted from now: the pacing's sleep has already passed.
            var idle = runtime.IdleTimeout;
            if (idle == Timeout.InfiniteTimeSpan || idle > MaxIdleWait) idle = MaxIdleWait;
            if (idle <= TimeSpan.Zero || !WaitWhenIdle || QuitRequested) continue;
            Window.WaitForEvents(idle);
            runtime.NoteIdleWait();
        }
    }

    /// <summary>Milliseconds the last frame of <see cref="Run"/> took on the main thread (the present included).</summary>
    public double LastFrameMilliseconds { get; private set; }

    public void PumpEvents(EngineRuntime runtime)
    {
        _runtime = runtime;
        Window.ProcessEvents();
    }

    public void Present(SKSurface surface) => Present(surface, null);

    /// <summary>Shows a frame, uploading to the window's texture only the rectangles that changed (all of it when null).</summary>
    public void Present(SKSurface surface, IReadOnlyList<SKRectI>? changed)
    {
        ArgumentNullException.ThrowIfNull(surface);
        using (var pixels = surface.PeekPixels())
        {
            if (pixels == null) throw new InvalidOperationException("the frame's surface has no CPU pixels to show");
            Window.Present(pixels, changed);
        }
        _lastFrame = surface;
        FramePresented?.Invoke(surface);
    }

    /// <summary>Saves the last presented frame as PNG (its folder is created if missing).</summary>
    public void SaveScreenshot(string path)
    {
        if (_lastFrame == null) throw new InvalidOperationException("no frame has been drawn yet");
        using var image = _lastFrame.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _lastFrame = null;
        Window.Dispose();
    }
}
