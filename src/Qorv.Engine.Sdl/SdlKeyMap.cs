/*
 * Translates SDL's key codes, modifier bits and mouse button numbers into the engine's own enums.
 * The functions are pure: they hold no state, call no native code and do not depend on one
 * another, so they can be called in any order. Input without an engine counterpart never throws;
 * it comes back as a None value, a null button or, for modifier bits, is left out. A caller
 * therefore has to check for those results before acting on them.
 */
using Qorv.Engine.EventSystems;
using SDL;

namespace Qorv.Engine.Sdl;

/// <summary>SDL's key codes and modifier state in the engine's terms.</summary>
internal static class SdlKeyMap
{
    /// <summary>The engine key for an SDL key code (layout-aware), <see cref="KeyCode.None"/> when it has none.</summary>
    public static KeyCode ToKeyCode(SDL_Keycode key)
    {
        // SDL gives keys without a character codes that have bit 30 set, such as F1 at 0x4000003A,
        // so one comparison with 128 separates them from ASCII. Delete (127) and Escape (27) lie
        // below that limit, which is why the table further down has no entries for them.
        var value = (uint)key;
        // Printable ASCII keys share their codes with the engine's ("a" = 97 = KeyCode.A).
        if (value < 128)
            return Enum.IsDefined(typeof(KeyCode), (int)value) ? (KeyCode)(int)value : KeyCode.None;
        // Codes from 128 up need an explicit entry here, as their numbers are not taken over. A
        // layout's non-ASCII letter, such as é (233), also gets this far and ends as None. Some
        // entries merge two SDL keys into one engine key, so the mapping cannot be reversed.
        return key switch
        {
            SDL_Keycode.SDLK_KP_0 => KeyCode.Keypad0,
            SDL_Keycode.SDLK_KP_1 => KeyCode.Keypad1,
            SDL_Keycode.SDLK_KP_2 => KeyCode.Keypad2,
            SDL_Keycode.SDLK_KP_3 => KeyCode.Keypad3,
            SDL_Keycode.SDLK_KP_4 => KeyCode.Keypad4,
            SDL_Keycode.SDLK_KP_5 => KeyCode.Keypad5,
            SDL_Keycode.SDLK_KP_6 => KeyCode.Keypad6,
            SDL_Keycode.SDLK_KP_7 => KeyCode.Keypad7,
            SDL_Keycode.SDLK_KP_8 => KeyCode.Keypad8,
            SDL_Keycode.SDLK_KP_9 => KeyCode.Keypad9,
            SDL_Keycode.SDLK_KP_PERIOD => KeyCode.KeypadPeriod,
            SDL_Keycode.SDLK_KP_DIVIDE => KeyCode.KeypadDivide,
            SDL_Keycode.SDLK_KP_MULTIPLY => KeyCode.KeypadMultiply,
            SDL_Keycode.SDLK_KP_MINUS => KeyCode.KeypadMinus,
            SDL_Keycode.SDLK_KP_PLUS => KeyCode.KeypadPlus,
            SDL_Keycode.SDLK_KP_ENTER => KeyCode.KeypadEnter,
            SDL_Keycode.SDLK_UP => KeyCode.UpArrow,
            SDL_Keycode.SDLK_DOWN => KeyCode.DownArrow,
            SDL_Keycode.SDLK_RIGHT => KeyCode.RightArrow,
            SDL_Keycode.SDLK_LEFT => KeyCode.LeftArrow,
            SDL_Keycode.SDLK_INSERT => KeyCode.Insert,
            SDL_Keycode.SDLK_HOME => KeyCode.Home,
            SDL_Keycode.SDLK_END => KeyCode.End,
            SDL_Keycode.SDLK_PAGEUP => KeyCode.PageUp,
            SDL_Keycode.SDLK_PAGEDOWN => KeyCode.PageDown,
            SDL_Keycode.SDLK_F1 => KeyCode.F1,
            SDL_Keycode.SDLK_F2 => KeyCode.F2,
            SDL_Keycode.SDLK_F3 => KeyCode.F3,
            SDL_Keycode.SDLK_F4 => KeyCode.F4,
            SDL_Keycode.SDLK_F5 => KeyCode.F5,
            SDL_Keycode.SDLK_F6 => KeyCode.F6,
            SDL_Keycode.SDLK_F7 => KeyCode.F7,
            SDL_Keycode.SDLK_F8 => KeyCode.F8,
            SDL_Keycode.SDLK_F9 => KeyCode.F9,
            SDL_Keycode.SDLK_F10 => KeyCode.F10,
            SDL_Keycode.SDLK_F11 => KeyCode.F11,
            SDL_Keycode.SDLK_F12 => KeyCode.F12,
            SDL_Keycode.SDLK_CAPSLOCK => KeyCode.CapsLock,
            SDL_Keycode.SDLK_LSHIFT => KeyCode.LeftShift,
            SDL_Keycode.SDLK_RSHIFT => KeyCode.RightShift,
            SDL_Keycode.SDLK_LCTRL => KeyCode.LeftControl,
            SDL_Keycode.SDLK_RCTRL => KeyCode.RightControl,
            SDL_Keycode.SDLK_LALT => KeyCode.LeftAlt,
            SDL_Keycode.SDLK_RALT => KeyCode.RightAlt,
            SDL_Keycode.SDLK_LGUI => KeyCode.LeftCommand,
            SDL_Keycode.SDLK_RGUI => KeyCode.RightCommand,
            SDL_Keycode.SDLK_MENU or SDL_Keycode.SDLK_APPLICATION => KeyCode.Menu,
            SDL_Keycode.SDLK_PAUSE => KeyCode.Pause,
            SDL_Keycode.SDLK_CLEAR => KeyCode.Clear,
            SDL_Keycode.SDLK_RETURN2 => KeyCode.Return,
            // The system's back key (and a browser-style back key) stands for Escape, the back key.
            SDL_Keycode.SDLK_AC_BACK => KeyCode.Escape,
            _ => KeyCode.None,
        };
    }

    /// <summary>
    /// Builds the flags by testing one SDL mask per modifier. Left Ctrl (0x0040) with right Shift
    /// (0x0002) arrives as 0x0042 and gives Shift | Control. Lock states such as Caps Lock and Num
    /// Lock match none of the masks and are dropped.
    /// </summary>
    public static KeyModifiers ToModifiers(SDL_Keymod mod)
    {
        var m = KeyModifiers.None;
        // Each mask joins the left and right key bits, so the test is for any overlap; comparing
        // with the whole mask would demand both keys at once.
        if ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0) m |= KeyModifiers.Shift;
        if ((mod & SDL_Keymod.SDL_KMOD_CTRL) != 0) m |= KeyModifiers.Control;
        if ((mod & SDL_Keymod.SDL_KMOD_ALT) != 0) m |= KeyModifiers.Alt;
        // GUI is the Windows or Command key, in line with ToKeyCode, which maps its two sides to
        // LeftCommand and RightCommand.
        if ((mod & SDL_Keymod.SDL_KMOD_GUI) != 0) m |= KeyModifiers.Command;
        return m;
    }

    /// <summary>The engine button for an SDL mouse button; null for buttons the engine has no name for.</summary>
    public static PointerButton? ToButton(byte sdlButton) => sdlButton switch
    {
        1 => PointerButton.Left,
        2 => PointerButton.Middle,
        3 => PointerButton.Right,
        _ => null,
    };

    /// <summary>SDL's fourth mouse button: "back" on most mice.</summary>
    public const byte BackButton = 4;
}
