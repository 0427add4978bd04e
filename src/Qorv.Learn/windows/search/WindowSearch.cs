using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The search window's props: the text of its input field.</summary>
    public class AWindowSearchData : PropsBase
    {
        [BindValue("Canvas/Top/Image/InputField", "text")]
        public string inputContent = "";
    }

    /// <summary>
    /// The search window (16, over the page on the centre layer): the history of searches kept on
    /// this machine while the input is empty, and once a search has run the result rows of
    /// courses, videos, cases and exam papers with chips to narrow them to one kind.
    /// </summary>
    [Window(WinEnum.Search, "Windows/WindowSearch")]
    public class WindowSearch : WindowBase<AWindowSearchData>, IClosesOnBack
    {
        /// <summary>The tip for a search without text.</summary>
        public const string EmptyText = "搜索内容不能为空";

        /// <summary>The tip before the server's words when a search fails.</summary>
        public const string FailedText = "搜索失败：";

        /// <summary>The longest text sent as a name filter: no name in the catalogue is longer, and the
        /// server takes no address much longer than a thousand characters encoded.</summary>
        public const int MaxQueryLength = 200;

        /// <summary>The tip for a text longer than <see cref="MaxQueryLength"/>.</summary>
        public static readonly string TooLongText = $"搜索内容过长，最多 {MaxQueryLength} 个字";

        /// <summary>Records asked for per kind.</summary>
        public const int Size = 100;

        [BindNode("Canvas/Top/Image/InputField")] public InputField? inputWidget;
        [BindNode("Canvas/Top/Image/clear")] public Button? clearWidget;
        [BindNode("Canvas/Center/searchPanel")] public Node? searchPanel;
        [BindNode("Canvas/Center/searchPanel/container")] public Node? historyContainer;
        [BindNode("Canvas/Center/searchPanel/container/HistoryItem")] public HistoryItem? historyItem;
        [BindNode("Canvas/Center/searchPanel/Panel/delete")] public Toggle? toggle_delete;
        [BindNode("Canvas/Center/searchPanel/Panel/delete/Off")] public Node? deleteOffLabel;
        [BindNode("Canvas/Center/searchPanel/Panel/delete/On")] public Node? deleteOnLabel;
        [BindNode("Canvas/Center/searchPanel/noHistory")] public Node? noHistory;
        [BindNode("Canvas/Center/container")] public Node? searchResult;
        [BindNode("Canvas/Center/container")] public Node? container;
        [BindNode("Canvas/Center/container/ComponentCategory")] public ComponentCategory? componentCategory;
        [BindNode("Canvas/Center/container/Scroll View/Viewport/Content")] public Node? contentTransform;
        [BindNode("Canvas/Center/container/Scroll View/Viewport/Content/FrameItemCourse")] public SearchResultRow? courseCloneTarget;
        [BindNode("Canvas/Center/container/Scroll View/Viewport/Content/FrameItemResourceCenter")] public SearchResultRow? resourceCenterCloneTarget;
        [BindNode("Canvas/Center/container/Scroll View/Viewport/Content/componentExamItem")] public SearchResultRow? componentExamItem;
        [BindNode("Canvas/Center/container/noResult")] public Node? noResult;

        /// <summary>The history rows on display.</summary>
        public readonly List<HistoryItem> historyItems = new();

        /// <summary>The kind chips' data.</summary>
        public List<Category> categories = new();

        /// <summary>The category filter; every search starts without one.</summary>
        public string? classify;

        /// <summary>The result rows on display, in order.</summary>
        public readonly List<SearchResultRow> resultRows = new();

        /// <summary>Loads finished since the window was created (tests wait on it).</summary>
        public int LoadCount { get; private set; }

        // Each load takes a number; only the newest one redraws, so a slow earlier answer never
        // replaces the result of the kind the student chose last.
        private int _loadNumber;

        public override void Init()
        {
            base.Init();
            clearWidget?.Node.SetActive(false);
            inputWidget?.onValueChanged.AddListener(inputWidgetOnValueChanged);
            inputWidget?.onSubmit.AddListener(_ => OnclickSearch());
            historyItem?.Node.SetActive(false);
            foreach (var template in Templates()) template.Node.SetActive(false);
            toggle_delete?.onValueChanged.AddListener(OndeleteValueChanged);
            if (componentCategory != null) componentCategory.OnSelect += OnSelectCategory;
        }

        private IEnumerable<SearchResultRow> Templates() =>
            new[] { courseCloneTarget, resourceCenterCloneTarget, componentExamItem }.OfType<SearchResultRow>();

        public override void Open()
        {
            base.Open();
            Props.inputContent = "";
            Props.SetPropertyChange(nameof(AWindowSearchData.inputContent));
            CommitProps();
            inputWidget?.ActivateInputField();
            UpdateHistory();
            categories = new List<Category>
            {
                new() { id = (int)SearchCategoryType.全部, name = "全部" },
                new() { id = (int)SearchCategoryType.课程, name = "课程" },
                new() { id = (int)SearchCategoryType.视频, name = "视频" },
                new() { id = (int)SearchCategoryType.案例, name = "案例" },
                new() { id = (int)SearchCategoryType.测试, name = "测试" },
            };
            componentCategory?.SetSelect((int)SearchCategoryType.全部);
            componentCategory?.SetData(new ComponentCategoryData(categories, "分类:"));
            ShowPanel(history: true);
        }

        private void ShowPanel(bool history)
        {
            searchPanel?.SetActive(history);
            searchResult?.SetActive(!history);
        }

        /// <summary>The clear button shows while there is text; emptying the input goes back to the history.</summary>
        public void inputWidgetOnValueChanged(string value)
        {
            clearWidget?.Node.SetActive(!string.IsNullOrEmpty(value));
            if (string.IsNullOrEmpty(value))
            {
                _loadNumber++;
                ShowPanel(history: true);
            }
        }

        [BindClick("Canvas/Top/Image/clear")]
        public void Clear()
        {
            Props.inputContent = "";
            Props.SetPropertyChange(nameof(AWindowSearchData.inputContent));
            CommitProps();
        }

        [BindClick("Canvas/Top/return")]
        public void Return() => UiManager.Instance.CloseWindow(WinEnum.Search);

        public void CloseOnBack() => Return();

        [BindClick("Canvas/Top/search")]
        public void OnclickSearch()
        {
            classify = null;
            Search();
        }

        /// <summary>The text searched: the input as typed.</summary>
        public string InputText => inputWidget?.text ?? "";

        /// <summary>
        /// Searches the input as typed and stores it in the history (once, at the end). Text of
        /// spaces only is empty: a tip, nothing stored, nothing sent.
        /// </summary>
        public void Search()
        {
            var text = InputText;
            if (string.IsNullOrWhiteSpace(text))
            {
                TipUtility.OpenTip(EmptyText, true, false);
                return;
            }
            _ = ShowSearchResult();
            try
            {
                SearchHistoryDatabase.Add(text);
            }
            catch (Exception e)
            {
                // The search runs on; only the history misses this text.
                DebugUtil.LogWarning("search history not stored: " + e.Message);
            }
            UpdateHistory();
        }

        /// <summary>Loads every kind, marks "全部" and shows the result panel once the load has come.</summary>
        public async Task ShowSearchResult()
        {
            if (!await UpdateSearch(SearchCategoryType.全部)) return;
            componentCategory?.Select();
            ShowPanel(history: false);
        }

        /// <summary>
        /// Loads the result for one kind with the input text as the name filter and redraws the
        /// list; true when this load's answer is what the list shows.
        /// </summary>
        public async Task<bool> UpdateSearch(SearchCategoryType type)
        {
            var number = ++_loadNumber;
            var text = InputText;
            if (text.Length > MaxQueryLength)
            {
                // Nothing can match: the empty result and why, without a request the server would refuse.
                LoadCount++;
                UpdateResultView(null, null, null);
                TipUtility.OpenTip(TooLongText, true, false);
                return true;
            }
            try
            {
                Page<Course>? courses = null;
                Page<ResourceCenter>? resources = null;
                Page<ExaminationPaper>? papers = null;
                switch (type)
                {
                    case SearchCategoryType.全部:
                        DebugUtil.Log(" CategoryType.全部");
                        courses = await CoursePage(text);
                        resources = await ResourcePage(text, null);
                        papers = await PaperPage(text);
                        break;
                    case SearchCategoryType.课程:
                        courses = await CoursePage(text);
                        break;
                    case SearchCategoryType.视频:
                    case SearchCategoryType.案例:
                        resources = await ResourcePage(text, (int)type);
                        break;
                    case SearchCategoryType.测试:
                        papers = await PaperPage(text);
                        break;
                    default:
                        return false;
                }
                if (number != _loadNumber || !IsOpen) return false;
                UpdateResultView(courses, resources, papers);
                return true;
            }
            catch (Exception e)
            {
                if (number != _loadNumber || !IsOpen) return false;
                DebugUtil.LogWarning("search failed: " + e.Message);
                FailedLoad.Show(FailedText, e, () => _ = UpdateSearch(type));
                return false;
            }
            finally
            {
                LoadCount++;
            }
        }

        private Task<Page<Course>?> CoursePage(string text) =>
            FrontindexAPI.Getcoursepage(1, Size, courseName: text, classify: classify);

        private Task<Page<ResourceCenter>?> ResourcePage(string text, int? courseForms) =>
            FrontindexAPI.Getresourcepage(1, Size, resourceName: text, courseForms: courseForms, classify: classify);

        private static Task<Page<ExaminationPaper>?> PaperPage(string text) =>
            ExaminationpaperAPI.Getstudentpage(1, Size, examinationName: text);

        /// <summary>Rebuilds the result rows: resources, then courses, then exam papers.</summary>
        public void UpdateResultView(Page<Course>? collectionCourse, Page<ResourceCenter>? collectionResource, Page<ExaminationPaper>? examinationPapers)
        {
            if (contentTransform == null) return;
            var templates = Templates().Select(t => t.Node).ToHashSet();
            foreach (var child in contentTransform.Children.ToList())
                if (!templates.Contains(child)) EngineObject.Destroy(child);
            resultRows.Clear();
            foreach (var r in collectionResource?.records ?? new List<ResourceCenter>())
                if (resourceCenterCloneTarget != null) AddRow(resourceCenterCloneTarget).SetData(r);
            foreach (var c in collectionCourse?.records ?? new List<Course>())
                if (courseCloneTarget != null) AddRow(courseCloneTarget).SetData(c);
            foreach (var p in examinationPapers?.records ?? new List<ExaminationPaper>())
                if (componentExamItem != null) AddRow(componentExamItem).SetData(p);
            foreach (var row in resultRows) row.Node.SetActive(true);
            noResult?.SetActive(resultRows.Count == 0);
        }

        private SearchResultRow AddRow(SearchResultRow template)
        {
            var row = EngineObject.Instantiate(template, contentTransform);
            row.Node.Name = template.Node.Name + resultRows.Count;
            resultRows.Add(row);
            return row;
        }

        /// <summary>Shows the stored history; a database that cannot be read shows none.</summary>
        public void UpdateHistory()
        {
            List<HistorySearch> rows;
            try
            {
                rows = SearchHistoryDatabase.All();
            }
            catch (Exception e)
            {
                DebugUtil.LogWarning("search history not read: " + e.Message);
                rows = new List<HistorySearch>();
            }
            ShowHistory(rows);
        }

        /// <summary>Rebuilds the history rows in storage order.</summary>
        public void ShowHistory(List<HistorySearch> list)
        {
            historyItems.Clear();
            if (historyContainer == null || historyItem == null) return;
            foreach (var child in historyContainer.Children.ToList())
                if (child != historyItem.Node) EngineObject.Destroy(child);
            var deleteMode = toggle_delete?.isOn ?? false;
            foreach (var row in list)
            {
                var item = EngineObject.Instantiate(historyItem, historyContainer);
                item.Node.Name = "HistoryItem" + historyItems.Count;
                item.onDelete += OnDelete;
                item.OnSelect += OnSelect;
                item.SetData(row.historyValue);
                item.SetIsDeleteMode(deleteMode);
                item.Node.SetActive(true);
                historyItems.Add(item);
            }
            noHistory?.SetActive(historyItems.Count == 0);
        }

        /// <summary>Searches a history row's text again.</summary>
        public void OnSelect(HistoryItem key)
        {
            Props.inputContent = key._data;
            Props.SetPropertyChange(nameof(AWindowSearchData.inputContent));
            CommitProps();
            classify = null;
            Search();
        }

        /// <summary>Forgets a history row, on screen and in storage.</summary>
        public void OnDelete(HistoryItem key)
        {
            historyItems.Remove(key);
            try
            {
                SearchHistoryDatabase.Delete(key._data);
            }
            catch (Exception e)
            {
                DebugUtil.LogWarning("search history row not deleted: " + e.Message);
            }
            noHistory?.SetActive(historyItems.Count == 0);
        }

        /// <summary>Clears the whole history.</summary>
        [BindClick("Canvas/Center/searchPanel/Panel/clearAll")]
        public void ClearHistory()
        {
            try
            {
                SearchHistoryDatabase.Clear();
            }
            catch (Exception e)
            {
                DebugUtil.LogWarning("search history not cleared: " + e.Message);
            }
            UpdateHistory();
        }

        /// <summary>Shows or hides every history row's delete button.</summary>
        public void OndeleteValueChanged(bool value)
        {
            deleteOffLabel?.SetActive(!value);
            deleteOnLabel?.SetActive(value);
            foreach (var item in historyItems)
                if (EngineObject.IsAlive(item)) item.SetIsDeleteMode(value);
        }

        /// <summary>A chip reloads the list for its kind.</summary>
        public async void OnSelectCategory(ComponentCategoryItemData obj)
        {
            if (obj?.data == null) return;
            await UpdateSearch((SearchCategoryType)obj.data.id);
        }
    }
}
