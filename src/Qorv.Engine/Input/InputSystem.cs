using System.Numerics;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Hosting;

namespace Qorv.Engine;

/// <summary>
/// Raw input of one runtime: the queue hosts post events into (from any thread), and the key,
/// button and text state of the current frame that <see cref="Input"/> reads. The event system
/// drains the queue once at the start of every frame.
/// </summary>
public sealed class InputSystem
{

    readonly object _gate = new();
    List<HostInputEvent> _queue = new();
    List<HostInputEvent> _draining = new();

    readonly HashSet<KeyCode> _held = new();
    readonly HashSet<KeyCode> _downThisFrame = new();
    readonly HashSet<KeyCode> _upThisFrame = new();
    readonly bool[] _buttonsHeld = new bool[3];
    readonly bool[] _buttonsDown = new bool[3];
    readonly bool[] _buttonsUp = new bool[3];
    string _inputString = string.Empty;

    /// <summary>The input system of <paramref name="runtime"/>.</summary>
    public static InputSystem For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.InputState;
    }

    /// <summary>The input of the runtime running frames on this thread, or null.</summary>
    public static InputSystem? Current => EngineRuntime.Current?.InputState;

    /// <summary>Posts one raw event; it is handled at the start of the next frame. Safe from any thread.</summary>
    public void Enqueue(HostInputEvent e)
    {
        lock (_gate) _queue.Add(e);
    }

    /// <summary>True when events are waiting for the next frame.</summary>
    public bool HasPendingEvents
    {
        get { lock (_gate) return _queue.Count > 0; }
    }

    /// <summary>Where the mouse (or the last finger) is, in screen pixels (y up).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Wheel movement of this frame.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Committed text typed during this frame.</summary>
    public string InputString => _inputString;

    /// <summary>The IME's pending composition (not yet committed text), empty when none.</summary>
    public string CompositionString { get; private set; } = string.Empty;

    /// <summary>
    /// True while the key is held, and also in the frame it went down even if it came up again in
    /// the same frame (a quick tap is seen by code that polls for "held" once per frame).
    /// </summary>
    public bool GetKey(KeyCode key) => _held.Contains(key) || _downThisFrame.Contains(key);

    /// <summary>True in the frame the key went down (repeats excluded).</summary>
    public bool GetKeyDown(KeyCode key) => _downThisFrame.Contains(key);

    /// <summary>True in the frame the key came up.</summary>
    public bool GetKeyUp(KeyCode key) => _upThisFrame.Contains(key);

    public bool AnyKey => _held.Count > 0 || _downThisFrame.Count > 0;

    public bool AnyKeyDown => _downThisFrame.Count > 0;

    public bool GetMouseButton(int button) => InRange(button) && (_buttonsHeld[button] || _buttonsDown[button]);

    public bool GetMouseButtonDown(int button) => InRange(button) && _buttonsDown[button];

    public bool GetMouseButtonUp(int button) => InRange(button) && _buttonsUp[button];

    static bool InRange(int b) => b >= 0 && b < 3;

    /// <summary>Clears this frame's edges and takes the queued events (in arrival order).</summary>
    internal List<HostInputEvent> BeginFrame()
    {
        _downThisFrame.Clear();
        _upThisFrame.Clear();
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        ScrollDelta = Vector2.Zero;
        _inputString = string.Empty;
        _draining.Clear();
        lock (_gate)
        {
            (_queue, _draining) = (_draining, _queue);
        }
        return _draining;
    }

    /// <summary>Applies one event to the polled state (the event system dispatches it separately).</summary>
    internal void Apply(in HostInputEvent e)
    {
        switch (e.Kind)
        {
            case HostInputKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case HostInputKind.PointerDown:
                PointerPosition = e.Position;
                if (InRange((int)e.Button))
                {
                    _buttonsHeld[(int)e.Button] = true;
                    _buttonsDown[(int)e.Button] = true;
                }
                break;
            case HostInputKind.PointerUp:
                PointerPosition = e.Position;
                if (InRange((int)e.Button))
                {
                    _buttonsHeld[(int)e.Button] = false;
                    _buttonsUp[(int)e.Button] = true;
                }
                break;
            case HostInputKind.Wheel:
                ScrollDelta += e.Wheel;
                break;
            case HostInputKind.KeyDown:
                if (!e.Repeat || !_held.Contains(e.Key))
                {
                    if (_held.Add(e.Key)) _downThisFrame.Add(e.Key);
                }
                break;
            case HostInputKind.KeyUp:
                if (_held.Remove(e.Key)) _upThisFrame.Add(e.Key);
                break;
            case HostInputKind.Text:
                if (!string.IsNullOrEmpty(e.Text)) _inputString += e.Text;
                CompositionString = string.Empty;
                break;
            case HostInputKind.Composition:
                CompositionString = e.Text ?? string.Empty;
                break;
            case HostInputKind.FocusLost:
                foreach (var k in _held) _upThisFrame.Add(k);
                _held.Clear();
                for (int i = 0; i < 3; i++)
                {
                    if (_buttonsHeld[i]) _buttonsUp[i] = true;
                    _buttonsHeld[i] = false;
                }
                CompositionString = string.Empty;
                break;
        }
    }

    /// <summary>Whether Shift, Control, Alt or Command is held now.</summary>
    public KeyModifiers HeldModifiers
    {
        get
        {
            var m = KeyModifiers.None;
            if (_held.Contains(KeyCode.LeftShift) || _held.Contains(KeyCode.RightShift)) m |= KeyModifiers.Shift;
            if (_held.Contains(KeyCode.LeftControl) || _held.Contains(KeyCode.RightControl)) m |= KeyModifiers.Control;
            if (_held.Contains(KeyCode.LeftAlt) || _held.Contains(KeyCode.RightAlt)) m |= KeyModifiers.Alt;
            if (_held.Contains(KeyCode.LeftCommand) || _held.Contains(KeyCode.RightCommand)) m |= KeyModifiers.Command;
            return m;
        }
    }
}

