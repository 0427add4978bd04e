using Qorv.Engine.Scheduling;
using SkiaSharp;

namespace Qorv.Engine.Hosting;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}

/// <summary>
/// What the runtime needs from the platform: the window (or virtual screen), its clock, the
/// clipboard, text input with an IME rectangle, and presenting a finished frame.
/// Rectangles are in screen pixels with the origin at the bottom-left (y up), like world space.
/// </summary>
public interface IHost
{
    /// <summary>Drawable width in pixels.</summary>
    int PixelWidth { get; }

    /// <summary>Drawable height in pixels.</summary>
    int PixelHeight { get; }

    /// <summary>Pixels per logical point of the display (1 on a normal screen, 2 on HiDPI).</summary>
    float DisplayScale { get; }

    /// <summary>Changing it swaps the window's sides when the new orientation is of the other kind.</summary>
    ScreenOrientation Orientation { get; set; }

    /// <summary>The part of the screen not covered by system bars or cut-outs.</summary>
    Rect SafeArea { get; }

    /// <summary>The clock the frame loop reads.</summary>
    IClock Clock { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool QuitRequested { get; }

    /// <summary>Asks the host to end its frame loop (the app's own quit, as opposed to closing the window).</summary>
    void RequestQuit();

    string? GetClipboardText();

    void SetClipboardText(string text);

    /// <summary>Starts delivering text (and IME composition) events; the rectangle is where the caret is.</summary>
    void StartTextInput(Rect imeRect);

    void SetTextInputRect(Rect imeRect);

    void StopTextInput();

    bool IsTextInputActive { get; }

    /// <summary>Called at the start of every frame: hand the platform's pending events to <see cref="EngineRuntime.Input"/>.</summary>
    void PumpEvents(EngineRuntime runtime);

    /// <summary>Shows a frame the runtime drew; the surface is <see cref="PixelWidth"/> x <see cref="PixelHeight"/>.</summary>
    void Present(SKSurface surface);

    /// <summary>
    /// Shows a frame of which only <paramref name="changed"/> (surface pixels, origin top-left)
    /// differ from the frame presented before; a host that can update part of its window does so.
    /// The surface always holds the whole frame.
    /// </summary>
    void Present(SKSurface surface, IReadOnlyList<SKRectI> changed) => Present(surface);

    /// <summary>
    /// Called on another thread when it posted work for the main thread: a host whose loop waits
    /// for events (because the runtime is idle) stops waiting and runs a frame. Safe from any thread.
    /// </summary>
    void Wake() { }
}

/// <summary>The input phase at the start of a frame (owned by the input system).</summary>
public interface IInputSystem
{
    void ProcessInput(EngineRuntime runtime);
}

/// <summary>The layout phase after end-of-frame destruction (owned by the layout system).</summary>
public interface ILayoutSystem
{
    void Rebuild(EngineRuntime runtime);
}
