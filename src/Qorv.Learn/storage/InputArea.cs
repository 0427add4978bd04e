/*
 * Wires the input field found in Awake to an optional clear button, whose node is switched on or
 * off after each reported text change.
 */
using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>A text input with a clear button that shows exactly while there is text.</summary>
    public class InputArea : Component
    {
        public Button? clearContent;
        [NotSerialized] public InputField? inputField;

        /// <summary>The input's text.</summary>
        public string text => inputField?.text ?? "";

        protected override void Awake()
        {
            inputField = GetComponent<InputField>();
            // Without an InputField nothing is wired, and the button keeps its current active
            // state.
            if (inputField is null) return;
            inputField.onValueChanged.AddListener(_ => UpdateClearButton());
            clearContent?.onClick.AddListener(() => { if (inputField is not null) inputField.text = ""; });
            // The listener runs only on changes, so text already present needs this first pass.
            UpdateClearButton();
        }

        private void UpdateClearButton()
        {
            if (clearContent is not null) clearContent.Node.SetActive(!string.IsNullOrEmpty(inputField?.text));
        }
    }
}
