using Qorv.Engine.Assets;

namespace InfiniteList
{
    /// <summary>The data of a <see cref="CoverRowElement"/>: a cover picture, a title and a meta line.</summary>
    public class CoverRowData : InfiniteListData
    {
        public string title;
        public string meta;

        /// <summary>The cover; none shows the placeholder.</summary>
        public Sprite? cover;

        public CoverRowData(string title, string meta, Sprite? cover = null)
        {
            this.title = title ?? "";
            this.meta = meta ?? "";
            this.cover = cover;
        }

        public override string ToString() => $"CoverRowData({title})";
    }
}
