using Qorv.Engine.EventSystems;

namespace Qorv.Engine.Widgets;

/// <summary>A push button: raises <see cref="onClick"/> when clicked (or submitted with Enter while focused) and interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    UiEvent _onClick = new();

    /// <summary>Listeners of clicks. Each clone gets its own.</summary>
    public UiEvent onClick
    {
        get => _onClick;
        set => _onClick = value ?? new UiEvent();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    /// <summary>Raises the click as a tap would (when active and interactable).</summary>
    protected void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }
}
