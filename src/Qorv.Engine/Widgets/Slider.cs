/*
 * Turns presses and drags into a clamped number and shows it by moving anchors. UpdateDrag
 * converts the pointer to a 0..1 position along the track, which passes through normalizedValue
 * and value into Set; Set stores it, repositions the fill and handle, then notifies listeners.
 * Values assigned from code join the same path, and SetValueWithoutNotify differs only in skipping
 * the event. OnPointerDown records the grab offset that later OnDrag calls subtract.
 */
using System.Numerics;
using Qorv.Engine.EventSystems;

namespace Qorv.Engine.Widgets;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked by dragging a handle or
/// tapping the track. <see cref="fillRect"/> stretches from the start to the value,
/// <see cref="handleRect"/> sits at the value; both are placed by anchors inside their parents.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] Node? m_FillRect;
    [SerializeField] Node? m_HandleRect;
    [SerializeField] SliderDirection m_Direction;
    [SerializeField] float m_MinValue;
    [SerializeField] float m_MaxValue = 1;
    [SerializeField] bool m_WholeNumbers;
    [SerializeField] float m_Value;

    UiEvent<float> _onValueChanged = new();
    Vector2 _grabOffset;

    public UiEvent<float> onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new UiEvent<float>(); }

    [NotSerialized] public Node? fillRect { get => m_FillRect; set { m_FillRect = value; UpdateVisuals(); } }
    [NotSerialized] public Node? handleRect { get => m_HandleRect; set { m_HandleRect = value; UpdateVisuals(); } }
    [NotSerialized] public SliderDirection direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }
    /// <summary>
    /// Set returns early when the value still fits the new limits, so the visuals need their own
    /// refresh: with a minimum of 0 and a value of 5, raising the maximum from 10 to 20 moves the
    /// handle from 0.5 to 0.25.
    /// </summary>
    [NotSerialized] public float minValue { get => m_MinValue; set { m_MinValue = value; Set(m_Value, true); UpdateVisuals(); } }
    [NotSerialized] public float maxValue { get => m_MaxValue; set { m_MaxValue = value; Set(m_Value, true); UpdateVisuals(); } }
    [NotSerialized] public bool wholeNumbers { get => m_WholeNumbers; set { m_WholeNumbers = value; Set(m_Value, true); UpdateVisuals(); } }

    [NotSerialized]
    public float value
    {
        // Rounds on reading too, since a serialized value has not passed through Set.
        get => m_WholeNumbers ? MathF.Round(m_Value) : m_Value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 between the limits.</summary>
    [NotSerialized]
    public float normalizedValue
    {
        // Equal limits give 0 instead of dividing by zero. Swapped limits still work: 7.5 between
        // 10 and 0 gives -2.5 / -10 = 0.25.
        get => m_MaxValue == m_MinValue ? 0 : Math.Clamp((value - m_MinValue) / (m_MaxValue - m_MinValue), 0, 1);
        set => this.value = m_MinValue + (m_MaxValue - m_MinValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    void Set(float input, bool sendCallback)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the limits are ordered first.
        var lo = Math.Min(m_MinValue, m_MaxValue);
        var hi = Math.Max(m_MinValue, m_MaxValue);
        var v = Math.Clamp(input, lo, hi);
        if (m_WholeNumbers) v = MathF.Round(v);
        // An unchanged result ends here, so dragging within one whole-number step raises no
        // repeated events.
        if (m_Value == v) return;
        m_Value = v;
        UpdateVisuals();
        if (sendCallback) _onValueChanged.Invoke(v);
    }

    bool Vertical => m_Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => m_Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    int Axis => Vertical ? 1 : 0;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected void UpdateVisuals()
    {
        var t = normalizedValue;
        if (m_FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At t = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed; the other axis is
            // stretched from 0 to 1.
            if (Reversed) Set(ref min, 1 - t); else Set(ref max, t);
            m_FillRect.AnchorMin = min;
            m_FillRect.AnchorMax = max;
        }
        if (m_HandleRect != null)
        {
            var min = m_HandleRect.AnchorMin;
            var max = m_HandleRect.AnchorMax;
            // Only the anchors along the slider move; the template sets the other axis.
            var p = Reversed ? 1 - t : t;
            if (Axis == 0) min.X = max.X = p;
            else min.Y = max.Y = p;
            m_HandleRect.AnchorMin = min;
            m_HandleRect.AnchorMax = max;
        }
    }

    void Set(ref Vector2 v, float x)
    {
        if (Axis == 0) v.X = x; else v.Y = x;
    }

    Node? Track => m_HandleRect?.Parent ?? m_FillRect?.Parent;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        // Cleared so an earlier grab cannot shift a tap on the track. A press on the handle keeps
        // its distance from the centre, so the handle does not jump.
        _grabOffset = Vector2.Zero;
        if (m_HandleRect != null && m_HandleRect.ScreenPointToLocalPoint(eventData.Position, out var local) && m_HandleRect.Rect.Contains(local))
            _grabOffset = local - m_HandleRect.Rect.Center;
        else UpdateDrag(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        UpdateDrag(eventData.Position);
    }

    void UpdateDrag(Vector2 screen)
    {
        var track = Track;
        if (track == null || !track.ScreenPointToLocalPoint(screen, out var local)) return;
        var r = track.Rect;
        var length = Axis == 0 ? r.Width : r.Height;
        if (length <= 0) return;
        // A track starting at -100 with length 200 and a pointer at -50 gives 0.25; positions past
        // the ends are clamped by normalizedValue.
        var t = Axis == 0 ? (local.X - _grabOffset.X - r.X) / length : (local.Y - _grabOffset.Y - r.Y) / length;
        normalizedValue = Reversed ? 1 - t : t;
    }
}
