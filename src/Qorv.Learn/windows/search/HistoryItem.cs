using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>One row of the search history: the text searched, a tap searches it again, the delete button (shown in delete mode) forgets it.</summary>
    public class HistoryItem : ViewControllerBase, IData<string>
    {
        public Text? content;
        public Button? select;
        public Button? delete;

        [NotSerialized] public string _data = "";

        /// <summary>The student tapped the row.</summary>
        public event Action<HistoryItem>? OnSelect;

        /// <summary>The student deleted the row (its node is destroyed right after).</summary>
        public event Action<HistoryItem>? onDelete;

        private bool _hooked;

        protected override void Awake() => Hook();

        private void Hook()
        {
            if (_hooked) return;
            _hooked = true;
            delete?.Node.SetActive(false);
            select?.onClick.AddListener(() => OnSelect?.Invoke(this));
            delete?.onClick.AddListener(() =>
            {
                onDelete?.Invoke(this);
                EngineObject.Destroy(Node);
            });
        }

        public void SetData(string data)
        {
            Hook();
            _data = data ?? "";
            UpdateView();
        }

        public void UpdateView()
        {
            if (content != null) content.text = _data;
        }

        /// <summary>Shows or hides the delete button.</summary>
        public void SetIsDeleteMode(bool value) => delete?.Node.SetActive(value);
    }
}
