using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// The search box of the personal lists: a text field with a clear button and a search button.
    /// The clear button shows exactly while there is text; emptying the text (by hand or with the
    /// clear button) raises <see cref="OnClear"/>; the search button, or Enter in the field, raises
    /// <see cref="OnSearch"/> with the text as typed (untrimmed, empty allowed).
    /// </summary>
    public class ComponentSearch : Component, IData<ComponentSearchData>
    {
        public Image? ImageSearch;
        public InputField? SearchContent;
        public Button? ClearSearch;
        public Button? Search;

        [NotSerialized] public ComponentSearchData? _data;

        /// <summary>The student asked to search for the text.</summary>
        public event Action<string>? OnSearch;

        /// <summary>The text became empty.</summary>
        public event Action? OnClear;

        private bool _listening;

        /// <summary>The text in the field.</summary>
        public string Text => SearchContent?.text ?? "";

        protected override void Awake()
        {
            if (_listening) return;
            _listening = true;
            SearchContent?.onValueChanged.AddListener(TextChanged);
            SearchContent?.onSubmit.AddListener(_ => SearchText());
            ClearSearch?.onClick.AddListener(Clear);
            Search?.onClick.AddListener(SearchText);
            ClearSearch?.Node.SetActive(!string.IsNullOrEmpty(Text));
        }

        protected override void OnDestroy()
        {
            if (!_listening) return;
            SearchContent?.onValueChanged.RemoveListener(TextChanged);
            ClearSearch?.onClick.RemoveListener(Clear);
            Search?.onClick.RemoveListener(SearchText);
        }

        private void TextChanged(string text)
        {
            ClearSearch?.Node.SetActive(!string.IsNullOrEmpty(text));
            if (string.IsNullOrEmpty(text)) OnClear?.Invoke();
        }

        /// <summary>Empties the field (which raises <see cref="OnClear"/>).</summary>
        public void Clear()
        {
            if (SearchContent != null) SearchContent.text = "";
        }

        /// <summary>Raises <see cref="OnSearch"/> with the current text.</summary>
        public void SearchText() => OnSearch?.Invoke(Text);

        public void SetData(ComponentSearchData data) => _data = data;

        public void UpdateView() { }
    }
}
