using Qorv.Engine;

namespace InfiniteList
{
    /// <summary>
    /// The view of one row of an <see cref="InfiniteListScrollRect"/>. The list reuses views: a view
    /// is told to show a row's data when it comes into sight and to forget it when it leaves.
    /// </summary>
    public class InfiniteListElement : Component
    {
        private Node? _uiTransform;

        /// <summary>The row's own rectangle.</summary>
        public Node UITransform => _uiTransform ??= Node;

        /// <summary>The position of the row this view shows now (kept by the list; -1 while idle).</summary>
        [NotSerialized] public int ListIndex { get; internal set; } = -1;

        /// <summary>Shows <paramref name="data"/>; the base shows nothing.</summary>
        public virtual void OnUpdateData(InfiniteListScrollRect scrollRect, InfiniteListData data)
        {
        }

        /// <summary>Forgets the data shown; the base keeps nothing.</summary>
        public virtual void OnClearData()
        {
        }
    }
}
