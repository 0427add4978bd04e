namespace Qorv.Engine.EventSystems;

public sealed partial class EventSystem
{
    readonly List<Node> _focusScratch = new();
    bool _navigating;

    void KeyPressed(KeyCode key, KeyModifiers modifiers, bool repeat)
    {
        var sel = CurrentSelected;
        var data = new KeyEventData(this) { Key = key, Modifiers = modifiers, Repeat = repeat };
        if (sel is not null) ExecuteEvents.ExecuteHierarchy(sel, data, ExecuteEvents.KeyDown);
        if (data.Used) return;

        switch (key)
        {
            case KeyCode.Tab:
                Navigate((modifiers & KeyModifiers.Shift) != 0 ? -1 : 1);
                break;
            case KeyCode.Return:
            case KeyCode.KeypadEnter:
                if (sel is not null && !repeat) ExecuteEvents.ExecuteHierarchy(sel, new BaseEventData(this), ExecuteEvents.Submit);
                break;
            case KeyCode.Escape:
                if (sel is not null && !repeat) ExecuteEvents.ExecuteHierarchy(sel, new BaseEventData(this), ExecuteEvents.Cancel);
                break;
        }
    }

    void KeyReleased(KeyCode key, KeyModifiers modifiers)
    {
        var sel = CurrentSelected;
        if (sel is null) return;
        ExecuteEvents.ExecuteHierarchy(sel, new KeyEventData(this) { Key = key, Modifiers = modifiers }, ExecuteEvents.KeyUp);
    }

    void TextCommitted(string text)
    {
        if (text.Length == 0) return;
        var sel = CurrentSelected;
        if (sel is null) return;
        ExecuteEvents.ExecuteHierarchy(sel, new TextInputEventData(this) { Text = text }, ExecuteEvents.TextInput);
    }

    void CompositionChanged(string text, int cursor, int selectionLength)
    {
        var sel = CurrentSelected;
        if (sel is null) return;
        var data = new TextCompositionEventData(this)
        {
            Text = text,
            Cursor = Math.Clamp(cursor, 0, text.Length),
            SelectionLength = Math.Max(0, selectionLength),
        };
        ExecuteEvents.ExecuteHierarchy(sel, data, ExecuteEvents.TextComposition);
    }

    /// <summary>
    /// Moves the focus to the next (<paramref name="direction"/> 1) or previous (-1) focusable node
    /// in scene order, wrapping around. With nothing focused, Tab goes to the first and Shift+Tab
    /// to the last. Returns the newly focused node.
    /// </summary>
    public Node? Navigate(int direction)
    {
        CollectFocusables(_focusScratch);
        try
        {
            if (_focusScratch.Count == 0) return CurrentSelected;
            var sel = CurrentSelected;
            int index = sel is null ? -1 : _focusScratch.IndexOf(sel);
            int next;
            if (index < 0) next = direction >= 0 ? 0 : _focusScratch.Count - 1;
            else next = ((index + (direction >= 0 ? 1 : -1)) % _focusScratch.Count + _focusScratch.Count) % _focusScratch.Count;
            _navigating = true;
            try { SetSelected(_focusScratch[next]); }
            finally { _navigating = false; }
            return CurrentSelected;
        }
        finally
        {
            _focusScratch.Clear();
        }
    }

    /// <summary>
    /// Gives <paramref name="node"/> the keyboard focus as a key press does (with the focus ring),
    /// for widgets that move the focus themselves (arrow keys through a list).
    /// </summary>
    public void SelectFromKeyboard(Node? node)
    {
        _navigating = true;
        try { SetSelected(node); }
        finally { _navigating = false; }
    }

    /// <summary>
    /// Every node that Tab can move the focus to now, in scene order (roots in order, depth first,
    /// children in sibling order): active, interactable, visible (not of zero size, not under a
    /// canvas group faded out) and not marked as no tab stop. Nodes a person could not reach are
    /// left out: those covered at their centre by something else (a modal window over them) or
    /// clipped away, unless a scroll view that is itself in reach clips them (focusing one scrolls
    /// it into sight); when that leaves none, all count.
    /// </summary>
    public void CollectFocusables(List<Node> results)
    {
        results.Clear();
        if (_runtime?.Scene is not { } scene) return;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) CollectFocusables(roots[i], results);
        int reachable = 0;
        var keep = new bool[results.Count];
        for (int i = 0; i < results.Count; i++)
        {
            var centre = results[i].WorldRect.Center;
            var hit = Raycast(centre).Node;
            keep[i] = hit is not null && hit.IsChildOf(results[i]) || InReachByScrolling(results[i], centre);
            if (keep[i]) reachable++;
        }
        if (reachable == 0 || reachable == results.Count) return;
        int w = 0;
        for (int i = 0; i < results.Count; i++)
        {
            if (keep[i]) results[w++] = results[i];
        }
        results.RemoveRange(w, results.Count - w);
    }

    static void CollectFocusables(Node n, List<Node> results)
    {
        if (!n.ActiveInHierarchy) return;
        if (IsFocusable(n) && IsTabStop(n) && IsVisible(n)) results.Add(n);
        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++) CollectFocusables(kids[i], results);
    }

    // Out of sight in a scroll view (clipped at its centre) whose viewport the pointer reaches.
    bool InReachByScrolling(Node n, System.Numerics.Vector2 centre)
    {
        if (Rendering.Mask.IsVisibleAt(n, centre)) return false;
        for (var p = n.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Widgets.ScrollRect>() is not { content: { } content } scroll || !n.IsChildOf(content)) continue;
            var view = scroll.viewport ?? scroll.Node;
            var hit = Raycast(view.WorldRect.Center).Node;
            return hit is not null && hit.IsChildOf(scroll.Node);
        }
        return false;
    }

    static bool IsTabStop(Node n)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Widgets.Selectable { tabStop: false }) return false;
        }
        return true;
    }

    // Drawn at all: a size on screen and no enclosing canvas group faded out.
    static bool IsVisible(Node n)
    {
        var size = n.RectSize;
        if (size.X <= 0.5f || size.Y <= 0.5f) return false;
        for (var p = n; p is not null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rendering.CanvasGroup { Enabled: true } g && g.Alpha <= 0.01f) return false;
            }
        }
        return true;
    }
}
