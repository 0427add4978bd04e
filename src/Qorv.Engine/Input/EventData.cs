using System.Numerics;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.EventSystems;

/// <summary>Data carried by every event the event system sends.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem)
    {
        EventSystem = eventSystem;
    }

    public EventSystem EventSystem { get; }

    /// <summary>True once a handler has consumed the event; later handling steps skip it.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    /// <summary>Clears the used flag before the data is sent again.</summary>
    public void Reset() => Used = false;

    /// <summary>The node that is selected (focused) when the event is sent.</summary>
    public Node? SelectedNode => EventSystem.CurrentSelected;
}

/// <summary>One hit of a raycast: the node of a graphic under a screen point.</summary>
public struct RaycastResult
{
    /// <summary>The node whose graphic was hit, or null for "nothing".</summary>
    public Node? Node;

    /// <summary>The graphic that was hit.</summary>
    public Graphic? Graphic;

    /// <summary>
    /// Position of the graphic in drawing order, counted from 1 at the back: a larger depth is
    /// drawn later (on top). An empty result has depth 0.
    /// </summary>
    public int Depth;

    /// <summary>Index of this hit in the full list, 0 being the topmost.</summary>
    public int Index;

    /// <summary>The screen point that was cast (pixels, y up, origin at the bottom-left corner).</summary>
    public Vector2 ScreenPosition;

    /// <summary>The hit point on the plane of the graphic's rectangle, in world space.</summary>
    public Vector3 WorldPosition;

    /// <summary>True when something was hit.</summary>
    public readonly bool IsValid => Node is not null;

    /// <summary>The tag of the hit node, or null when nothing was hit.</summary>
    public readonly string? Tag => Node?.Tag;

    public readonly override string ToString() =>
        IsValid ? $"Hit({Node!.GetPath()}, depth {Depth})" : "Hit(none)";
}

/// <summary>Pointer buttons.</summary>
public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>State of one pointer (the mouse or one finger) as handlers see it.</summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    /// <summary>-1 the left mouse button, -2 the right one, -3 the middle one; fingers count from 0.</summary>
    public int PointerId { get; set; } = -1;

    public PointerButton Button { get; set; }

    /// <summary>Current screen position (pixels, y up, origin at the bottom-left corner).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Screen position where the button went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement of a scroll event (positive y scrolls content up, as a wheel turned away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The topmost hit under the pointer for the current event.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The topmost hit when the button went down.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The node under the pointer that received the enter event.</summary>
    public Node? PointerEnter { get; set; }

    /// <summary>The node that handled the press (a down handler, or the click handler when nothing took the down).</summary>
    public Node? PointerPress { get; set; }

    /// <summary>The node that was under the pointer when it went down, whether or not it handles presses.</summary>
    public Node? RawPointerPress { get; set; }

    /// <summary>The node that handled the previous press.</summary>
    public Node? LastPress { get; set; }

    /// <summary>The node that receives drag events for this press.</summary>
    public Node? PointerDrag { get; set; }

    /// <summary>The node that will receive the click if the button comes up over it.</summary>
    public Node? PointerClick { get; set; }

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool Dragging { get; set; }

    /// <summary>When false, the drag starts at the first move (handlers may clear it in initialize-potential-drag).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>True while a release would count as a click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Number of clicks in quick succession (2 for a double click).</summary>
    public int ClickCount { get; set; }

    /// <summary>Engine time of the last click.</summary>
    public double ClickTime { get; set; }

    /// <summary>Nodes the pointer is over, from the entered node up to its root.</summary>
    public List<Node> Hovered { get; } = new();

    /// <summary>Drops every node of the record that has been destroyed.</summary>
    internal void ForgetDestroyedNodes()
    {
        static Node? Alive(Node? n) => n is { IsDestroyed: true } ? null : n;
        PointerEnter = Alive(PointerEnter);
        PointerPress = Alive(PointerPress);
        RawPointerPress = Alive(RawPointerPress);
        LastPress = Alive(LastPress);
        PointerDrag = Alive(PointerDrag);
        PointerClick = Alive(PointerClick);
        if (PointerCurrentRaycast.Node is { IsDestroyed: true }) PointerCurrentRaycast = default;
        if (PointerPressRaycast.Node is { IsDestroyed: true }) PointerPressRaycast = default;
        Hovered.RemoveAll(n => n.IsDestroyed);
    }

    /// <summary>Whether the pointer moved since the last event.</summary>
    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    /// <summary>The node under the pointer for the current event, or null.</summary>
    public Node? CurrentNode => PointerCurrentRaycast.Node;

    /// <summary>
    /// The pointer's screen position as a world point on the plane of <paramref name="node"/>'s
    /// rectangle. False when the plane cannot be hit (the node is turned edge-on).
    /// </summary>
    public bool TryGetWorldPosition(Node node, out Vector3 world) =>
        RectTransformUtility.ScreenPointToWorldPointInRectangle(node, Position, out world);

    public override string ToString() =>
        $"Pointer {PointerId} at {Position} delta {Delta} press {PressPosition} over {PointerCurrentRaycast} " +
        $"press={PointerPress?.Name} drag={PointerDrag?.Name} dragging={Dragging} clicks={ClickCount}";
}

/// <summary>A key going down, repeating or coming up.</summary>
public class KeyEventData : BaseEventData
{
    public KeyEventData(EventSystem eventSystem) : base(eventSystem) { }

    public KeyCode Key { get; set; }
    public KeyModifiers Modifiers { get; set; }

    /// <summary>True for the automatic repeats of a held key.</summary>
    public bool Repeat { get; set; }

    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;
    public bool Control => (Modifiers & KeyModifiers.Control) != 0;
    public bool Alt => (Modifiers & KeyModifiers.Alt) != 0;
    public bool Command => (Modifiers & KeyModifiers.Command) != 0;

    /// <summary>Control on most systems, Command on macOS: the modifier of copy, cut, paste and select-all.</summary>
    public bool ActionModifier => Control || Command;
}

/// <summary>Committed text: what a field should insert at its caret.</summary>
public class TextInputEventData : BaseEventData
{
    public TextInputEventData(EventSystem eventSystem) : base(eventSystem) { }

    public string Text { get; set; } = string.Empty;
}

/// <summary>
/// The IME's pending composition: text being composed that is not yet part of the field's value.
/// An empty <see cref="Text"/> means the composition ended or was cancelled; committed text
/// arrives separately as a <see cref="TextInputEventData"/>.
/// </summary>
public class TextCompositionEventData : BaseEventData
{
    public TextCompositionEventData(EventSystem eventSystem) : base(eventSystem) { }

    public string Text { get; set; } = string.Empty;

    /// <summary>Caret position inside the composition, in UTF-16 units.</summary>
    public int Cursor { get; set; }

    /// <summary>Length of the IME's highlighted part after the caret, in UTF-16 units.</summary>
    public int SelectionLength { get; set; }
}
