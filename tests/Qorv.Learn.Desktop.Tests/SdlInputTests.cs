/*
 * Feeds hand-built SDL events through a real queue and checks what the engine's input state holds
 * one frame later. The constructor builds a host on SDL's offscreen driver, a runtime on that
 * host, and runs a frame; the tests then push events, call RunFrame and read _input, which changes
 * between frames rather than at the push. Strings inside events are raw pointers, so they stay
 * allocated until Dispose. The second class needs no window: it calls the key, modifier and cursor
 * conversions directly with tables of inputs and results.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Qorv.Engine;
using Qorv.Engine.Sdl;
using SDL;
using static SDL.SDL3;

namespace Qorv.Learn.Desktop.Tests;

/// <summary>
/// SDL events pushed into the real SDL queue of an offscreen window come out as the engine's
/// input at the next frame: positions flipped to y-up pixels, keys, modifiers, text and IME
/// composition.
/// </summary>
[Collection(nameof(SdlWindowCollection))]
public sealed unsafe class SdlInputTests : IDisposable
{
    private readonly SdlHost _host = new(new SdlWindowSettings { VideoDriver = "offscreen" });
    private readonly EngineRuntime _runtime;
    private readonly InputSystem _input;
    /// <summary>
    /// Unmanaged copies made by Utf8. They are freed in Dispose rather than after the push, because
    /// the queued event holds the pointer until a later frame reads it.
    /// </summary>
    private readonly List<IntPtr> _strings = new();

    public SdlInputTests()
    {
        _runtime = new EngineRuntime(_host);
        _input = _runtime.InputState;
        _runtime.RunFrame();
    }

    /// <summary>
    /// The runtime goes before the host it was built on, and the strings go last, when no queued
    /// event can still be read.
    /// </summary>
    public void Dispose()
    {
        _runtime.Dispose();
        _host.Dispose();
        foreach (var p in _strings) Marshal.FreeHGlobal(p);
    }

    /// <summary>
    /// SDL reads a C string, so a NUL is added before encoding. The size is counted in bytes, not
    /// chars: "你好" takes 3 + 3 + 1 = 7.
    /// </summary>
    private byte* Utf8(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s + "\0");
        var p = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, p, bytes.Length);
        _strings.Add(p);
        return (byte*)p;
    }

    /// <summary>
    /// SDL copies the event struct into its queue, so the address of the parameter need not outlive
    /// the call. Pointers inside the struct are copied as pointers. A refused event fails here and
    /// not later as a puzzling input value.
    /// </summary>
    private void Push(SDL_Event e)
    {
        Assert.True(SDL_PushEvent(&e), SDL_GetError());
    }

    /// <summary>
    /// SDL counts y down from the top edge and the engine counts it up from the bottom, so a point
    /// 200 below the top lies at PixelHeight - 200.
    /// </summary>
    [Fact]
    public void Mouse_positions_arrive_in_pixels_with_y_up()
    {
        Push(new SDL_Event { motion = new SDL_MouseMotionEvent { type = SDL_EventType.SDL_EVENT_MOUSE_MOTION, x = 100, y = 200 } });
        _runtime.RunFrame();
        Assert.Equal(new Vector2(100, _host.PixelHeight - 200), _input.PointerPosition);
    }

    /// <summary>
    /// SDL numbers the buttons left 1, middle 2, right 3, while the engine has right at 1, so the
    /// mapping is not a plain subtraction of one. Press and release get a frame each because the
    /// down and up queries report the change in the latest frame.
    /// </summary>
    [Fact]
    public void Mouse_buttons_map_to_left_right_and_middle()
    {
        Push(new SDL_Event { button = new SDL_MouseButtonEvent { type = SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, button = 3, down = true, x = 5, y = 5 } });
        _runtime.RunFrame();
        Assert.True(_input.GetMouseButtonDown(1));
        Push(new SDL_Event { button = new SDL_MouseButtonEvent { type = SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, button = 3, down = false, x = 5, y = 5 } });
        _runtime.RunFrame();
        Assert.True(_input.GetMouseButtonUp(1));
    }

    [Fact]
    public void The_wheel_scrolls_in_notches_and_a_flipped_wheel_is_turned_back()
    {
        // Both events fall into one frame and are summed: +1 from the normal wheel and -2 from the
        // flipped one, whose sign is reversed, give -1.
        Push(new SDL_Event { wheel = new SDL_MouseWheelEvent { type = SDL_EventType.SDL_EVENT_MOUSE_WHEEL, y = 1, mouse_x = 10, mouse_y = 10 } });
        Push(new SDL_Event { wheel = new SDL_MouseWheelEvent { type = SDL_EventType.SDL_EVENT_MOUSE_WHEEL, y = 2, direction = SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED, mouse_x = 10, mouse_y = 10 } });
        _runtime.RunFrame();
        Assert.Equal(new Vector2(0, -1), _input.ScrollDelta);
    }

    [Fact]
    public void Escape_and_the_mouse_back_button_are_the_back_key()
    {
        Push(new SDL_Event { key = new SDL_KeyboardEvent { type = SDL_EventType.SDL_EVENT_KEY_DOWN, key = SDL_Keycode.SDLK_ESCAPE, down = true } });
        _runtime.RunFrame();
        Assert.True(_input.GetKeyDown(KeyCode.Escape));
        // The key is released and a frame run before the back button is pressed, so the second
        // GetKeyDown has to come from a new press and not from a key still held.
        Push(new SDL_Event { key = new SDL_KeyboardEvent { type = SDL_EventType.SDL_EVENT_KEY_UP, key = SDL_Keycode.SDLK_ESCAPE } });
        _runtime.RunFrame();

        Push(new SDL_Event { button = new SDL_MouseButtonEvent { type = SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, button = 4, down = true } });
        _runtime.RunFrame();
        Assert.True(_input.GetKeyDown(KeyCode.Escape));
    }

    [Fact]
    public void A_tap_with_a_finger_clicks_once_even_with_the_mouse_copy_SDL_sends()
    {
        var root = _runtime.Scene.CreateRoot("Root");
        // Anchors at the two corners with no extra size stretch the node over its parent, so the
        // tap lands on the button.
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        root.AddComponent<Qorv.Engine.Rendering.ShapeGraphic>().Color = Color.White;
        var clicks = 0;
        root.AddComponent<Qorv.Engine.Widgets.Button>().onClick.AddListener(() => clicks++);
        _runtime.RunFrame();

        var finger = (SDL_FingerID)7;
        // Finger positions are fractions of the window with y down: 0.25 from the top becomes 0.75
        // of the height from the bottom.
        Push(new SDL_Event { tfinger = new SDL_TouchFingerEvent { type = SDL_EventType.SDL_EVENT_FINGER_DOWN, fingerID = finger, x = 0.5f, y = 0.25f } });
        // SDL_TOUCH_MOUSEID marks a mouse event that SDL derived from a touch. In a 450 by 800
        // window, 225 and 200 are the same point as the finger's 0.5 and 0.25. Counting this press
        // besides the finger's could give two clicks for one tap.
        Push(new SDL_Event { button = new SDL_MouseButtonEvent { type = SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, which = SDL_TOUCH_MOUSEID, button = 1, down = true, x = 225, y = 200 } });
        _runtime.RunFrame();
        Assert.Equal(new Vector2(_host.PixelWidth * 0.5f, _host.PixelHeight * 0.75f), _input.PointerPosition);

        Push(new SDL_Event { tfinger = new SDL_TouchFingerEvent { type = SDL_EventType.SDL_EVENT_FINGER_UP, fingerID = finger, x = 0.5f, y = 0.25f } });
        Push(new SDL_Event { button = new SDL_MouseButtonEvent { type = SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, which = SDL_TOUCH_MOUSEID, button = 1, x = 225, y = 200 } });
        _runtime.RunFrame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Typed_text_and_composition_reach_the_input()
    {
        _host.StartTextInput(new Rect(0, 0, 100, 40));
        // The cursor position 6 lies after the six characters of "ni'hao". The text is still being
        // composed, so it belongs in CompositionString.
        Push(new SDL_Event { edit = new SDL_TextEditingEvent { type = SDL_EventType.SDL_EVENT_TEXT_EDITING, text = Utf8("ni'hao"), start = 6, length = 0 } });
        _runtime.RunFrame();
        Assert.Equal("ni'hao", _input.CompositionString);

        // Committed text ends the composition: it arrives in InputString, and CompositionString
        // has to be empty in the same frame without a separate editing event.
        Push(new SDL_Event { text = new SDL_TextInputEvent { type = SDL_EventType.SDL_EVENT_TEXT_INPUT, text = Utf8("你好") } });
        _runtime.RunFrame();
        Assert.Equal("你好", _input.InputString);
        Assert.Equal("", _input.CompositionString);
    }
}

public class SdlKeyMapTests
{
    /// <summary>
    /// Two SDL keys, Escape and the AC back key, share the engine's Escape, while keypad Enter
    /// stays apart from Return. The last two rows show that a key without a counterpart gives None
    /// and does not throw.
    /// </summary>
    [Theory]
    [InlineData(SDL_Keycode.SDLK_A, KeyCode.A)]
    [InlineData(SDL_Keycode.SDLK_Z, KeyCode.Z)]
    [InlineData(SDL_Keycode.SDLK_0, KeyCode.Alpha0)]
    [InlineData(SDL_Keycode.SDLK_RETURN, KeyCode.Return)]
    [InlineData(SDL_Keycode.SDLK_BACKSPACE, KeyCode.Backspace)]
    [InlineData(SDL_Keycode.SDLK_DELETE, KeyCode.Delete)]
    [InlineData(SDL_Keycode.SDLK_TAB, KeyCode.Tab)]
    [InlineData(SDL_Keycode.SDLK_ESCAPE, KeyCode.Escape)]
    [InlineData(SDL_Keycode.SDLK_AC_BACK, KeyCode.Escape)]
    [InlineData(SDL_Keycode.SDLK_LEFT, KeyCode.LeftArrow)]
    [InlineData(SDL_Keycode.SDLK_HOME, KeyCode.Home)]
    [InlineData(SDL_Keycode.SDLK_KP_ENTER, KeyCode.KeypadEnter)]
    [InlineData(SDL_Keycode.SDLK_LCTRL, KeyCode.LeftControl)]
    [InlineData(SDL_Keycode.SDLK_F5, KeyCode.F5)]
    [InlineData(SDL_Keycode.SDLK_EXCLAIM, KeyCode.None)]
    [InlineData(SDL_Keycode.SDLK_MEDIA_PLAY, KeyCode.None)]
    public void Sdl_keys_map_to_engine_keys(SDL_Keycode sdl, KeyCode expected)
    {
        Assert.Equal(expected, SdlKeyMap.ToKeyCode(sdl));
    }

    /// <summary>
    /// Left and right variants fall together into one flag, and flags combine: right Ctrl with left
    /// Alt gives Control | Alt. Num Lock is dropped, so it cannot spoil a comparison with Command
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(SDL_Keymod.SDL_KMOD_NONE, KeyModifiers.None)]
    [InlineData(SDL_Keymod.SDL_KMOD_LSHIFT, KeyModifiers.Shift)]
    [InlineData(SDL_Keymod.SDL_KMOD_RCTRL | SDL_Keymod.SDL_KMOD_LALT, KeyModifiers.Control | KeyModifiers.Alt)]
    [InlineData(SDL_Keymod.SDL_KMOD_LGUI | SDL_Keymod.SDL_KMOD_NUM, KeyModifiers.Command)]
    public void Modifier_state_maps_without_lock_keys(SDL_Keymod sdl, KeyModifiers expected)
    {
        Assert.Equal(expected, SdlKeyMap.ToModifiers(sdl));
    }

    /// <summary>
    /// The cursor comes in code points but a C# string is indexed in UTF-16 units. In "a😀b" two
    /// code points are 1 + 2 = 3 units, since the emoji is a surrogate pair. A count past the end,
    /// or -1, gives the end of the text.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("你好", 1, 1)]
    [InlineData("a😀b", 2, 3)]
    [InlineData("ab", 5, 2)]
    [InlineData("ab", -1, 2)]
    public void Composition_cursors_count_code_points(string text, int codePoints, int expected)
    {
        Assert.Equal(expected, SdlHost.CharIndex(text, codePoints));
    }
}
