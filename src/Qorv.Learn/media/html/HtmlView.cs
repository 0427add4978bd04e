using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// Draws an <see cref="HtmlPage"/> stacked top-down on its node (the content of a scroll view):
    /// headings, paragraphs, list items with their markers, rules, block quotes with a bar,
    /// preformatted text on a tinted box, pictures (through the picture cache, never wider than
    /// the column; a placeholder while loading and when broken), videos as embedded players, and
    /// tables whose cells hold blocks of their own (cells may span columns and rows). The layout
    /// pass (<see cref="HtmlLayout"/>) measures and places the blocks' boxes without nodes (a long
    /// page off the main thread); the blocks get their nodes only near the viewport. The node's height follows the page; a change of width, or a picture arriving,
    /// lays the page out again. Tapping a link raises <see cref="onLinkClick"/> with its target.
    /// </summary>
    public partial class HtmlView : Component
    {
        /// <summary>Units per CSS pixel: body text of 16 px is drawn at 28 units on the 750-wide design.</summary>
        public float pixelScale = 1.75f;
        public float padding = 32f;
        public float indentStep = 40f;
        public float paragraphSpacing = 20f;
        public float headingSpacing = 32f;
        public float listSpacing = 10f;
        public float lineSpacing = 1.5f;
        /// <summary>Space between a cell's edge and its text.</summary>
        public float cellPadding = 14f;
        /// <summary>Width of a table's grid lines.</summary>
        public float borderWidth = 2f;
        public Color textColor = new(0x1F / 255f, 0x23 / 255f, 0x29 / 255f);
        public Color secondaryTextColor = new(0x64 / 255f, 0x6A / 255f, 0x73 / 255f);
        public Color tertiaryTextColor = new(0x8F / 255f, 0x95 / 255f, 0x9E / 255f);
        public Color linkColor = new(0x2F / 255f, 0x6B / 255f, 1f);
        public Color ruleColor = new(0xE5 / 255f, 0xE6 / 255f, 0xEB / 255f);
        /// <summary>The tint behind preformatted text, header cells and picture placeholders.</summary>
        public Color tintColor = new(0xF2 / 255f, 0xF3 / 255f, 0xF5 / 255f);
        public Color quoteBarColor = new(0xC9 / 255f, 0xCD / 255f, 0xD4 / 255f);
        public Color pageColor = Color.White;

        /// <summary>The address relative pictures, videos and links of the page are read against.</summary>
        [NotSerialized] public string? baseUrl;

        UiEvent<string> _onLinkClick = new();
        HtmlPage? _page;
        // The width the blocks' places are for; NaN until the page is laid out.
        float _laidOutWidth = float.NaN;
        // The page's top-level blocks: their boxes, and their nodes once built (null far from the viewport).
        readonly List<HtmlBlockBox> _boxes = new();
        readonly List<BlockNodes?> _nodes = new();
        int _generation;
        // A long page is measured off the main thread: the measuring under way, and the width it is for.
        Task? _measuring;
        float _measuringWidth;
        // A picture arrived: the blocks that hold it are measured again (on the main thread, once no
        // measuring is under way) and everything below moves.
        bool _placesStale;
        readonly List<HtmlBlockBox> _remeasure = new();

        /// <summary>A page of this many blocks or more is measured off the main thread and gets nodes only near the viewport.</summary>
        public const int LongPageBlocks = 64;

        /// <summary>Raised with a link's target (as written in the page) when it is tapped.</summary>
        public UiEvent<string> onLinkClick
        {
            get => _onLinkClick;
            set => _onLinkClick = value ?? new UiEvent<string>();
        }

        public HtmlPage? Page => _page;

        /// <summary>The nodes of the blocks built so far, in page order (every block of a short page; those near the viewport of a long one).</summary>
        public IReadOnlyList<Node> Blocks
        {
            get
            {
                var nodes = new List<Node>();
                foreach (var n in _nodes) if (n != null) nodes.Add(n.Node);
                return nodes;
            }
        }

        /// <summary>The node of the page's block <paramref name="index"/>, or null while it has none (far from the viewport).</summary>
        public Node? BlockNode(int index) => index >= 0 && index < _nodes.Count ? _nodes[index]?.Node : null;

        /// <summary>True once every block of the page has its place (a long page is measured off the main thread).</summary>
        public bool IsComplete => _page == null || (_measuring == null && !float.IsNaN(_laidOutWidth));

        /// <summary>Pictures of the page still being fetched.</summary>
        public int PicturesLoading { get; private set; }

        /// <summary>The text shown in place of a picture that cannot be shown.</summary>
        public const string BrokenPictureText = "图片无法显示";

        /// <summary>Replaces the shown page.</summary>
        public void Show(HtmlPage page)
        {
            _page = page;
            Build();
        }

        public void Clear()
        {
            _page = null;
            Build();
        }

        protected override void LateUpdate()
        {
            if (_page == null) return;
            var width = Node.RectSize.X;
            if (_measuring != null)
            {
                if (!_measuring.IsCompleted)
                {
                    // Measured on a worker: looked at every frame until it is done.
                    Runtime?.RequestFrame();
                    Cull();
                    return;
                }
                Adopt(width);
            }
            else if (Math.Abs(width - _laidOutWidth) > 0.5f || float.IsNaN(_laidOutWidth)) Relayout(width);
            else if (_placesStale) Place(width);
            Cull();
        }

        /// <summary>Takes the finished measuring: places the blocks, or measures again when the width changed meanwhile.</summary>
        private void Adopt(float width)
        {
            var done = _measuring!;
            _measuring = null;
            if (done.IsFaulted)
            {
                DebugUtil.LogError("measuring the page off the main thread failed; measured here instead: " + done.Exception!.GetBaseException());
                Layouter.MeasureAll(_boxes, width);
                Place(width);
                return;
            }
            if (Math.Abs(width - _measuringWidth) > 0.5f) Relayout(width);
            else Place(width);
        }

        /// <summary>Measures every block for <paramref name="width"/> (a long page off the main thread) and places them.</summary>
        private void Relayout(float width)
        {
            var layout = Layouter;
            if (_boxes.Count < LongPageBlocks)
            {
                layout.MeasureAll(_boxes, width);
                Place(width);
                return;
            }
            // The blocks keep their places (and nodes) until the new ones are known.
            var boxes = _boxes.ToArray();
            _measuringWidth = width;
            _measuring = Task.Run(() => layout.MeasureAll(boxes, width));
        }

        /// <summary>Finishes the layout now, waiting for a measuring under way (tests, screenshots).</summary>
        public void Complete()
        {
            if (_page == null) return;
            var width = Node.RectSize.X;
            // Adopting may start measuring again when the width changed meanwhile.
            while (_measuring != null)
            {
                try { _measuring.Wait(); } catch (AggregateException) { /* Adopt reports it */ }
                Adopt(width);
            }
            if (float.IsNaN(_laidOutWidth) || Math.Abs(width - _laidOutWidth) > 0.5f)
            {
                Layouter.MeasureAll(_boxes, width);
                Place(width);
            }
            else if (_placesStale) Place(width);
            Cull();
        }

        /// <summary>Places the blocks top-down for the node's current width and sets its height (measuring here, on the calling thread).</summary>
        public void Layout()
        {
            if (_page == null) return;
            var width = Node.RectSize.X;
            Layouter.MeasureAll(_boxes, width);
            Place(width);
            Cull();
        }

        // The blocks [_shownFrom, _shownTo) are active; the others sleep or have no nodes yet (a long page draws only what is near the viewport).
        int _shownFrom, _shownTo;
        Node? _viewport;

        /// <summary>
        /// Blocks near the viewport (a viewport's height either side) get their nodes when they first
        /// come near and are switched on; those further away are switched off.
        /// </summary>
        private void Cull()
        {
            var placed = PlacedCount;
            if (placed == 0) return;
            if (_boxes.Count < LongPageBlocks)
            {
                // A short page keeps every block on.
                if (_shownFrom != 0 || _shownTo != _boxes.Count || (_boxes.Count > 0 && _nodes[^1] == null)) SetShown(0, _boxes.Count);
                return;
            }
            _viewport ??= FindViewport();
            var content = Node.WorldRect;
            var view = _viewport?.WorldRect ?? content;
            var scale = Node.RectSize.Y > 0 ? content.Height / Node.RectSize.Y : 1f;
            if (scale <= 0) scale = 1f;
            var top = (content.YMax - view.YMax) / scale;
            var bottom = (content.YMax - view.YMin) / scale;
            var margin = bottom - top;
            top -= margin;
            bottom += margin;
            int from = FirstBelow(top, placed);
            int to = from;
            while (to < placed && _boxes[to].Y < bottom) to++;
            if (from != _shownFrom || to != _shownTo) SetShown(from, to);
        }

        /// <summary>The first block whose bottom is below <paramref name="y"/> (blocks are in page order, top-down).</summary>
        private int FirstBelow(float y, int count)
        {
            int lo = 0, hi = count;
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                if (_boxes[mid].Y + _boxes[mid].H < y) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }

        private void SetShown(int from, int to)
        {
            for (int i = _shownFrom; i < Math.Min(_shownTo, _nodes.Count); i++)
                if ((i < from || i >= to) && _nodes[i] is { } built) built.Node.SetActive(false);
            for (int i = from; i < to; i++)
            {
                if (_nodes[i] is not { } built) _nodes[i] = BuildBlock(Node, _boxes[i], "Block" + i);
                else if (!built.Node.ActiveSelf) built.Node.SetActive(true);
            }
            _shownFrom = from;
            _shownTo = to;
        }

        /// <summary>The scroll view's masked viewport; without one, the screen (the root of the scene).</summary>
        private Node? FindViewport()
        {
            Node? root = null;
            for (var n = Node.Parent; n != null; n = n.Parent)
            {
                if (n.GetComponent<RectMask>() != null) return n;
                root = n;
            }
            return root;
        }

        private string LinkHex
        {
            get
            {
                // Asked for every block measured: made once per link colour (measuring threads may race to make it).
                if (_linkHex is { } cached && cached.Color == linkColor) return cached.Hex;
                var c = linkColor.ToSKColor(1f);
                var hex = $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";
                _linkHex = new LinkHexOf(linkColor, hex);
                return hex;
            }
        }

        private sealed record LinkHexOf(Color Color, string Hex);
        LinkHexOf? _linkHex;

        private void Build()
        {
            _generation++;
            foreach (var n in _nodes) if (n != null && !n.Node.IsDestroyed) DestroyImmediate(n.Node);
            _boxes.Clear();
            _nodes.Clear();
            _shownFrom = _shownTo = 0;
            _measuring = null; // a measuring still under way finishes for nobody
            _placesStale = false;
            _remeasure.Clear();
            _laidOutWidth = float.NaN;
            _placed = 0;
            PicturesLoading = 0;
            if (_page == null)
            {
                SetHeight(0);
                return;
            }
            foreach (var block in _page.Blocks)
            {
                _boxes.Add(new HtmlBlockBox(block));
                _nodes.Add(null);
            }
            var width = Node.RectSize.X;
            if (_boxes.Count >= LongPageBlocks) ShowFirstScreens(width);
            Relayout(width);
            Cull();
        }

        /// <summary>
        /// Measures and places the first blocks of a long page here, about two screens of them, so they
        /// show at once while the rest is measured off the main thread (which skips them); the page's
        /// height meanwhile is estimated from the share of the text they hold.
        /// </summary>
        private void ShowFirstScreens(float width)
        {
            var screen = FindViewport()?.RectSize.Y is float h && h > 0 ? h : width * 2;
            var layout = Layouter;
            float left = padding, right = width - padding, sum = 0;
            int n = 0;
            long shownChars = 0, totalChars = 0;
            while (n < _boxes.Count && sum < 2 * screen)
            {
                layout.MeasureInColumn(_boxes[n], left, right);
                sum += _boxes[n].H + paragraphSpacing;
                shownChars += _boxes[n].Block.Text.Length + 1;
                n++;
            }
            var bottom = layout.Stack(_boxes.GetRange(0, n), left, right, padding);
            _placed = n;
            foreach (var b in _boxes) totalChars += b.Block.Text.Length + 1;
            var share = Math.Max(0.001, (double)shownChars / Math.Max(1, totalChars));
            SetHeight((float)Math.Max(bottom + padding, bottom / share));
        }

        // While a long page is measured, the first blocks already have their places: [0, _placed).
        int _placed;

        private int PlacedCount => float.IsNaN(_laidOutWidth) ? _placed : _boxes.Count;

        /// <summary>The absolute address of a picture or video source of the page, or null when it has none.</summary>
        public string? Resolve(string? src)
        {
            if (string.IsNullOrWhiteSpace(src)) return null;
            if (src.StartsWith("data:", StringComparison.OrdinalIgnoreCase)) return src;
            if (src.StartsWith("//", StringComparison.Ordinal)) src = "http:" + src;
            var pageAddress = baseUrl;
            if (string.IsNullOrEmpty(pageAddress))
            {
                // HTML text without an address of its own comes from the backend.
                var http = ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)
                           ?? SingletonI<HttpRequestManager>.Instance;
                pageAddress = http?.baseUrl is { Length: > 0 } b ? b + "/" : null;
            }
            return HtmlWebView.LinkTarget(pageAddress, src)?.AbsoluteUri;
        }

        /// <summary>Places the page's blocks (measuring those not measured for their column), sets the height and moves the built nodes.</summary>
        private void Place(float width)
        {
            _placesStale = false;
            foreach (var b in _remeasure) b.MeasuredWidth = float.NaN;
            _remeasure.Clear();
            var height = Layouter.PlacePage(_boxes, width);
            _laidOutWidth = width;
            SetHeight(height);
            for (int i = 0; i < _boxes.Count; i++) if (_nodes[i] is { } built) Apply(_boxes[i], built);
        }

        /// <summary>The layout pass for the view's current measures (made again when one of them changed).</summary>
        private HtmlLayout Layouter
        {
            get
            {
                var metrics = new HtmlLayoutMetrics(pixelScale, padding, indentStep, paragraphSpacing, headingSpacing,
                    listSpacing, lineSpacing, cellPadding, borderWidth, LinkHex);
                if (_layout?.Metrics != metrics) _layout = new HtmlLayout(metrics);
                return _layout;
            }
        }

        HtmlLayout? _layout;

        private void SetHeight(float height)
        {
            // The content hangs from the top of the viewport; only its height changes.
            var size = Node.SizeDelta;
            if (Math.Abs(size.Y - height) > 0.01f) Node.SizeDelta = new Vector2(size.X, height);
        }

        internal void RaiseLink(string href) => _onLinkClick.Invoke(href);
    }
}
