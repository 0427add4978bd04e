using System.Numerics;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.EventSystems;

/// <summary>
/// The event system of one runtime: turns the host's raw input into pointer, drag, scroll, key and
/// text events on scene nodes, and keeps the keyboard focus (the selected node).
/// Raw events are handled one by one in arrival order at the start of each frame, so a press and
/// release that arrive in the same frame still make a click.
/// </summary>
public sealed partial class EventSystem
{

    /// <summary>Drag threshold in points at display scale 1; the host's display scale multiplies it.</summary>
    public const float DefaultDragThreshold = 10f;

    /// <summary>Seconds within which a second press on the same node counts as a double click.</summary>
    public const double MultiClickInterval = 0.3;

    readonly EngineRuntime? _runtime;
    readonly Dictionary<int, PointerEventData> _pointers = new();
    readonly List<RaycastResult> _raycastScratch = new();
    Node? _selected;
    bool _selecting;
    bool _mouseSeen;

    internal EventSystem(EngineRuntime? runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The event system of <paramref name="runtime"/> (created on first use).</summary>
    public static EventSystem For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.EventSystem;
    }

    /// <summary>The event system of the runtime running frames on this thread, or null.</summary>
    public static EventSystem? Current => EngineRuntime.Current?.EventSystem;

    public EngineRuntime? Runtime => _runtime;

    InputSystem Input => InputSystem.For(_runtime!);

    /// <summary>When set, replaces the drag threshold in screen pixels; otherwise 10 times the host's display scale.</summary>
    public float? PixelDragThresholdOverride { get; set; }

    /// <summary>Distance in screen pixels the pointer must move with the button held before a drag begins.</summary>
    public float PixelDragThreshold
    {
        get
        {
            if (PixelDragThresholdOverride is { } v) return v;
            float scale = _runtime?.Host.DisplayScale ?? 1f;
            if (!(scale > 0f)) scale = 1f;
            return DefaultDragThreshold * scale;
        }
    }

    /// <summary>False stops all pointer and keyboard dispatch (polled key state still updates).</summary>
    public bool Enabled { get; set; } = true;

    // ------------------------------------------------------------------ selection

    /// <summary>The node with keyboard focus, or null. A node that was destroyed or deactivated counts as none.</summary>
    public Node? CurrentSelected
    {
        get
        {
            if (_selected is not null && (_selected.IsDestroyed || !_selected.ActiveInHierarchy)) _selected = null;
            return _selected;
        }
    }

    /// <summary>True when the focus last moved by the keyboard (Tab), false when by a press or by code: a focus ring shows only then.</summary>
    public bool FocusFromKeyboard { get; private set; }

    /// <summary>True while a select or deselect handler is running.</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>
    /// Moves the keyboard focus: deselect handlers run on the old node, select handlers on the new
    /// one. The host's text input is started when the new node takes text and stopped otherwise.
    /// A call from inside a select or deselect handler is ignored.
    /// </summary>
    public void SetSelected(Node? node)
    {
        if (_selecting) return;
        if (node is not null && (node.IsDestroyed || !node.ActiveInHierarchy)) node = null;
        var old = CurrentSelected;
        if (old == node) return;
        _selecting = true;
        try
        {
            var data = new BaseEventData(this);
            if (old is not null) ExecuteEvents.Execute(old, data, ExecuteEvents.Deselect);
            _selected = node;
            FocusFromKeyboard = _navigating;
            if (node is not null) ExecuteEvents.Execute(node, new BaseEventData(this), ExecuteEvents.Select);
        }
        finally
        {
            _selecting = false;
        }
        UpdateTextInputHost();
    }

    void UpdateTextInputHost()
    {
        if (_runtime is null) return;
        var host = _runtime.Host;
        var sel = CurrentSelected;
        if (sel is not null && ExecuteEvents.GetEventHandler<ITextInputHandler>(sel) is { } field)
        {
            // A field that started text input itself (at its caret) keeps its rectangle.
            if (!host.IsTextInputActive) host.StartTextInput(field.WorldRect);
        }
        else if (host.IsTextInputActive)
            host.StopTextInput();
    }

    // ------------------------------------------------------------------ raycasts

