using System.Numerics;
using Qorv.Engine.Hosting;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scheduling;

namespace Qorv.Engine;

/// <summary>
/// The runtime: one scene, one main thread and the frame loop. Each frame runs, in order:
/// host events and input, the scheduler (posted work, timers and time waits, frame waits,
/// condition waits), Start for newly enabled components, Update, tweens, LateUpdate, end-of-frame
/// destruction, layout, and drawing (only when something changed since the last drawn frame).
/// The thread that creates the runtime or runs its frames is its main thread; the runtime
/// installs its <see cref="MainThreadContext"/> there.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    [ThreadStatic] static EngineRuntime? t_current;

    readonly List<EngineObject> _destroyQueue = new();
    readonly double _startClock;
    double _lastClock;
    int _targetFrameRate = 60;
    int _drawnVersion = -1;
    bool _forceRedraw = true;
    bool _disposed;
    SynchronizationContext? _previousContext;
    bool _contextInstalled;

    public EngineRuntime(IHost host)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        Scene = new Scene(this);
        Dispatcher = new Dispatcher(this);
        SynchronizationContext = new MainThreadContext(Dispatcher);
        Waits = new WaitQueue(this);
        Scheduler = new MainThreadScheduler(this);
        Components = new ComponentRunner();
        Tweens = new TweenRunner();
        Renderer = new Renderer(this);
        _startClock = host.Clock.Now;
        _lastClock = _startClock;
        Scene.ScreenSize = new Vector2(host.PixelWidth, host.PixelHeight);
        BindToCurrentThread();
    }

    /// <summary>A runtime with a <see cref="HeadlessHost"/> of the given size.</summary>
    public static EngineRuntime CreateHeadless(int width = 750, int height = 1334, float displayScale = 1f) =>
        new(new HeadlessHost(width, height, displayScale));

    /// <summary>
    /// The runtime bound to this thread (the one that created it or last ran its frames), or null on
    /// any other thread: a worker never borrows some other thread's runtime. Code that runs off the
    /// main thread captures the runtime (or its dispatcher) on the main thread and posts to it.
    /// </summary>
    public static EngineRuntime? Current => t_current;

    /// <summary>The runtime bound to this thread; throws, naming the thread, when there is none.</summary>
    public static EngineRuntime RequireCurrent() =>
        t_current ?? throw new InvalidOperationException(
            $"No engine runtime is bound to thread {Environment.CurrentManagedThreadId}" +
            (Thread.CurrentThread.Name is { Length: > 0 } name ? $" (\"{name}\")" : "") +
            ": engine calls belong on the main thread; from a worker, post them with a runtime or dispatcher captured on the main thread.");

    public IHost Host { get; }

    /// <summary>The host as a headless host, or null.</summary>
    public HeadlessHost? Headless => Host as HeadlessHost;

    public Scene Scene { get; }

    public Dispatcher Dispatcher { get; }

    public MainThreadContext SynchronizationContext { get; }

    public WaitQueue Waits { get; }

    /// <summary>The Rx scheduler for the main thread over engine time.</summary>
    public MainThreadScheduler Scheduler { get; }

    public Renderer Renderer { get; }

    internal ComponentRunner Components { get; }

    internal TweenRunner Tweens { get; }

    /// <summary>Runs at the start of each frame after the host's events were pumped.</summary>
    public IInputSystem? Input { get; set; }

    /// <summary>Runs after end-of-frame destruction, before drawing.</summary>
    public ILayoutSystem? Layout { get; set; }

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = Math.Clamp(value, 1, 1000);
    }

    /// <summary>Largest delta time a frame reports (a long stall does not make time jump).</summary>
    public double MaximumDeltaTime { get; set; } = 1.0 / 3.0;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled engine seconds at the start of this frame.</summary>
    public double Time { get; private set; }

    public double DeltaTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public double UnscaledDeltaTime { get; private set; }

    /// <summary>Frames started so far (1 during the first frame).</summary>
    public int FrameCount { get; private set; }

    public bool InFrame { get; private set; }

    /// <summary>True when the last completed frame drew (something had changed).</summary>
    public bool LastFrameDrew { get; private set; }

    /// <summary>Number of frames that drew.</summary>
    public int DrawCount { get; private set; }

    public Vector2 ScreenSize => Scene.ScreenSize;

    /// <summary>Exceptions from component code, posted work and awaits that nobody else caught.</summary>
    public event Action<Exception>? UnhandledException;

    public void ReportException(Exception ex)
    {
        var handler = UnhandledException;
        if (handler != null)
        {
            handler(ex);
            return;
        }
        Console.Error.WriteLine("[engine] unhandled: " + ex);
    }

    /// <summary>Draw the next frame even if nothing changed, repainting the whole screen.</summary>
    public void RequestRedraw() => _forceRedraw = true;

    internal void QueueDestroy(EngineObject obj)
    {
        // The queue belongs to the main thread; a Destroy from elsewhere is handed over.
        if (Dispatcher.CheckAccess()) _destroyQueue.Add(obj);
        else Dispatcher.Post(() => _destroyQueue.Add(obj));
    }

    void BindToCurrentThread()
    {
        t_current = this;
        Dispatcher.MainThreadId = Environment.CurrentManagedThreadId;
        var current = System.Threading.SynchronizationContext.Current;
        if (current != SynchronizationContext)
        {
            if (!_contextInstalled)
            {
                _previousContext = current is MainThreadContext ? null : current;
                _contextInstalled = true;
            }
            System.Threading.SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
        }
    }

    /// <summary>Runs one frame.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (InFrame) throw new InvalidOperationException("A frame is already running.");
        BindToCurrentThread();
        InFrame = true;
        try
        {
            FrameCount++;
            ClearFrameRequests();
            Safe(static rt => rt.Host.PumpEvents(rt));
            AdvanceTime();
            Scene.ScreenSize = new Vector2(Host.PixelWidth, Host.PixelHeight);
            Safe(static rt => rt.InputPhase());

            Dispatcher.RunPending();
            Waits.Run();

            Components.RunStarts();
            Components.RunUpdates();
            Tweens.Run(this);
            Components.RunLateUpdates();

            ProcessDestroyQueue();

            Safe(static rt => rt.LayoutPhase());

            DrawIfChanged();
        }
        finally
        {
            InFrame = false;
        }
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="timeout"/> of real time
    /// passes. Between frames it waits (up to 5 ms) for work posted from other threads, so that
    /// routines awaiting worker threads get their results without racing through virtual time.
    /// </summary>
    public bool RunUntil(Func<bool> condition, TimeSpan timeout)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            if (condition()) return true;
            if (watch.Elapsed >= timeout) return false;
            RunFrame();
            if (condition()) return true;
            if (Dispatcher.PendingCount == 0)
            {
                var left = timeout - watch.Elapsed;
                if (left > TimeSpan.Zero) Dispatcher.WaitForWork(left < TimeSpan.FromMilliseconds(5) ? left : TimeSpan.FromMilliseconds(5));
            }
        }
    }

    /// <summary>The real-time loop: runs frames at <see cref="TargetFrameRate"/> until the host asks to quit or the token is cancelled.</summary>
    public void Run(CancellationToken cancellationToken = default)
    {
        var clock = new RealClock();
        double next = clock.Now;
        while (!cancellationToken.IsCancellationRequested && !Host.QuitRequested)
        {
            RunFrame();
            double interval = 1.0 / TargetFrameRate;
            next += interval;
            double now = clock.Now;
            if (next < now - interval) next = now;
            double wait = next - now;
            if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
            while (clock.Now < next) Thread.Yield();
        }
    }

    void AdvanceTime()
    {
        double now = Host.Clock.Now;
        double raw = now - _lastClock;
        _lastClock = now;
        if (raw < 0) raw = 0;
        var (dt, advance) = StepTimes(raw);
        UnscaledTime = now - _startClock;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        Time += advance * TimeScale;
    }

    void ProcessDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (!obj.IsDestroyed) EngineObject.DestroyImmediate(obj);
        }
        _destroyQueue.Clear();
    }

    void DrawIfChanged()
    {
        LastFrameDrew = false;
        int w = Math.Max(1, Host.PixelWidth), h = Math.Max(1, Host.PixelHeight);
        if (!_forceRedraw && Scene.Version == _drawnVersion && Renderer.HasSurfaceOfSize(w, h)) return;
        bool full = _forceRedraw;
        _forceRedraw = false;
        _drawnVersion = Scene.Version;
        try
        {
            var surface = Renderer.Render(w, h, full);
            Host.Present(surface, Renderer.LastDirtyRects);
        }
        catch (Exception ex)
        {
            ReportException(ex);
        }
        LastFrameDrew = true;
        DrawCount++;
    }

    void InputPhase()
    {
        RunInputSystem();
        Input?.ProcessInput(this);
    }

    void LayoutPhase()
    {
        RunLayoutSystem();
        Layout?.Rebuild(this);
    }

    /// <summary>The built-in input phase; implemented by the input system in another part of this class.</summary>
    partial void RunInputSystem();

    /// <summary>The built-in layout phase; implemented by the layout system in another part of this class.</summary>
    partial void RunLayoutSystem();

    void Safe(Action<EngineRuntime> step)
    {
        try
        {
            step(this);
        }
        catch (Exception ex)
        {
            ReportException(ex);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Headless?.RetainLastFrame();
        Renderer.Dispose();
        if (t_current == this) t_current = null;
        if (System.Threading.SynchronizationContext.Current == SynchronizationContext)
            System.Threading.SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
