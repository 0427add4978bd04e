using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.EventSystems;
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
    /// tables whose cells hold blocks of their own. The node's height follows the page; a change
    /// of width, or a picture arriving, lays the page out again. Tapping a link raises
    /// <see cref="onLinkClick"/> with its target.
    /// </summary>
    public class HtmlView : Component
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
        float _laidOutWidth = float.NaN;
        readonly List<Node> _blocks = new();
        readonly List<BlockView> _views = new();
        int _generation;
        // A long page is built a slice per frame after its first screens: where the stack ends so far.
        float _stackBottom;
        HtmlBlock? _stackLast;

        /// <summary>Milliseconds of building when a page is shown; the rest follows in later frames.</summary>
        public const double FirstSliceMs = 24;
        /// <summary>Milliseconds of building per frame while the rest of a long page is built.</summary>
        public const double SliceMs = 6;

        /// <summary>Raised with a link's target (as written in the page) when it is tapped.</summary>
        public UiEvent<string> onLinkClick
        {
            get => _onLinkClick;
            set => _onLinkClick = value ?? new UiEvent<string>();
        }

        public HtmlPage? Page => _page;

        /// <summary>The block nodes in page order (for tests and screenshots).</summary>
        public IReadOnlyList<Node> Blocks => _blocks;

        /// <summary>True once every block of the page has its nodes (a long page is built over several frames).</summary>
        public bool IsComplete => _page == null || _views.Count >= _page.Blocks.Count;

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
            if (Math.Abs(Node.RectSize.X - _laidOutWidth) > 0.5f) Layout();
            if (!IsComplete) BuildSlice(SliceMs);
            Cull();
        }

        // The blocks [_shownFrom, _shownTo) are active; the others sleep (a long page draws only what is near the viewport).
        int _shownFrom, _shownTo;
        Node? _viewport;

        /// <summary>Blocks more than a viewport's height away from it are switched off, and back on as they come near.</summary>
        private void Cull()
        {
            if (_views.Count < 64)
            {
                // A short page keeps every block on.
                if (_shownFrom != 0 || _shownTo < _views.Count) SetShown(0, _views.Count);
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
            int from = FirstBelow(top);
            int to = from;
            while (to < _views.Count && -_views[to].Node.OffsetMax.Y < bottom) to++;
            if (from != _shownFrom || to != _shownTo) SetShown(from, to);
        }

        /// <summary>The first block whose bottom is below <paramref name="y"/> (blocks are in page order, top-down).</summary>
        private int FirstBelow(float y)
        {
            int lo = 0, hi = _views.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                if (-_views[mid].Node.OffsetMin.Y < y) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }

        private void SetShown(int from, int to)
        {
            for (int i = _shownFrom; i < Math.Min(_shownTo, _views.Count); i++)
                if (i < from || i >= to) _views[i].Node.SetActive(false);
            for (int i = from; i < to; i++)
                if (!_views[i].Node.ActiveSelf) _views[i].Node.SetActive(true);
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

        /// <summary>Builds every block that is still missing, at once (tests, screenshots).</summary>
        public void Complete()
        {
            if (IsComplete) return;
            BuildSlice(double.PositiveInfinity);
        }

        /// <summary>Builds and lays out the next blocks for about <paramref name="milliseconds"/>.</summary>
        private void BuildSlice(double milliseconds)
        {
            if (_page == null) return;
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var blocks = _page.Blocks;
            var width = _laidOutWidth;
            while (_views.Count < blocks.Count)
            {
                var view = BuildBlock(Node, blocks[_views.Count], "Block" + _views.Count);
                // A block built beyond the first screens sleeps until it comes near the viewport.
                if (_views.Count >= 64) view.Node.SetActive(false);
                _views.Add(view);
                _blocks.Add(view.Node);
                _builtChars += view.Block.Text.Length + 1;
                _stackBottom = Stack(_views, padding, width - padding, _stackBottom, _views.Count - 1, _stackLast, out _stackLast);
                if ((_views.Count & 3) == 0 && System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds > milliseconds) break;
            }
            if (IsComplete) { SetHeight(_stackBottom + padding); return; }
            // A change of the page's height costs a pass over every block: while the rest is built the
            // height is an estimate from the share of the text built so far, raised only when outgrown.
            if (Node.SizeDelta.Y < _stackBottom + padding)
            {
                var share = Math.Max(0.01, (double)_builtChars / Math.Max(1, _totalChars));
                SetHeight((float)Math.Max(_stackBottom + padding, (_stackBottom / share) * 1.3));
            }
        }

        // Characters of the page's text, and of the blocks built so far (for the height estimate).
        long _totalChars, _builtChars;

        private string LinkHex { get { var c = linkColor.ToSKColor(1f); return $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}"; } }

        /// <summary>One drawn block and what its layout needs.</summary>
        private sealed class BlockView
        {
            public required Node Node;
            public required HtmlBlock Block;
            public Label? Body;
            public Label? Marker;
            public Node? QuoteBar;
            public Image? Picture;
            public Label? PictureText;
            /// <summary>The picture's own size in pixels once it has arrived.</summary>
            public Vector2? PictureSize;
            public TableView? Table;
        }

        private sealed class TableView
        {
            public required HtmlTable Table;
            public readonly List<List<CellView>> Rows = new();
        }

        private sealed class CellView
        {
            public required Node Node;
            public required HtmlTableCell Cell;
            public readonly List<BlockView> Blocks = new();
        }

        private void Build()
        {
            _generation++;
            foreach (var b in _blocks) if (!b.IsDestroyed) DestroyImmediate(b);
            _blocks.Clear();
            _views.Clear();
            _shownFrom = _shownTo = 0;
            PicturesLoading = 0;
            if (_page == null)
            {
                SetHeight(0);
                return;
            }
            _laidOutWidth = Node.RectSize.X;
            _stackBottom = padding;
            _stackLast = null;
            _builtChars = 0;
            _totalChars = 0;
            foreach (var block in _page.Blocks) _totalChars += block.Text.Length + 1;
            BuildSlice(FirstSliceMs);
        }

        private static Node TopNode(string name, Node parent, bool stretch)
        {
            var node = new Node(name, parent);
            node.AnchorMin = new Vector2(0, 1);
            node.AnchorMax = new Vector2(stretch ? 1 : 0, 1);
            node.Pivot = new Vector2(0, 1);
            return node;
        }

        private BlockView BuildBlock(Node parent, HtmlBlock block, string name)
        {
            var node = TopNode(name, parent, false);
            var view = new BlockView { Node = node, Block = block };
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
            return view;
        }

        private void BuildText(BlockView view)
        {
            var block = view.Block;
            var node = view.Node;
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
            var image = view.Node.AddComponent<Image>();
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
            _laidOutWidth = float.NaN; // the real size is known now
        }

        private void ShowBroken(BlockView view)
        {
            if (!EngineObject.IsAlive(view.PictureText)) return;
            var alt = view.Block.Alt;
            view.PictureText!.text = string.IsNullOrEmpty(alt) ? BrokenPictureText : BrokenPictureText + "\n" + alt;
        }

        private void BuildVideo(BlockView view)
        {
            var node = view.Node;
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
            var table = view.Block.Table!;
            var tv = new TableView { Table = table };
            view.Table = tv;
            if (table.Bordered)
            {
                // The grid is the table's colour showing between the cells.
                var grid = view.Node.AddComponent<Image>();
                grid.Color = table.BorderColor != null && ColorText.TryParse(table.BorderColor, out var bc) ? Color.FromSKColor(bc) : ruleColor;
                grid.RaycastTarget = false;
            }
            int r = 0;
            foreach (var row in table.Rows)
            {
                var cells = new List<CellView>();
                int c = 0;
                foreach (var cell in row.Cells)
                {
                    var cellNode = TopNode($"Cell{r}_{c}", view.Node, false);
                    var background = cell.Background ?? row.Background;
                    if (background != null && ColorText.TryParse(background, out var bg)) AddFill(cellNode, Color.FromSKColor(bg));
                    else if (cell.Header) AddFill(cellNode, tintColor);
                    else if (table.Bordered) AddFill(cellNode, pageColor);
                    var cv = new CellView { Node = cellNode, Cell = cell };
                    int i = 0;
                    foreach (var block in cell.Blocks) cv.Blocks.Add(BuildBlock(cellNode, block, "Block" + i++));
                    cells.Add(cv);
                    c++;
                }
                tv.Rows.Add(cells);
                r++;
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

        /// <summary>Places the blocks top-down for the node's current width and sets its height.</summary>
        public void Layout()
        {
            if (_page == null) return;
            var width = Node.RectSize.X;
            _laidOutWidth = width;
            _stackBottom = Stack(_views, padding, width - padding, padding, 0, null, out _stackLast);
            SetHeight(_stackBottom + padding);
        }

        private float Stack(List<BlockView> views, float left, float right, float top) => Stack(views, left, right, top, 0, null, out _);

        /// <summary>
        /// Lays <paramref name="views"/> (from index <paramref name="from"/>, below <paramref name="previous"/>)
        /// out between x = left and x = right from y = top down; returns the bottom.
        /// </summary>
        private float Stack(List<BlockView> views, float left, float right, float top, int from, HtmlBlock? previous, out HtmlBlock? last)
        {
            float y = top;
            for (int index = from; index < views.Count; index++)
            {
                var view = views[index];
                var block = view.Block;
                float gap = previous != null ? Gap(previous, block) : 0;
                y += gap;
                var x = left + block.Quote * indentStep;
                x += block.Indent > 0 ? (block.Indent - (block.Marker != null ? 1 : 0)) * indentStep : 0;
                if (block.Kind == HtmlBlockKind.ListItem && block.Marker == null) x = left + block.Quote * indentStep + block.Indent * indentStep;
                var width = Math.Max(1, right - x);
                float height;
                if (block.Kind == HtmlBlockKind.Rule)
                {
                    y += 8;
                    height = 2;
                    Place(view.Node, x, y, width, height);
                    y += 8;
                }
                else height = LayoutBlock(view, x, y, width);
                if (view.QuoteBar != null)
                {
                    // The bar runs through the gap above when the block before is quoted too.
                    var up = previous != null && previous.Quote > 0 ? gap : 0;
                    var barX = left + (block.Quote - 1) * indentStep + 6 - view.Node.OffsetMin.X;
                    view.QuoteBar.OffsetMin = new Vector2(barX, -height);
                    view.QuoteBar.OffsetMax = new Vector2(barX + 6, up);
                }
                y += height;
                previous = block;
            }
            last = previous;
            return y;
        }

        private float LayoutBlock(BlockView view, float x, float y, float width)
        {
            var block = view.Block;
            switch (block.Kind)
            {
                case HtmlBlockKind.Image:
                {
                    var (w, h) = PictureSize(view, width);
                    var px = block.Align switch { HtmlAlign.Center => x + (width - w) / 2, HtmlAlign.Right => x + width - w, _ => x };
                    Place(view.Node, px, y, w, h);
                    return h;
                }
                case HtmlBlockKind.Video:
                {
                    var h = width * 9f / 16f;
                    Place(view.Node, x, y, width, h);
                    return h;
                }
                case HtmlBlockKind.Table:
                {
                    var h = LayoutTable(view.Table!, width, out var tableWidth);
                    var tx = block.Align switch { HtmlAlign.Center => x + (width - tableWidth) / 2, HtmlAlign.Right => x + width - tableWidth, _ => x };
                    Place(view.Node, tx, y, tableWidth, h);
                    return h;
                }
                default:
                {
                    var inset = block.Kind == HtmlBlockKind.Preformatted ? 16f : 0f;
                    float markerWidth = 0;
                    if (view.Marker != null)
                    {
                        markerWidth = Math.Max(indentStep, view.Marker.preferredWidth + 12);
                        view.Marker.Node.OffsetMin = new Vector2(0, -view.Marker.GetPreferredHeight(markerWidth));
                        view.Marker.Node.OffsetMax = new Vector2(markerWidth, 0);
                    }
                    var body = view.Body!;
                    var bodyWidth = Math.Max(1, width - markerWidth - 2 * inset);
                    var height = body.GetPreferredHeight(bodyWidth);
                    body.Node.OffsetMin = new Vector2(markerWidth + inset, -height - inset);
                    body.Node.OffsetMax = new Vector2(markerWidth + inset + bodyWidth, -inset);
                    height += 2 * inset;
                    Place(view.Node, x, y, width, height);
                    return height;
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

        /// <summary>Column widths from what the cells hold, then rows as tall as their tallest cell; returns the height.</summary>
        private float LayoutTable(TableView tv, float available, out float tableWidth)
        {
            var table = tv.Table;
            int columns = Math.Max(1, table.ColumnCount);
            var line = table.Bordered ? borderWidth : 0f;
            var inner = Math.Max(columns, available - line * (columns + 1));
            var natural = new float[columns];
            var least = new float[columns];
            var asked = new float?[columns];
            foreach (var row in tv.Rows)
            {
                int col = 0;
                foreach (var cell in row)
                {
                    if (col >= columns) break;
                    if (cell.Cell.ColSpan == 1)
                    {
                        natural[col] = Math.Max(natural[col], Math.Min(inner, NaturalWidth(cell.Blocks, inner) + 2 * cellPadding));
                        least[col] = Math.Max(least[col], Math.Min(inner, LeastWidth(cell.Blocks, inner) + 2 * cellPadding));
                        if (cell.Cell.WidthFraction is float f) asked[col] ??= f;
                    }
                    col += cell.Cell.ColSpan;
                }
            }
            for (int c = 0; c < columns; c++)
            {
                least[c] = Math.Max(least[c], 2 * cellPadding + 8);
                natural[c] = Math.Max(natural[c], least[c]);
            }
            var widths = ColumnWidths(least, natural, asked, inner, table.FullWidth || asked.Any(a => a != null));
            tableWidth = widths.Sum() + line * (columns + 1);

            float y = line;
            foreach (var row in tv.Rows)
            {
                float rowHeight = 0;
                int col = 0;
                var placed = new List<(CellView Cell, float X, float W)>();
                foreach (var cell in row)
                {
                    if (col >= columns) break;
                    var span = Math.Min(cell.Cell.ColSpan, columns - col);
                    var x = line;
                    for (int c = 0; c < col; c++) x += widths[c] + line;
                    var w = -line;
                    for (int c = col; c < col + span; c++) w += widths[c] + line;
                    var h = Stack(cell.Blocks, cellPadding, w - cellPadding, cellPadding) + cellPadding;
                    rowHeight = Math.Max(rowHeight, h);
                    placed.Add((cell, x, w));
                    col += span;
                }
                // A short row still gets every column's cell background.
                foreach (var (cell, x, w) in placed) Place(cell.Node, x, y, w, rowHeight);
                y += rowHeight + line;
            }
            return y;
        }

        /// <summary>The width the blocks would take unwrapped (pictures at their asked-for width), at most <paramref name="limit"/>.</summary>
        private float NaturalWidth(List<BlockView> blocks, float limit)
        {
            float widest = 0;
            foreach (var view in blocks)
            {
                float w = view.Block.Kind switch
                {
                    HtmlBlockKind.Image => PictureSize(view, limit).Width,
                    HtmlBlockKind.Video or HtmlBlockKind.Table => limit,
                    HtmlBlockKind.Rule => 0,
                    _ => (view.Body?.preferredWidth ?? 0) + (view.Marker != null ? indentStep : 0) + (view.Block.Kind == HtmlBlockKind.Preformatted ? 32 : 0),
                };
                w += (view.Block.Quote + Math.Max(0, view.Block.Indent - 1)) * indentStep;
                widest = Math.Max(widest, w + 1);
                if (widest >= limit) return limit;
            }
            return widest;
        }

        /// <summary>
        /// The narrowest a column's cells can be without breaking a word (a CJK character breaks
        /// anywhere; a run of Latin letters or digits does not), pictures at their drawn width.
        /// </summary>
        private float LeastWidth(List<BlockView> blocks, float limit)
        {
            float least = 0;
            foreach (var view in blocks)
            {
                var block = view.Block;
                float w = block.Kind switch
                {
                    HtmlBlockKind.Image => PictureSize(view, limit).Width,
                    HtmlBlockKind.Video or HtmlBlockKind.Table => limit * 0.5f,
                    HtmlBlockKind.Rule => 0,
                    _ => LongestWord(block.Text) * block.FontSize * pixelScale + (view.Marker != null ? indentStep : 0),
                };
                least = Math.Max(least, w);
            }
            return Math.Min(least, limit);
        }

        /// <summary>The longest unbreakable stretch of <paramref name="text"/> in ems (Latin characters count a little over half).</summary>
        internal static float LongestWord(string text)
        {
            float longest = 0, run = 0;
            foreach (var c in text)
            {
                if (char.IsWhiteSpace(c) && c != '\u00A0') { run = 0; continue; }
                if (c >= 0x2E80)
                {
                    // Characters of the CJK blocks break on either side.
                    run = 0;
                    longest = Math.Max(longest, 1f);
                    continue;
                }
                run += 0.58f;
                longest = Math.Max(longest, run);
            }
            return longest;
        }

        /// <summary>
        /// Shares <paramref name="inner"/> between the columns the way browsers lay out automatic
        /// tables: a column asked for a share gets it; when every column fits unwrapped each gets its
        /// natural width (and a full-width table spreads the rest in proportion); otherwise each gets
        /// its least width plus a part of what is left in proportion to how much more it would like.
        /// </summary>
        internal static float[] ColumnWidths(float[] least, float[] natural, float?[] asked, float inner, bool fill)
        {
            int n = natural.Length;
            var widths = new float[n];
            var free = new List<int>();
            float remaining = inner;
            for (int c = 0; c < n; c++)
            {
                if (asked[c] is float f) { widths[c] = Math.Max(least[c], inner * f); remaining -= widths[c]; }
                else free.Add(c);
            }
            if (free.Count == 0 || remaining <= 0)
            {
                foreach (var c in free) widths[c] = least[c];
                var total = widths.Sum();
                if (total > 0) for (int c = 0; c < n; c++) widths[c] *= inner / total;
                return widths;
            }
            var sumNatural = free.Sum(c => natural[c]);
            if (sumNatural <= remaining)
            {
                var extra = fill ? remaining - sumNatural : 0;
                foreach (var c in free) widths[c] = natural[c] + (sumNatural > 0 ? extra * natural[c] / sumNatural : extra / free.Count);
                return widths;
            }
            var sumLeast = free.Sum(c => least[c]);
            if (sumLeast >= remaining)
            {
                foreach (var c in free) widths[c] = remaining * least[c] / sumLeast;
                return widths;
            }
            var share = (remaining - sumLeast) / (sumNatural - sumLeast);
            foreach (var c in free) widths[c] = least[c] + (natural[c] - least[c]) * share;
            return widths;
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

    /// <summary>Finds the link under a tap on one block's label.</summary>
    public class HtmlLinkArea : Component, IPointerClickHandler
    {
        [NotSerialized] public HtmlView? view;
        [NotSerialized] public HtmlBlock? block;

        /// <summary>The link target under <paramref name="localPoint"/>, or null.</summary>
        public string? LinkAt(Vector2 localPoint)
        {
            var label = Node.GetComponent<Label>();
            if (label == null || block == null) return null;
            foreach (var link in block.Links)
            {
                var boxes = TextLinkBoxes.Compute(label, block.MarkupIndex(link.Start), block.MarkupIndex(link.End));
                foreach (var box in boxes)
                    if (box.Contains(localPoint)) return link.Href;
            }
            return null;
        }

        public void OnPointerClick(PointerEventData eventData)
        {
            if (!Node.ScreenPointToLocalPoint(eventData.Position, out var local)) return;
            var href = LinkAt(local);
            if (href != null) view?.RaiseLink(href);
        }
    }
}
