using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>My exams' props: none.</summary>
    public class MyExamPageData : PropsBase
    {
    }

    /// <summary>
    /// My exams (window 32): the published papers the student has an exam attempt at, one row per
    /// paper in the papers' order, by client ("APP端", "网站端") or by completion ("已完成",
    /// "未完成"), narrowed by paper name. A row opens the report of the paper's latest attempt or
    /// starts the paper. Practice attempts are not counted.
    /// </summary>
    [Window(WinEnum.MyExamPage, "Windows/WindowMyExamPage")]
    public class MyExamPage : WindowMyBase<MyExamPageData>
    {
        /// <summary>The attempts' <c>type</c> listed here: exams.</summary>
        public const string ExamType = "2";

        [BindNode("Canvas/Center/Content/componentSearch")] public ComponentSearch? componentSearch;
        [BindNode("Canvas/Center/Scroll View/Viewport/Content/componentExamItem")] public componentExamItem? componentExamItem;

        public string? filterName;
        /// <summary>
        /// Starts at 0, which is no ClientType member; FetchPage turns that into null, so no client
        /// is asked for until a chip is chosen.
        /// </summary>
        public ClientType currentClientType;
        /// <summary>
        /// Unlike the client, 0 is a real value here (已完成), so completion is sent with every
        /// request.
        /// </summary>
        public ExamComplateState currentExamComplateState = ExamComplateState.已完成;
        public FilterType filterType = FilterType.One;

        /// <summary>Papers asked for, and attempts, at most (one request each).</summary>
        public const int Size = 100;

        /// <summary>The attempts of the last reload (every paper, the name search aside).</summary>
        public readonly List<Examination> currentExamination = new();

        /// <summary>The papers with an attempt, in the papers' order, before the name search narrows them.</summary>
        public readonly List<ExaminationPaper> currentExaminationPapers = new();

        /// <summary>The papers shown after the name search, each with its latest attempt.</summary>
        public readonly List<ExaminationRowData> shownRows = new();

        public override void Init()
        {
            base.Init();
            // The row node placed in the window is hidden so that it doesn't show as an attempt.
            componentExamItem?.Node.SetActive(false);
            if (componentSearch != null) componentSearch.OnSearch += OnSearch;
        }

        public override void Open()
        {
            base.Open();
            OnSelectOne();
            // The task is discarded, so Open returns before the first page has arrived.
            _ = Reload();
        }

        [BindToggle("Canvas/BASwitch/ToggleOne")]
        public void ToggleOne(bool isOn) => OnValueChangedToggleOne(isOn);

        [BindToggle("Canvas/BASwitch/ToggleTwo")]
        public void ToggleTwo(bool isOn) => OnValueChangedToggleTwo(isOn);

        public override void OnSelectOne()
        {
            // Set together with the chips, because OnSelect relies on it to tell what a chip's id
            // means.
            filterType = FilterType.One;
            SetCategory(new ComponentCategoryData(new List<Category>
            {
                new() { id = (int)ClientType.APP端, name = nameof(ClientType.APP端) },
                new() { id = (int)ClientType.网站端, name = nameof(ClientType.网站端) },
            }, "模块:"));
        }

        public override void OnSelectTwo()
        {
            filterType = FilterType.Two;
            SetCategory(new ComponentCategoryData(new List<Category>
            {
                new() { id = (int)ExamComplateState.已完成, name = nameof(ExamComplateState.已完成) },
                new() { id = (int)ExamComplateState.未完成, name = nameof(ExamComplateState.未完成) },
            }, "模块:"));
        }

        public override void OnSelect(ComponentCategoryItemData data)
        {
            // The ids of the two enums overlap, so the id alone is ambiguous: 1 is 网站端 in the
            // first chip row but 未完成 in the second.
            if (filterType == FilterType.Two) currentExamComplateState = (ExamComplateState)data.data.id;
            else currentClientType = (ClientType)data.data.id;
            DebugUtil.Log("OnSelectSecondCategory " + JsonUtils.ToJson(data));
            _ = Reload();
        }

        /// <summary>Lists the attempts whose paper name contains <paramref name="text"/> (all for an empty text).</summary>
        public void OnSearch(string text)
        {
            filterName = text;
            _ = Reload();
        }

        protected override void ClearRows()
        {
            base.ClearRows();
            currentExamination.Clear();
            currentExaminationPapers.Clear();
            shownRows.Clear();
        }

        /// <summary>The empty-list picture is for a student without exam papers; a search that matches none only shows no rows.</summary>
        protected override bool IsEmpty => currentExaminationPapers.Count == 0;

        // One load: the papers, then the attempts in the filters; the rows are the papers that have
        // one (by the attempt's paperId), each with its latest attempt.
        protected override async Task<MyFetchedPage?> FetchPage(int current, int size)
        {
            var student = LoginManager.Instance?.loginResult?.student;
            if (student == null || current > 1) return null;
            var examination = ControllerManagerManager.Instance.GetController<ExaminationManager>(ControllerManagerEnum.Examination)
                              ?? throw new InvalidOperationException("ExaminationManager is not registered");
            var papers = await examination.getStudentPage(1, 1, Size) ?? new Page<ExaminationPaper>();
            var attempts = await ExaminationAPI.Getexaminationpage(1, Size,
                completeFlag: (int)currentExamComplateState,
                studentId: student.id,
                examinationMode: currentClientType == 0 ? null : (int)currentClientType,
                type: ExamType) ?? new Page<Examination>();
            var latest = attempts.records
                .GroupBy(e => e.paperId)
                .ToDictionary(g => g.Key, g => g.OrderByDescending(e => e.createTime).ThenByDescending(e => e.id).First());
            var withAttempt = papers.records.Where(p => latest.ContainsKey(p.id)).ToList();
            var rows = withAttempt
                .Where(p => string.IsNullOrEmpty(filterName) || (p.examinationName ?? "").Contains(filterName, StringComparison.Ordinal))
                .Select(p => new ExaminationRowData(latest[p.id], p))
                .ToList();
            var page = new Page<ExaminationRowData> { records = rows, total = rows.Count, current = 1, size = rows.Count };
            return MyFetchedPage.Of(page, shown =>
            {
                currentExamination.AddRange(attempts.records);
                currentExaminationPapers.AddRange(withAttempt);
                shownRows.AddRange(shown);
                InfiniteList?.AddDatas(shown);
            });
        }

        [BindClick("Canvas/Top/return")]
        public void OnclickReturn() => ScreenNavigation.Back();
    }

    /// <summary>Screen 21: my exams on the top layer.</summary>
    [ScreenView(ScreenViewEnum.MyExamPage)]
    public class MyExamPageView : WindowScreenView
    {
        /// <summary>
        /// Must name the same WinEnum value as the Window attribute on MyExamPage, since that value
        /// links the screen to its window.
        /// </summary>
        public MyExamPageView() : base(WinEnum.MyExamPage, WindowLayer.Top) { }
    }
}
