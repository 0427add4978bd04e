using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>
    /// A paper in the home page's "在线测试" frame and the personal page's exam list: its cover,
    /// name and a line of facts. A tap leads to the test list, where the paper is started.
    /// </summary>
    public class HomePaperItem : ViewControllerBase, IData<ExaminationPaper>, IView
    {
        public Image? introduceImage;
        public Text? title;
        public Text? introduce;
        public Button? Click;

        /// <summary>The paper shown, or null.</summary>
        [NotSerialized] public ExaminationPaper? _data;

        protected override void Awake() => Click?.onClick.AddListener(NavTo);

        public void SetData(ExaminationPaper data)
        {
            _data = data;
            UpdateView();
        }

        public void UpdateView()
        {
            if (title != null) title.text = _data?.examinationName ?? "";
            if (introduce != null) introduce.text = _data == null ? "" : Facts(_data);
            ImageUtility.LoadByUrl(introduceImage, _data?.titleImg).Forget();
        }

        /// <summary>"共10题 · 满分100 · 60分及格" (the parts the paper has).</summary>
        public static string Facts(ExaminationPaper paper)
        {
            var parts = new List<string>();
            if (paper.totalNum > 0) parts.Add($"共{paper.totalNum}题");
            if (paper.totalScore > 0) parts.Add($"满分{paper.totalScore}");
            if (paper.passScore > 0) parts.Add($"{paper.passScore}分及格");
            return parts.Count > 0 ? string.Join(" · ", parts) : paper.examinationExplain ?? "";
        }

        public void NavTo() =>
            NotificationCenter<Uri>.Get().DispatchEvent(WindowQuickEnter.PageSwitch, new Uri("page://app/TestListPage/home"));
    }
}
