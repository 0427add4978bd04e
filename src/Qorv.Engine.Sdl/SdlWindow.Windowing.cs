using SDL;
using static SDL.SDL3;

namespace Qorv.Engine.Sdl;

public sealed unsafe partial class SdlWindow
{
    private string _title;
    private int _minWidth, _minHeight;

    /// <summary>Size in window units (what the user sees as the window's size).</summary>
    public (int Width, int Height) LogicalSize { get; private set; }

    /// <summary>Size of the drawable area in pixels; frames are drawn at this size.</summary>
    public (int Width, int Height) PixelSize { get; private set; }

    /// <summary>Pixels per window unit (2 on a high-density screen that reports it).</summary>
    public float PixelDensity { get; private set; } = 1;

    /// <summary>The display's content scale times the pixel density: how large UI should be drawn.</summary>
    public float DisplayScale { get; private set; } = 1;

    public bool HasFocus { get; private set; } = true;

    /// <summary>Where the window is on the desktop, in window units (read from SDL on the window's thread).</summary>
    public (int X, int Y) Position
    {
        get
        {
            CheckThread();
            int x, y;
            SDL_GetWindowPosition(_window, &x, &y);
            return (x, y);
        }
    }

    public bool IsLandscape => LogicalSize.Width > LogicalSize.Height;

    public string Title
    {
        get => _title;
        set
        {
            _title = value ?? "";
            var title = _title;
            Schedule(() => SDL_SetWindowTitle(_window, title));
        }
    }

    /// <summary>Asks for a new logical size; applied with the next queued commands.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "size must be positive");
        Schedule(() => SDL_SetWindowSize(_window, width, height));
    }

    /// <summary>
    /// Turns the window to landscape or back to portrait by swapping its sides and its minimum
    /// size. Asking for the orientation it already has changes nothing.
    /// </summary>
    public void SetLandscape(bool landscape)
    {
        Schedule(() =>
        {
            int w, h;
            SDL_GetWindowSize(_window, &w, &h);
            var (nw, nh, minW, minH) = SwapForOrientation(w, h, _minWidth, _minHeight, landscape);
            if (nw == w && nh == h && minW == _minWidth) return;
            _minWidth = minW;
            _minHeight = minH;
            // Lower the minimum first so that the swapped size is never refused.
            SDL_SetWindowMinimumSize(_window, Math.Min(minW, minH), Math.Min(minW, minH));
            SDL_SetWindowSize(_window, nw, nh);
            SDL_SetWindowMinimumSize(_window, minW, minH);
            SDL_SyncWindow(_window);
            RefreshSizes();
        });
    }

    /// <summary>
    /// Sizes for the wanted orientation: sides swapped when the current shape does not match it
    /// (a square window counts as portrait); the minimum follows the same orientation.
    /// </summary>
    internal static (int Width, int Height, int MinWidth, int MinHeight) SwapForOrientation(
        int width, int height, int minWidth, int minHeight, bool landscape)
    {
        var isLandscape = width > height;
        if (isLandscape != landscape) (width, height) = (height, width);
        var minLandscape = minWidth > minHeight;
        if (minLandscape != landscape && minWidth != minHeight) (minWidth, minHeight) = (minHeight, minWidth);
        return (width, height, minWidth, minHeight);
    }

    private static (int W, int H, int MinW, int MinH) OrientedSizes(SdlWindowSettings s)
    {
        var (w, h, minW, minH) = SwapForOrientation(s.Width, s.Height, s.MinWidth, s.MinHeight, s.Landscape);
        return (Math.Max(w, minW), Math.Max(h, minH), minW, minH);
    }

    private void HandleWindowEvent(in SDL_WindowEvent e)
    {
        switch (e.type)
        {
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
                RefreshSizes();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
            // The texture may have lost what it held: the next frame is drawn and uploaded whole.
            case SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET:
            case SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET:
                EventHandler?.OnExposed();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                HasFocus = true;
                EventHandler?.OnFocusChanged(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                HasFocus = false;
                EventHandler?.OnFocusChanged(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                CloseRequested = true;
                EventHandler?.OnCloseRequested();
                break;
            default:
                EventHandler?.OnEvent(new SDL_Event { window = e });
                break;
        }
    }

    private void RefreshSizes()
    {
        int w, h, pw, ph;
        SDL_GetWindowSize(_window, &w, &h);
        SDL_GetWindowSizeInPixels(_window, &pw, &ph);
        var density = SDL_GetWindowPixelDensity(_window);
        var scale = SDL_GetWindowDisplayScale(_window);
        if (!(density > 0)) density = 1;
        if (!(scale > 0)) scale = density;

        var changed = (w, h) != LogicalSize || (pw, ph) != PixelSize || density != PixelDensity || scale != DisplayScale;
        LogicalSize = (w, h);
        PixelSize = (Math.Max(pw, 1), Math.Max(ph, 1));
        PixelDensity = density;
        DisplayScale = scale;
        if (changed) EventHandler?.OnResized();
    }
}
