using SDL;
using static SDL.SDL3;

namespace Qorv.Engine.Sdl;

/// <summary>
/// The desktop window: one SDL window with a renderer that shows frames drawn on the CPU.
/// Everything native runs on the thread that created the window. Calls that change the window
/// are queued with <see cref="Schedule"/> and run together when <see cref="ProcessEvents"/> begins,
/// followed by polling and handling the window's events.
/// </summary>
public sealed unsafe partial class SdlWindow : IDisposable
{
    private static int s_initCount;

    private readonly SdlCommandQueue _commands = new();
    private readonly int _ownerThread;
    private SDL_Window* _window;
    private SDL_Renderer* _renderer;
    private bool _disposed;

    /// <summary>Receives every input event; window events are handled here first.</summary>
    internal ISdlEventHandler? EventHandler { get; set; }

    /// <summary>True once the user (or the system) asked the window to close.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Name of the renderer SDL picked ("opengl", "software", ...).</summary>
    public string RendererName { get; }

    /// <summary>Name of SDL's video driver in use ("x11", "wayland", ...).</summary>
    public static string? VideoDriver => SDL_GetCurrentVideoDriver();

    public SdlWindow(SdlWindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _ownerThread = Environment.CurrentManagedThreadId;
        InitSdl(settings);
        SetUpWaiting();

        var flags = SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        if (settings.Resizable) flags |= SDL_WindowFlags.SDL_WINDOW_RESIZABLE;
        if (settings.HighPixelDensity) flags |= SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;

        var (w, h, minW, minH) = OrientedSizes(settings);
        _window = SDL_CreateWindow(settings.Title, w, h, flags);
        if (_window == null) { QuitSdl(); throw new SdlException("SDL_CreateWindow"); }
        _title = settings.Title;
        _minWidth = minW;
        _minHeight = minH;
        SDL_SetWindowMinimumSize(_window, minW, minH);

        if (settings.RenderDriver == SurfaceDriver && TryUseSurface())
        {
            RendererName = SurfaceDriver;
        }
        else
        {
            _renderer = CreateRenderer(settings.RenderDriver == SurfaceDriver ? null : settings.RenderDriver);
            if (_renderer == null)
            {
                SDL_DestroyWindow(_window);
                QuitSdl();
                throw new SdlException("SDL_CreateRenderer");
            }
            RendererName = SDL_GetRendererName(_renderer) ?? "unknown";
            // Shown frames wait for the display's refresh so that scrolling does not tear; where the
            // renderer cannot (software, virtual displays) frames are shown at once.
            SDL_SetRenderVSync(_renderer, 1);
        }
        ScaleForDisplay(w, h);
        SDL_ShowWindow(_window);
        RefreshSizes();
    }

    /// <summary>
    /// Where window units are pixels (X11, Windows) but the display asks for larger content, the
    /// window grows by the display's scale so that it keeps its size on screen; where window
    /// units are already points (Wayland, macOS) the pixel density covers it.
    /// </summary>
    private void ScaleForDisplay(int w, int h)
    {
        var density = SDL_GetWindowPixelDensity(_window);
        var scale = SDL_GetWindowDisplayScale(_window);
        if (!(density <= 1.01f) || !(scale > 1.01f)) return;
        _minWidth = (int)MathF.Round(_minWidth * scale);
        _minHeight = (int)MathF.Round(_minHeight * scale);
        SDL_SetWindowMinimumSize(_window, _minWidth, _minHeight);
        SDL_SetWindowSize(_window, (int)MathF.Round(w * scale), (int)MathF.Round(h * scale));
    }

    private SDL_Renderer* CreateRenderer(string? driver)
    {
        SDL_Renderer* renderer = null;
        if (!string.IsNullOrEmpty(driver)) renderer = SDL_CreateRenderer(_window, driver);
        if (renderer == null) renderer = SDL_CreateRenderer(_window, (byte*)null);
        // No usable GPU path (no GL on a bare machine): the software renderer always works.
        if (renderer == null) renderer = SDL_CreateRenderer(_window, "software");
        return renderer;
    }

    private static void InitSdl(SdlWindowSettings settings)
    {
        if (s_initCount++ > 0) return;
        SDL_SetHint(SDL_HINT_APP_NAME, settings.Title);
        // The engine draws the composition text itself inside the focused input field.
        SDL_SetHint(SDL_HINT_IME_IMPLEMENTED_UI, "composition");
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        if (!string.IsNullOrEmpty(settings.VideoDriver)) SDL_SetHint(SDL_HINT_VIDEO_DRIVER, settings.VideoDriver);
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            s_initCount--;
            throw new SdlException("SDL_Init");
        }
    }

    private static void QuitSdl()
    {
        if (--s_initCount == 0) SDL_Quit();
    }

    /// <summary>Queues a native call to run at the start of the next <see cref="ProcessEvents"/>.</summary>
    public void Schedule(Action command)
    {
        _commands.Enqueue(command);
        if (!OnOwnerThread) Wake();
    }

    /// <summary>
    /// One step of the window's part of the frame: runs the queued native calls, then polls the
    /// pending events and hands each to its handler.
    /// </summary>
    public void ProcessEvents()
    {
        CheckThread();
        ResetManagedWake();
        _commands.RunPending();
        SDL_Event e;
        while (SDL_PollEvent(&e)) Dispatch(e);
    }

    private void Dispatch(in SDL_Event e)
    {
        if (TakeWake(e.type)) return;
        var type = (SDL_EventType)e.type;
        if (type == SDL_EventType.SDL_EVENT_QUIT)
        {
            CloseRequested = true;
            EventHandler?.OnCloseRequested();
            return;
        }
        if (type >= SDL_EventType.SDL_EVENT_WINDOW_FIRST && type <= SDL_EventType.SDL_EVENT_WINDOW_LAST)
        {
            HandleWindowEvent(e.window);
            return;
        }
        if (type == SDL_EventType.SDL_EVENT_DISPLAY_CONTENT_SCALE_CHANGED)
        {
            RefreshSizes();
            return;
        }
        EventHandler?.OnEvent(e);
    }

    private void CheckThread()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != _ownerThread)
            throw new InvalidOperationException("the SDL window is used from a thread other than the one that created it");
    }

    private bool OnOwnerThread => Environment.CurrentManagedThreadId == _ownerThread;

    public void Dispose()
    {
        lock (_wakeLock)
        {
            if (_disposed) return;
            _disposed = true;
        }
        _managedWake.Dispose();
        DisposePresenter();
        if (_renderer != null) SDL_DestroyRenderer(_renderer);
        if (_window != null) SDL_DestroyWindow(_window);
        _renderer = null;
        _window = null;
        QuitSdl();
    }
}

/// <summary>What the window hands on after handling its own events.</summary>
internal interface ISdlEventHandler
{
    /// <summary>An input or system event the window itself does not handle.</summary>
    void OnEvent(in SDL_Event e);

    void OnCloseRequested();

    /// <summary>The window's size in pixels, its pixel density or its display scale changed.</summary>
    void OnResized();

    /// <summary>The window's content was lost (shown, exposed, restored) and must be drawn again.</summary>
    void OnExposed();

    void OnFocusChanged(bool focused);
}
