using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Qorv.Engine.EventSystems;

namespace Qorv.Engine.Hosting;

/// <summary>
/// Drives a runtime on a <see cref="HeadlessHost"/> the way a person would: clicks nodes found by
/// path, types into fields, presses keys, drags from node to node, scrolls, runs frames and waits
/// for conditions on the virtual clock, and saves screenshots. Input goes through the same event
/// queue as a real window's, so everything the event system does (raycasts, focus, drag
/// threshold) applies. Paths start with a root's name ("WindowLogin/Canvas/login").
/// </summary>
public sealed class Driver
{
    public Driver(EngineRuntime runtime)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Host = runtime.Headless ?? throw new ArgumentException("The driver needs a runtime on a headless host.", nameof(runtime));
    }

    /// <summary>A driver over a new headless runtime of the given screen size.</summary>
    public static Driver CreateHeadless(int width = 750, int height = 1334, float displayScale = 1f) =>
        new(EngineRuntime.CreateHeadless(width, height, displayScale));

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public Scene Scene => Runtime.Scene;

    public EventSystem Events => EventSystem.For(Runtime);

    InputSystem Input => InputSystem.For(Runtime);

    /// <summary>Pointer moves between the press and the release of <see cref="Drag(string, string, int)"/> (default 8).</summary>
    public int DefaultDragSteps { get; set; } = 8;

    /// <summary>
    /// How far the virtual clock may run ahead of real time inside <see cref="RunUntil"/>, in
    /// seconds (default 5). Beyond it frames are paced to real time, so work on other threads (a
    /// request to a server) gets real time to finish while the UI's own timers still run fast.
    /// Infinity never paces.
    /// </summary>
    public double MaxVirtualLeadSeconds { get; set; } = 5;

    // ------------------------------------------------------------------ finding nodes

    /// <summary>The node at <paramref name="path"/>, or null.</summary>
    public Node? TryFind(string path) => Scene.Find(path);

    /// <summary>The node at <paramref name="path"/>; a <see cref="DriverException"/> names the deepest part of the path that exists when it does not.</summary>
    public Node Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var hit = Scene.Find(path);
        if (hit is not null) return hit;
        throw new DriverException(DescribeMissing(path));
    }

    string DescribeMissing(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return "The path is empty.";
        var roots = Scene.Roots;
        Node? current = null;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name == parts[0]) { current = roots[i]; break; }
        }
        if (current is null)
            return $"No node at path '{path}': there is no root named '{parts[0]}' (roots: {Names(roots)}).";
        int depth = 1;
        for (; depth < parts.Length; depth++)
        {
            Node? next = null;
            var kids = current.Children;
            for (int k = 0; k < kids.Count; k++)
            {
                if (kids[k].Name == parts[depth]) { next = kids[k]; break; }
            }
            if (next is null) break;
            current = next;
        }
        return $"No node at path '{path}': the nearest existing ancestor is '{string.Join('/', parts, 0, depth)}', " +
               $"which has no child '{parts[depth]}' (its children: {Names(current.Children)}).";
    }

    static string Names(IReadOnlyList<Node> nodes)
    {
        if (nodes.Count == 0) return "none";
        var sb = new StringBuilder();
        for (int i = 0; i < nodes.Count && i < 20; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append('\'').Append(nodes[i].Name).Append('\'');
        }
        if (nodes.Count > 20) sb.Append(", ...");
        return sb.ToString();
    }

    /// <summary>The centre of the node's rectangle on the screen.</summary>
    public Vector2 ScreenCenter(Node node) => node.WorldRect.Center;

    /// <summary>The topmost node under a screen point, or null.</summary>
    public Node? NodeAt(Vector2 screenPoint) => Events.Raycast(screenPoint).Node;

    /// <summary>
    /// The point to press on <paramref name="node"/>: its centre, which must hit the node or one of
    /// its descendants (otherwise the node is hidden, covered or clipped and a person could not tap it there).
    /// </summary>
    public Vector2 PointOn(Node node, string? path = null)
    {
        string name = path ?? node.GetPath();
        if (node.IsDestroyed) throw new DriverException($"The node '{name}' is destroyed.");
        if (!node.ActiveInHierarchy)
        {
            var inactive = node;
            for (var n = node; n is not null; n = n.Parent)
            {
                if (!n.ActiveSelf) inactive = n;
            }
            throw new DriverException($"The node '{name}' is not active (inactive: '{inactive.GetPath()}').");
        }
        EnsureLaidOut();
        var p = ScreenCenter(node);
        var hit = Events.Raycast(p);
        if (hit.Node is not null && hit.Node.IsChildOf(node)) return p;
        if (ClippedBy(node, p) is { } clip)
            throw new DriverException($"The centre {Fmt(p)} of '{name}' is clipped: it lies outside '{clip.GetPath()}', which masks its children (scroll it into view first).");
        if (hit.Node is null)
            throw new DriverException($"Nothing takes pointer input at the centre {Fmt(p)} of '{name}' (no raycast target there, or a canvas group lets hits through).");
        throw new DriverException($"The centre {Fmt(p)} of '{name}' is covered by '{hit.Node.GetPath()}'.");
    }

    static Node? ClippedBy(Node node, Vector2 p)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            bool clips = n.GetComponent<Rendering.Mask>() is { Enabled: true } || n.GetComponent<Rendering.RectMask>() is { Enabled: true };
            if (clips && !n.ContainsScreenPoint(p)) return n;
        }
        return null;
    }

    static string Fmt(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Y:0.#})");

    // Nodes created or changed since the last frame have not been laid out yet: run the layout
    // phase now (it only writes what differs), so the point pressed is where the node will be drawn.
    void EnsureLaidOut() => Runtime.LayoutSystem.Rebuild(Runtime);

    // ------------------------------------------------------------------ pointer

    /// <summary>Clicks the node at <paramref name="path"/>: press in one frame, release in the next.</summary>
    public void Click(string path) => Click(Find(path), path);

    public void Click(Node node) => Click(node, null);

    void Click(Node node, string? path) => ClickAt(PointOn(node, path));

    /// <summary>Clicks a screen point (pixels, y up).</summary>
    public void ClickAt(Vector2 screenPoint)
    {
        Post(HostInputEvent.PointerMove(screenPoint));
        Post(HostInputEvent.PointerDown(screenPoint));
        Frame();
        Post(HostInputEvent.PointerUp(screenPoint));
        Frame();
    }

    /// <summary>Moves the mouse over the node's centre (enter and exit events follow).</summary>
    public void Hover(string path) => MoveTo(PointOn(Find(path), path));

    public void MoveTo(Vector2 screenPoint)
    {
        Post(HostInputEvent.PointerMove(screenPoint));
        Frame();
    }

    /// <summary>Presses at one node, moves to another in <paramref name="steps"/> frames and releases there (drop).</summary>
    public void Drag(string fromPath, string toPath, int steps = 0)
    {
        var from = PointOn(Find(fromPath), fromPath);
        var toNode = Find(toPath);
        if (!toNode.ActiveInHierarchy) throw new DriverException($"The drop target '{toPath}' is not active.");
        var to = ScreenCenter(toNode);
        DragPoints(from, to, steps);
    }

    /// <summary>Presses at the node and moves the pointer by <paramref name="delta"/> pixels (y up) before releasing.</summary>
    public void DragBy(string fromPath, Vector2 delta, int steps = 0)
    {
        var from = PointOn(Find(fromPath), fromPath);
        DragPoints(from, from + delta, steps);
    }

    /// <summary>A drag between two screen points: press, <paramref name="steps"/> moves (one per frame), release.</summary>
    public void DragPoints(Vector2 from, Vector2 to, int steps = 0)
    {
        if (steps <= 0) steps = DefaultDragSteps;
        Post(HostInputEvent.PointerMove(from));
        Post(HostInputEvent.PointerDown(from));
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Post(HostInputEvent.PointerMove(Vector2.Lerp(from, to, i / (float)steps)));
            Frame();
        }
        Post(HostInputEvent.PointerUp(to));
        Frame();
    }

    /// <summary>Presses (without releasing) at the node's centre.</summary>
    public void PointerDown(string path)
    {
        var p = PointOn(Find(path), path);
        Post(HostInputEvent.PointerMove(p));
        Post(HostInputEvent.PointerDown(p));
        Frame();
    }

    /// <summary>Releases the mouse button where the pointer is.</summary>
    public void PointerUp()
    {
        Post(HostInputEvent.PointerUp(_lastPointer ?? Input.PointerPosition));
        Frame();
    }

    /// <summary>Turns the mouse wheel over the node: <paramref name="notchesY"/> positive scrolls as a wheel turned away from the user.</summary>
    public void Scroll(string path, float notchesY, float notchesX = 0) => Scroll(Find(path), notchesY, notchesX, path);

    /// <summary>Turns the mouse wheel over a node found by code (a row among rows of one name).</summary>
    public void Scroll(Node node, float notchesY, float notchesX = 0, string? path = null)
    {
        if (!node.ActiveInHierarchy) throw new DriverException($"The node '{path ?? node.GetPath()}' is not active.");
        EnsureLaidOut();
        var p = ScreenCenter(node);
        Post(HostInputEvent.Scroll(p, new Vector2(notchesX, notchesY)));
        Frame();
    }

    // ------------------------------------------------------------------ keyboard and text

    /// <summary>Gives the node at <paramref name="path"/> the keyboard focus by clicking it; fails when it does not take focus.</summary>
    public void Focus(string path) => Focus(Find(path), path);

    void Focus(Node node, string path)
    {
        if (Events.CurrentSelected is { } sel && sel.IsChildOf(node)) return;
        Click(node, path);
        var selected = Events.CurrentSelected;
        if (selected is null || !(selected.IsChildOf(node) || node.IsChildOf(selected)))
            throw new DriverException($"Clicking '{path}' did not give it the keyboard focus (focused: {(selected is null ? "nothing" : "'" + selected.GetPath() + "'")}).");
    }

    /// <summary>Focuses the field at <paramref name="path"/> and types <paramref name="text"/> into it as committed text, one character (text element) per event.</summary>
    public void Type(string path, string text)
    {
        Focus(path);
        TypeText(text);
    }

    /// <summary>Focuses a field found by code and types <paramref name="text"/> into it.</summary>
    public void Type(Node node, string text)
    {
        Focus(node, node.GetPath());
        TypeText(text);
    }

    /// <summary>Types committed text into whatever has the focus.</summary>
    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) Post(HostInputEvent.TextInput(e.GetTextElement()));
        Frame();
    }

    /// <summary>Sets the IME's pending composition (shown in the field, not yet part of its text); empty ends it.</summary>
    public void Compose(string composition, int cursor = -1)
    {
        Post(HostInputEvent.Composition(composition ?? string.Empty, cursor));
        Frame();
    }

    /// <summary>Finishes an IME composition with <paramref name="committed"/> (the composition clears, the text is committed).</summary>
    public void CommitComposition(string committed)
    {
        Post(HostInputEvent.Composition(string.Empty));
        Post(HostInputEvent.TextInput(committed));
        Frame();
    }

    /// <summary>Presses and releases a key: down in one frame, up in the next.</summary>
    public void PressKey(KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Post(HostInputEvent.KeyDown(key, modifiers));
        Frame();
        Post(HostInputEvent.KeyUp(key, modifiers));
        Frame();
    }

    /// <summary>Puts a key down (it stays held until <see cref="KeyUp"/>).</summary>
    public void KeyDown(KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Post(HostInputEvent.KeyDown(key, modifiers));
        Frame();
    }

    public void KeyUp(KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Post(HostInputEvent.KeyUp(key, modifiers));
        Frame();
    }

    /// <summary>The phone's back key: Escape pressed and released.</summary>
    public void Back() => PressKey(KeyCode.Escape);

    Vector2? _lastPointer;

    /// <summary>Queues a raw event for the next frame.</summary>
    public void Post(HostInputEvent e)
    {
        if (e.Kind is HostInputKind.PointerMove or HostInputKind.PointerDown or HostInputKind.PointerUp or HostInputKind.Wheel)
            _lastPointer = e.Position;
        Input.Enqueue(e);
    }

    // ------------------------------------------------------------------ frames and waiting

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>
    /// Makes every later driver step fail at once, with the error itself, when the app reports an
    /// unhandled error that <paramref name="isFatal"/> picks (an error no test should wait out).
    /// </summary>
    public void FailOn(Func<Exception, bool> isFatal)
    {
        ArgumentNullException.ThrowIfNull(isFatal);
        if (_isFatal is null) Runtime.UnhandledException += e => { if (_isFatal!(e)) _fatal ??= e; };
        _isFatal = isFatal;
    }

    Func<Exception, bool>? _isFatal;
    Exception? _fatal;

    void Frame()
    {
        Runtime.RunFrame();
        if (_fatal is { } e)
        {
            _fatal = null;
            throw new DriverException("The app failed: " + e.Message, e);
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of virtual time.</summary>
    public void RunFor(double seconds)
    {
        double start = Host.VirtualClock.Now;
        int frames = 0;
        while (Elapsed(start, frames) < seconds - 1e-9)
        {
            Frame();
            frames++;
        }
    }

    // Virtual seconds since start; counts frames too, so a clock that is not advanced per frame still ends a wait.
    double Elapsed(double start, int frames) =>
        Math.Max(Host.VirtualClock.Now - start, Host.AdvanceClockPerFrame ? 0 : frames / (double)Runtime.TargetFrameRate);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, checked before each frame. Fails with
    /// a <see cref="DriverException"/> (naming <paramref name="what"/>) once <paramref name="timeoutSeconds"/>
    /// of virtual time have passed. See <see cref="MaxVirtualLeadSeconds"/> for how frames are paced.
    /// </summary>
    public void RunUntil(Func<bool> condition, double timeoutSeconds = 10, string? what = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        double start = Host.VirtualClock.Now;
        var real = Stopwatch.StartNew();
        int frames = 0;
        while (true)
        {
            if (condition()) return;
            double elapsed = Elapsed(start, frames);
            if (elapsed >= timeoutSeconds)
                throw new DriverException($"Timed out after {timeoutSeconds.ToString(CultureInfo.InvariantCulture)} s (virtual) waiting for {what ?? "the condition"}.");
            double lead = elapsed - real.Elapsed.TotalSeconds;
            // Too far ahead of real time: no frame until real time has caught up, so the virtual
            // timeout cannot run out before work on other threads has had its real time (a frame
            // adds more virtual time than a short wait, and a condition may run frames itself).
            // The condition is checked again meanwhile, for what changes without a frame.
            if (lead > MaxVirtualLeadSeconds)
            {
                Thread.Sleep(TimeSpan.FromSeconds(Math.Min(lead - MaxVirtualLeadSeconds, 0.05)));
                continue;
            }
            Frame();
            frames++;
        }
    }

    /// <summary>Runs frames until a node exists at <paramref name="path"/> and is active; returns it.</summary>
    public Node WaitFor(string path, double timeoutSeconds = 10)
    {
        Node? found = null;
        try
        {
            RunUntil(() => (found = Scene.Find(path)) is { ActiveInHierarchy: true }, timeoutSeconds, $"'{path}' to be shown");
        }
        catch (DriverException)
        {
            if (Scene.Find(path) is null) throw new DriverException($"Timed out after {timeoutSeconds.ToString(CultureInfo.InvariantCulture)} s (virtual): {DescribeMissing(path)}");
            throw;
        }
        return found!;
    }

    /// <summary>
    /// The text shown at <paramref name="path"/>: an input field's value, else the first label on the
    /// node or below it; a <see cref="DriverException"/> when there is neither.
    /// </summary>
    public string TextOf(string path) => TextOf(Find(path), path);

    /// <summary>The text shown at a node found by code, as <see cref="TextOf(string)"/> reads it.</summary>
    public string TextOf(Node node, string? path = null)
    {
        if (node.GetComponent<Widgets.InputField>() is { } field) return field.text;
        if (node.GetComponentInChildren<Widgets.Text>(includeInactive: true) is { } label) return label.text;
        throw new DriverException($"The node '{path ?? node.GetPath()}' has no text input or label.");
    }

    /// <summary>True when a node exists at <paramref name="path"/> and it and its ancestors are active.</summary>
    public bool IsShown(string path) => Scene.Find(path) is { ActiveInHierarchy: true, IsDestroyed: false };

    /// <summary>Runs frames until no active node is at <paramref name="path"/> (hidden, destroyed or never there).</summary>
    public void WaitUntilHidden(string path, double timeoutSeconds = 10) =>
        RunUntil(() => !IsShown(path), timeoutSeconds, $"'{path}' to be hidden");

    // ------------------------------------------------------------------ screenshots

    /// <summary>Draws a fresh frame and saves it as a PNG file.</summary>
    public void Screenshot(string path)
    {
        Runtime.RequestRedraw();
        Frame();
        Host.SaveScreenshot(path);
    }
}
