using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>A text input that also reports when it loses the selection, with whether it still takes typing.</summary>
    public class MyInputField : InputField
    {
        [NotSerialized] public UiEvent<bool> onFocusChanged = new();

        public override void OnDeselect(BaseEventData eventData)
        {
            base.OnDeselect(eventData);
            onFocusChanged.Invoke(isFocused);
        }
    }
}
