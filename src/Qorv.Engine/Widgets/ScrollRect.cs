using System.Numerics;
using Qorv.Engine.EventSystems;

namespace Qorv.Engine.Widgets;

/// <summary>
/// The mode acts through CalculateOffset: Unrestricted makes it return zero, Clamped applies the
/// offset in full, and Elastic applies it and then gives part of the pull back through RubberDelta.
/// </summary>
public enum MovementType
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back (a rubber band).</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: drag or wheel the <see cref="content"/> node inside the <see cref="viewport"/>
/// (give the viewport a RectMask to clip). Released content keeps moving and slows down (inertia),
/// and when pulled past an edge springs back. Scrollbars follow and drive the position.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField] Node? m_Content;
    [SerializeField] Node? m_Viewport;
    [SerializeField] bool m_Horizontal = true;
    [SerializeField] bool m_Vertical = true;
    [SerializeField] MovementType m_MovementType = MovementType.Elastic;
    /// <summary>
    /// Used as the smoothing time of SmoothDamp in Step, and tripled there after a wheel turn.
    /// </summary>
    [SerializeField] float m_Elasticity = 0.1f;
    [SerializeField] bool m_Inertia = true;
    [SerializeField] float m_DecelerationRate = 0.135f;
    [SerializeField] float m_ScrollSensitivity = 60f;
    [SerializeField] Scrollbar? m_HorizontalScrollbar;
    [SerializeField] Scrollbar? m_VerticalScrollbar;

    UiEvent<Vector2> _onValueChanged = new();
    Vector2 _velocity;
    /// <summary>
    /// True only between a drag this view accepted and its end. While it is set, Step leaves the
    /// content to the pointer and only measures its velocity.
    /// </summary>
    bool _dragging;
    /// <summary>
    /// Set by a wheel turn and cleared by Step once the content is at rest inside its limits.
    /// Meanwhile the spring-back runs slower.
    /// </summary>
    bool _scrolling;
    /// <summary>
    /// This and the content position below are taken once at the start of a drag. OnDrag adds the
    /// whole pointer travel to them, so limiting the position in one event does not build up an
    /// error in the next.
    /// </summary>
    Vector2 _pointerStartLocal;
    Vector2 _contentStartPosition;
    /// <summary>
    /// The first two are working values refreshed by UpdateBounds. The prev pair is the snapshot
    /// Step compares them with to detect a change.
    /// </summary>
    Bounds2 _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    Vector2 _prevPosition;
    /// <summary>
    /// False until the first Step after enabling has taken a snapshot. That pass fills the
    /// scrollbars but does not raise onValueChanged.
    /// </summary>
    bool _hasPrev;
    /// <summary>
    /// The bars that carry our listeners now. They are kept apart from the serialized references
    /// because a setter replaces the reference before the old bar has been unhooked.
    /// </summary>
    Scrollbar? _hookedH, _hookedV;
    /// <summary>
    /// Set while UpdateScrollbars writes to the bars, so that their change events are not taken for
    /// user input.
    /// </summary>
    bool _updatingScrollbars;

    /// <summary>Raised with the normalized position whenever the content moves or the sizes change.</summary>
    public UiEvent<Vector2> onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new UiEvent<Vector2>(); }

    [NotSerialized] public Node? content { get => m_Content; set => m_Content = value; }
    /// <summary>The visible area; the scroll rect's own node when not set.</summary>
    [NotSerialized] public Node? viewport { get => m_Viewport; set => m_Viewport = value; }
    [NotSerialized] public bool horizontal { get => m_Horizontal; set => m_Horizontal = value; }
    [NotSerialized] public bool vertical { get => m_Vertical; set => m_Vertical = value; }
    [NotSerialized] public MovementType movementType { get => m_MovementType; set => m_MovementType = value; }
    /// <summary>Seconds the content takes to spring back after being pulled past an edge.</summary>
    [NotSerialized] public float elasticity { get => m_Elasticity; set => m_Elasticity = value; }
    /// <summary>
    /// Turning this off drops the velocity in Step, but an Elastic view still springs back from
    /// past its edges.
    /// </summary>
    [NotSerialized] public bool inertia { get => m_Inertia; set => m_Inertia = value; }
    /// <summary>Fraction of the velocity kept after one second (0..1).</summary>
    [NotSerialized] public float decelerationRate { get => m_DecelerationRate; set => m_DecelerationRate = value; }
    /// <summary>Units moved per wheel step.</summary>
    [NotSerialized] public float scrollSensitivity { get => m_ScrollSensitivity; set => m_ScrollSensitivity = value; }
    /// <summary>
    /// Assigning a bar moves the listener from the old bar to the new one at once. On a disabled
    /// component it only unhooks, and OnEnable adds the listener later.
    /// </summary>
    [NotSerialized] public Scrollbar? horizontalScrollbar { get => m_HorizontalScrollbar; set { m_HorizontalScrollbar = value; HookScrollbars(); } }
    [NotSerialized] public Scrollbar? verticalScrollbar { get => m_VerticalScrollbar; set { m_VerticalScrollbar = value; HookScrollbars(); } }

    /// <summary>Units per second the content moves at now.</summary>
    [NotSerialized] public Vector2 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>
    /// Stays false while a drag is being forwarded to an outer handler.
    /// </summary>
    public bool isDragging => _dragging;

    Node ViewNode => m_Viewport ?? Node;

    /// <summary>0 at the left/bottom, 1 at the right/top.</summary>
    [NotSerialized]
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // The axes are set one after the other. Each call measures the bounds again, so the
            // second one starts from the position the first one left.
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    [NotSerialized]
    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    [NotSerialized]
    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    protected override void OnEnable()
    {
        HookScrollbars();
        // Forgets the old snapshot, so the next Step writes size and value to the bars even if
        // nothing has moved.
        _hasPrev = false;
    }

    protected override void OnDisable()
    {
        UnhookScrollbars();
        // Ends a drag in progress, because otherwise Step would still hold back inertia and
        // spring-back after the component is enabled again.
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    void HookScrollbars()
    {
        // Unhooking first makes repeated calls harmless: a bar never ends up with the same
        // listener twice.
        UnhookScrollbars();
        if (!IsActiveAndEnabled) return;
        if (m_HorizontalScrollbar != null) { m_HorizontalScrollbar.onValueChanged.AddListener(SetHorizontalFromBar); _hookedH = m_HorizontalScrollbar; }
        if (m_VerticalScrollbar != null) { m_VerticalScrollbar.onValueChanged.AddListener(SetVerticalFromBar); _hookedV = m_VerticalScrollbar; }
    }

    void UnhookScrollbars()
    {
        _hookedH?.onValueChanged.RemoveListener(SetHorizontalFromBar);
        _hookedV?.onValueChanged.RemoveListener(SetVerticalFromBar);
        _hookedH = _hookedV = null;
    }

    /// <summary>
    /// Scrollbar raises its event during the assignment in UpdateScrollbars. Without this check the
    /// bar's rounded value would come back as a command: with 5 steps, 0.4 reads as 0.5 and the
    /// content would jump there.
    /// </summary>
    void SetHorizontalFromBar(float v) { if (!_updatingScrollbars) SetNormalizedPosition(v, 0); }
    void SetVerticalFromBar(float v) { if (!_updatingScrollbars) SetNormalizedPosition(v, 1); }

    /// <summary>Stops any inertia or spring-back movement.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    // ------------------------------------------------------------------ bounds

    /// <summary>An axis-aligned box in the viewport's local space (y up).</summary>
    internal readonly record struct Bounds2(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
    }

    /// <summary>Recomputes the viewport and content boxes in the viewport's space.</summary>
    protected void UpdateBounds()
    {
        var view = ViewNode;
        var vr = view.Rect;
        _viewBounds = new Bounds2(new Vector2(vr.X, vr.Y), new Vector2(vr.X + vr.Width, vr.Y + vr.Height));
        // Without content the box is empty, but the view box above is still up to date.
        if (m_Content == null)
        {
            _contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        m_Content.GetWorldCorners(corners);
        // Starting from the opposite extremes lets the first corner replace both values. Taking
        // the minimum and maximum of four corners also gives an enclosing box when the content is
        // rotated.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            view.ScreenPointToLocalPoint(new Vector2(c.X, c.Y), out var p);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // Content smaller than the view sits where its pivot puts it.
        var size = max - min;
        // Pads small content to the size of the view, so the limit checks below can treat it like
        // content that fits exactly. With a view of 300, content of 100 and a pivot of 0.25, the
        // excess of 200 is split into 50 before and 150 after.
        var excess = _viewBounds.Size - size;
        var pivot = m_Content.Pivot;
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X += excess.X * (1 - pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1 - pivot.Y); }
        _contentBounds = new Bounds2(min, max);
    }

    /// <summary>How far the content must move (after moving it by <paramref name="delta"/>) to be back inside its limits.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (m_MovementType == MovementType.Unrestricted) return offset;
        // Works on copies of the cached box, so a move can be tried without making it. The cache
        // must describe the content's present position, since delta is counted from there.
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (m_Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            // A gap at the left is closed before one at the right. With the view at 0 to 100 and
            // the content at 10 to 210, the offset is -10.
            if (min.X > _viewBounds.Min.X) offset.X = _viewBounds.Min.X - min.X;
            else if (max.X < _viewBounds.Max.X) offset.X = _viewBounds.Max.X - max.X;
        }
        if (m_Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            // The top edge is checked first here, so it wins if both edges show a gap.
            if (max.Y < _viewBounds.Max.Y) offset.Y = _viewBounds.Max.Y - max.Y;
            else if (min.Y > _viewBounds.Min.Y) offset.Y = _viewBounds.Min.Y - min.Y;
        }
        return offset;
    }

    /// <summary>The rubber band: how far content pulled <paramref name="overStretching"/> past an edge actually moves.</summary>
    public static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        // Grows ever more slowly with the pull and stays below viewSize, keeping the sign of the
        // pull. In a view of 200, a pull of 100 gives (1 - 1 / 1.275) * 200, about 43.
        return (1 - 1 / (Math.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * Math.Sign(overStretching);
    }

    /// <summary>Critically damped spring towards a target (the spring-back), as game engines' SmoothDamp.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // The floor keeps the division below finite when the smoothing time is zero. deltaTime
        // must be above zero because the overshoot branch divides by it, and Step checks that
        // before calling.
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // A polynomial approximation of e to the power of -x, the decay of the spring over this
        // time step.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Do not overshoot.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / deltaTime;
        }
        return output;
    }

    float NormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.Size.X : _contentBounds.Size.Y;
        var viewSize = axis == 0 ? _viewBounds.Size.X : _viewBounds.Size.Y;
        var contentMin = axis == 0 ? _contentBounds.Min.X : _contentBounds.Min.Y;
        var viewMin = axis == 0 ? _viewBounds.Min.X : _viewBounds.Min.Y;
        // Content that fits has no hidden length to divide by, so the answer is one end or the
        // other. The small tolerance absorbs rounding in the measured sizes.
        if (contentSize <= viewSize + 0.001f) return viewMin > contentMin ? 1 : 0;
        // The part hidden before the view's lower edge over the total hidden length: 150 of 300
        // gives 0.5. Content pulled past an edge gives a result below 0 or above 1.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Works on either axis whatever the horizontal and vertical flags say, and does not limit
    /// value to 0..1. It raises no event itself; the next Step notices the move and does.
    /// </summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (m_Content == null) return;
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.Size.X : _contentBounds.Size.Y;
        var viewSize = axis == 0 ? _viewBounds.Size.X : _viewBounds.Size.Y;
        var hidden = contentSize - viewSize;
        var viewMin = axis == 0 ? _viewBounds.Min.X : _viewBounds.Min.Y;
        var contentMin = axis == 0 ? _contentBounds.Min.X : _contentBounds.Min.Y;
        // With a view of 200 starting at 0, content of 500 and a value of 0.5, the content's lower
        // edge belongs at -150. If it is at -60 now, the position changes by -90.
        var targetMin = viewMin - value * hidden;
        var pos = m_Content.AnchoredPosition;
        var current = axis == 0 ? pos.X : pos.Y;
        var next = current + targetMin - contentMin;
        // Ignores tiny differences, which also keeps the current velocity.
        if (Math.Abs(next - current) <= 0.01f) return;
        if (axis == 0) pos.X = next; else pos.Y = next;
        m_Content.AnchoredPosition = pos;
        // A position set directly ends the glide on this axis only.
        _velocity = axis == 0 ? _velocity with { X = 0 } : _velocity with { Y = 0 };
        UpdateBounds();
    }

    /// <summary>Moves the content (on the axes that scroll).</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (m_Content == null) return;
        var current = m_Content.AnchoredPosition;
        // A locked axis keeps its present position, so callers may pass a full vector without
        // checking the flags.
        if (!m_Horizontal) position.X = current.X;
        if (!m_Vertical) position.Y = current.Y;
        if (position != current)
        {
            m_Content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    // ------------------------------------------------------------------ input

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Pressing on gliding content stops it, even if no drag follows.
        _velocity = Vector2.Zero;
    }

    // A scroll view that moves along one axis hands a drag along the other axis to the scroll view
    // around it (a horizontal carousel inside a vertical page).
    Component? _forward;

    T? ParentHandler<T>() where T : class => Node.Parent?.GetComponentInParent<T>();

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _forward = null;
        if (m_Horizontal != m_Vertical)
        {
            var d = eventData.Position - eventData.PressPosition;
            // An exact diagonal stays with this view. For a horizontal view, a first movement of
            // (3, 8) counts as across and goes to the outer handler, if there is one.
            var across = m_Horizontal ? Math.Abs(d.Y) > Math.Abs(d.X) : Math.Abs(d.X) > Math.Abs(d.Y);
            if (across && ParentHandler<IBeginDragHandler>() is { } parent)
            {
                _forward = parent as Component;
                parent.OnBeginDrag(eventData);
                return;
            }
        }
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || m_Content == null) return;
        UpdateBounds();
        if (!ViewNode.ScreenPointToLocalPoint(eventData.Position, out _pointerStartLocal)) return;
        _contentStartPosition = m_Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (_forward is IDragHandler forward)
        {
            forward.OnDrag(eventData);
            return;
        }
        if (!_dragging || eventData.Button != PointerButton.Left || m_Content == null) return;
        if (!ViewNode.ScreenPointToLocalPoint(eventData.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // The bounds describe the content where it is now, so the offset is asked for the
        // remaining move and not for the whole drag.
        var offset = CalculateOffset(position - m_Content.AnchoredPosition);
        position += offset;
        if (m_MovementType == MovementType.Elastic)
        {
            // The position was just put on the edge, and this gives back a damped part of the
            // pull. An offset of -100 in a view of 200 leaves the content about 43 past the edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Size.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (_forward is IEndDragHandler forward)
        {
            // Cleared before the call, so the next drag does not start with an old target even if
            // the outer handler throws.
            _forward = null;
            forward.OnEndDrag(eventData);
            return;
        }
        if (eventData.Button != PointerButton.Left) return;
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || m_Content == null) return;
        UpdateBounds();
        // A wheel turned away from the user (positive y) shows what is above.
        var delta = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        if (m_Vertical && !m_Horizontal)
        {
            // In a vertical view the stronger wheel axis drives the movement, so a sideways wheel
            // scrolls it too.
            if (Math.Abs(delta.X) > Math.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (m_Horizontal && !m_Vertical)
        {
            if (Math.Abs(delta.Y) > Math.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        if (eventData.Used) return;
        // Already at its edge that way (or nothing to scroll): the wheel moves the scroll view
        // around this one, as a list inside a page hands the page the rest of the wheel.
        var step = delta * m_ScrollSensitivity;
        // The part of the step that is left inside the limits. At the edge a step of 60 meets an
        // offset of -60, leaving 0, and the event goes outwards. With no outer handler the code
        // carries on, and an Elastic view stretches.
        var possible = step + CalculateOffset(step);
        if (Math.Abs(possible.X) < 0.5f && Math.Abs(possible.Y) < 0.5f && step != Vector2.Zero
            && Node.Parent is { } parent && ExecuteEvents.GetEventHandler<IScrollHandler>(parent) is { } outer)
        {
            ExecuteEvents.Execute(outer, eventData, ExecuteEvents.Scroll);
            return;
        }
        var position = m_Content.AnchoredPosition + step;
        if (m_MovementType == MovementType.Clamped) position += CalculateOffset(position - m_Content.AnchoredPosition);
        else if (m_MovementType == MovementType.Elastic)
        {
            // The wheel may pull a little past the edge; the spring brings it back.
            var over = CalculateOffset(position - m_Content.AnchoredPosition);
            position += over;
            if (over.X != 0) position.X -= RubberDelta(over.X, _viewBounds.Size.X);
            if (over.Y != 0) position.Y -= RubberDelta(over.Y, _viewBounds.Size.Y);
        }
        // The wheel moves the content at once, so earlier inertia must not add to it.
        _velocity = Vector2.Zero;
        _scrolling = true;
        SetContentAnchoredPosition(position);
        eventData.Use();
    }

    // ------------------------------------------------------------------ motion

    protected override void LateUpdate()
    {
        if (m_Content == null) return;
        FollowFocus();
        var dt = (float)(Runtime?.UnscaledDeltaTime ?? 0);
        Step(dt);
    }

    Node? _lastFocus;

    /// <summary>
    /// When the keyboard focus moves to a control in the content (Tab into a row out of sight), the
    /// content scrolls to show it whole. A page frame keeps its own rule for this.
    /// </summary>
    protected virtual void FollowFocus()
    {
        if (Runtime is not { } rt) return;
        var focus = EventSystem.For(rt).CurrentSelected;
        if (focus == _lastFocus) return;
        _lastFocus = focus;
        if (focus != null && m_Content != null && focus.IsChildOf(m_Content)) ShowInViewport(focus);
    }

    /// <summary>Moves the content, along the axes it scrolls, until <paramref name="target"/> lies inside the viewport (as far as it fits).</summary>
    public void ShowInViewport(Node target)
    {
        if (m_Content is not { } content) return;
        var shown = (m_Viewport ?? Node).WorldRect;
        var rect = target.WorldRect;
        var scale = content.LossyScale;
        var position = content.AnchoredPosition;
        if (m_Vertical && scale.Y > 0)
        {
            float pixels = 0;
            if (rect.Y + rect.Height > shown.Y + shown.Height || rect.Height > shown.Height) pixels = shown.Y + shown.Height - (rect.Y + rect.Height); // above: content down
            else if (rect.Y < shown.Y) pixels = shown.Y - rect.Y;                                                                         // below: content up
            position.Y += pixels / scale.Y;
        }
        if (m_Horizontal && scale.X > 0)
        {
            float pixels = 0;
            if (rect.X < shown.X || rect.Width > shown.Width) pixels = shown.X - rect.X;                        // left of it: content right
            else if (rect.X + rect.Width > shown.X + shown.Width) pixels = shown.X + shown.Width - (rect.X + rect.Width);
            position.X += pixels / scale.X;
        }
        if (position == content.AnchoredPosition) return;
        StopMovement();
        SetContentAnchoredPosition(position);
    }

    /// <summary>Advances inertia, deceleration and spring-back by <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        if (m_Content == null) return;
        UpdateBounds();
        // Measured before this step moves anything. The same value later shortens the bar handles
        // and decides whether the wheel state may end.
        var offset = CalculateOffset(Vector2.Zero);
        if (deltaTime > 0 && !_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = m_Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                // Decided for each axis, so one can spring back while the other still glides.
                if (m_MovementType == MovementType.Elastic && off != 0)
                {
                    var smoothTime = m_Elasticity * (_scrolling ? 3f : 1f);
                    var edge = p + off;
                    p = SmoothDamp(p, edge, ref v, smoothTime, deltaTime);
                    if (Math.Abs(v) < 1) v = 0;
                    // The last fraction of a unit: settle exactly on the edge instead of creeping.
                    if (v == 0 && Math.Abs(edge - p) < 0.5f) p = edge;
                }
                else if (m_Inertia)
                {
                    // Raising the rate to the elapsed time makes the slowdown independent of the
                    // frame rate. At 0.135, half a second keeps about 0.37 of the speed.
                    v *= MathF.Pow(m_DecelerationRate, deltaTime);
                    if (Math.Abs(v) < 1) v = 0;
                    p += v * deltaTime;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            if (m_MovementType == MovementType.Clamped)
            {
                UpdateBounds();
                // A glide can run past the edge within one step, so the new position is limited
                // before it is applied.
                position += CalculateOffset(position - m_Content.AnchoredPosition);
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && m_Inertia && deltaTime > 0)
        {
            // Must run before the snapshot below replaces _prevPosition. Blending smooths uneven
            // pointer movement: a step of 0.02 seconds moves the velocity 20 percent towards the
            // new reading, and the result carries the content on after release.
            var newVelocity = (m_Content.AnchoredPosition - _prevPosition) / deltaTime;
            _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Min(1, deltaTime * 10));
        }
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || m_Content.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            if (_hasPrev) _onValueChanged.Invoke(normalizedPosition);
            // Recorded after the listeners have run, so a move made by a listener becomes part of
            // the snapshot and does not raise the event again on the next step.
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = m_Content.AnchoredPosition;
            _hasPrev = true;
        }
        if (_velocity == Vector2.Zero && offset == Vector2.Zero) _scrolling = false;
    }

    void UpdateScrollbars(Vector2 offset)
    {
        _updatingScrollbars = true;
        try
        {
            if (m_HorizontalScrollbar != null)
            {
                // A view of 200 over content of 500 gives 0.4. Pulled 50 past an edge it gives
                // 0.3, so the handle shrinks as the content stretches. Empty content gets a
                // full-length handle.
                m_HorizontalScrollbar.size = _contentBounds.Size.X > 0
                    ? Math.Clamp((_viewBounds.Size.X - Math.Abs(offset.X)) / _contentBounds.Size.X, 0, 1) : 1;
                m_HorizontalScrollbar.value = horizontalNormalizedPosition;
            }
            if (m_VerticalScrollbar != null)
            {
                m_VerticalScrollbar.size = _contentBounds.Size.Y > 0
                    ? Math.Clamp((_viewBounds.Size.Y - Math.Abs(offset.Y)) / _contentBounds.Size.Y, 0, 1) : 1;
                m_VerticalScrollbar.value = verticalNormalizedPosition;
            }
        }
        finally
        {
            // Reset even if a listener on a bar throws, since a flag left set would make the bars
            // stop moving the content.
            _updatingScrollbars = false;
        }
    }
}
