using System.Numerics;
using Qorv.Engine.EventSystems;

namespace Qorv.Engine.Widgets;

/// <summary>
/// The frame of a full-screen page, put on a window's root node (which fills the screen and
/// paints the background). Its <see cref="ScrollRect.content"/> (the page, usually "Canvas")
/// becomes a column centred at the top: at most <see cref="columnWidth"/> wide and at least
/// <see cref="minHeight"/> high, otherwise as large as the window. Where the window is shorter
/// than <see cref="minHeight"/> the page scrolls vertically (wheel, drag, and to any control that
/// takes the focus); <see cref="pinTop"/> and <see cref="pinBottom"/> (a title bar, a bottom bar
/// inside the page) stay at the window's edges while it scrolls.
/// </summary>
public class PageFrame : ScrollRect
{
    /// <summary>
    /// The page's widest extent in units; 0: the window's width. The default, 1600, is about
    /// 960 pixels at a desktop's usual scale: two phone-wide columns of cards side by side, and
    /// no wider than a reader's eye can cross. A form sets a phone's 750.
    /// </summary>
    public float columnWidth = DefaultColumnWidth;

    /// <summary>The column's default widest extent in units.</summary>
    public const float DefaultColumnWidth = 1600;

    /// <summary>The height the page needs to show everything; shorter windows scroll. 0: never scrolls.</summary>
    public float minHeight;

    /// <summary>A node of the page kept at the top of the window while it scrolls (a title bar).</summary>
    public Node? pinTop;

    /// <summary>A node of the page kept at the bottom of the window while it scrolls (a bottom bar).</summary>
    public Node? pinBottom;

    Vector2 _pinTopPos, _pinBottomPos;
    bool _pinsCaptured;
    Node? _lastFocus;

    public PageFrame()
    {
        horizontal = false;
        vertical = true;
        movementType = MovementType.Elastic;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Fit();
    }

    protected override void LateUpdate()
    {
        Fit();
        base.LateUpdate();
        Pin();
    }

    /// <summary>How far the page is scrolled down from its top, in units (0 when it fits).</summary>
    public float ScrollOffset => content?.AnchoredPosition.Y ?? 0;

    /// <summary>Sizes and places the page for the current window now (every frame does it).</summary>
    public void Fit()
    {
        var page = content;
        if (page == null) return;
        var view = (viewport ?? Node).RectSize;
        if (view.X <= 0 || view.Y <= 0) return;
        var top = new Vector2(0.5f, 1f);
        if (page.AnchorMin != top) page.AnchorMin = top;
        if (page.AnchorMax != top) page.AnchorMax = top;
        if (page.Pivot != top) page.Pivot = top;
        var size = new Vector2(columnWidth > 0 ? Math.Min(view.X, columnWidth) : view.X, Math.Max(view.Y, minHeight));
        if (page.SizeDelta != size) page.SizeDelta = size;
        // The column stays centred; the vertical position is the scroll (the spring keeps it in range).
        if (page.AnchoredPosition.X != 0) page.AnchoredPosition = page.AnchoredPosition with { X = 0 };
        Pin();
    }

    /// <summary>Scrolls so that <paramref name="target"/> (a node in the page) is fully in view.</summary>
    public void ScrollIntoView(Node target)
    {
        var page = content;
        if (page == null || !target.IsChildOf(page)) return;
        var viewNode = viewport ?? Node;
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        viewNode.ScreenPointToLocalPoint(new Vector2(corners[0].X, corners[0].Y), out var bottomLeft);
        viewNode.ScreenPointToLocalPoint(new Vector2(corners[2].X, corners[2].Y), out var topRight);
        var view = viewNode.Rect;
        float low = Math.Min(bottomLeft.Y, topRight.Y), high = Math.Max(bottomLeft.Y, topRight.Y);
        float viewTop = view.Y + view.Height - PinnedHeight(pinTop), viewBottom = view.Y + PinnedHeight(pinBottom);
        float shift = 0;
        if (high > viewTop) shift = viewTop - high;
        else if (low < viewBottom) shift = viewBottom - low;
        if (shift == 0) return;
        var maxScroll = Math.Max(0, page.SizeDelta.Y - view.Height);
        var y = Math.Clamp(page.AnchoredPosition.Y + shift, 0, maxScroll);
        StopMovement();
        page.AnchoredPosition = new Vector2(0, y);
        Pin();
    }

    static float PinnedHeight(Node? n) => n is { ActiveInHierarchy: true } ? n.RectSize.Y : 0;

    // The page's own rule: the pinned bars are kept clear of the control.
    protected override void FollowFocus()
    {
        if (Runtime is not { } rt) return;
        var focus = EventSystem.For(rt).CurrentSelected;
        if (focus == _lastFocus) return;
        _lastFocus = focus;
        if (focus != null && content != null && focus.IsChildOf(content)) ScrollIntoView(focus);
    }

    // Moves the pinned bars by the scroll offset so that they stay at the window's edges.
    void Pin()
    {
        var page = content;
        if (page == null) return;
        if (!_pinsCaptured)
        {
            if (pinTop != null) _pinTopPos = pinTop.AnchoredPosition;
            if (pinBottom != null) _pinBottomPos = pinBottom.AnchoredPosition;
            _pinsCaptured = true;
        }
        var view = (viewport ?? Node).RectSize;
        var scroll = page.AnchoredPosition.Y;
        if (pinTop != null)
        {
            var p = _pinTopPos with { Y = _pinTopPos.Y - scroll };
            if (pinTop.AnchoredPosition != p) pinTop.AnchoredPosition = p;
        }
        if (pinBottom != null)
        {
            var hiddenBelow = page.SizeDelta.Y - view.Y - scroll;
            var p = _pinBottomPos with { Y = _pinBottomPos.Y + hiddenBelow };
            if (pinBottom.AnchoredPosition != p) pinBottom.AnchoredPosition = p;
        }
    }
}
