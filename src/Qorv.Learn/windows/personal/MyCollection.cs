using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The collection window's props: none.</summary>
    public class MyCollectionData : PropsBase
    {
    }

    /// <summary>
    /// "我的收藏" (window 24): the student's collected courses, videos, cases or questions. Mode one
    /// chooses the module (课程, 视频, 案例, 测试), mode two the category, both applying; the search
    /// box narrows the list by name (questions by their stem). Courses and resources come a page
    /// at a time as the list nears its end.
    /// </summary>
    [Window(WinEnum.MyCollection, "Windows/WindowMyCollection")]
    public class MyCollection : WindowMyBase<MyCollectionData>, IView
    {
        /// <summary>What the window declares a collected thing to be.</summary>
        public enum CollectionType { course = 1, resource = 2, exam = 3 }

        /// <summary>Question difficulty as the window declares it.</summary>
        public enum DifficultyType { 简单 = 1, 中等 = 2, 困难 = 3 }

        [BindNode("Canvas/Center/Content/componentSearch")] public ComponentSearch? componentSearch;
        /// <summary>
        /// The three templates are hidden in Init and cloned by AddRow, which adds no row for a
        /// kind whose template is null.
        /// </summary>
        [BindNode("Canvas/Center/Scroll View/Viewport/Content/FrameItemCourse")] public FrameItemCourse? courseCloneTarget;
        [BindNode("Canvas/Center/Scroll View/Viewport/Content/FrameItemResourceCenter")] public FrameItemResourceCenter? resourceCenterCloneTarget;
        [BindNode("Canvas/Center/Scroll View/Viewport/Content/FrameItemQuestionBank")] public FrameItemQuestionBank? questionBankCloneTarget;

        public LoginManager? login;
        public List<QuestionBank> collectionExamination = new();
        /// <summary>
        /// Holds the object of the first page; FetchPage appends the records of later pages to it,
        /// so its total and the like stay as the first reply gave them.
        /// </summary>
        public Page<Course> collectionCourse = new();
        public Page<ResourceCenter> collectionResource = new();

        /// <summary>The text of the last search; narrows the list.</summary>
        public string? filterName;

        /// <summary>Stored by <see cref="SetData"/>; nothing reads it.</summary>
        public WindowMyLearnData? windowsMylearnData;

        /// <summary>
        /// Set explicitly because the enum's zero value is Two, which would make OnSelect read the
        /// first chip as a category.
        /// </summary>
        public FilterType filterType = FilterType.One;

        /// <summary>The module chosen with mode one.</summary>
        public SearchCategoryType currentSearchCategoryType;

        /// <summary>The category chosen with mode two, in decimal; null for every category.</summary>
        public string? classify;

        /// <summary>The rows shown, in order.</summary>
        public readonly List<Node> rows = new();

        protected override int PageSize => 20;

        public override void Init()
        {
            base.Init();
            courseCloneTarget?.Node.SetActive(false);
            resourceCenterCloneTarget?.Node.SetActive(false);
            questionBankCloneTarget?.Node.SetActive(false);
            login = ControllerManagerManager.Instance.GetController<LoginManager>(ControllerManagerEnum.Login) ?? LoginManager.Instance;
            // Subscribed here and not in Open, since each further subscription would make one
            // search load the list once more.
            if (componentSearch != null) componentSearch.OnSearch += OnSearch;
        }

        /// <summary>
        /// Opening starts in mode one on 课程. OnSelectOne has to run before OnSelect: with
        /// filterType still Two from an earlier visit, the id of 课程 would be stored as a category.
        /// </summary>
        public override void Open()
        {
            base.Open();
            // Set without notifying, so that the toggle handlers do not run on top of the two
            // calls below.
            toggleOne?.SetIsOnWithoutNotify(true);
            toggleTwo?.SetIsOnWithoutNotify(false);
            OnSelectOne();
            OnSelect(new ComponentCategoryItemData(new Category { id = (int)SearchCategoryType.课程, name = "课程" }));
        }

        [BindNode("Canvas/BASwitch/ToggleOne")] public Qorv.Engine.Widgets.Toggle? toggleOne;
        [BindNode("Canvas/BASwitch/ToggleTwo")] public Qorv.Engine.Widgets.Toggle? toggleTwo;

        [BindToggle("Canvas/BASwitch/ToggleOne")]
        public void ToggleOneChanged(bool isOn) => OnValueChangedToggleOne(isOn);

        [BindToggle("Canvas/BASwitch/ToggleTwo")]
        public void ToggleTwoChanged(bool isOn) => OnValueChangedToggleTwo(isOn);

        /// <summary>
        /// Falls back from the login found in Init to the current LoginManager, then to 0, which
        /// FetchPage takes as no student.
        /// </summary>
        private int StudentId => login?.loginResult?.student?.id ?? LoginManager.Instance?.loginResult?.student?.id ?? 0;

        /// <summary>Mode one: the four module chips.</summary>
        public override void OnSelectOne()
        {
            filterType = FilterType.One;
            SetCategory(new ComponentCategoryData(new List<Category>
            {
                new() { id = 1, name = "课程" }, new() { id = 2, name = "视频" }, new() { id = 3, name = "案例" }, new() { id = 4, name = "测试" },
            }, "模块:"));
            // Zero means that no module has been chosen yet, so chip 1 is marked; otherwise the
            // module's number is the chip's id, for example 3 for 案例.
            searchComponentCategory?.SetSelect(currentSearchCategoryType == 0 ? 1 : (int)currentSearchCategoryType);
            searchComponentCategory?.UpdateView();
        }

        /// <summary>Mode two: the module list of the server, "全部" last.</summary>
        public override async void OnSelectTwo()
        {
            filterType = FilterType.Two;
            List<Category>? list;
            try
            {
                var home = ControllerManagerManager.Instance.GetController<HomeManagerManager>(ControllerManagerEnum.Home)
                           ?? throw new InvalidOperationException("HomeManagerManager is not registered");
                list = await home.getCategoryList(-1, 1);
            }
            catch (Exception e)
            {
                if (IsOpen) FailedLoad.Show(LoadFailedText, e, OnSelectTwo);
                return;
            }
            if (filterType != FilterType.Two) return;
            var chips = list ?? new List<Category>();
            chips.Add(ComponentCategoryData.All());
            SetCategory(new ComponentCategoryData(chips, "模块:"));
            searchComponentCategory?.SetSelect(classify is { } c && int.TryParse(c, out var id) ? id : ComponentCategoryData.AllId);
            searchComponentCategory?.UpdateView();
        }

        /// <summary>A chip: the module (mode one) or the category (mode two); the list starts again.</summary>
        public override void OnSelect(ComponentCategoryItemData data)
        {
            if (filterType == FilterType.Two)
            {
                DebugUtil.Log("OnSelectSecondCategory " + JsonUtils.ToJson(data));
                // "全部" becomes null, which sends no category with the request; chip 7 becomes "7".
                classify = data.data.id == ComponentCategoryData.AllId ? null : data.data.id.ToString();
            }
            else if (data.data.id is >= 1 and <= 4)
            {
                // An id outside 1 to 4 leaves the module unchanged, though the list is still
                // loaded again below.
                currentSearchCategoryType = (SearchCategoryType)data.data.id;
            }
            UpdateRecords();
        }

        /// <summary>The search box: the list narrowed to the text.</summary>
        public void OnSearch(string value)
        {
            filterName = value;
            UpdateView();
        }

        public void UpdateView() => UpdateRecords();

        public void SetData(WindowMyLearnData data)
        {
            windowsMylearnData = data;
            UpdateRecords();
        }

        /// <summary>Loads the list again from its first page.</summary>
        public void UpdateRecords() => Reload().Forget();

        /// <summary>
        /// Turns an empty search into null, so that a request carries no name and the question
        /// filter lets everything through.
        /// </summary>
        private string? NameFilter => string.IsNullOrEmpty(filterName) ? null : filterName;

        protected override async Task<MyFetchedPage?> FetchPage(int current, int size)
        {
            var id = StudentId;
            if (id == 0) return null;
            switch (currentSearchCategoryType)
            {
                case SearchCategoryType.课程:
                {
                    var page = await FrontindexAPI.Getcoursepage(current, size, classify: classify, courseName: NameFilter, studentId: id)
                               ?? new Page<Course>();
                    if (current == 1) _nothingCollected = page.total == 0 && (NameFilter == null || await NothingCollected(SearchCategoryType.课程, id));
                    return MyFetchedPage.Of(page, records =>
                    {
                        if (current == 1) collectionCourse = page; else collectionCourse.records.AddRange(records);
                        foreach (var c in records) AddRow(courseCloneTarget, "course", item => item.SetData(c));
                    });
                }
                case SearchCategoryType.视频:
                case SearchCategoryType.案例:
                {
                    var page = await FrontindexAPI.Getresourcepage(current, size, classify: classify, resourceName: NameFilter,
                                   courseForms: (int)currentSearchCategoryType, studentId: id) ?? new Page<ResourceCenter>();
                    if (current == 1) _nothingCollected = page.total == 0 && (NameFilter == null || await NothingCollected(currentSearchCategoryType, id));
                    return MyFetchedPage.Of(page, records =>
                    {
                        if (current == 1) collectionResource = page; else collectionResource.records.AddRange(records);
                        foreach (var r in records) AddRow(resourceCenterCloneTarget, "resource", item => item.SetData(r));
                    });
                }
                case SearchCategoryType.测试:
                {
                    // The collected questions come in one list; the search matches their stems.
                    if (current > 1) return null;
                    var list = await MycollectionAPI.Getmycollectionlist(studentId: id, type: (int)QueryType.Examination) ?? new List<QuestionBank>();
                    _nothingCollected = list.Count == 0;
                    var shown = list.Where(q => NameFilter is not { } f || FrameItemQuestionBank.StemText(q.questionStem).Contains(f, StringComparison.Ordinal)).ToList();
                    var page = new Page<QuestionBank> { records = shown, total = shown.Count, current = 1, size = shown.Count };
                    return MyFetchedPage.Of(page, records =>
                    {
                        collectionExamination = list;
                        foreach (var q in records) AddRow(questionBankCloneTarget, "question", item => item.SetData(new FrameItemQuestionBankData(q)));
                    });
                }
                default:
                    return null;
            }
        }

        // True when nothing is collected in the module before the search text narrows it.
        private bool _nothingCollected = true;

        /// <summary>The empty-list picture shows when nothing is collected; a search that matches nothing only shows no rows.</summary>
        protected override bool IsEmpty => _nothingCollected;

        // Whether the module holds nothing at all, the search text left out (asked only when a search found nothing).
        private async Task<bool> NothingCollected(SearchCategoryType module, int studentId)
        {
            if (module == SearchCategoryType.课程)
                return (await FrontindexAPI.Getcoursepage(1, 1, classify: classify, studentId: studentId))?.total is null or 0;
            return (await FrontindexAPI.Getresourcepage(1, 1, classify: classify, courseForms: (int)module, studentId: studentId))?.total is null or 0;
        }

        private void AddRow<TItem>(TItem? template, string kind, Action<TItem> fill) where TItem : Component
        {
            if (template == null || containerTransform == null) return;
            var item = EngineObject.Instantiate(template, containerTransform);
            // The number is the row's index before it is added: after a full first page of 20
            // courses, the next row is "course20".
            item.Node.Name = kind + rows.Count;
            fill(item);
            // Shown only after it is filled, so the row does not appear with the template's
            // contents.
            item.Node.SetActive(true);
            rows.Add(item.Node);
        }

        protected override void ClearRows()
        {
            _nothingCollected = true;
            foreach (var row in rows) EngineObject.Destroy(row);
            rows.Clear();
            collectionCourse = new Page<Course>();
            collectionResource = new Page<ResourceCenter>();
            collectionExamination = new List<QuestionBank>();
        }

        /// <summary>
        /// Does nothing, because searches reach this window through the componentSearch event and
        /// OnSearch.
        /// </summary>
        public override void SearchContent(string text) { }

        [BindClick("Canvas/Top/return")]
        public void OnclickReturn() => ScreenNavigation.Back();
    }

    /// <summary>Screen 12: the collection window on the top layer.</summary>
    [ScreenView(ScreenViewEnum.MyCollection)]
    public class MyCollectionView : WindowScreenView
    {
        public MyCollectionView() : base(WinEnum.MyCollection, WindowLayer.Top) { }
    }
}
