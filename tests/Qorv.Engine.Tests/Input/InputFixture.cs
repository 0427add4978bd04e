/*
 * Gives the input tests a headless driver, a full-screen canvas and components that write the
 * events they receive to a list. A test adds nodes with Box, attaches a recorder, sends input
 * through Driver, and compares Log. Record points its recorder at the fixture's Log, so events
 * from different nodes end up in one list in the order they happened. Recorder handles drags as
 * well as presses, while PressRecorder leaves drags to an ancestor.
 */
using System.Numerics;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Hosting;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Tests.Input;

/// <summary>A headless driver with a full-screen "Canvas" root and helpers to add boxes that log their events.</summary>
internal sealed class InputFixture : IDisposable
{
    public InputFixture(int width = 750, int height = 1334, float displayScale = 1f)
    {
        Driver = Driver.CreateHeadless(width, height, displayScale);
        Canvas = Driver.Scene.CreateRoot("Canvas");
        // Anchors at the two opposite corners with no extra size keep the canvas exactly as large
        // as the screen.
        Canvas.AnchorMin = Vector2.Zero;
        Canvas.AnchorMax = Vector2.One;
        Canvas.SizeDelta = Vector2.Zero;
    }

    public Driver Driver { get; }
    public Node Canvas { get; }
    public List<string> Log { get; } = new();
    public EventSystem Events => Driver.Events;

    /// <summary>A box with a graphic, placed by its bottom-left corner in screen pixels.</summary>
    public Node Box(string name, float x, float y, float w, float h, Node? parent = null, bool graphic = true)
    {
        var n = new Node(name, parent ?? Canvas);
        n.AnchorMin = Vector2.Zero;
        n.AnchorMax = Vector2.Zero;
        n.Pivot = Vector2.Zero;
        // x and y are screen positions even for a nested box, so the parent's corner is
        // subtracted: a box at (130, 140) in a parent at (100, 100) gets the anchored position
        // (30, 40). This holds because the fixture's canvas is not scaled.
        var origin = parent is null ? Vector2.Zero : parent.WorldRect.Min;
        n.AnchoredPosition = new Vector2(x, y) - origin;
        n.SizeDelta = new Vector2(w, h);
        // The graphic is what a pointer can hit. The bare canvas has none, so a drop outside the
        // boxes reports no hit.
        if (graphic) n.AddComponent<ShapeGraphic>();
        return n;
    }

    /// <summary>
    /// Attach the recorder before sending input, since earlier events are not logged.
    /// </summary>
    public Recorder Record(Node n)
    {
        var r = n.AddComponent<Recorder>();
        r.Log = Log;
        return r;
    }

    public static Vector2 Center(Node n) => n.WorldRect.Center;

    /// <summary>
    /// The fixture owns the driver's runtime, so a test has to dispose the fixture to release it.
    /// </summary>
    public void Dispose() => Driver.Runtime.Dispose();
}

/// <summary>Logs every pointer and drag event as "event:node".</summary>
internal class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// A recorder added directly writes to a list of its own until the test assigns the shared one.
    /// </summary>
    [NotSerialized] public List<string> Log { get; set; } = new();
    [NotSerialized] public PointerEventData? LastEvent { get; private set; }
    [NotSerialized] public RaycastResult EndDragHit { get; private set; }
    [NotSerialized] public int LastClickCount { get; private set; }

    /// <summary>
    /// Entries have the form "down:piece", which the tests compare as text.
    /// </summary>
    void Add(string what, PointerEventData e)
    {
        LastEvent = e;
        Log.Add(what + ":" + Node.Name);
    }

    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);
    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) { LastClickCount = e.ClickCount; Add("click", e); }
    /// <summary>
    /// This and OnDrag are virtual so that a subclass can act on its node first and then log
    /// through the base method.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public virtual void OnDrag(PointerEventData e) => Add("drag", e);
    /// <summary>
    /// Keeps the raycast as it was when the drag ended, so a test can ask afterwards what lay under
    /// the pointer.
    /// </summary>
    public void OnEndDrag(PointerEventData e) { EndDragHit = e.PointerCurrentRaycast; Add("end", e); }
    public void OnDrop(PointerEventData e) => Add("drop", e);
    /// <summary>
    /// The vertical delta becomes part of the entry, for example "scroll(-1):list".
    /// </summary>
    public void OnScroll(PointerEventData e) => Add($"scroll({e.ScrollDelta.Y})", e);
}

/// <summary>Logs presses and clicks only (no drag handling).</summary>
internal sealed class PressRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// As with Recorder, the test assigns the fixture's log here to see these presses in sequence
    /// with other nodes' events.
    /// </summary>
    [NotSerialized] public List<string> Log { get; set; } = new();
    public void OnPointerDown(PointerEventData e) => Log.Add("down:" + Node.Name);
    public void OnPointerUp(PointerEventData e) => Log.Add("up:" + Node.Name);
    public void OnPointerClick(PointerEventData e) => Log.Add("click:" + Node.Name);
}
