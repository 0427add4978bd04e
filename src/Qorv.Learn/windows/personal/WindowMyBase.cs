using InfiniteList;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The shape every personal list shares: a title bar with its return button, two mode switches
    /// that swap the chips of one category row, a search box, a scrolling list and an empty-list
    /// picture with its text. The base keeps the list's paging: <see cref="Reload"/> starts again
    /// from page 1 and drops whatever an earlier load still brings; scrolling near the end asks
    /// for the next page; a load that fails closes the loading ring and says why in a tip, and the
    /// list keeps what it showed.
    /// </summary>
    /// <remarks>
    /// A window gives its rows through <see cref="FetchPage"/>; the list under
    /// "Canvas/Center/Scroll View" is either the recycling list (rows of one height) or a plain
    /// scroll view (rows of their own heights, such as whole question views): both page on scroll.
    /// </remarks>
    public abstract class WindowMyBase<T> : WindowBase<T> where T : PropsBase, new()
    {
        /// <summary>The tip's start when a page could not be loaded; the reason follows.</summary>
        public const string LoadFailedText = "加载失败：";

        /// <summary>The picture (with its text) shown when the list is empty.</summary>
        [BindNode("Canvas/noItemBG")] public Node? noItemBG;

        /// <summary>Parent of the list's row views.</summary>
        [BindNode("Canvas/Center/Scroll View/Viewport/Content")] public Node? containerTransform;

        /// <summary>The chip row the two mode switches fill.</summary>
        [BindNode("Canvas/Center/Content/BAVerticalContent/ComponentCategory")] public ComponentCategory? searchComponentCategory;

        /// <summary>The list's scroll view (a recycling list or a plain one).</summary>
        [BindNode("Canvas/Center/Scroll View")] public ScrollRect? scrollView;

        /// <summary>The ring turning while a page loads.</summary>
        [BindNode("Canvas/Center/loading")] public Node? loadingRing;

        /// <summary>Rows asked for per page.</summary>
        protected virtual int PageSize => 20;

        /// <summary>Rows shown since the last <see cref="Reload"/>.</summary>
        public int LoadedCount { get; private set; }

        /// <summary>Rows the server holds for the current filters (known after the first page).</summary>
        public int TotalCount { get; private set; }

        /// <summary>True while a page is on its way.</summary>
        public bool Loading { get; private set; }

        /// <summary>True once the first page since the last <see cref="Reload"/> has been answered (even with a failure).</summary>
        public bool Loaded { get; private set; }

        private int _generation;
        private int _nextPage = 1;
        private bool _hasMore;
        private bool _lastFailed;

        /// <summary>The recycling list, when the scroll view is one.</summary>
        public InfiniteListScrollRect? InfiniteList => scrollView as InfiniteListScrollRect;

        public override void Init()
        {
            base.Init();
            if (searchComponentCategory != null) searchComponentCategory.OnSelect += OnSelect;
            if (InfiniteList is { } list) list.onNearEnd.AddListener(LoadNextPageInBackground);
            else scrollView?.onValueChanged.AddListener(_ => { if (NearBottom()) LoadNextPageInBackground(); });
            loadingRing?.SetActive(false);
            noItemBG?.SetActive(false);
        }

        /// <summary>Gives the chip row its chips (the first is marked without raising a choice) and shows it.</summary>
        public void SetCategory(ComponentCategoryData data)
        {
            if (searchComponentCategory == null) return;
            searchComponentCategory.SetData(data);
            searchComponentCategory.Node.SetActive(true);
        }

        /// <summary>Bound by each window to its second mode switch.</summary>
        public virtual void OnSelectTwo() { }

        /// <summary>Bound by each window to its first mode switch.</summary>
        public virtual void OnSelectOne() { }

        /// <summary>A chip of the row was chosen.</summary>
        public virtual void OnSelect(ComponentCategoryItemData data) { }

        /// <summary>A hook nothing calls.</summary>
        public virtual void SearchContent(string text) { }

        /// <summary>Runs <see cref="OnSelectOne"/> when the first switch turns on.</summary>
        public void OnValueChangedToggleOne(bool isOn) { if (isOn) OnSelectOne(); }

        /// <summary>Runs <see cref="OnSelectTwo"/> when the second switch turns on.</summary>
        public void OnValueChangedToggleTwo(bool isOn) { if (isOn) OnSelectTwo(); }

        /// <summary>
        /// Fetches page <paramref name="current"/> of <paramref name="size"/> rows for the current
        /// filters. Null when the window lists nothing now. Throws when the server fails.
        /// </summary>
        protected virtual Task<MyFetchedPage?> FetchPage(int current, int size) => Task.FromResult<MyFetchedPage?>(null);

        /// <summary>Removes every row the window shows (called by <see cref="Reload"/> before page 1).</summary>
        protected virtual void ClearRows()
        {
            InfiniteList?.ClearData();
        }

        /// <summary>Starts the list again from page 1; loads still running are dropped when they answer.</summary>
        public Task Reload()
        {
            _generation++;
            _nextPage = 1;
            _hasMore = true;
            _lastFailed = false;
            Loading = false;
            Loaded = false;
            LoadedCount = 0;
            TotalCount = 0;
            ClearRows();
            return LoadNextPage();
        }

        /// <summary>Loads the next page when there is one and none is on its way.</summary>
        public async Task LoadNextPage()
        {
            if (Loading || !_hasMore) return;
            var load = _generation;
            Loading = true;
            loadingRing?.SetActive(true);
            try
            {
                var page = await FetchPage(_nextPage, PageSize);
                // A list left and unloaded meanwhile has no rows to add to.
                if (load != _generation || IsDestroy) return;
                _lastFailed = false;
                if (page == null)
                {
                    _hasMore = false;
                }
                else
                {
                    _nextPage++;
                    TotalCount = page.Total;
                    LoadedCount += page.Count;
                    _hasMore = page.Count > 0 && LoadedCount < page.Total;
                    page.Show();
                }
            }
            catch (Exception e)
            {
                if (load != _generation) return;
                _lastFailed = true;
                // The list keeps what it showed; the next scroll to the end tries this page again.
                DebugUtil.LogWarning($"{GetType().Name}: page {_nextPage} not loaded: {e.Message}");
                if (IsOpen) FailedLoad.Show(LoadFailedText, e, () => _ = LoadNextPage());
            }
            finally
            {
                if (load == _generation)
                {
                    Loading = false;
                    Loaded = true;
                    loadingRing?.SetActive(false);
                    ShowEmpty(IsEmpty);
                }
            }
        }

        private void LoadNextPageInBackground() => _ = LoadNextPage();

        /// <summary>True when the list shows no row (a window that filters the rows it fetched says so itself).</summary>
        protected virtual bool IsEmpty => LoadedCount == 0;

        /// <summary>True while more pages remain on the server.</summary>
        public bool HasMore => _hasMore;

        // A plain list whose rows do not fill its view yet cannot be scrolled to its end: it asks for the next page itself.
        public override void Update()
        {
            base.Update();
            if (Loading || !_hasMore || !Loaded || _lastFailed || InfiniteList != null || !IsOpen) return;
            if (scrollView?.content is { } content && scrollView.viewport is { } viewport && content.Rect.Height <= viewport.Rect.Height)
                LoadNextPageInBackground();
        }

        /// <summary>Shows the empty-list picture exactly when <paramref name="empty"/>.</summary>
        protected void ShowEmpty(bool empty) => noItemBG?.SetActive(empty);

        private bool NearBottom()
        {
            if (scrollView?.content is not { } content || scrollView.viewport is not { } viewport) return false;
            var overflow = content.Rect.Height - viewport.Rect.Height;
            return overflow <= 0 || scrollView.verticalNormalizedPosition <= 0.05f;
        }
    }
}