    /// <summary>All graphics under a screen point, topmost first (see <see cref="GraphicRaycaster"/>).</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        if (_runtime?.Scene is { } scene) GraphicRaycaster.RaycastAll(scene, screenPosition, results);
    }

    /// <summary>The topmost hit under a screen point; an empty result (depth 0) when nothing is hit.</summary>
    public RaycastResult Raycast(Vector2 screenPosition)
    {
        RaycastAll(screenPosition, _raycastScratch);
        var r = _raycastScratch.Count > 0 ? _raycastScratch[0] : new RaycastResult { ScreenPosition = screenPosition };
        _raycastScratch.Clear();
        return r;
    }

    /// <summary>True when the mouse (or the given pointer) is over a graphic that takes hits.</summary>
    public bool IsPointerOverNode(int pointerId = -1) =>
        _pointers.TryGetValue(pointerId, out var d) && d.PointerEnter is not null;

    /// <summary>The state of a pointer (-1 the mouse's left button), or null before its first event.</summary>
    public PointerEventData? GetPointerData(int pointerId = -1) =>
        _pointers.TryGetValue(pointerId, out var d) ? d : null;

    PointerEventData Pointer(int id, PointerButton button)
    {
        if (!_pointers.TryGetValue(id, out var d))
        {
            d = new PointerEventData(this) { PointerId = id, Button = button };
            _pointers[id] = d;
        }
        return d;
    }

    static int MouseId(PointerButton b) => -1 - (int)b;

    // ------------------------------------------------------------------ frame

    /// <summary>
    /// Runs input for one frame: takes the queued events, updates the polled key state and
    /// dispatches the events. The frame loop calls it in its input phase, before Update.
    /// </summary>
    internal void ProcessFrameCore()
    {
        // The focused node went away (destroyed or hidden): drop the focus and the host's text input with it.
        if (_selected is not null && (_selected.IsDestroyed || !_selected.ActiveInHierarchy))
        {
            _selected = null;
            UpdateTextInputHost();
        }
        // A pointer's last nodes may have been destroyed with their window: let them go (a
        // destroyed node takes no events, and holding it would keep the whole window alive).
        foreach (var pointer in _pointers.Values) pointer.ForgetDestroyedNodes();
        var input = Input;
        var events = input.BeginFrame();
        bool hadMouseMove = false;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            input.Apply(e);
            if (!Enabled) continue;
            // A burst of moves (a fast mouse) needs only its last one: the delta spans them all.
            if (e.Kind == HostInputKind.PointerMove && i + 1 < events.Count
                && events[i + 1].Kind == HostInputKind.PointerMove && events[i + 1].PointerId == e.PointerId)
                continue;
            if (e.PointerId < 0 && e.Kind is HostInputKind.PointerMove or HostInputKind.PointerDown or HostInputKind.PointerUp or HostInputKind.Wheel)
                hadMouseMove = true;
            Dispatch(e);
        }
        events.Clear();
        if (!Enabled) return;
        // The scene may have changed under a resting mouse (a window opened): refresh hovering.
        if (!hadMouseMove && _mouseSeen) RefreshHover();
        if (CurrentSelected is { } sel) ExecuteEvents.Execute(sel, new BaseEventData(this), ExecuteEvents.UpdateSelected);
    }

    /// <summary>Handles one raw event now (the frame loop normally does this in its input phase).</summary>
    public void Dispatch(in HostInputEvent e)
    {
        switch (e.Kind)
        {
            case HostInputKind.PointerMove:
                PointerMoved(e.PointerId, e.Position);
                break;
            case HostInputKind.PointerDown:
                PointerMoved(e.PointerId, e.Position);
                PointerPressed(e.PointerId, e.Button, e.Position);
                break;
            case HostInputKind.PointerUp:
                PointerMoved(e.PointerId, e.Position);
                PointerReleased(e.PointerId, e.Button, e.Position);
                break;
            case HostInputKind.Wheel:
                PointerMoved(-1, e.Position);
                Scrolled(e.Position, e.Wheel);
                break;
            case HostInputKind.KeyDown:
                KeyPressed(e.Key, e.Modifiers, e.Repeat);
                break;
            case HostInputKind.KeyUp:
                KeyReleased(e.Key, e.Modifiers);
                break;
            case HostInputKind.Text:
                TextCommitted(e.Text ?? string.Empty);
                break;
            case HostInputKind.Composition:
                CompositionChanged(e.Text ?? string.Empty, e.Cursor, e.SelectionLength);
                break;
            case HostInputKind.FocusLost:
                ReleaseAllPointers();
                break;
        }
    }
}
