using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace InfiniteList
{
    /// <summary>
    /// A scroll view over any number of rows that keeps only the rows in sight as live views.
    /// Rows all have the same extent (<see cref="Height"/>) and gap (<see cref="Interval"/>), so a
    /// row's place follows from its index; scrolling moves, recycles and reuses views, and a view
    /// is created only when no idle one is left. Row views are clones of
    /// <see cref="ElementTemplate"/> carrying an <see cref="InfiniteListElement"/>; rows are anchored
    /// to the content's top-left corner (pivot at the top-left) so that an anchored position of
    /// (0, y) puts a row's top edge y below the content's top.
    /// </summary>
    public class InfiniteListScrollRect : ScrollRect
    {
        /// <summary>The scroll axis.</summary>
        public enum Direction
        {
            Horizontal = 0,
            Vertical = 1,
        }

        /// <summary>The row template, cloned under the scroll content.</summary>
        public Node? ElementTemplate;

        public Direction ListingDirection = Direction.Vertical;

        /// <summary>Extent of one row along the scroll axis (height when vertical, width when horizontal).</summary>
        public int Height = 20;

        /// <summary>Gap placed before every row.</summary>
        public int Interval = 5;

        /// <summary>
        /// A vertical list shows its rows side by side in as many columns as its width holds, each
        /// at least this wide (0: one row across, the row template's own width).
        /// </summary>
        public int MinColumnWidth;

        /// <summary>The most columns, however wide the list.</summary>
        public int MaxColumns = 4;

        private int _columns = 1;
        private float _laidOutWidth = -1;

        /// <summary>
        /// How many rows before the last one the near-the-end signal fires: when the last row in
        /// sight is at most this many rows from the end, <see cref="onNearEnd"/> is raised.
        /// </summary>
        public int NearEndRows = 3;

        private readonly List<InfiniteListData> _datas = new();
        private readonly HashSet<InfiniteListData> _dataIndexs = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<InfiniteListData, InfiniteListElement> _displayElements = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<InfiniteListData> _invisibleList = new(ReferenceEqualityComparer.Instance);
        private readonly Queue<InfiniteListElement> _elementsPool = new();
        private Node? _uiTransform;
        private UiEvent _onNearEnd = new();
        private bool _appending;
        private int _nearEndRaisedAt = -1;

        /// <summary>
        /// Raised when the rows in sight reach the last <see cref="NearEndRows"/> rows, once for each
        /// row count: a window that loads its rows page by page adds the next page here, and the
        /// signal fires again when the new end comes into sight.
        /// </summary>
        public UiEvent onNearEnd
        {
            get => _onNearEnd;
            set => _onNearEnd = value ?? new UiEvent();
        }

        /// <summary>The list's own rectangle.</summary>
        public Node UITransform => _uiTransform ??= Node;

        /// <summary>The number of rows.</summary>
        public int DataCount => _datas.Count;

        /// <summary>The rows, in order.</summary>
        public IReadOnlyList<InfiniteListData> Datas => _datas;

        /// <summary>The rows shown now and their views.</summary>
        public IReadOnlyDictionary<InfiniteListData, InfiniteListElement> DisplayElements => _displayElements;

        /// <summary>How many row views this list has created over its life (shown and idle).</summary>
        public int CreatedElementCount { get; private set; }

        protected override void Awake()
        {
            base.Awake();
            onValueChanged.AddListener(OnScrolled);
        }

        private void OnScrolled(Vector2 _) => RefreshScrollView();

        /// <summary>Appends <paramref name="data"/> unless it is already a row (then only a warning is written).</summary>
        public void AddData(InfiniteListData? data)
        {
            if (!TryAppend(data)) return;
            RefreshScrollContent();
        }

        /// <summary>Appends each item that is not already a row, in order, then refreshes once.</summary>
        public void AddDatas<T>(IEnumerable<T>? datas) where T : InfiniteListData
        {
            if (datas is null)
            {
                DebugUtil.LogWarning("添加数据至无限列表失败：数据列表为空");
                return;
            }
            foreach (var d in datas) TryAppend(d);
            _appending = true;
            try { RefreshScrollContent(); }
            finally { _appending = false; }
        }

        private bool TryAppend(InfiniteListData? data)
        {
            if (data is null)
            {
                DebugUtil.LogWarning("添加数据至无限列表失败：数据为空");
                return false;
            }
            if (!_dataIndexs.Add(data))
            {
                DebugUtil.LogWarning("添加数据至无限列表失败：列表中已存在该数据 " + data);
                return false;
            }
            _datas.Add(data);
            return true;
        }

        /// <summary>Removes a row and recycles its view when it is shown; a row that is not in the list only writes a warning.</summary>
        public void RemoveData(InfiniteListData? data)
        {
            if (data is null || !_dataIndexs.Contains(data))
            {
                DebugUtil.LogWarning("从无限列表中移除数据失败：列表中不存在该数据 " + (data?.ToString() ?? "null"));
                return;
            }
            int index = _datas.IndexOf(data);
            _datas.RemoveAt(index);
            _dataIndexs.Remove(data);
            if (_displayElements.Remove(data, out var element)) Recycle(element);
            // The rows after it moved up by one.
            foreach (var shown in _displayElements.Values)
                if (shown.ListIndex > index) shown.ListIndex--;
            RefreshScrollContent();
        }

        /// <summary>Removes every row and recycles every shown view.</summary>
        public void ClearData()
        {
            _datas.Clear();
            _dataIndexs.Clear();
            foreach (var element in _displayElements.Values) Recycle(element);
            _displayElements.Clear();
            _nearEndRaisedAt = -1;
            RefreshScrollContent();
        }

        /// <summary>Sizes the content to all rows along the scroll axis, then shows the rows in sight.</summary>
        public void RefreshScrollContent()
        {
            var content = this.content ?? throw new InfiniteListException($"The recycling list '{Node.GetPath()}' has no content node.");
            _columns = ColumnCount();
            _laidOutWidth = content.RectSize.X;
            int lines = (_datas.Count + _columns - 1) / _columns;
            float length = (float)(ListingDirection == Direction.Vertical ? lines : _datas.Count) * (Height + Interval);
            var size = content.SizeDelta;
            content.SizeDelta = ListingDirection == Direction.Vertical ? new Vector2(size.X, length) : new Vector2(length, size.Y);
            RefreshScrollView();
        }

        /// <summary>Columns for the content's width now (1 unless <see cref="MinColumnWidth"/> is set on a vertical list).</summary>
        public int ColumnCount()
        {
            if (MinColumnWidth <= 0 || ListingDirection != Direction.Vertical || content is not { } c) return 1;
            return Qorv.Engine.Layout.ColumnsLayoutGroup.ColumnsFor(c.RectSize.X, MinColumnWidth, 0, MaxColumns);
        }

        /// <summary>The columns the rows are laid out in now.</summary>
        public int Columns => _columns;

        protected override void LateUpdate()
        {
            base.LateUpdate();
            // A window made wider or narrower lays the rows out again in the columns that fit now.
            if (MinColumnWidth > 0 && content is { } c && c.RectSize.X != _laidOutWidth) RefreshScrollContent();
        }

        /// <summary>Recycles the views of rows that left the view and shows the rows that are in it.</summary>
        public void RefreshScrollView()
        {
            var content = this.content;
            if (content is null) return;
            var p = content.AnchoredPosition;
            int last = ListingDirection == Direction.Vertical ? RefreshVertical(p) : RefreshHorizontal(p);
            RaiseNearEnd(last);
        }

        private int RefreshVertical(Vector2 p)
        {
            float viewHeight = UITransform.Rect.Height;
            foreach (var (data, element) in _displayElements)
            {
                int y = RowTop(element.ListIndex);
                if (!(-viewHeight < y + p.Y && y + p.Y < Height)) _invisibleList.Add(data);
            }
            RecycleInvisible();

            int last = -1;
            int step = Height + Interval;
            int start = step > 0 ? Math.Max(0, (int)(p.Y / step)) * _columns : 0;
            for (int i = start; i < _datas.Count; i++)
            {
                int y = RowTop(i);
                if (!(-viewHeight < p.Y + y)) break;
                Show(i, new Vector2(ColumnLeft(i), y));
                last = i;
            }
            return last;
        }

        private int RefreshHorizontal(Vector2 p)
        {
            float viewWidth = UITransform.RectSize.X;
            foreach (var (data, element) in _displayElements)
            {
                int x = RowLeft(element.ListIndex);
                if (!(-Height < x + p.X && x + p.X < viewWidth)) _invisibleList.Add(data);
            }
            RecycleInvisible();

            int last = -1;
            int step = Height + Interval;
            int start = step > 0 ? Math.Max(0, (int)(-p.X / step)) : 0;
            for (int i = start; i < _datas.Count; i++)
            {
                int x = RowLeft(i);
                if (!(viewWidth > p.X + x)) break;
                Show(i, new Vector2(x, 0));
                last = i;
            }
            return last;
        }

        /// <summary>Top edge of row <paramref name="index"/> in a vertical list (0 is the content's top, downwards negative).</summary>
        public int RowTop(int index)
        {
            int line = index / Math.Max(1, _columns);
            return -(Interval * (line + 1) + Height * line);
        }

        /// <summary>Left edge of row <paramref name="index"/> in a horizontal list.</summary>
        public int RowLeft(int index) => Height * index + Interval * (index + 1);

        // Left edge of row index's column; 0 in a list of one column, whose rows keep their own anchors.
        private float ColumnLeft(int index) => _columns > 1 && content is { } c ? index % _columns * (c.RectSize.X / _columns) : 0;

        private void Place(InfiniteListElement element, Vector2 position)
        {
            var row = element.UITransform;
            if (_columns > 1 && content is { } c)
            {
                // Side by side: each row a column wide from the content's left edge.
                var topLeft = new Vector2(0, 1);
                row.AnchorMin = topLeft;
                row.AnchorMax = topLeft;
                row.Pivot = topLeft;
                row.SizeDelta = new Vector2(c.RectSize.X / _columns, row.SizeDelta.Y);
            }
            else if (MinColumnWidth > 0 && ElementTemplate is { } template)
            {
                row.AnchorMin = template.AnchorMin;
                row.AnchorMax = template.AnchorMax;
                row.Pivot = template.Pivot;
                row.SizeDelta = template.SizeDelta;
            }
            row.AnchoredPosition = position;
        }

        private void Show(int index, Vector2 position)
        {
            var data = _datas[index];
            if (_displayElements.TryGetValue(data, out var element))
            {
                element.ListIndex = index;
                Place(element, position);
                return;
            }
            element = TakeIdle();
            element.ListIndex = index;
            Place(element, position);
            element.OnUpdateData(this, data);
            _displayElements[data] = element;
        }

        private void RecycleInvisible()
        {
            if (_invisibleList.Count == 0) return;
            foreach (var data in _invisibleList)
                if (_displayElements.Remove(data, out var element)) Recycle(element);
            _invisibleList.Clear();
        }

        private void Recycle(InfiniteListElement element)
        {
            element.OnClearData();
            element.ListIndex = -1;
            element.Node.SetActive(false);
            _elementsPool.Enqueue(element);
        }

        private InfiniteListElement TakeIdle()
        {
            if (_elementsPool.TryDequeue(out var idle))
            {
                idle.Node.SetActive(true);
                return idle;
            }
            if (ElementTemplate is null)
                throw new InfiniteListException($"The recycling list '{Node.GetPath()}' has no row template.");
            var clone = Instantiate(ElementTemplate, content);
            clone.SetActive(true);
            var element = clone.GetComponent<InfiniteListElement>();
            if (element is null)
            {
                DestroyImmediate(clone);
                throw new InfiniteListException($"The row template '{ElementTemplate.GetPath()}' of '{Node.GetPath()}' has no {nameof(InfiniteListElement)}.");
            }
            CreatedElementCount++;
            return element;
        }

        private void RaiseNearEnd(int lastShown)
        {
            int count = _datas.Count;
            if (lastShown < 0 || count == 0 || _nearEndRaisedAt == count) return;
            if (lastShown < count - 1 - Math.Max(0, NearEndRows)) return;
            _nearEndRaisedAt = count;
            // Rows added by a page that just came in can reach the end at once (the student scrolled
            // there while it loaded). The loader is still inside that load and would ignore a request
            // for the next page, and the signal is raised once per row count: it goes out once the
            // loader has finished.
            if (_appending && EngineRuntime.Current is { } rt) rt.Dispatcher.Post(() => _onNearEnd.Invoke());
            else _onNearEnd.Invoke();
        }
    }
}
