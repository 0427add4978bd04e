using System.Numerics;
using Qorv.Engine.EventSystems;

namespace Qorv.Engine;

/// <summary>Kinds of raw input a host reports.</summary>
public enum HostInputKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    Wheel,
    KeyDown,
    KeyUp,
    /// <summary>Committed text (typed characters, a finished IME composition).</summary>
    Text,
    /// <summary>The IME's pending composition changed; an empty text ends it.</summary>
    Composition,
    /// <summary>The window lost keyboard focus: every held key and button is released.</summary>
    FocusLost,
}

/// <summary>
/// One raw input event from a host. Positions are screen pixels with y up and the origin at the
/// bottom-left corner (the same as world space at the scene root); a host whose platform counts
/// from the top flips y with the window's pixel height.
/// </summary>
public readonly record struct HostInputEvent
{
    public HostInputKind Kind { get; init; }
    public Vector2 Position { get; init; }
    public PointerButton Button { get; init; }
    /// <summary>Wheel movement in notches (y positive: away from the user).</summary>
    public Vector2 Wheel { get; init; }
    public KeyCode Key { get; init; }
    public KeyModifiers Modifiers { get; init; }
    public bool Repeat { get; init; }
    public string? Text { get; init; }
    public int Cursor { get; init; }
    public int SelectionLength { get; init; }
    /// <summary>-1 for the mouse; 0 and up for touch fingers.</summary>
    public int PointerId { get; init; }

    public static HostInputEvent PointerMove(Vector2 position, int pointerId = -1) =>
        new() { Kind = HostInputKind.PointerMove, Position = position, PointerId = pointerId };

    public static HostInputEvent PointerDown(Vector2 position, PointerButton button = PointerButton.Left, int pointerId = -1) =>
        new() { Kind = HostInputKind.PointerDown, Position = position, Button = button, PointerId = pointerId };

    public static HostInputEvent PointerUp(Vector2 position, PointerButton button = PointerButton.Left, int pointerId = -1) =>
        new() { Kind = HostInputKind.PointerUp, Position = position, Button = button, PointerId = pointerId };

    public static HostInputEvent Scroll(Vector2 position, Vector2 wheel) =>
        new() { Kind = HostInputKind.Wheel, Position = position, Wheel = wheel, PointerId = -1 };

    public static HostInputEvent KeyDown(KeyCode key, KeyModifiers modifiers = KeyModifiers.None, bool repeat = false) =>
        new() { Kind = HostInputKind.KeyDown, Key = key, Modifiers = modifiers, Repeat = repeat };

    public static HostInputEvent KeyUp(KeyCode key, KeyModifiers modifiers = KeyModifiers.None) =>
        new() { Kind = HostInputKind.KeyUp, Key = key, Modifiers = modifiers };

    public static HostInputEvent TextInput(string text) =>
        new() { Kind = HostInputKind.Text, Text = text };

    public static HostInputEvent Composition(string text, int cursor = -1, int selectionLength = 0) =>
        new() { Kind = HostInputKind.Composition, Text = text, Cursor = cursor < 0 ? (text?.Length ?? 0) : cursor, SelectionLength = selectionLength };

    public static HostInputEvent LostFocus() => new() { Kind = HostInputKind.FocusLost };
}
