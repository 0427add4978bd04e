/*
 * Relays a button's pointer events to the MyGraphic components on or below its node. Awake
 * collects them and subscribes their handlers to the events held here. Each pointer override asks
 * IsInteractable, stops if refused, runs the base handling and then raises its own event.
 * IsInteractable itself raises onInteractable, so graphics receive the flag before the pointer
 * state.
 */
using Qorv.Engine.EventSystems;

namespace Qorv.Engine.Widgets
{
    /// <summary>
    /// A button that passes its pointer states to the <see cref="MyGraphic"/>s on its node and
    /// below (recolour, swap pictures, slide, grow), and tells them whether it is interactable.
    /// </summary>
    public class MyButton : Button
    {
        [NotSerialized] public MyGraphic[] grapics = Array.Empty<MyGraphic>();

        private UiEvent _onPointerEnter = new(), _onPointerExit = new(), _onPointerDown = new(), _onPointerUp = new(), _onInteractable = new();

        /// <summary>
        /// Null becomes an empty event, so Invoke never meets null. Replacing an event after Awake
        /// drops the graphics' listeners along with the old one.
        /// </summary>
        public UiEvent onPointerEnter { get => _onPointerEnter; set => _onPointerEnter = value ?? new UiEvent(); }
        public UiEvent onPointerExit { get => _onPointerExit; set => _onPointerExit = value ?? new UiEvent(); }
        public UiEvent onPointerDown { get => _onPointerDown; set => _onPointerDown = value ?? new UiEvent(); }
        public UiEvent onPointerUp { get => _onPointerUp; set => _onPointerUp = value ?? new UiEvent(); }
        public UiEvent onInteractable { get => _onInteractable; set => _onInteractable = value ?? new UiEvent(); }

        protected override void Awake()
        {
            base.Awake();
            // Inactive children are included, so graphics that are activated later already have
            // their listeners.
            grapics = Node.GetComponentsInChildren<MyGraphic>(includeInactive: true).ToArray();
            foreach (var g in grapics)
            {
                _onPointerEnter.AddListener(g.OnPointerEnter);
                _onPointerExit.AddListener(g.OnPointerExit);
                _onPointerDown.AddListener(g.OnPointerDown);
                _onPointerUp.AddListener(g.OnPointerUp);
                // The lambda reads interactable at each raise, so the graphic gets the current
                // flag, not its value at Awake.
                _onInteractable.AddListener(() => g.OnInteractable(interactable));
            }
        }

        public override void OnPointerEnter(PointerEventData eventData)
        {
            if (!IsInteractable()) return;
            base.OnPointerEnter(eventData);
            _onPointerEnter.Invoke();
        }

        public override void OnPointerExit(PointerEventData eventData)
        {
            if (!IsInteractable()) return;
            base.OnPointerExit(eventData);
            _onPointerExit.Invoke();
        }

        public override void OnPointerDown(PointerEventData eventData)
        {
            if (!IsInteractable()) return;
            base.OnPointerDown(eventData);
            _onPointerDown.Invoke();
        }

        public override void OnPointerUp(PointerEventData eventData)
        {
            if (!IsInteractable()) return;
            base.OnPointerUp(eventData);
            _onPointerUp.Invoke();
        }

        /// <summary>Tells the graphics the interactable flag first, then answers as a button does.</summary>
        public override bool IsInteractable()
        {
            // Raised on every call, whether or not the flag changed, so handlers must tolerate
            // repeats. A listener that calls IsInteractable would recurse without end.
            _onInteractable.Invoke();
            return base.IsInteractable();
        }
    }
}
