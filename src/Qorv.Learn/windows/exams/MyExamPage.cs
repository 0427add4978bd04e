/*
 * Lists the student's exam attempts by supplying WindowMyBase with filters and a page fetcher.
 * Switching the toggle changes which chip row is shown, and OnSelect stores the chosen chip in the
 * filter field that filterType points to. Chips and searches then start a Reload, and FetchPage
 * sends the filters together, so a chosen client still applies while completion is being picked.
 * Fetched records go both to currentExamination and, wrapped as rows, to the scrolling list.
 */
using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>My exams' props: none.</summary>
    public class MyExamPageData : PropsBase
    {
    }

    /// <summary>
    /// My exams (window 32): the student's exam attempts, newest first, by client ("APP端",
    /// "网站端") or by completion ("已完成", "未完成"), searched by paper name, a page at a time.
    /// Practice attempts are not listed. A row opens its report or starts the paper again.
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

        /// <summary>Every attempt listed since the last reload.</summary>
        public readonly List<Examination> currentExamination = new();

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

        /// <summary>
        /// Empties currentExamination along with the rows, so that it doesn't keep attempts from an
        /// earlier filter.
        /// </summary>
        protected override void ClearRows()
        {
            base.ClearRows();
            currentExamination.Clear();
        }

        protected override async Task<MyFetchedPage?> FetchPage(int current, int size)
        {
            // Without a logged-in student there is no id to ask for, so null is returned and no
            // request is made.
            var student = LoginManager.Instance?.loginResult?.student;
            if (student == null) return null;
            // A null client or name leaves that filter out. ExamType here is this class's constant
            // "2", which hides the enum of the same name.
            var page = await ExaminationAPI.Getexaminationpage(current, size,
                completeFlag: (int)currentExamComplateState,
                studentId: student.id,
                examinationMode: currentClientType == 0 ? null : (int)currentClientType,
                examinationName: string.IsNullOrEmpty(filterName) ? null : filterName,
                type: ExamType);
            if (page == null) return null;
            // The records are added only when this callback runs, not when the reply arrives.
            return MyFetchedPage.Of(page, records =>
            {
                currentExamination.AddRange(records);
                // Each row wraps its attempt, from which ExaminationRowData.Paper builds the paper
                // header needed to start it again.
                InfiniteList?.AddDatas(records.Select(e => new ExaminationRowData(e)));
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