/// <summary>
/// Polled input of the current runtime, read by per-frame code: <c>Input.GetKey(KeyCode.Escape)</c>
/// is true in every frame in which the back key is down.
/// </summary>
public static class Input
{
    public static bool GetKey(KeyCode key) => InputSystem.Current?.GetKey(key) ?? false;

    public static bool GetKeyDown(KeyCode key) => InputSystem.Current?.GetKeyDown(key) ?? false;

    public static bool GetKeyUp(KeyCode key) => InputSystem.Current?.GetKeyUp(key) ?? false;

    public static bool GetMouseButton(int button) => InputSystem.Current?.GetMouseButton(button) ?? false;

    public static bool GetMouseButtonDown(int button) => InputSystem.Current?.GetMouseButtonDown(button) ?? false;

    public static bool GetMouseButtonUp(int button) => InputSystem.Current?.GetMouseButtonUp(button) ?? false;

    public static bool anyKey => InputSystem.Current?.AnyKey ?? false;

    public static bool anyKeyDown => InputSystem.Current?.AnyKeyDown ?? false;

    /// <summary>The pointer in screen pixels (y up), z 0.</summary>
    public static Vector3 mousePosition => new(InputSystem.Current?.PointerPosition ?? Vector2.Zero, 0f);

    public static Vector2 mouseScrollDelta => InputSystem.Current?.ScrollDelta ?? Vector2.Zero;

    /// <summary>Committed text typed during this frame.</summary>
    public static string inputString => InputSystem.Current?.InputString ?? string.Empty;

    /// <summary>The IME's pending composition.</summary>
    public static string compositionString => InputSystem.Current?.CompositionString ?? string.Empty;

    /// <summary>The clipboard's text (through the host's clipboard); empty when it holds none.</summary>
    public static string systemCopyBuffer
    {
        get => EngineRuntime.RequireCurrent().Host.GetClipboardText() ?? string.Empty;
        set => EngineRuntime.RequireCurrent().Host.SetClipboardText(value ?? string.Empty);
    }
}
