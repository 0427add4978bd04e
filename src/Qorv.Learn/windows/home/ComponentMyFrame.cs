using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// A titled frame of tiles (the personal page's "my" lists): courses, then resources, then
    /// questions, up to a limit over all three; its "more" button raises <see cref="OnMore"/>.
    /// </summary>
    public class ComponentMyFrame : ViewControllerBase, IData<ComponentMyCenterData>, IView
    {
        public Text? title;
        public Text? progress;
        public Button? more;
        public Node? content;
        public ComponentMyFrameItem? itemCloneTarget;

        /// <summary>The line shown instead of the tiles when there are none.</summary>
        public Node? empty;

        /// <summary>The data shown, or null.</summary>
        [NotSerialized] public ComponentMyCenterData? _data;

        /// <summary>The "more" button was clicked.</summary>
        public event Action? OnMore;

        private bool _moreBound;

        protected override void Awake() => itemCloneTarget?.Node.SetActive(false);

        public void SetData(ComponentMyCenterData data)
        {
            _data = data;
            if (!_moreBound && more != null)
            {
                more.onClick.AddListener(() => OnMore?.Invoke());
                _moreBound = true;
            }
            UpdateView();
        }

        /// <summary>The tiles built by the last update, in order.</summary>
        public IEnumerable<ComponentMyFrameItem> Tiles => content == null
            ? Enumerable.Empty<ComponentMyFrameItem>()
            : content.Children.Where(c => c != itemCloneTarget?.Node && !c.IsDestroyPending)
                .Select(c => c.GetComponent<ComponentMyFrameItem>()).OfType<ComponentMyFrameItem>();

        // A question's tile says what was collected: its stem as plain text (the type name only when it has none).
        private static ComponentMyFrameItemData QuestionTile(QuestionBank q)
        {
            var stem = FrameItemQuestionBank.StemText(q.questionStem);
            return new ComponentMyFrameItemData(stem.Length > 0 ? stem : q.questionTypeName, null);
        }

        public void UpdateView()
        {
            itemCloneTarget?.Node.SetActive(false);
            if (title != null) title.text = _data?.title ?? "";
            if (progress != null) progress.text = _data?.progerss ?? "";
            if (content == null || itemCloneTarget == null) return;
            foreach (var child in content.Children.ToList())
                if (child != itemCloneTarget.Node) Destroy(child);
            empty?.SetActive(false);
            if (_data == null) return;
            var tiles = _data.CourseRecords.Select(c => new ComponentMyFrameItemData(c.courseName, c.coverUrl))
                .Concat(_data.ResourceCenterRecords.Select(r => new ComponentMyFrameItemData(r.resourceName, r.coverUrl)))
                .Concat(_data.collectionExamination.Select(QuestionTile));
            var count = 0;
            foreach (var tile in tiles)
            {
                if (_data.Limit > 0 && count == _data.Limit) break;
                var item = Instantiate(itemCloneTarget, content);
                item.Node.Name = "tile" + count;
                item.SetData(tile);
                item.Node.SetActive(true);
                count++;
            }
            empty?.SetActive(count == 0);
        }
    }
}
