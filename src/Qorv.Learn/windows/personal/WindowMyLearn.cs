/*
 * Reads the student's studied courses in one request, filters them in memory and hands them to the
 * paging of WindowMyBase slice by slice. Opening the window, choosing a chip and searching all
 * lead to UpdateRecords, whose Reload clears the rows and has FetchPage called for page 1. That
 * call asks the server and stores the filtered courses in _kept; later pages are cut from _kept
 * without a request. The filters live in classify and filterName, which have to be set before the
 * reload because page 1 reads them. The module chips load separately in OnSelectTwo.
 */
using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The my-learning window's props: none.</summary>
    public class WindowMyLearnData : PropsBase
    {
    }

    /// <summary>
    /// "我的学习" (window 35): the courses the student has studied, newest first, narrowed by module
    /// and by name. Only studied courses ever show (a course only collected does not).
    /// </summary>
    [Window(WinEnum.WindowMyLearn, "Windows/WindowMyLearn")]
    public class WindowMyLearn : WindowMyBase<WindowMyLearnData>, IView
    {
        /// <summary>The most studied courses read at once.</summary>
        public const int LearnedLimit = 500;

        [BindNode("Canvas/Center/Content/componentSearch")] public ComponentSearch? componentSearch;
        /// <summary>
        /// The template each row is cloned from. It stays hidden itself, so FetchPage has to
        /// activate every clone.
        /// </summary>
        [BindNode("Canvas/Center/Scroll View/Viewport/Content/FrameItemCourse")] public FrameItemCourse? courseCloneTarget;
        [BindNode("Canvas/Center/Content/BASwitch/ToggleOne")] public Qorv.Engine.Widgets.Toggle? toggleOne;
        [BindNode("Canvas/Center/Content/BASwitch/ToggleTwo")] public Qorv.Engine.Widgets.Toggle? toggleTwo;

        /// <summary>The courses the student has studied.</summary>
        public Page<Course> learnedCourses = new();

        /// <summary>The studied courses the filters keep.</summary>
        public Page<Course> learnedCourse = new();

        /// <summary>
        /// The search text; null or empty keeps every course. Like classify, it is not reset by
        /// Open, so a reopened window filters as before.
        /// </summary>
        public string? filterName;

        /// <summary>The chosen module in decimal; null for every module.</summary>
        public string? classify;

        public LoginManager? login;

        /// <summary>The rows shown, in order.</summary>
        public readonly List<Node> rows = new();

        public override void Init()
        {
            base.Init();
            courseCloneTarget?.Node.SetActive(false);
            login = ControllerManagerManager.Instance.GetController<LoginManager>(ControllerManagerEnum.Login) ?? LoginManager.Instance;
            if (componentSearch != null) componentSearch.OnSearch += OnSearch;
        }

        public override void Open()
        {
            base.Open();
            // Set without notifying, since a raised change would run OnSelectTwo here and the
            // direct call below would then load the chips a second time.
            toggleTwo?.SetIsOnWithoutNotify(true);
            toggleOne?.SetIsOnWithoutNotify(false);
            // Not awaited: the chips and the rows load independently, and a failure of one does
            // not stop the other.
            OnSelectTwo();
            UpdateRecords();
        }

        [BindToggle("Canvas/Center/Content/BASwitch/ToggleOne")]
        public void ToggleOneChanged(bool isOn) => OnValueChangedToggleOne(isOn);

        [BindToggle("Canvas/Center/Content/BASwitch/ToggleTwo")]
        public void ToggleTwoChanged(bool isOn) => OnValueChangedToggleTwo(isOn);

        /// <summary>
        /// 0 means that no student is signed in; FetchPage then returns null, which ends the paging
        /// with no rows.
        /// </summary>
        private int StudentId => login?.loginResult?.student?.id ?? LoginManager.Instance?.loginResult?.student?.id ?? 0;

        /// <summary>The first switch: no chips (every module).</summary>
        public override void OnSelectOne()
        {
            SetCategory(new ComponentCategoryData(new List<Category>()));
            // With no module chosen the list already holds every module, so only the chips change
            // and no reload is needed.
            if (classify == null) return;
            classify = null;
            UpdateRecords();
        }

        /// <summary>The second switch: the modules, "全部" first.</summary>
        public override async void OnSelectTwo()
        {
            List<Category>? list;
            try
            {
                var home = ControllerManagerManager.Instance.GetController<HomeManagerManager>(ControllerManagerEnum.Home)
                           ?? throw new InvalidOperationException("HomeManagerManager is not registered");
                list = await home.getCategoryList(-1, 1);
            }
            catch (Exception e)
            {
                // Nothing awaits this async void method, so a failed load has to be caught here.
                // The tip is skipped once the window is closed; its retry runs the whole method
                // again.
                if (IsOpen) FailedLoad.Show(LoadFailedText, e, OnSelectTwo);
                return;
            }
            SetCategory(new ComponentCategoryData(ComponentCategoryData.WithAll(list), "模块:"));
            // Marks the chip that matches the filter still in force: with classify "12" chip 12 is
            // marked, with null the "全部" chip.
            searchComponentCategory?.SetSelect(classify is { } c && int.TryParse(c, out var id) ? id : ComponentCategoryData.AllId);
            searchComponentCategory?.UpdateView();
        }

        public override void OnSelect(ComponentCategoryItemData item)
        {
            DebugUtil.Log("OnSelectSecondCategory " + JsonUtils.ToJson(item));
            classify = item.data.id == ComponentCategoryData.AllId ? null : item.data.id.ToString();
            UpdateRecords();
        }

        public void OnSearch(string text)
        {
            filterName = text;
            UpdateView();
        }

        public void UpdateView() => UpdateRecords();

        public void SetData(WindowMyLearnData data)
        {
            SetProps(data);
            UpdateRecords();
        }

        /// <summary>Loads the list again from its first page.</summary>
        public void UpdateRecords() => Reload().Forget();

        /// <summary>
        /// What the filters kept when page 1 was fetched, in the server's order. Later pages slice
        /// this same list, so row positions and the total stay consistent while scrolling.
        /// </summary>
        private List<Course> _kept = new();

        // True when the list holds nothing before the search text narrows it.
        private bool _nothingLearned = true;

        /// <summary>The empty-list picture is for a list with nothing in it; a search that matches nothing only shows no rows.</summary>
        protected override bool IsEmpty => _nothingLearned;

        protected override async Task<MyFetchedPage?> FetchPage(int current, int size)
        {
            var id = StudentId;
            if (id == 0) return null;
            if (current == 1)
            {
                // The studied courses, then, for a module, only those of its courses.
                learnedCourses = await Courses.getLearnedCoursePage(1, LearnedLimit, id) ?? new Page<Course>();
                IEnumerable<Course> kept = learnedCourses.records;
                if (classify != null)
                {
                    // The module filter is an intersection by id: the module's courses are fetched
                    // too, and a studied course stays if its id is among them.
                    var inModule = await Courses.Getcoursepage(1, LearnedLimit, classify: classify) ?? new Page<Course>();
                    var ids = inModule.records.Select(c => c.id).ToHashSet();
                    kept = kept.Where(c => ids.Contains(c.id));
                }
                var inList = kept.ToList();
                // Taken after the module filter but before the search. With 3 studied courses in
                // the module and a search matching none, this is false and the empty-list picture
                // stays hidden.
                _nothingLearned = inList.Count == 0;
                // The match is case-sensitive, and a course without a name is dropped while a
                // search text is set.
                if (!string.IsNullOrEmpty(filterName)) inList = inList.Where(c => c.courseName?.Contains(filterName, StringComparison.Ordinal) == true).ToList();
                _kept = inList;
                learnedCourse = new Page<Course> { records = _kept, total = _kept.Count, current = 1, size = _kept.Count };
            }
            // Pages count from 1. With 45 kept courses and size 20, page 3 skips 40 and takes the
            // last 5; the loaded count then equals the total and paging stops.
            var slice = _kept.Skip((current - 1) * size).Take(size).ToList();
            var page = new Page<Course> { records = slice, total = _kept.Count, current = current, size = size };
            // Rows are created in this callback rather than during the fetch, because the base
            // calls Show only after checking that no newer Reload has replaced this load.
            return MyFetchedPage.Of(page, records =>
            {
                foreach (var c in records)
                {
                    if (courseCloneTarget == null || containerTransform == null) return;
                    var item = EngineObject.Instantiate(courseCloneTarget, containerTransform);
                    item.Node.Name = "course" + rows.Count;
                    item.SetData(c);
                    item.Node.SetActive(true);
                    rows.Add(item.Node);
                }
            });
        }

        /// <summary>
        /// A missing controller throws inside FetchPage, so LoadNextPage reports it in a tip like
        /// any failed page.
        /// </summary>
        private static CourseManagerManager Courses =>
            ControllerManagerManager.Instance.GetController<CourseManagerManager>(ControllerManagerEnum.Course)
            ?? CourseManagerManager.Instance
            ?? throw new InvalidOperationException("CourseManagerManager is not registered");

        protected override void ClearRows()
        {
            // Stays true until page 1 brings courses, so a first page that fails, or has no
            // student, shows the empty-list picture.
            _nothingLearned = true;
            foreach (var row in rows) EngineObject.Destroy(row);
            rows.Clear();
        }

        public override void SearchContent(string text) { }

        [BindClick("Canvas/Top/return")]
        public void OnclickReturn() => ScreenNavigation.Back();
    }

    /// <summary>Screen 22: the my-learning window on the top layer.</summary>
    [ScreenView(ScreenViewEnum.MyLearn)]
    public class WindowMyLearnView : WindowScreenView
    {
        public WindowMyLearnView() : base(WinEnum.WindowMyLearn, WindowLayer.Top) { }
    }
}
