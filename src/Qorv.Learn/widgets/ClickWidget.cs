using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>A tappable card: title, content, and a "more" marker shown while it has an action.</summary>
    public class ClickWidget : ViewControllerBase
    {
        public Text? title;
        public Text? content;
        public Button? more;

        [NotSerialized] private Action? _onClick;
        [NotSerialized] private Button? _hooked;

        /// <summary>
        /// Sets the labels that are given; with an action, shows the marker and makes a click of the
        /// card log "ClickWidget {name}" and run the action (one action: a later call replaces it).
        /// </summary>
        public void SetData(string? title, string? content, Sprite? image, Action? onClick)
        {
            if (title != null && this.title != null) this.title.text = title;
            if (content != null && this.content != null) this.content.text = content;
            _onClick = onClick;
            if (onClick == null)
            {
                more?.Node.SetActive(false);
                return;
            }
            more?.Node.SetActive(true);
            var button = Node.GetComponent<Button>();
            if (button != null && _hooked != button)
            {
                button.onClick.AddListener(OnClicked);
                _hooked = button;
            }
        }

        private void OnClicked()
        {
            var action = _onClick;
            if (action == null) return;
            DebugUtil.Log("ClickWidget " + Node.Name);
            action();
        }
    }
}
