using System.Numerics;
using Qorv.Engine.EventSystems;

namespace Qorv.Engine.Widgets;

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar with a handle whose length shows how much of the content is visible (<see cref="size"/>)
/// and whose place shows where (<see cref="value"/>). Dragging the handle or tapping the track
/// changes the value. The handle is <see cref="handleRect"/>, placed by anchors inside its parent.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] Node? m_HandleRect;
    [SerializeField] ScrollbarDirection m_Direction = ScrollbarDirection.BottomToTop;
    [SerializeField] float m_Value;
    [SerializeField] float m_Size = 0.2f;
    [SerializeField] int m_NumberOfSteps;

    UiEvent<float> _onValueChanged = new();
    Vector2 _grabOffset;
    bool _dragging;

    public UiEvent<float> onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new UiEvent<float>(); }

    [NotSerialized] public Node? handleRect { get => m_HandleRect; set { m_HandleRect = value; UpdateVisuals(); } }
    [NotSerialized] public ScrollbarDirection direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }

    /// <summary>0..1 along the direction (snapped to steps when <see cref="numberOfSteps"/> is above 1).</summary>
    [NotSerialized]
    public float value
    {
        get
        {
            var v = m_Value;
            if (m_NumberOfSteps > 1) v = MathF.Round(v * (m_NumberOfSteps - 1)) / (m_NumberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    /// <summary>Handle length as a fraction of the bar (0..1).</summary>
    [NotSerialized]
    public float size
    {
        get => m_Size;
        set
        {
            value = Math.Clamp(value, 0, 1);
            if (m_Size == value) return;
            m_Size = value;
            UpdateVisuals();
        }
    }

    [NotSerialized] public int numberOfSteps { get => m_NumberOfSteps; set { m_NumberOfSteps = value; Set(m_Value, true); } }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    void Set(float input, bool sendCallback)
    {
        var before = value;
        m_Value = Math.Clamp(input, 0, 1);
        if (before == value) return;
        UpdateVisuals();
        if (sendCallback) _onValueChanged.Invoke(value);
    }

    bool Vertical => m_Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
    bool Reversed => m_Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;
    int Axis => Vertical ? 1 : 0;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>Places the handle by its anchors: it covers <see cref="size"/> of its parent at <see cref="value"/>.</summary>
    protected void UpdateVisuals()
    {
        if (m_HandleRect == null) return;
        var min = Vector2.Zero;
        var max = Vector2.One;
        var movement = value * (1 - m_Size);
        if (Reversed)
        {
            Set(ref min, 1 - movement - m_Size);
            Set(ref max, 1 - movement);
        }
        else
        {
            Set(ref min, movement);
            Set(ref max, movement + m_Size);
        }
        m_HandleRect.AnchorMin = min;
        m_HandleRect.AnchorMax = max;
        m_HandleRect.OffsetMin = Vector2.Zero;
        m_HandleRect.OffsetMax = Vector2.Zero;
    }

    void Set(ref Vector2 v, float x)
    {
        if (Axis == 0) v.X = x; else v.Y = x;
    }

    Node? Track => m_HandleRect?.Parent;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable() || m_HandleRect == null) return;
        // On the handle: remember where it was grabbed. On the track: jump so the handle centres there.
        if (m_HandleRect.ScreenPointToLocalPoint(eventData.Position, out var local) && m_HandleRect.Rect.Contains(local))
            _grabOffset = local - m_HandleRect.Rect.Center;
        else
        {
            _grabOffset = Vector2.Zero;
            UpdateDrag(eventData.Position);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = eventData.Button == PointerButton.Left && IsInteractable();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_dragging) UpdateDrag(eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    void UpdateDrag(Vector2 screen)
    {
        var track = Track;
        if (track == null || !track.ScreenPointToLocalPoint(screen, out var local)) return;
        var r = track.Rect;
        var length = (Axis == 0 ? r.Width : r.Height) * (1 - m_Size);
        if (length <= 0) return;
        var handleCenter = (Axis == 0 ? local.X - _grabOffset.X - r.X : local.Y - _grabOffset.Y - r.Y);
        var handleLength = (Axis == 0 ? r.Width : r.Height) * m_Size;
        var v = (handleCenter - handleLength / 2) / length;
        value = Reversed ? 1 - v : v;
    }
}
