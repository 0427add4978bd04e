using System.Numerics;
using System.Runtime.CompilerServices;
using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Text;
using Qorv.Engine.Widgets;
using Label = Qorv.Engine.Widgets.Text;

namespace com.qorv.game
{
    /// <summary>
    /// Draws an <see cref="HtmlPage"/> stacked top-down on its node (the content of a scroll view):
    /// headings, paragraphs, list items with their markers, rules, block quotes with a bar,
    /// preformatted text on a tinted box, pictures (through the picture cache, never wider than
    /// the column; a placeholder while loading and when broken), videos as embedded players, and
    /// tables whose cells hold blocks of their own (cells may span columns and rows). Blocks are
    /// measured without nodes (a long page off the main thread) and get their nodes only near the
    /// viewport. The node's height follows the page; a change of width, or a picture arriving,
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
        readonly List<BlockView> _views = new();
        int _generation;
        // A long page is measured off the main thread: the measuring under way, and the width it is for.
        Task? _measuring;
        float _measuringWidth;
        // A picture arrived: the blocks that hold it are measured again (on the main thread, once no
        // measuring is under way) and everything below moves.
        bool _placesStale;
        readonly List<BlockView> _remeasure = new();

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
                foreach (var v in _views) if (v.Node != null) nodes.Add(v.Node);
                return nodes;
            }
        }

        /// <summary>The node of the page's block <paramref name="index"/>, or null while it has none (far from the viewport).</summary>
        public Node? BlockNode(int index) => index >= 0 && index < _views.Count ? _views[index].Node : null;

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
                MeasureAll(_views, width);
                Place(width);
                return;
            }
            if (Math.Abs(width - _measuringWidth) > 0.5f) Relayout(width);
            else Place(width);
        }

        /// <summary>Measures every block for <paramref name="width"/> (a long page off the main thread) and places them.</summary>
        private void Relayout(float width)
        {
            if (_views.Count < LongPageBlocks)
            {
                MeasureAll(_views, width);
                Place(width);
                return;
            }
            // The blocks keep their places (and nodes) until the new ones are known.
            var views = _views.ToArray();
            _measuringWidth = width;
            _measuring = Task.Run(() => MeasureAll(views, width));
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
                MeasureAll(_views, width);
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
            MeasureAll(_views, width);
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
            if (_views.Count < LongPageBlocks)
            {
                // A short page keeps every block on.
                if (_shownFrom != 0 || _shownTo != _views.Count || (_views.Count > 0 && _views[^1].Node == null)) SetShown(0, _views.Count);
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
            while (to < placed && _views[to].Y < bottom) to++;
            if (from != _shownFrom || to != _shownTo) SetShown(from, to);
        }

        /// <summary>The first block whose bottom is below <paramref name="y"/> (blocks are in page order, top-down).</summary>
        private int FirstBelow(float y, int count)
        {
            int lo = 0, hi = count;
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                if (_views[mid].Y + _views[mid].H < y) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }

        private void SetShown(int from, int to)
        {
            for (int i = _shownFrom; i < Math.Min(_shownTo, _views.Count); i++)
                if ((i < from || i >= to) && _views[i].Node is { } node) node.SetActive(false);
            for (int i = from; i < to; i++)
            {
                var v = _views[i];
                if (v.Node == null) BuildBlock(Node, v, "Block" + i);
                else if (!v.Node.ActiveSelf) v.Node.SetActive(true);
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

        /// <summary>
        /// One block: its measured size and place (in its parent's space, y down from the top), and
        /// its nodes once built. Measuring touches no node, so a long page is measured off the main thread.
        /// </summary>
        private sealed class BlockView
        {
            public required HtmlBlock Block;
            /// <summary>The top-level block this one sits in (itself at the top level): it is measured again when a picture inside arrives.</summary>
            public BlockView? Owner;
            public Node? Node;
            public Label? Body;
            public Label? Marker;
            public Node? QuoteBar;
            public Image? Picture;
            public Label? PictureText;
            StrongBox<Vector2>? _pictureSize;
            /// <summary>The picture's own size in pixels once it has arrived (set on the main thread, read by measuring).</summary>
            public Vector2? PictureSize { get => _pictureSize?.Value; set => _pictureSize = value is { } v ? new StrongBox<Vector2>(v) : null; }
            public TableView? Table;

            // Measured for the width MeasuredWidth (NaN: not yet, or stale).
            public float MeasuredWidth = float.NaN;
            public float W, H;
            /// <summary>Where the block sits across its column (pictures and tables narrower than it are aligned).</summary>
            public float AlignX;
            public float MarkerWidth, MarkerHeight, BodyHeight, Inset;
            /// <summary>The unwrapped text's width (for a table's columns), NaN until asked.</summary>
            public float NaturalTextWidth = float.NaN, NaturalTextHeight;

            // Placed: the top-left corner in the parent's space, y down.
            public float X, Y;
            public float QuoteBarX, QuoteBarUp;
        }

        private sealed class TableView
        {
            public required HtmlTable Table;
            public readonly List<List<CellView>> Rows = new();
        }

        private sealed class CellView
        {
            public required HtmlTableCell Cell;
            public Node? Node;
            public readonly List<BlockView> Blocks = new();
            public float X, Y, W, H;
        }

        private void Build()
        {
            _generation++;
            foreach (var v in _views) if (v.Node != null && !v.Node.IsDestroyed) DestroyImmediate(v.Node);
            _views.Clear();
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
            foreach (var block in _page.Blocks) _views.Add(NewView(block, null));
            var width = Node.RectSize.X;
            if (_views.Count >= LongPageBlocks) ShowFirstScreens(width);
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
            float left = padding, right = width - padding, sum = 0;
            int n = 0;
            long shownChars = 0, totalChars = 0;
            while (n < _views.Count && sum < 2 * screen)
            {
                MeasureInColumn(_views[n], left, right);
                sum += _views[n].H + paragraphSpacing;
                shownChars += _views[n].Block.Text.Length + 1;
                n++;
            }
            var bottom = Stack(_views.GetRange(0, n), left, right, padding);
            _placed = n;
            foreach (var v in _views) totalChars += v.Block.Text.Length + 1;
            var share = Math.Max(0.001, (double)shownChars / Math.Max(1, totalChars));
            SetHeight((float)Math.Max(bottom + padding, bottom / share));
        }

        // While a long page is measured, the first blocks already have their places: [0, _placed).
        int _placed;

        private int PlacedCount => float.IsNaN(_laidOutWidth) ? _placed : _views.Count;

        private static BlockView NewView(HtmlBlock block, BlockView? owner)
        {
            var view = new BlockView { Block = block };
            view.Owner = owner ?? view;
            if (block.Table is { } table)
            {
                var tv = new TableView { Table = table };
                foreach (var row in table.Rows)
                {
                    var cells = new List<CellView>();
                    foreach (var cell in row.Cells)
                    {
                        var cv = new CellView { Cell = cell };
                        foreach (var inner in cell.Blocks) cv.Blocks.Add(NewView(inner, view.Owner));
                        cells.Add(cv);
                    }
                    tv.Rows.Add(cells);
                }
                view.Table = tv;
            }
            return view;
        }

        private static Node TopNode(string name, Node parent, bool stretch)
        {
            var node = new Node(name, parent);
            node.AnchorMin = new Vector2(0, 1);
            node.AnchorMax = new Vector2(stretch ? 1 : 0, 1);
            node.Pivot = new Vector2(0, 1);
            return node;
        }

        /// <summary>Makes the nodes of a measured and placed block and puts them in place.</summary>
        private void BuildBlock(Node parent, BlockView view, string name)
        {
            var node = TopNode(name, parent, false);
            view.Node = node;
            var block = view.Block;
            if (block.Quote > 0)
            {
                var bar = TopNode("QuoteBar", node, false);
                var barImage = bar.AddComponent<Image>();
                barImage.Color = quoteBarColor;
                barImage.RaycastTarget = false;
                view.QuoteBar = bar;
            }
            switch (block.Kind)
            {
                case HtmlBlockKind.Rule:
                    var rule = node.AddComponent<Image>();
                    rule.Color = ruleColor;
                    rule.RaycastTarget = false;
                    break;
                case HtmlBlockKind.Image:
                    BuildPicture(view);
                    break;
                case HtmlBlockKind.Video:
                    BuildVideo(view);
                    break;
                case HtmlBlockKind.Table:
                    BuildTable(view);
                    break;
                default:
                    BuildText(view);
                    break;
            }
            Apply(view);
        }

        private void BuildText(BlockView view)
        {
            var block = view.Block;
            var node = view.Node!;
            if (block.Kind == HtmlBlockKind.Preformatted)
            {
                var box = node.AddComponent<Image>();
                box.Color = tintColor;
                box.RaycastTarget = false;
            }
            if (block.Marker != null)
            {
                var markerNode = TopNode("Marker", node, false);
                var marker = markerNode.AddComponent<Label>();
                Style(marker, block);
                marker.text = block.Marker;
                marker.wrap = false;
                marker.RaycastTarget = false;
                view.Marker = marker;
            }
            var bodyNode = TopNode("Text", node, false);
            var label = bodyNode.AddComponent<Label>();
            Style(label, block);
            label.text = block.ToMarkup(pixelScale, LinkHex);
            label.alignment = block.Align switch
            {
                HtmlAlign.Center => TextAnchor.UpperCenter,
                HtmlAlign.Right => TextAnchor.UpperRight,
                _ => TextAnchor.UpperLeft,
            };
            if (block.Links.Count > 0)
            {
                var area = bodyNode.AddComponent<HtmlLinkArea>();
                area.view = this;
                area.block = block;
            }
            else label.RaycastTarget = false;
            view.Body = label;
        }

        private void Style(Label label, HtmlBlock block)
        {
            label.richText = true;
            label.fontSize = block.FontSize * pixelScale * (block.Kind == HtmlBlockKind.Preformatted ? 0.9f : 1f);
            label.lineSpacing = block.Kind == HtmlBlockKind.Heading ? 1.3f : lineSpacing;
            label.Color = block.Quote > 0 ? secondaryTextColor : textColor;
            if (block.Color != null && ColorText.TryParse(block.Color, out var c)) label.Color = Color.FromSKColor(c);
        }

        private void BuildPicture(BlockView view)
        {
            var image = view.Node!.AddComponent<Image>();
            image.Color = tintColor;
            image.RaycastTarget = false;
            view.Picture = image;
            var textNode = TopNode("Placeholder", view.Node, false);
            textNode.AnchorMin = Vector2.Zero;
            textNode.AnchorMax = Vector2.One;
            textNode.OffsetMin = new Vector2(8, 8);
            textNode.OffsetMax = new Vector2(-8, -8);
            var text = textNode.AddComponent<Label>();
            text.fontSize = 24;
            text.Color = tertiaryTextColor;
            text.alignment = TextAnchor.MiddleCenter;
            text.maxLines = 2;
            text.RaycastTarget = false;
            text.text = "";
            view.PictureText = text;
            var address = Resolve(view.Block.Src);
            if (address == null)
            {
                ShowBroken(view);
                return;
            }
            _ = LoadPicture(view, address, _generation);
        }

        private async Task LoadPicture(BlockView view, string address, int generation)
        {
            PicturesLoading++;
            Sprite? sprite;
            try { sprite = await HtmlPictures.LoadAsync(address); }
            finally { if (generation == _generation) PicturesLoading--; }
            if (generation != _generation || !EngineObject.IsAlive(view.Picture)) return;
            if (sprite == null)
            {
                ShowBroken(view);
                return;
            }
            view.Picture!.sprite = sprite;
            view.Picture.Color = Color.White;
            view.PictureText!.Node.SetActive(false);
            view.PictureSize = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
            // The real size is known now: the block that holds the picture is measured again.
            _remeasure.Add(view);
            _remeasure.Add(view.Owner!);
            _placesStale = true;
        }

        private void ShowBroken(BlockView view)
        {
            if (!EngineObject.IsAlive(view.PictureText)) return;
            var alt = view.Block.Alt;
            view.PictureText!.text = string.IsNullOrEmpty(alt) ? BrokenPictureText : BrokenPictureText + "\n" + alt;
        }

        private void BuildVideo(BlockView view)
        {
            var node = view.Node!;
            var background = node.AddComponent<Image>();
            background.Color = Color.Black;
            var address = Resolve(view.Block.Src);
            var player = Qorv.Engine.Templates.TemplateLoader.Default.Instantiate("Windows/Component/VideoPlayer", node);
            player.Name = "Player";
            player.AnchorMin = Vector2.Zero;
            player.AnchorMax = Vector2.One;
            player.OffsetMin = Vector2.Zero;
            player.OffsetMax = Vector2.Zero;
            var video = node.AddComponent<HtmlVideo>();
            video.controler = player.GetComponent<VideoPlayerControler>();
            video.url = address;
            video.posterUrl = Resolve(view.Block.Poster);
        }

        private void BuildTable(BlockView view)
        {
            var tv = view.Table!;
            var table = tv.Table;
            if (table.Bordered)
            {
                // The grid is the table's colour showing between the cells.
                var grid = view.Node!.AddComponent<Image>();
                grid.Color = table.BorderColor != null && ColorText.TryParse(table.BorderColor, out var bc) ? Color.FromSKColor(bc) : ruleColor;
                grid.RaycastTarget = false;
            }
            for (int r = 0; r < tv.Rows.Count; r++)
            {
                var row = table.Rows[r];
                var cells = tv.Rows[r];
                for (int c = 0; c < cells.Count; c++)
                {
                    var cv = cells[c];
                    var cell = cv.Cell;
                    var cellNode = TopNode($"Cell{r}_{c}", view.Node!, false);
                    var background = cell.Background ?? row.Background;
                    if (background != null && ColorText.TryParse(background, out var bg)) AddFill(cellNode, Color.FromSKColor(bg));
                    else if (cell.Header) AddFill(cellNode, tintColor);
                    else if (table.Bordered) AddFill(cellNode, pageColor);
                    cv.Node = cellNode;
                    for (int i = 0; i < cv.Blocks.Count; i++) BuildBlock(cellNode, cv.Blocks[i], "Block" + i);
                }
            }
        }

        private static void AddFill(Node node, Color color)
        {
            var fill = node.AddComponent<Image>();
            fill.Color = color;
            fill.RaycastTarget = false;
        }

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

        /// <summary>Measures <paramref name="views"/> for a column of <paramref name="width"/>, in parallel when there are many (off the main thread for a long page).</summary>
        private void MeasureAll(IReadOnlyList<BlockView> views, float width)
        {
            float left = padding, right = width - padding;
            if (views.Count < LongPageBlocks)
            {
                foreach (var v in views) MeasureInColumn(v, left, right);
                return;
            }
            var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
            Parallel.For(0, views.Count, new ParallelOptions { MaxDegreeOfParallelism = workers }, i => MeasureInColumn(views[i], left, right));
        }

        private void MeasureInColumn(BlockView view, float left, float right)
        {
            var (_, w) = Column(view.Block, left, right);
            if (view.MeasuredWidth != w) Measure(view, w);
        }

        /// <summary>Where a block's column starts and how wide it is: indented for quotes and list depth.</summary>
        private (float X, float Width) Column(HtmlBlock block, float left, float right)
        {
            var x = left + block.Quote * indentStep;
            x += block.Indent > 0 ? (block.Indent - (block.Marker != null ? 1 : 0)) * indentStep : 0;
            if (block.Kind == HtmlBlockKind.ListItem && block.Marker == null) x = left + block.Quote * indentStep + block.Indent * indentStep;
            return (x, Math.Max(1, right - x));
        }

        /// <summary>Stacks <paramref name="views"/> (measured at their columns) from y = top down; returns the bottom.</summary>
        private float Stack(IReadOnlyList<BlockView> views, float left, float right, float top)
        {
            float y = top;
            HtmlBlock? previous = null;
            foreach (var view in views)
            {
                var block = view.Block;
                float gap = previous != null ? Gap(previous, block) : 0;
                y += gap;
                var (x, width) = Column(block, left, right);
                if (view.MeasuredWidth != width) Measure(view, width);
                if (block.Kind == HtmlBlockKind.Rule) y += 8;
                view.X = x + view.AlignX;
                view.Y = y;
                if (block.Quote > 0)
                {
                    // The bar runs through the gap above when the block before is quoted too.
                    view.QuoteBarUp = previous != null && previous.Quote > 0 ? gap : 0;
                    view.QuoteBarX = left + (block.Quote - 1) * indentStep + 6 - view.X;
                }
                y += view.H;
                if (block.Kind == HtmlBlockKind.Rule) y += 8;
                previous = block;
            }
            return y;
        }

        /// <summary>Places the page's blocks (measuring those not measured for their column), sets the height and moves the built nodes.</summary>
        private void Place(float width)
        {
            _placesStale = false;
            foreach (var v in _remeasure) v.MeasuredWidth = float.NaN;
            _remeasure.Clear();
            var bottom = Stack(_views, padding, width - padding, padding);
            _laidOutWidth = width;
            SetHeight(bottom + padding);
            foreach (var v in _views) if (v.Node != null) Apply(v);
        }

        /// <summary>Measures one block for a column of <paramref name="width"/>: its size and what is inside it. Touches no node.</summary>
        private void Measure(BlockView view, float width)
        {
            var block = view.Block;
            view.AlignX = 0;
            switch (block.Kind)
            {
                case HtmlBlockKind.Rule:
                    view.W = width;
                    view.H = 2;
                    break;
                case HtmlBlockKind.Image:
                {
                    var (w, h) = PictureSize(view, width);
                    view.W = w;
                    view.H = h;
                    view.AlignX = Aligned(block.Align, width, w);
                    break;
                }
                case HtmlBlockKind.Video:
                    view.W = width;
                    view.H = width * 9f / 16f;
                    break;
                case HtmlBlockKind.Table:
                {
                    view.H = MeasureTable(view.Table!, width, out var tableWidth);
                    view.W = tableWidth;
                    view.AlignX = Aligned(block.Align, width, tableWidth);
                    break;
                }
                default:
                {
                    var inset = block.Kind == HtmlBlockKind.Preformatted ? 16f : 0f;
                    float markerWidth = 0, markerHeight = 0;
                    if (block.Marker != null)
                    {
                        var (mw, mh) = _markers.GetOrAdd((block.Marker, FontSizeOf(block), LineSpacingOf(block)),
                            static (_, a) => a.View.MeasureText(a.Block.Marker!, a.Block, float.PositiveInfinity, wrap: false), (View: this, Block: block));
                        markerWidth = Math.Max(indentStep, mw + 12);
                        markerHeight = mh;
                    }
                    var bodyWidth = Math.Max(1, width - markerWidth - 2 * inset);
                    // Text already measured unwrapped (a table's cell) that fits keeps those lines.
                    var height = !float.IsNaN(view.NaturalTextWidth) && view.NaturalTextWidth <= bodyWidth
                        ? view.NaturalTextHeight
                        : MeasureBody(view, bodyWidth).Height;
                    view.Inset = inset;
                    view.MarkerWidth = markerWidth;
                    view.MarkerHeight = markerHeight;
                    view.BodyHeight = height;
                    view.W = width;
                    view.H = height + 2 * inset;
                    break;
                }
            }
            view.MeasuredWidth = width;
        }

        /// <summary>
        /// The size of a block's text as its label lays it out at <paramref name="maxWidth"/>, from
        /// the block's runs (the label's markup is only made for blocks that get a label).
        /// </summary>
        private (float Width, float Height) MeasureBody(BlockView view, float maxWidth)
        {
            var block = view.Block;
            var baseStyle = new TextStyle(FontSizeOf(block));
            var options = new TextLayoutOptions { MaxWidth = maxWidth, Wrap = true, LineSpacing = LineSpacingOf(block) };
            using var layout = block.ToStyledText(pixelScale, LinkHex, baseStyle) is { } styled
                ? TextLayout.Create(styled.Text, styled.Runs, baseStyle, options)
                : TextLayout.CreateRich(view.Body?.text ?? block.ToMarkup(pixelScale, LinkHex), baseStyle, options);
            return (layout.Width, layout.Height);
        }

        // List markers are a few short texts repeated down a page: measured once each.
        readonly System.Collections.Concurrent.ConcurrentDictionary<(string Marker, float Size, float Spacing), (float Width, float Height)> _markers = new();

        private static float Aligned(HtmlAlign align, float column, float width) =>
            align switch { HtmlAlign.Center => (column - width) / 2, HtmlAlign.Right => column - width, _ => 0 };

        /// <summary>The size of a block's text laid out the way its label lays it out (same font size, spacing and markup).</summary>
        private (float Width, float Height) MeasureText(string markup, HtmlBlock block, float maxWidth, bool wrap)
        {
            var options = new TextLayoutOptions { MaxWidth = maxWidth, Wrap = wrap, LineSpacing = LineSpacingOf(block) };
            using var layout = TextLayout.CreateRich(markup, new TextStyle(FontSizeOf(block)), options);
            return (layout.Width, layout.Height);
        }

        private float FontSizeOf(HtmlBlock block) => block.FontSize * pixelScale * (block.Kind == HtmlBlockKind.Preformatted ? 0.9f : 1f);

        private float LineSpacingOf(HtmlBlock block) => block.Kind == HtmlBlockKind.Heading ? 1.3f : lineSpacing;

        /// <summary>Puts a block's nodes (built) where it was measured and placed.</summary>
        private void Apply(BlockView view)
        {
            var node = view.Node!;
            Place(node, view.X, view.Y, view.W, view.H);
            if (view.QuoteBar != null)
            {
                view.QuoteBar.OffsetMin = new Vector2(view.QuoteBarX, -view.H);
                view.QuoteBar.OffsetMax = new Vector2(view.QuoteBarX + 6, view.QuoteBarUp);
            }
            if (view.Marker != null)
            {
                view.Marker.Node.OffsetMin = new Vector2(0, -view.MarkerHeight);
                view.Marker.Node.OffsetMax = new Vector2(view.MarkerWidth, 0);
            }
            if (view.Body != null)
            {
                var left = view.MarkerWidth + view.Inset;
                var bodyWidth = Math.Max(1, view.W - view.MarkerWidth - 2 * view.Inset);
                view.Body.Node.OffsetMin = new Vector2(left, -view.BodyHeight - view.Inset);
                view.Body.Node.OffsetMax = new Vector2(left + bodyWidth, -view.Inset);
            }
            if (view.Table != null)
            {
                foreach (var row in view.Table.Rows)
                    foreach (var cell in row)
                    {
                        if (cell.Node == null) continue;
                        Place(cell.Node, cell.X, cell.Y, cell.W, cell.H);
                        foreach (var inner in cell.Blocks) if (inner.Node != null) Apply(inner);
                    }
            }
        }

        /// <summary>A picture's drawn size: the size the page asks for, else its own, never wider than the column.</summary>
        private (float Width, float Height) PictureSize(BlockView view, float column)
        {
            var block = view.Block;
            float? aspect = view.PictureSize is { } own && own.X > 0 ? own.Y / own.X
                          : block.WidthPx is float aw && block.HeightPx is float ah ? ah / aw : null;
            float w = block.WidthFraction is float f ? column * f
                    : block.WidthPx is float px ? px * pixelScale
                    : view.PictureSize is { } size ? size.X * pixelScale
                    : column;
            if (block.WidthPx == null && block.WidthFraction == null && view.PictureSize == null && block.HeightPx is float hpx) w = Math.Min(column, hpx * pixelScale * 16f / 9f);
            w = Math.Clamp(w, 1, column);
            float h = aspect is float a ? w * a
                    : block.HeightPx is float hp ? Math.Min(hp * pixelScale, w * 2)
                    : w * 9f / 16f;
            return (w, Math.Max(h, 1));
        }

        private float Gap(HtmlBlock previous, HtmlBlock next)
        {
            if (next.Kind == HtmlBlockKind.Heading) return headingSpacing;
            if (previous.Kind == HtmlBlockKind.Heading) return paragraphSpacing * 0.6f;
            if (previous.Kind == HtmlBlockKind.ListItem && next.Kind == HtmlBlockKind.ListItem) return listSpacing;
            if (next.Kind == HtmlBlockKind.ListItem && next.Marker == null) return listSpacing;
            return paragraphSpacing;
        }

        private static void Place(Node node, float x, float top, float width, float height)
        {
            node.OffsetMin = new Vector2(x, -top - height);
            node.OffsetMax = new Vector2(x + width, -top);
        }

        private void SetHeight(float height)
        {
            // The content hangs from the top of the viewport; only its height changes.
            var size = Node.SizeDelta;
            if (Math.Abs(size.Y - height) > 0.01f) Node.SizeDelta = new Vector2(size.X, height);
        }

        internal void RaiseLink(string href) => _onLinkClick.Invoke(href);
    }
}
