using System.Numerics;

namespace Qorv.Engine.EventSystems;

public sealed partial class EventSystem
{
    readonly HashSet<PointerEventData> _pressed = new();

    void PointerMoved(int id, Vector2 pos)
    {
        if (id < 0)
        {
            _mouseSeen = true;
            var left = Pointer(-1, PointerButton.Left);
            Move(left, pos);
            left.PointerCurrentRaycast = Raycast(pos);
            HandleEnterExit(left, left.PointerCurrentRaycast.Node);
            ProcessDrag(left);
            // The right and middle buttons share the mouse's position and hit.
            for (int b = 1; b <= 2; b++)
            {
                if (!_pointers.TryGetValue(-1 - b, out var other) || !_pressed.Contains(other)) continue;
                Move(other, pos);
                other.PointerCurrentRaycast = left.PointerCurrentRaycast;
                ProcessDrag(other);
            }
            return;
        }

        bool isNew = !_pointers.ContainsKey(id);
        var finger = Pointer(id, PointerButton.Left);
        if (isNew) finger.Position = pos;
        Move(finger, pos);
        finger.PointerCurrentRaycast = Raycast(pos);
        if (_pressed.Contains(finger))
        {
            HandleEnterExit(finger, finger.PointerCurrentRaycast.Node);
            ProcessDrag(finger);
        }
    }

    static void Move(PointerEventData d, Vector2 pos)
    {
        d.Delta = pos - d.Position;
        d.Position = pos;
    }

    // The pointer record a press or release belongs to. The mouse keeps one record per button;
    // the right and middle buttons share what the left (moving) record last hit.
    PointerEventData PressData(int id, PointerButton button, Vector2 pos)
    {
        if (id >= 0) return Pointer(id, PointerButton.Left);
        var data = Pointer(MouseId(button), button);
        if (button != PointerButton.Left)
        {
            data.Position = pos;
            data.PointerCurrentRaycast = Pointer(-1, PointerButton.Left).PointerCurrentRaycast;
        }
        return data;
    }

    void PointerPressed(int id, PointerButton button, Vector2 pos)
    {
        var data = PressData(id, button, pos);
        if (_pressed.Contains(data)) return; // a second down without an up: keep the first press

        var current = data.PointerCurrentRaycast.Node;
        if (id >= 0) HandleEnterExit(data, current);

        data.Reset();
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = pos;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        _pressed.Add(data);

        if (button == PointerButton.Left) UpdateFocusForPress(current);

        var newPressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDown);
        var newClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        newPressed ??= newClick;

        double now = Now();
        if (newPressed is not null && newPressed == data.LastPress && now - data.ClickTime < MultiClickInterval)
            data.ClickCount++;
        else
            data.ClickCount = 1;
        data.ClickTime = now;

