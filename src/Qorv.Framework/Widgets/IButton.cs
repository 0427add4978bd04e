/*
 * Pointer down stores a start time, Update compares the time held with the threshold, and the
 * click handler drops the click once a long press was marked.
 */
using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;

namespace Qorv.Framework;

/// <summary>
/// A button that also knows a long press: held for <see cref="longPressSeconds"/> it raises
/// <see cref="onLongPress"/> once, and the release that follows is not a click.
/// </summary>
public class IButton : Button
{
    public float longPressSeconds = 0.6f;

    private UiEvent _onLongPress = new();
    /// <summary>
    /// Negative means not pressed, so a press at time 0 still counts.
    /// </summary>
    private double _downAt = -1;
    private bool _longPressed;

    public UiEvent onLongPress
    {
        get => _onLongPress;
        set => _onLongPress = value ?? new UiEvent();
    }

    public bool IsHeld => _downAt >= 0;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _downAt = Time.timeAsDouble;
        _longPressed = false;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        // _longPressed stays set so that a click arriving after the release can still be dropped.
        _downAt = -1;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (_longPressed)
        {
            _longPressed = false;
            return;
        }
        base.OnPointerClick(eventData);
    }

    protected override void Update()
    {
        base.Update();
        if (_downAt < 0 || _longPressed) return;
        var held = Time.timeAsDouble - _downAt;
        if (held < longPressSeconds)
        {
            // Held for 0.25 s of 0.6, it asks for a frame in about 0.35 s.
            Runtime?.RequestFrameIn(longPressSeconds - held);
            return;
        }
        // Marked even if the button is not interactable: the event is then skipped, not retried.
        _longPressed = true;
        if (IsActiveAndEnabled && IsInteractable()) _onLongPress.Invoke();
    }
}
