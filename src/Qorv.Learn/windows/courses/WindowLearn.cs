using System.Collections.Specialized;
using System.Diagnostics;
using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The learning centre (window 15), the second main screen: the course/resource switch, the
    /// module and sub-category rows, the media chips (resources only) and the list, a page at a
    /// time as it nears its end. A page switch hands it a query ("page://app/Learn/Resource?courseForms=Case"
    /// gives courseForms=Case) that picks the list and the media chip; it stays until the next one.
    /// Only the load started last fills the list; a failed one leaves the list as it was, with a tip.
    /// </summary>
    [Window(WinEnum.Learn, "Windows/WindowLearn")]
    public class WindowLearn : MainScreenWindow, IData<NameValueCollection>
    {
        /// <summary>Courses asked for per page.</summary>
        public const int CoursePageSize = 20;

        /// <summary>Resources asked for per page.</summary>
        public const int ResourcePageSize = 100;

        /// <summary>The tip of a list that could not be loaded.</summary>
        public const string LoadFailedText = "列表加载失败：";

        protected override ScreenViewEnum MainScreen => ScreenViewEnum.Learn;

        [BindNode("Canvas/Center/categorySelect")] public CategorySelect? categorySelect;
        [BindNode("Canvas/Center/Scroll View/Viewport/Content/Filters/componentCategoryMultiple")] public ComponentCategoryMultiple? componentCategoryMultiple;
        [BindNode("Canvas/Center/Scroll View/Viewport/Content/Filters/Media")] public ComponentCategory? Media;
        [BindNode("Canvas/Center/Scroll View")] public ScrollRect? scrollView;
        [BindNode("Canvas/Center/Scroll View/Viewport/Content/List")] public Node? contentTransform;
        [BindNode("Canvas/Center/Scroll View/Viewport/Content/List/FrameItemCourse")] public FrameItemCourse? courseCloneTarget;
        [BindNode("Canvas/Center/Scroll View/Viewport/Content/List/FrameItemResourceCenter")] public FrameItemResourceCenter? resourceCenterCloneTarget;
        [BindNode("Canvas/Center/Scroll View/Viewport/Content/noItemBG")] public Node? noItemBG;
        [BindNode("Canvas/Center/Scroll View/Viewport/Content/More")] public Text? moreText;

        /// <summary>Courses or resources.</summary>
        public EnumCategory enumCategory = EnumCategory.Course;

        /// <summary>The chosen category id in decimal; null for all, empty text just after a course/resource switch.</summary>
        public string? classify;

        /// <summary>The media form of the resource list (0: all).</summary>
        public int courseForms;

        public List<Category> categories = new();
        public ComponentCategoryMultiData? componentCategoryMultiData;

        /// <summary>The last pages loaded.</summary>
        public Page<Course>? course;
        public Page<ResourceCenter>? resource;

        /// <summary>The query of the last page switch to this screen; empty when it had none.</summary>
        public NameValueCollection currentQuery = new();

        /// <summary>The rows shown, in order.</summary>
        public readonly List<Node> rows = new();

        /// <summary>True while no list load is under way (the last one has been shown or has failed).</summary>
        public bool Idle => _inFlight == 0 && !_refreshing;

        /// <summary>How many first pages have been shown since the window was made (each filter change shows one).</summary>
        public int PagesShown { get; private set; }

        /// <summary>Milliseconds from the last filter choice to its first rows on the list.</summary>
        public double LastSwitchMilliseconds { get; private set; }

        private int _generation;
        private int _inFlight;
        private bool _refreshing;
        private bool _loadingMore;
        private int? _pendingMedia;
        private readonly Stopwatch _switchWatch = new();

        public override void Init()
        {
            base.Init();
            courseCloneTarget?.Node.SetActive(false);
            resourceCenterCloneTarget?.Node.SetActive(false);
            noItemBG?.SetActive(false);
            categorySelect?.SetSelect(EnumCategory.Course);
            if (categorySelect != null) categorySelect.OnSelect += OnSelect;
            if (Media != null) Media.OnSelect += MeidaOnSelect;
            if (componentCategoryMultiple != null) componentCategoryMultiple.OnSelectSecondCategory += OnSelectSecondCategory;
            scrollView?.onValueChanged.AddListener(_ => NearEndCheck());
        }

        public override void Open()
        {
            base.Open();
            Refresh().Forget();
        }

        public void SetData(NameValueCollection data) => SetQuery(data);

        /// <summary>Takes the query of a page switch; it picks the list once the categories are in (at once when they are).</summary>
        public void SetQuery(NameValueCollection? query)
        {
            currentQuery = query ?? new NameValueCollection();
            if (_refreshing) return;
            ProcessQuery();
            ApplyPendingMedia();
            UpdateView();
        }

        /// <summary>Loads the module list, builds the filter rows, applies the query and loads the list.</summary>
        public async Task Refresh()
        {
            _refreshing = true;
            LoadingUtility.OpenLoading();
            var watch = Stopwatch.StartNew();
            try
            {
                List<Category>? top = null;
                try
                {
                    top = await Home.getCategoryList(-1, 1);
                }
                catch (Exception e)
                {
                    DebugUtil.LogWarning("modules not loaded: " + e.Message);
                    if (IsOpen) FailedLoad.Show(LoadFailedText, e, () => _ = Refresh());
                }
                DebugUtil.Log($"RefreshLearNet  {watch.ElapsedMilliseconds}");
                watch.Restart();
                categories = ComponentCategoryData.WithAll(top ?? new List<Category>());
                componentCategoryMultiData = new ComponentCategoryMultiData(new ComponentCategoryData(categories, "模块:"));
                // The rebuilt rows start on "全部": the list follows them.
                classify = null;
                ProcessQuery();
                Media?.SetSelect(courseForms is 2 or 3 ? courseForms : -1);
                Media?.SetData(new ComponentCategoryData(new List<Category>
                {
                    new() { id = -1, name = "全部" }, new() { id = 2, name = "视频" }, new() { id = 3, name = "案例" },
                }, "媒体:"));
                _pendingMedia = null;
                componentCategoryMultiple?.SetData(componentCategoryMultiData);
            }
            finally
            {
                _refreshing = false;
                LoadingUtility.CloseLoading();
            }
            UpdateView();
            DebugUtil.Log($"RefreshLearNet View  {watch.ElapsedMilliseconds}");
        }

        /// <summary>Applies the query's "courseForms": ShortVideo and Case pick resources with that form, Course picks courses.</summary>
        public void ProcessQuery()
        {
            var value = currentQuery["courseForms"];
            switch (value)
            {
                case "ShortVideo":
                case "Case":
                    var form = value == "ShortVideo" ? 2 : 3;
                    DebugUtil.Log(form == 2 ? "视频" : "案例");
                    courseForms = form;
                    Media?.SetSelect(form);
                    _pendingMedia = form;
                    Switch(EnumCategory.Resource);
                    break;
                case "Course":
                    DebugUtil.Log("课程");
                    courseForms = 1;
                    Switch(EnumCategory.Course);
                    break;
            }
        }

        // Sets the switch without a load of its own: the caller loads once for the whole change.
        private void Switch(EnumCategory category)
        {
            if (enumCategory != category) StartFilterAgain();
            enumCategory = category;
            if (categorySelect == null) return;
            categorySelect.OnSelect -= OnSelect;
            categorySelect.SetSelect(category);
            categorySelect.OnSelect += OnSelect;
        }

        // The switch starts the category filter again: the rows go back to "全部" with it, so no
        // chip stays lit over a list it does not filter.
        private void StartFilterAgain()
        {
            classify = "";
            componentCategoryMultiple?.ShowAll();
        }

        private void ApplyPendingMedia()
        {
            if (_pendingMedia is not int form || Media == null) return;
            Media.SetSelect(form);
            Media.UpdateView();
            _pendingMedia = null;
        }

        private static HomeManagerManager Home =>
            ControllerManagerManager.Instance.GetController<HomeManagerManager>(ControllerManagerEnum.Home)
            ?? throw new InvalidOperationException("HomeManagerManager is not registered");

        private static CourseManagerManager Courses =>
            ControllerManagerManager.Instance.GetController<CourseManagerManager>(ControllerManagerEnum.Course)
            ?? CourseManagerManager.Instance
            ?? throw new InvalidOperationException("CourseManagerManager is not registered");

        /// <summary>Loads the list the switch shows: resources with the media row, courses without it.</summary>
        public void UpdateView()
        {
            switch (enumCategory)
            {
                case EnumCategory.Resource:
                    Media?.Node.SetActive(true);
                    UpdateResourceRecords().Forget();
                    break;
                case EnumCategory.Course:
                    Media?.Node.SetActive(false);
                    UpdateRecords().Forget();
                    break;
            }
        }

        /// <summary>The course/resource switch: the category filter starts again.</summary>
        public void OnSelect(EnumCategory category)
        {
            enumCategory = category;
            StartFilterAgain();
            _switchWatch.Restart();
            UpdateView();
        }

        /// <summary>A media chip: its form, "全部" being no filter.</summary>
        public void MeidaOnSelect(ComponentCategoryItemData item)
        {
            courseForms = item.data.id == -1 ? 0 : item.data.id;
            _switchWatch.Restart();
            UpdateView();
        }

        /// <summary>A module or sub-category chip: the list of that category ("全部": every category).</summary>
        public void OnSelectSecondCategory(ComponentCategoryItemData item)
        {
            if (enumCategory != EnumCategory.Course && enumCategory != EnumCategory.Resource) return;
            DebugUtil.Log("OnSelectSecondCategory " + JsonUtils.ToJson(item));
            classify = item.data.id == -1 ? null : item.data.id.ToString();
            _switchWatch.Restart();
            if (enumCategory == EnumCategory.Course) UpdateRecords().Forget();
            else UpdateResourceRecords().Forget();
        }

        /// <summary>Loads the first page of courses for the current filter into the list.</summary>
        public Task UpdateRecords() => LoadPage(1, replace: true);

        /// <summary>Loads the first page of resources for the current filter into the list.</summary>
        public Task UpdateResourceRecords() => LoadPage(1, replace: true);

        private async Task LoadPage(int current, bool replace)
        {
            var generation = replace ? ++_generation : _generation;
            var kind = enumCategory;
            _inFlight++;
            if (replace) LoadingUtility.OpenLoading();
            try
            {
                if (kind == EnumCategory.Course)
                {
                    var page = await Courses.Getcoursepage(current, CoursePageSize, classify: classify);
                    if (generation != _generation) return;
                    page ??= new Page<Course>();
                    course = Merge(course, page, replace);
                    Show(page.records.Select(c => (Func<Node>)(() => NewRow(courseCloneTarget!, "course", c))), replace);
                }
                else
                {
                    var page = await FrontindexAPI.Getresourcepage(current, ResourcePageSize, classify: classify,
                        courseForms: courseForms == 0 ? null : courseForms);
                    if (generation != _generation) return;
                    page ??= new Page<ResourceCenter>();
                    resource = Merge(resource, page, replace);
                    Show(page.records.Select(r => (Func<Node>)(() => NewRow(resourceCenterCloneTarget!, "resource", r))), replace);
                }
                if (replace) PagesShown++;
                if (replace && _switchWatch.IsRunning)
                {
                    LastSwitchMilliseconds = _switchWatch.Elapsed.TotalMilliseconds;
                    _switchWatch.Reset();
                }
            }
            catch (Exception e)
            {
                if (generation != _generation) return;
                // The list keeps what it showed; the student is told why it did not change.
                DebugUtil.LogWarning("list not loaded: " + e.Message);
                // Left already: the tip would cover those of the page on screen now.
                if (IsOpen) FailedLoad.Show(LoadFailedText, e, () => _ = LoadPage(current, replace));
            }
            finally
            {
                _inFlight--;
                if (replace && generation == _generation) LoadingUtility.CloseLoading();
            }
        }

        private static Page<T> Merge<T>(Page<T>? shown, Page<T> page, bool replace)
        {
            if (replace || shown == null) return page;
            shown.records.AddRange(page.records);
            shown.current = page.current;
            shown.total = page.total;
            return shown;
        }

        /// <summary>A row cloned from <paramref name="template"/> under the list, named after its place, showing <paramref name="data"/>.</summary>
        private Node NewRow<TItem, TData>(TItem template, string name, TData data) where TItem : Component, IData<TData>
        {
            var item = EngineObject.Instantiate(template, contentTransform);
            item.Node.Name = name + rows.Count;
            item.SetData(data);
            item.Node.SetActive(true);
            return item.Node;
        }

        private void Show(IEnumerable<Func<Node>> build, bool replace)
        {
            if (contentTransform == null || courseCloneTarget == null || resourceCenterCloneTarget == null) return;
            if (replace)
            {
                foreach (var row in rows) EngineObject.Destroy(row);
                rows.Clear();
                if (scrollView != null) scrollView.verticalNormalizedPosition = 1;
            }
            foreach (var make in build) rows.Add(make());
            noItemBG?.SetActive(rows.Count == 0);
            UpdateMore();
        }

        private bool HasMore => enumCategory == EnumCategory.Course
            ? course != null && course.records.Count < course.total
            : resource != null && resource.records.Count < resource.total;

        private void UpdateMore()
        {
            if (moreText == null) return;
            moreText.Node.SetActive(rows.Count > 0);
            moreText.text = HasMore ? "上拉加载更多" : "没有更多了";
        }

        // Near the end of the list the next page is fetched (once at a time).
        private void NearEndCheck()
        {
            if (scrollView == null || _loadingMore || !Idle || !HasMore) return;
            if (scrollView.verticalNormalizedPosition > 0.05f) return;
            LoadMore().Forget();
        }

        /// <summary>Appends the next page of the list shown; nothing when it is complete.</summary>
        public async Task LoadMore()
        {
            if (_loadingMore || !HasMore) return;
            _loadingMore = true;
            if (moreText != null) moreText.text = "加载中…";
            try
            {
                var next = (enumCategory == EnumCategory.Course ? course!.current : resource!.current) + 1;
                await LoadPage(next, replace: false);
            }
            finally
            {
                _loadingMore = false;
                UpdateMore();
            }
        }
    }

    /// <summary>Screen 7: the learning centre on the bottom layer.</summary>
    [ScreenView(ScreenViewEnum.Learn)]
    public class ScreenViewLearn : WindowScreenView
    {
        public ScreenViewLearn() : base(WinEnum.Learn, WindowLayer.Bottom) { }
    }
}
