/*
 * Turns SDL's window events into engine input events and queues them for the runtime. EventSink
 * receives the window's callbacks and passes raw events to Translate, which converts positions to
 * engine pixels with y up, maps buttons and keys, and hands the result to Post. The _fingers table
 * lives across events, so that a touch keeps one pointer id from its press to its release.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Qorv.Engine.EventSystems;
using SDL;

namespace Qorv.Engine.Sdl;

public sealed partial class SdlHost
{
    /// <summary>Where the mouse went when it left the window: outside every node.</summary>
    private static readonly Vector2 Outside = new(-1, -1);

    /// <summary>A window position (window units, y down) in engine pixels (y up from the bottom).</summary>
    internal static Vector2 ToEngine(float x, float y, float pixelDensity, int pixelHeight) =>
        new(x * pixelDensity, pixelHeight - y * pixelDensity);

    /// <summary>
    /// With a pixel density of 2 and a height of 1334 pixels, window position (10, 20) becomes (20,
    /// 1294).
    /// </summary>
    private Vector2 ToEngine(float x, float y) => ToEngine(x, y, Window.PixelDensity, PixelHeight);

    /// <summary>Fingers down now, by SDL's finger id, with the engine's pointer id (0 and up).</summary>
    private readonly Dictionary<SDL_FingerID, int> _fingers = new();

    /// <summary>The engine pointer id for a finger: the lowest one not held by another finger.</summary>
    private int FingerId(SDL_FingerID finger, bool starting)
    {
        if (_fingers.TryGetValue(finger, out var id)) return id;
        // A motion or release of a finger whose press was not seen gives -1, which the callers
        // take as a sign to post nothing.
        if (!starting) return -1;
        // Ids are reused: while two fingers hold 0 and 2, a new one gets 1.
        id = 0;
        while (_fingers.ContainsValue(id)) id++;
        _fingers[finger] = id;
        return id;
    }

    /// <summary>A touch position (0–1 across the window, y down) in engine pixels (y up).</summary>
    private Vector2 TouchToEngine(float x, float y) => new(x * PixelWidth, PixelHeight - y * PixelHeight);

    /// <summary>
    /// The runtime is known only once PumpEvents has been called; input that arrives before that is
    /// dropped.
    /// </summary>
    private void Post(HostInputEvent e)
    {
        if (_runtime != null) _runtime.InputState.Enqueue(e);
    }

    /// <summary>Turns one SDL event into the engine's input.</summary>
    private unsafe void Translate(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                // Touches come as finger events; SDL's mouse copies of them are left out.
                if (e.motion.which == SDL3.SDL_TOUCH_MOUSEID) break;
                Post(HostInputEvent.PointerMove(ToEngine(e.motion.x, e.motion.y)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
            {
                if (e.button.which == SDL3.SDL_TOUCH_MOUSEID) break;
                var down = (SDL_EventType)e.type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
                // Buttons that have no engine counterpart and are not the back button post
                // nothing.
                if (SdlKeyMap.ToButton(e.button.button) is { } button)
                {
                    var at = ToEngine(e.button.x, e.button.y);
                    Post(down ? HostInputEvent.PointerDown(at, button) : HostInputEvent.PointerUp(at, button));
                }
                else if (e.button.button == SdlKeyMap.BackButton)
                {
                    // The mouse's back button acts as the back key.
                    Post(down ? HostInputEvent.KeyDown(KeyCode.Escape) : HostInputEvent.KeyUp(KeyCode.Escape));
                }
                break;
            }
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
            {
                // A flipped wheel reports reversed amounts, so both axes are negated to give one
                // direction: a flipped y of -1 is posted as 1.
                var flip = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1 : 1;
                Post(HostInputEvent.Scroll(ToEngine(e.wheel.mouse_x, e.wheel.mouse_y), new Vector2(e.wheel.x * flip, e.wheel.y * flip)));
                break;
            }
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
            {
                var key = SdlKeyMap.ToKeyCode(e.key.key);
                // Keys without an engine key code are dropped, on press and release alike.
                if (key == KeyCode.None) break;
                var mods = SdlKeyMap.ToModifiers(e.key.mod);
                Post(e.key.down ? HostInputEvent.KeyDown(key, mods, e.key.repeat) : HostInputEvent.KeyUp(key, mods));
                break;
            }
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
            {
                // The text is native UTF-8 memory owned by SDL, so it is copied into a managed
                // string before it is queued to be read later.
                var text = Marshal.PtrToStringUTF8((IntPtr)e.text.text);
                if (!string.IsNullOrEmpty(text)) Post(HostInputEvent.TextInput(text));
                break;
            }
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
            {
                var text = Marshal.PtrToStringUTF8((IntPtr)e.edit.text) ?? "";
                // Empty text is posted too, unlike for text input, so the engine learns that a
                // composition was cleared. SDL gives -1 for a start or length that is not set: the
                // cursor then goes to the end of the text and the length becomes 0.
                Post(HostInputEvent.Composition(text, CharIndex(text, e.edit.start), Math.Max(0, e.edit.length)));
                break;
            }
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            {
                var at = TouchToEngine(e.tfinger.x, e.tfinger.y);
                var id = FingerId(e.tfinger.fingerID, starting: true);
                // The move comes first so that the pointer is already at the touched point when
                // the press arrives.
                Post(HostInputEvent.PointerMove(at, id));
                Post(HostInputEvent.PointerDown(at, PointerButton.Left, id));
                break;
            }
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            {
                var id = FingerId(e.tfinger.fingerID, starting: false);
                if (id >= 0) Post(HostInputEvent.PointerMove(TouchToEngine(e.tfinger.x, e.tfinger.y), id));
                break;
            }
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
            {
                var id = FingerId(e.tfinger.fingerID, starting: false);
                if (id < 0) break;
                // Removing the entry frees the id for the next finger, so it must be looked up
                // first. A cancelled touch is released the same way as a lifted one.
                _fingers.Remove(e.tfinger.fingerID);
                Post(HostInputEvent.PointerUp(TouchToEngine(e.tfinger.x, e.tfinger.y), PointerButton.Left, id));
                break;
            }
            case SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE:
                // A leave event is posted as a move to the outside point, which takes the pointer
                // off the node it was over.
                Post(HostInputEvent.PointerMove(Outside));
                break;
        }
    }

    /// <summary>SDL counts the composition cursor in characters (code points); the engine in UTF-16 units.</summary>
    internal static int CharIndex(string text, int codePoints)
    {
        // A negative count means the end of the text, and a count past the end stops there. For
        // "a", an emoji stored as a surrogate pair, then "b", a count of 2 gives index 3, the
        // position of "b".
        if (codePoints < 0) return text.Length;
        var i = 0;
        for (var n = 0; n < codePoints && i < text.Length; n++)
            i += char.IsSurrogatePair(text, i) ? 2 : 1;
        return Math.Min(i, text.Length);
    }

    private sealed class EventSink(SdlHost host) : ISdlEventHandler
    {
        public void OnEvent(in SDL_Event e) => host.Translate(e);

        /// <summary>
        /// Nothing to do here: QuitRequested reads the window's own close flag, and Run checks it
        /// before each frame.
        /// </summary>
        public void OnCloseRequested() { }

        public void OnResized() => host._runtime?.RequestRedraw();

        public void OnExposed() => host._runtime?.RequestRedraw();

        public void OnFocusChanged(bool focused)
        {
            // Only losing focus is reported to the engine; gaining it posts nothing.
            if (!focused) host.Post(HostInputEvent.LostFocus());
        }
    }
}
