using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// A vertical list of papers (the personal page's exams): each data set replaces the entries
    /// shown before, so setting it at every visit never piles them up.
    /// </summary>
    public class VerticalCenterFrame : ViewControllerBase, IData<Page<ExaminationPaper>>, IView
    {
        public Node? content;
        public HomePaperItem? itemCloneTarget;

        /// <summary>The page shown, or null.</summary>
        [NotSerialized] public Page<ExaminationPaper>? _data;

        /// <summary>The entries of the last update, in order.</summary>
        [NotSerialized] public readonly List<HomePaperItem> entries = new();

        protected override void Awake() => itemCloneTarget?.Node.SetActive(false);

        public void SetData(Page<ExaminationPaper> data)
        {
            _data = data;
            UpdateView();
        }

        public void UpdateView()
        {
            itemCloneTarget?.Node.SetActive(false);
            foreach (var entry in entries) Destroy(entry.Node);
            entries.Clear();
            if (content == null || itemCloneTarget == null || _data?.records == null) return;
            foreach (var paper in _data.records)
            {
                var item = Instantiate(itemCloneTarget, content);
                item.Node.Name = "paper" + entries.Count;
                item.Node.LocalScale = System.Numerics.Vector3.One;
                item.SetData(paper);
                item.Node.SetActive(true);
                entries.Add(item);
            }
        }
    }
}
