/*
 * Arranges children in a line through a calculation and a placing pass for each axis.
 * CalcAlongAxis combines the children's sizes into totals held by the base class, and
 * SetChildrenAlongAxis reads them back to divide the node's actual size, so an axis must be
 * calculated before it is placed. The horizontal calculation comes before the rest because it
 * refills RectChildren. Both passes ask GetChildSizes with the same switches, which keeps totals
 * and placement in step. The row and column classes differ only in the isVertical flag they pass.
 */
namespace Qorv.Engine.Layout;

/// <summary>
/// Lays children out in a row or a column. Along the layout axis children get their preferred
/// sizes when there is room (shrinking towards their minimum sizes when there is not) and share
/// the space left over by their flexible sizes; across it each child gets the node's inner size,
/// limited to its preferred size unless it is flexible.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float _spacing;
    bool _childForceExpandWidth = true;
    bool _childForceExpandHeight = true;
    bool _childControlWidth = true;
    bool _childControlHeight = true;
    bool _childScaleWidth;
    bool _childScaleHeight;
    bool _reverseArrangement;

    /// <summary>Gap between neighbouring children.</summary>
    public float Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    /// <summary>Children take a share of spare width even when they are not flexible.</summary>
    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetProperty(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetProperty(ref _childForceExpandHeight, value);
    }

    /// <summary>The group sets its children's widths (otherwise it only positions them and uses their own widths).</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => SetProperty(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => SetProperty(ref _childControlHeight, value);
    }

    /// <summary>Children's local scale counts in their sizes.</summary>
    public bool ChildScaleWidth
    {
        get => _childScaleWidth;
        set => SetProperty(ref _childScaleWidth, value);
    }

    public bool ChildScaleHeight
    {
        get => _childScaleHeight;
        set => SetProperty(ref _childScaleHeight, value);
    }

    /// <summary>Places the children in reverse sibling order.</summary>
    public bool ReverseArrangement
    {
        get => _reverseArrangement;
        set => SetProperty(ref _reverseArrangement, value);
    }

    /// <summary>Computes the group's sizes along <paramref name="axis"/> from its children.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool useScale = axis == 0 ? _childScaleWidth : _childScaleHeight;
        bool childForceExpandSize = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

        float totalMin = combinedPadding;
        float totalPreferred = combinedPadding;
        float totalFlexible = 0;

        // True when the axis runs across the line of children: axis 1 for a row, axis 0 for a
        // column. Sizes then combine by maximum instead of by sum.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, childForceExpandSize, out float min, out float preferred, out float flexible);
            if (useScale)
            {
                float scaleFactor = axis == 0 ? child.LocalScale.X : child.LocalScale.Y;
                min *= scaleFactor;
                preferred *= scaleFactor;
                flexible *= scaleFactor;
            }

            if (alongOtherAxis)
            {
                // Across the line the largest child decides: with padding 20 and minimums of 50
                // and 80, the total is 100.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }

        if (!alongOtherAxis && children.Count > 0)
        {
            // Each child added a gap, but n children have only n - 1 between them: 3 children of
            // 100 with spacing 10 give 330 - 10 = 320. Without children there is no gap to take
            // back and only the padding remains.
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // Keeps the preferred total at or above the minimum, so the range that
        // SetChildrenAlongAxis interpolates over is not negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Sets the children's positions (and sizes, when controlled) along <paramref name="axis"/>.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? Node.RectSize.X : Node.RectSize.Y;
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool useScale = axis == 0 ? _childScaleWidth : _childScaleHeight;
        bool childForceExpandSize = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);

        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        // Reversal walks the same list from its last index down to 0, with -1 as the stop.
        // Positions still grow from the left or top edge, so only the order changes.
        int startIndex = _reverseArrangement ? children.Count - 1 : 0;
        int endIndex = _reverseArrangement ? -1 : children.Count;
        int step = _reverseArrangement ? -1 : 1;

        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = startIndex; i != endIndex; i += step)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, childForceExpandSize, out float min, out float preferred, out float flexible);
                float scaleFactor = useScale ? (axis == 0 ? child.LocalScale.X : child.LocalScale.Y) : 1f;

                // Holds the inner size between the child's minimum and its preferred size, a cap
                // that rises to the node's full size for a flexible child. With an inner size of
                // 200, a minimum of 50 and a preferred size of 120, the child gets 120, or 200
                // when flexible.
                float requiredSpace = Clamp(innerSize, min, flexible > 0 ? size : preferred);
                float startOffset = GetStartOffset(axis, requiredSpace * scaleFactor);
                if (controlSize)
                {
                    SetChildAlongAxisWithScale(child, axis, startOffset, requiredSpace, scaleFactor);
                }
                else
                {
                    // A child that sizes itself is only moved within the space reserved for it: 60
                    // wide in a space of 200 and centred, it shifts by 70.
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    float offsetInCell = (requiredSpace - own) * alignmentOnAxis;
                    SetChildAlongAxisWithScale(child, axis, startOffset + offsetInCell, scaleFactor);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float itemFlexibleMultiplier = 0;
        float surplusSpace = size - GetTotalPreferredSize(axis);
        // Room beyond the preferred total either shifts the whole line by the alignment, when no
        // child can grow, or is divided by the flexible total: 90 spare over a total of 3 makes 30
        // per unit.
        if (surplusSpace > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (GetTotalFlexibleSize(axis) > 0)
                itemFlexibleMultiplier = surplusSpace / GetTotalFlexibleSize(axis);
        }

        float minMaxLerp = 0;
        // Tells how far the children get from minimum to preferred size: totals of 100 and 300 in
        // a node of 150 give 0.25, so each child gains a quarter of its own range. Equal totals
        // are left out because they would divide by zero.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);

        for (int i = startIndex; i != endIndex; i += step)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, childForceExpandSize, out float min, out float preferred, out float flexible);
            float scaleFactor = useScale ? (axis == 0 ? child.LocalScale.X : child.LocalScale.Y) : 1f;

            float childSize = min + (preferred - min) * minMaxLerp;
            // Adds to the size only when there was a surplus, since the multiplier otherwise stays
            // 0: a preferred size of 80 with flexible 2 at 30 per unit becomes 140.
            childSize += flexible * itemFlexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxisWithScale(child, axis, pos, childSize, scaleFactor);
            }
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                float offsetInCell = (childSize - own) * alignmentOnAxis;
                SetChildAlongAxisWithScale(child, axis, pos + offsetInCell, scaleFactor);
            }
            // Advances by the slot and not by the child's own size, so a smaller uncontrolled
            // child leaves the rest of its slot empty and does not pull its neighbours closer.
            pos += childSize * scaleFactor + _spacing;
        }
    }

    // Unlike Math.Clamp this accepts lo > hi (lo wins), as a child's minimum may exceed the room.
    static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    static void GetChildSizes(Node child, int axis, bool controlSize, bool childForceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // An uncontrolled child is rigid: its current size serves as both minimum and
            // preferred, so interpolating between them returns it unchanged.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: they get a larger slot to be aligned in, while
        // their own size stays the same. A flexible size above 1 is kept.
        if (childForceExpand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Lays its children out left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // The base call collects the children, so it must come before the sizes are added up.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    /// <summary>
    /// Works on the list gathered by the horizontal calculation and takes the tallest child, as
    /// axis 1 runs across a row.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Lays its children out top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Refills the child list first; the widths then combine by maximum, as axis 0 runs across
        // a column.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);

    /// <summary>
    /// Fits each child to the inner width independently of its siblings.
    /// </summary>
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    /// <summary>
    /// Shares the height out from the top down, using the totals stored by the vertical
    /// calculation.
    /// </summary>
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
