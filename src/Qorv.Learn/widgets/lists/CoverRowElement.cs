using Qorv.Engine.Assets;
using Qorv.Engine.Widgets;

namespace InfiniteList
{
    /// <summary>
    /// A list row with a cover picture, a title and a meta line (the row template
    /// "Windows/Widgets/CoverRow"). It shows <see cref="CoverRowData"/>; other data leaves it blank.
    /// </summary>
    public class CoverRowElement : InfiniteListElement
    {
        public Image? cover;
        public Text? title;
        public Text? meta;

        /// <summary>The picture shown when a row has no cover (the template's own picture when unset).</summary>
        public Sprite? placeholder;

        private Qorv.Engine.Color _placeholderColor;

        /// <summary>The data shown now, or null.</summary>
        [Qorv.Engine.NotSerialized] public CoverRowData? Data { get; private set; }

        protected override void Awake()
        {
            placeholder ??= cover?.sprite;
            if (cover != null) _placeholderColor = cover.Color;
        }

        public override void OnUpdateData(InfiniteListScrollRect scrollRect, InfiniteListData data)
        {
            Data = data as CoverRowData;
            if (title != null) title.text = Data?.title ?? "";
            if (meta != null) meta.text = Data?.meta ?? "";
            if (cover == null) return;
            cover.sprite = Data?.cover ?? placeholder;
            // The template's colour is the placeholder's; a picture is shown untinted.
            cover.Color = Data?.cover != null ? Qorv.Engine.Color.White : _placeholderColor;
        }

        public override void OnClearData() => Data = null;
    }
}
