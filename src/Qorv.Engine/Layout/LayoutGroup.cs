using System.Numerics;
using Qorv.Engine.Text;

namespace Qorv.Engine.Layout;

/// <summary>
/// Base of the layout groups: places the node's active children that do not ignore layout, inside
/// the node's rectangle minus the padding, and reports the sizes the children need as the node's
/// own layout sizes. Placed children are anchored to the top-left corner of the node.
/// Subclasses compute their sizes in the two Calculate methods and place children in the two Set
/// methods; they may stand in for a group in only one axis (a splitter acting on the vertical pass).
/// </summary>
public abstract class LayoutGroup : LayoutBehaviour, ILayoutElement, ILayoutGroup
{
    RectOffset _padding;
    TextAnchor _childAlignment = TextAnchor.UpperLeft;
    Vector2 _totalMinSize;
    Vector2 _totalPreferredSize;
    Vector2 _totalFlexibleSize;
    readonly List<Node> _rectChildren = new();

    internal override bool WatchesOwnState => false;

    /// <summary>Space kept free inside the node's edges.</summary>
    public RectOffset Padding
    {
        get => _padding;
        set => SetProperty(ref _padding, value);
    }

    /// <summary>Where the children sit when they do not fill the node.</summary>
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    /// <summary>The children this group places in the current rebuild (active, not ignoring layout), in sibling order.</summary>
    protected IReadOnlyList<Node> RectChildren => _rectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        var kids = Node.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            if (LayoutUtility.IsIgnored(child)) continue;
            _rectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    public virtual float MinWidth => GetTotalMinSize(0);
    public virtual float PreferredWidth => GetTotalPreferredSize(0);
    public virtual float FlexibleWidth => GetTotalFlexibleSize(0);
    public virtual float MinHeight => GetTotalMinSize(1);
    public virtual float PreferredHeight => GetTotalPreferredSize(1);
    public virtual float FlexibleHeight => GetTotalFlexibleSize(1);
    public virtual int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMinSize.X : _totalMinSize.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferredSize.X : _totalPreferredSize.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexibleSize.X : _totalFlexibleSize.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMinSize.X = totalMin;
            _totalPreferredSize.X = totalPreferred;
            _totalFlexibleSize.X = totalFlexible;
        }
        else
        {
            _totalMinSize.Y = totalMin;
            _totalPreferredSize.Y = totalPreferred;
            _totalFlexibleSize.Y = totalFlexible;
        }
    }

    /// <summary>0 left / top, 0.5 centre, 1 right / bottom, from <see cref="ChildAlignment"/>.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        int a = (int)_childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Where content of the given extent (without padding) starts along the axis, from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float requiredSpace = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float availableSpace = axis == 0 ? Node.RectSize.X : Node.RectSize.Y;
        float surplus = availableSpace - requiredSpace;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis at <paramref name="pos"/> from the left (or top) edge, keeping its size.</summary>
    protected void SetChildAlongAxis(Node child, int axis, float pos) => SetChildAlongAxisWithScale(child, axis, pos, 1f);

    protected void SetChildAlongAxisWithScale(Node child, int axis, float pos, float scaleFactor)
    {
        AnchorTopLeft(child);
        float size = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
        SetPosition(child, axis, pos, size, scaleFactor);
    }

    /// <summary>Places a child along an axis at <paramref name="pos"/> from the left (or top) edge with the given size.</summary>
    protected void SetChildAlongAxis(Node child, int axis, float pos, float size) => SetChildAlongAxisWithScale(child, axis, pos, size, 1f);

    protected void SetChildAlongAxisWithScale(Node child, int axis, float pos, float size, float scaleFactor)
    {
        AnchorTopLeft(child);
        var sd = child.SizeDelta;
        if (axis == 0) sd.X = size; else sd.Y = size;
        child.SizeDelta = sd;
        SetPosition(child, axis, pos, size, scaleFactor);
    }

    static void AnchorTopLeft(Node child)
    {
        var up = new Vector2(0f, 1f);
        child.AnchorMin = up;
        child.AnchorMax = up;
    }

    static void SetPosition(Node child, int axis, float pos, float size, float scaleFactor)
    {
        var ap = child.AnchoredPosition;
        var pivot = child.Pivot;
        if (axis == 0) ap.X = pos + size * pivot.X * scaleFactor;
        else ap.Y = -pos - size * (1f - pivot.Y) * scaleFactor;
        child.AnchoredPosition = ap;
    }
}
