using Qorv.Engine;
using Qorv.Engine.EventSystems;

namespace com.qorv.game
{
    /// <summary>
    /// Tells listeners when the pointer goes down on its node and when that press ends, beside the
    /// node's own widget (the seek bar uses it to know when a drag starts and ends).
    /// </summary>
    public class PointerPressEvents : Component, IPointerDownHandler, IPointerUpHandler
    {
        UiEvent _onPointerDown = new(), _onPointerUp = new();

        /// <summary>The pointer went down on the node.</summary>
        public UiEvent onPointerDown { get => _onPointerDown; set => _onPointerDown = value ?? new UiEvent(); }

        /// <summary>A press that began on the node ended (wherever the pointer is).</summary>
        public UiEvent onPointerUp { get => _onPointerUp; set => _onPointerUp = value ?? new UiEvent(); }

        public void OnPointerDown(PointerEventData eventData) => _onPointerDown.Invoke();

        public void OnPointerUp(PointerEventData eventData) => _onPointerUp.Invoke();
    }
}
