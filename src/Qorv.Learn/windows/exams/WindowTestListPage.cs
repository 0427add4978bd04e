using InfiniteList;
using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The test list's props: none.</summary>
    public class TestListPageData : PropsBase
    {
    }

    /// <summary>
    /// The test list (window 28), the third main screen: the published papers filtered by type
    /// ("标准测试", "我的考试") and module, a page at a time as the list is scrolled; each row starts
    /// its paper in exam or practice mode. A load a newer filter choice replaced is dropped; a
    /// failed one closes the ring and says why.
    /// </summary>
    [Window(WinEnum.TestListPage, "Windows/WindowTestListPage")]
    public class WindowTestListPage : MainScreenWindow
    {
        /// <summary>Papers asked for per page.</summary>
        public const int PageSize = 20;

        /// <summary>The tip's start when the papers could not be loaded.</summary>
        public const string LoadFailedText = "试卷加载失败：";

        protected override ScreenViewEnum MainScreen => ScreenViewEnum.TestListPage;

        [BindNode("Canvas/Center/container/Panel/ComponentCategoryList")] public ComponentCategoryMultiple? componentCategoryMultiple;
        [BindNode("Canvas/Center/container/Panel/examType")] public ComponentCategory? examType;
        [BindNode("Canvas/Center/container/Scroll View - Infinite List/Viewport/Content")] public Node? contentTransform;
        [BindNode("Canvas/Center/container/Scroll View - Infinite List")] public InfiniteListScrollRect? infiniteListScrollRect;
        [BindNode("Canvas/Center/container/noItemBG")] public Node? noItemBG;
        [BindNode("Canvas/Center/container/loading")] public Node? loadingRing;
        [BindNode("Canvas/Center/container/Panel")] public Node? filterPanel;

        public List<Category> categories = new();
        public Page<ExaminationPaper>? examinationPapers;
        public ComponentCategoryMultiData? componentCategoryMultiData;

        /// <summary>The chosen module's id as text; null for all.</summary>
        public string? classify;

        /// <summary>The type filter; 0 sends none.</summary>
        public int paperType = 1;

        /// <summary>Sent with "我的考试"; absent otherwise.</summary>
        public int? examinationMode;

        /// <summary>Every paper listed since the last filter change, in order.</summary>
        public readonly List<ExaminationPaper> papers = new();

        /// <summary>True once the first page of the current filters has been answered (even with a failure).</summary>
        public bool Loaded { get; private set; }

        /// <summary>True while a page is on its way.</summary>
        public bool Loading { get; private set; }

        private int _generation;
        private int _total;
        private bool _filtersShown;

        public override void Init()
        {
            base.Init();
            infiniteListScrollRect?.onNearEnd.AddListener(() => _ = LoadNextPage());
            noItemBG?.SetActive(false);
            loadingRing?.SetActive(false);
        }

        public override async void Open()
        {
            base.Open();
            if (examType != null) examType.OnSelect += examTypeOnSelect;
            if (componentCategoryMultiple != null) componentCategoryMultiple.OnSelectSecondCategory += OnSelectSecondCategory;
            await Refresh();
        }

        public override void Close()
        {
            if (examType != null) examType.OnSelect -= examTypeOnSelect;
            if (componentCategoryMultiple != null) componentCategoryMultiple.OnSelectSecondCategory -= OnSelectSecondCategory;
            base.Close();
        }

        // The filters grow by a row when a module has sub-modules: the list starts below them.
        public override void Update()
        {
            base.Update();
            if (filterPanel == null || infiniteListScrollRect == null) return;
            var top = -filterPanel.Rect.Height;
            var list = infiniteListScrollRect.Node;
            if (Math.Abs(list.OffsetMax.Y - top) > 0.5f) list.OffsetMax = new System.Numerics.Vector2(list.OffsetMax.X, top);
        }

        /// <summary>Builds the filters once (the module tree from the server), then lists the papers of the current filters.</summary>
        public async Task Refresh()
        {
            if (!_filtersShown)
            {
                // The type chips need nothing from the server: they show while the modules load.
                if (examType != null && examType.componentCategoryItems.Count == 0)
                    examType.SetData(new ComponentCategoryData(new List<Category>
                    {
                        new() { id = (int)ExamType.标准测试, name = nameof(ExamType.标准测试) },
                        new() { id = (int)ExamType.我的考试, name = nameof(ExamType.我的考试) },
                    }, "类型:"));
                List<Category>? tree = null;
                try
                {
                    var api = ControllerManagerManager.Instance.GetController<CategoryAPI>(ControllerManagerEnum.CategoryAPI);
                    tree = api == null ? null : await api.Gettree(category: 0, disabled: false, id: -1, leaf: false, parentId: 0, type: 0);
                }
                catch (Exception e)
                {
                    DebugUtil.LogWarning("test list: modules not loaded: " + e.Message);
                }
                if (!IsOpen) return;
                categories = ComponentCategoryData.WithAll(tree);
                _filtersShown = tree != null;
                componentCategoryMultiData = new ComponentCategoryMultiData(new ComponentCategoryData(categories, "模块:"));
                componentCategoryMultiple?.SetData(componentCategoryMultiData);
            }
            await UpdateRecords();
        }

        /// <summary>The type chip chosen: "标准测试" lists type 1, "我的考试" type 2 with examinationMode 1.</summary>
        public void examTypeOnSelect(ComponentCategoryItemData chip)
        {
            paperType = chip.data.id;
            examinationMode = chip.data.id == (int)ExamType.我的考试 ? 1 : null;
            if (chip.data.id == ComponentCategoryData.AllId) paperType = 0;
            _ = UpdateRecords();
        }

        /// <summary>A module chosen ("全部" for none).</summary>
        public void OnSelectSecondCategory(ComponentCategoryItemData chip)
        {
            DebugUtil.Log("OnSelectSecondCategory " + JsonUtils.ToJson(chip));
            classify = chip.data.id == ComponentCategoryData.AllId ? null : chip.data.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _ = UpdateRecords();
        }

        /// <summary>Lists the first page of the current filters, dropping whatever an earlier load still brings.</summary>
        public Task UpdateRecords()
        {
            _generation++;
            papers.Clear();
            examinationPapers = null;
            _total = int.MaxValue;
            Loading = false;
            Loaded = false;
            infiniteListScrollRect?.ClearData();
            noItemBG?.SetActive(false);
            return LoadNextPage();
        }

        /// <summary>Adds the next page of papers while there are more.</summary>
        public async Task LoadNextPage()
        {
            if (Loading || papers.Count >= _total) return;
            var load = _generation;
            Loading = true;
            loadingRing?.SetActive(true);
            var current = (examinationPapers?.current ?? 0) + 1;
            try
            {
                var page = await ExaminationpaperAPI.Getstudentpage(current, PageSize, examinationMode: examinationMode,
                    classify: classify, paperType: paperType == 0 ? null : paperType);
                if (load != _generation) return;
                page ??= new Page<ExaminationPaper> { current = current };
                examinationPapers = page;
                _total = page.records.Count == 0 ? papers.Count : page.total;
                papers.AddRange(page.records);
                infiniteListScrollRect?.AddDatas(page.records.Select(p => new ExaminationPaperInfiniteListData(p)));
            }
            catch (Exception e)
            {
                if (load != _generation) return;
                DebugUtil.LogWarning("test list: papers not loaded: " + e.Message);
                if (IsOpen) FailedLoad.Show(LoadFailedText, e, () => _ = LoadNextPage());
            }
            finally
            {
                if (load == _generation)
                {
                    Loading = false;
                    Loaded = true;
                    loadingRing?.SetActive(false);
                    noItemBG?.SetActive(papers.Count == 0);
                }
            }
        }
    }

    /// <summary>Screen 16: the test list on the bottom layer (it is a main screen).</summary>
    [ScreenView(ScreenViewEnum.TestListPage)]
    public class TestListPageView : WindowScreenView
    {
        public TestListPageView() : base(WinEnum.TestListPage, WindowLayer.Bottom) { }
    }
}
