using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>
    /// A paper in the home page's "在线测试" frame and the personal page's exam list, as the test
    /// list's paper entry shows it: cover, name, a line of facts, the "未开始" and "已完成" markers
    /// of exam papers, and "考试" / "练习", which open the paper in that mode. A tap elsewhere on
    /// the card leads to the test list.
    /// </summary>
    public class HomePaperItem : ViewControllerBase, IData<ExaminationPaper>, IView
    {
        public Image? introduceImage;
        public Text? title;
        public Text? introduce;
        public Button? Click;
        public Node? finish;
        public Node? noStart;
        public Button? test;
        public Button? pacetice;

        /// <summary>The paper shown, or null.</summary>
        [NotSerialized] public ExaminationPaper? _data;

        protected override void Awake()
        {
            Click?.onClick.AddListener(NavTo);
            test?.onClick.AddListener(() => Open(ComponentQuestionMode.Exam));
            pacetice?.onClick.AddListener(() => Open(ComponentQuestionMode.Pacetice));
        }

        private void Open(ComponentQuestionMode mode)
        {
            if (_data != null) ExamPaperOpener.Open(_data, mode);
        }

        public void SetData(ExaminationPaper data)
        {
            _data = data;
            UpdateView();
        }

        public void UpdateView()
        {
            if (title != null) title.text = _data?.examinationName ?? "";
            if (introduce != null) introduce.text = _data == null ? "" : Facts(_data);
            // As the test list's entry: a standard paper (type 1) always starts; another one shows
            // "未开始" before its start and "已完成" instead of the buttons once finished.
            var p = _data;
            noStart?.SetActive(p != null && p.start == 0 && p.paperType != 1);
            finish?.SetActive(p != null && p.finish == 1 && p.paperType != 1);
            var open = p != null && (p.finish == 0 || p.paperType == 1);
            test?.Node.SetActive(open);
            pacetice?.Node.SetActive(open);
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
