namespace Qorv.Engine.EventSystems;

/// <summary>Marker of every interface the event system delivers events through.</summary>
public interface IEventSystemHandler { }

/// <summary>The pointer moved onto the node (or one of its descendants).</summary>
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>The pointer left the node and all of its descendants.</summary>
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>A pointer button went down over the node.</summary>
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The button that went down over this node was released (wherever the pointer is now).</summary>
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Down and up on the same node without a drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>A node that will be dragged: told when a press on it is found, before any move.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

/// <summary>The pointer moved past the drag threshold with the button held.</summary>
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>Every pointer move during a drag.</summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }

/// <summary>The drag ended (button released).</summary>
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>A drag ended over this node.</summary>
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }

/// <summary>Mouse wheel or touch-pad scrolling over the node.</summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>The node became the selected (focused) one.</summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }

/// <summary>The node stopped being the selected one.</summary>
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }

/// <summary>Called once per frame on the selected node.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }

/// <summary>Enter (or keypad Enter) on the selected node.</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }

/// <summary>Escape on the selected node.</summary>
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

/// <summary>A key went down (or repeated) while the node was selected. Mark the event used to keep the event system's own handling (Tab, Enter) from running.</summary>
public interface IKeyDownHandler : IEventSystemHandler { void OnKeyDown(KeyEventData eventData); }

/// <summary>A key was released while the node was selected.</summary>
public interface IKeyUpHandler : IEventSystemHandler { void OnKeyUp(KeyEventData eventData); }

/// <summary>Committed text arrived (typed characters, a finished IME composition, pasted text) while the node was selected.</summary>
public interface ITextInputHandler : IEventSystemHandler { void OnTextInput(TextInputEventData eventData); }

/// <summary>The IME's pending composition changed while the node was selected (an empty text ends the composition).</summary>
public interface ITextCompositionHandler : IEventSystemHandler { void OnTextComposition(TextCompositionEventData eventData); }

/// <summary>
/// A component that takes part in keyboard focus (Tab and Shift+Tab move through them in scene
/// order). Buttons, toggles and text inputs implement it.
/// </summary>
public interface IFocusable
{
    /// <summary>True when the component can take focus now (enabled and interactable).</summary>
    bool CanFocus { get; }
}