        data.PointerPress = newPressed;
        data.RawPointerPress = current;
        data.PointerClick = newClick;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
    }

    void PointerReleased(int id, PointerButton button, Vector2 pos)
    {
        var data = PressData(id, button, pos);
        if (!_pressed.Remove(data)) return;

        var current = data.PointerCurrentRaycast.Node;
        data.Reset();
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);

        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (data.PointerClick is not null && data.PointerClick == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerClick, data, ExecuteEvents.PointerClick);

        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.Drop);

        data.EligibleForClick = false;
        if (data.PointerPress is not null) data.LastPress = data.PointerPress;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerClick = null;

        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);

        data.Dragging = false;
        data.PointerDrag = null;

        if (id >= 0)
        {
            // A lifted finger is over nothing.
            HandleEnterExit(data, null);
        }
        else if (button == PointerButton.Left && current != data.PointerEnter)
        {
            HandleEnterExit(data, null);
            HandleEnterExit(data, current);
        }
    }

    void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPointerMoving || data.PointerDrag is null || !_pressed.Contains(data)) return;

        if (!data.Dragging && ShouldStartDrag(data.PressPosition, data.Position, PixelDragThreshold, data.UseDragThreshold))
        {
            data.Reset();
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
            // A press that became a drag is no click, even when released over the same node.
            data.EligibleForClick = false;
        }

        if (!data.Dragging) return;
        if (data.PointerPress != data.PointerDrag)
        {
            // The press turned into a drag of something else (a list under a button): the button
            // sees its pointer go up and will not be clicked.
            data.Reset();
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            data.EligibleForClick = false;
            if (data.PointerPress is not null) data.LastPress = data.PointerPress;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        data.Reset();
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    /// <summary>True once the pointer has moved at least <paramref name="threshold"/> pixels from where it went down.</summary>
    public static bool ShouldStartDrag(Vector2 pressPosition, Vector2 position, float threshold, bool useThreshold)
    {
        if (!useThreshold) return true;
        return (pressPosition - position).LengthSquared() >= threshold * threshold;
    }

    void Scrolled(Vector2 pos, Vector2 wheel)
    {
        var left = Pointer(-1, PointerButton.Left);
        left.Reset();
        left.ScrollDelta = wheel;
        var target = ExecuteEvents.GetEventHandler<IScrollHandler>(left.PointerCurrentRaycast.Node);
        ExecuteEvents.Execute(target, left, ExecuteEvents.Scroll);
        left.ScrollDelta = Vector2.Zero;
    }

    void RefreshHover()
    {
        if (!_pointers.TryGetValue(-1, out var left)) return;
        left.Delta = Vector2.Zero;
        left.PointerCurrentRaycast = Raycast(left.Position);
        HandleEnterExit(left, left.PointerCurrentRaycast.Node);
    }

    void ReleaseAllPointers()
    {
        foreach (var d in _pressed.ToArray())
        {
            int id = d.PointerId < 0 ? -1 : d.PointerId;
            PointerReleased(id, d.Button, d.Position);
        }
    }

    /// <summary>
    /// Sends exit events to the nodes the pointer left and enter events to the nodes it entered:
    /// every node on the path from the newly entered node up to (not including) the common ancestor
    /// with the previous one gets an enter, every node from the old one up to it an exit.
    /// </summary>
    void HandleEnterExit(PointerEventData data, Node? newEnter)
    {
        if (newEnter is null || data.PointerEnter is null)
        {
            // Innermost first: from the entered node up, then anything left over.
            for (var t = data.PointerEnter; t is not null; t = t.Parent)
            {
                if (data.Hovered.Remove(t)) ExecuteEvents.Execute(t, data, ExecuteEvents.PointerExit);
            }
            for (int i = 0; i < data.Hovered.Count; i++)
                ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExit);
            data.Hovered.Clear();
            if (newEnter is null)
            {
                data.PointerEnter = null;
                return;
            }
        }

        if (data.PointerEnter == newEnter && newEnter is not null) return;

        var commonRoot = FindCommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter; t is not null; t = t.Parent)
            {
                if (commonRoot is not null && commonRoot == t) break;
                ExecuteEvents.Execute(t, data, ExecuteEvents.PointerExit);
                data.Hovered.Remove(t);
            }
        }

        data.PointerEnter = newEnter;
        for (var t = newEnter; t is not null && t != commonRoot; t = t.Parent)
        {
            ExecuteEvents.Execute(t, data, ExecuteEvents.PointerEnter);
            data.Hovered.Add(t);
        }
    }

    static Node? FindCommonRoot(Node? a, Node? b)
    {
        if (a is null || b is null) return null;
        for (var t = a; t is not null; t = t.Parent)
        {
            if (b.IsChildOf(t)) return t;
        }
        return null;
    }

    void UpdateFocusForPress(Node? pressed)
    {
        var target = FindFocusTarget(pressed);
        if (target != CurrentSelected) SetSelected(target);
    }

    /// <summary>The nearest node from <paramref name="node"/> up whose focusable component can take focus.</summary>
    public static Node? FindFocusTarget(Node? node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (IsFocusable(n)) return n;
        }
        return null;
    }

    static bool IsFocusable(Node n)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return false;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IFocusable f && comps[i].IsActiveAndEnabled && f.CanFocus) return true;
        }
        return false;
    }

    double Now()
    {
        if (_runtime is null) return 0;
        return _runtime.UnscaledTime;
    }
}
