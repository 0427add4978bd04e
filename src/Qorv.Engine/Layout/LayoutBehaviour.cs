using System.Numerics;

namespace Qorv.Engine.Layout;

/// <summary>
/// Base of the layout components: marks the layout dirty on enable, disable and property
/// changes, and lets the rebuilder notice changes to the node and its children (size, activity,
/// order, content) that happened since the last rebuild.
/// </summary>
public abstract class LayoutBehaviour : Component
{
    long _seenNodeVersion = -1;
    Vector2 _seenSize = new(float.NaN);
    long _seenChildSum = -1;
    int _seenChildCount = -1;

    /// <summary>Marks the layout this component belongs to for the next rebuild (only while it is active and enabled).</summary>
    protected void SetDirty()
    {
        if (!IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(Node);
    }

    /// <summary>Assigns and marks dirty when the value differs; equal values change nothing.</summary>
    protected bool SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        SetDirty();
        return true;
    }

    /// <summary>Whether the rebuilder should watch the node for changes (controllers do; plain elements are watched by their group).</summary>
    internal virtual bool WatchesNode => true;

    /// <summary>
    /// Whether any change of the node itself (not only its size) calls for a rebuild. A group only
    /// depends on its size and its children, so moving it (scrolling a list) rebuilds nothing; a
    /// fitter also depends on the other layout elements of its node (a label's text, a sprite).
    /// </summary>
    internal virtual bool WatchesOwnState => true;

    protected override void OnEnable()
    {
        if (Runtime is { } rt && WatchesNode) LayoutRebuilder.For(rt).Watch(this);
        _seenNodeVersion = -1;
        _seenSize = new Vector2(float.NaN);
        SetDirty();
    }

    protected override void OnDisable()
    {
        if (Runtime is { } rt) LayoutRebuilder.For(rt).Unwatch(this);
        // The node's sizes no longer come from this component: the layout around it changes.
        LayoutRebuilder.MarkLayoutForRebuild(Node);
    }

    protected override void OnTransformParentChanged() => SetDirty();

    protected override void OnTransformChildrenChanged() => SetDirty();

    internal bool HasChangedSinceLayout()
    {
        var n = Node;
        if (n.RectSize != _seenSize) return true;
        if (WatchesOwnState && n.Version != _seenNodeVersion) return true;
        var kids = n.Children;
        if (kids.Count != _seenChildCount) return true;
        long sum = 0;
        for (int i = 0; i < kids.Count; i++) sum += kids[i].Version;
        return sum != _seenChildSum;
    }

    internal void RememberLayoutState()
    {
        if (IsDestroyed || _node is null) return;
        var n = Node;
        _seenSize = n.RectSize;
        _seenNodeVersion = n.Version;
        var kids = n.Children;
        _seenChildCount = kids.Count;
        long sum = 0;
        for (int i = 0; i < kids.Count; i++) sum += kids[i].Version;
        _seenChildSum = sum;
    }
}
