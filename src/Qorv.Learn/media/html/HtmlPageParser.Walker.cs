/*
 * Turns an HTML tree into the flat list of blocks of an HtmlPage. The reader calls Enter, Node and
 * Leave; Node passes a piece to Walk, and WalkElement resolves its style and picks a case for its
 * tag. Text ends in AppendRaw, which opens a block at the first character and records style runs,
 * and Flush closes that block and adds it to the page. Code that begins or interrupts a block
 * therefore calls Flush first, and the owner calls it once more at the end. Table cells are read
 * by nested walkers into pages of their own.
 */
using System.Text;

namespace com.qorv.game
{
    public static partial class HtmlPageParser
    {
        /// <summary>Walks the tree the reader hands over, one finished top-level piece at a time, and writes its blocks into the page.</summary>
        private sealed class Walker : IHtmlTreeSink
        {
            private readonly HtmlPage _page;
            private readonly Stack<ListContext> _lists = new();
            /// <summary>
            /// Context for the next block to be opened. AppendRaw copies it at the first character,
            /// so a change does not reach a block already open; flush before changing it.
            /// </summary>
            private BlockContext _ctx = BlockContext.Root;
            /// <summary>
            /// Nesting level of open elements and entered containers. A cell's walker starts one
            /// above its parent's, so nested tables count towards the same limit.
            /// </summary>
            private int _depth;
            /// <summary>
            /// Walk and WalkElement call each other once per level, and a stack overflow cannot be
            /// caught in .NET, so recursion ends here and FlatText reads the rest.
            /// </summary>
            private const int MaxDepth = 256;
            // Text indent of the paragraph being read, put before its first character.
            private string? _pendingIndent;

            // The block being filled; opened by the first visible character.
            private HtmlBlock? _open;
            private readonly StringBuilder _text = new();
            // The text node being collapsed (one builder for the whole page).
            private readonly StringBuilder _scratch = new();
            /// <summary>
            /// Whitespace has been read but not yet written. It stays set across text nodes, so
            /// spaces on both sides of a tag give one space.
            /// </summary>
            private bool _pendingSpace;
            private HtmlTextStyle? _pendingSpaceStyle;
            /// <summary>
            /// Marker of the list item being read, taken by the first block that opens in it, even
            /// when a nested paragraph opens that block.
            /// </summary>
            private string? _pendingMarker;

            // Equal run styles share one object: a long page has tens of thousands of runs but few styles.
            private readonly Dictionary<HtmlTextStyle, HtmlTextStyle> _styles;

            // The page's style sheet, and the elements open around the one being read (outermost first) for its selectors.
            private readonly HtmlStyleSheet _sheet;
            /// <summary>
            /// An element is added only after its own CssOf call, so the list holds just its
            /// ancestors while selectors are matched.
            /// </summary>
            private readonly List<HtmlStyleSheet.Element> _path;

            /// <summary>
            /// The defaults serve a whole page. AddRow shares the style table and sheet with a
            /// cell's walker but gives it a new path list, since each walker changes its own.
            /// </summary>
            public Walker(HtmlPage page, int depth = 0, BlockContext? ctx = null, Dictionary<HtmlTextStyle, HtmlTextStyle>? styles = null,
                HtmlStyleSheet? sheet = null, List<HtmlStyleSheet.Element>? path = null)
            {
                _page = page;
                _styles = styles ?? new Dictionary<HtmlTextStyle, HtmlTextStyle>();
                _depth = depth;
                _ctx = ctx ?? BlockContext.Root;
                _sheet = sheet ?? HtmlStyleSheet.Empty;
                _path = path ?? new List<HtmlStyleSheet.Element>();
            }

            private static HtmlStyleSheet.Element KeyOf(HtmlTreeNode node)
            {
                var id = node.GetAttributeValue("id", "").Trim();
                var cls = node.GetAttributeValue("class", "");
                return new HtmlStyleSheet.Element(node.Name, id.Length > 0 ? id : null,
                    cls.Length == 0 ? [] : cls.Split((char[])[' ', '\t', '\n', '\r', '\f'], StringSplitOptions.RemoveEmptyEntries));
            }

            /// <summary>The element's declarations: the style sheet's rules for it under its own style attribute.</summary>
            private Dictionary<string, string> CssOf(HtmlTreeNode node)
            {
                var inline = InlineCss.Parse(node.GetAttributeValue("style", ""));
                return _sheet.IsEmpty ? inline : _sheet.Apply(_path, KeyOf(node), inline);
            }

            public BlockContext Context => _ctx;

            // The html and body elements the pieces handed over are in: what each replaced, and how many of them hide their content.
            private readonly Stack<(BlockContext Ctx, Inline Inline, int Hidden)> _containers = new();
            private Inline _inline = new(HtmlTextStyle.Plain, BaseFontSize);
            private int _hidden;

            /// <summary>
            /// Saves the state and extends the path even for a hidden container, because Leave
            /// undoes both once for each call.
            /// </summary>
            public void Enter(HtmlTreeNode container)
            {
                _containers.Push((_ctx, _inline, _hidden));
                var css = CssOf(container);
                _path.Add(KeyOf(container));
                if (_hidden > 0 || container.HasAttribute("hidden") ||
                    (css.TryGetValue("display", out var display) && display.Trim().Equals("none", StringComparison.OrdinalIgnoreCase)))
                {
                    _hidden++;
                    return;
                }
                // As any block element: its styles and alignment hold for what is inside.
                var style = ApplyCss(css, ApplyElement(container.Name, container, _inline), _inline.Size);
                var align = AlignOf(css, container) ?? _ctx.Align;
                Flush();
                _depth++;
                _ctx = _ctx with { Kind = _ctx.Kind == HtmlBlockKind.Heading ? HtmlBlockKind.Paragraph : _ctx.Kind, Marker = null, Align = align };
                _inline = style;
            }

            public void Node(HtmlTreeNode node)
            {
                if (_hidden == 0) Walk(node, _inline, _ctx);
            }

            public void Leave(HtmlTreeNode container)
            {
                Flush();
                // _hidden still has the value Enter left, so it tells whether that call raised the
                // depth; the pop has to come after this test.
                if (_hidden == 0) _depth--;
                (_ctx, _inline, _hidden) = _containers.Pop();
                if (_path.Count > 0) _path.RemoveAt(_path.Count - 1);
            }

            public void Walk(HtmlTreeNode node, Inline inline, BlockContext ctx)
            {
                if (node.Text is { } text)
                {
                    AppendText(text, inline);
                    return;
                }
                var name = node.Name;
                if (name == "#document")
                {
                    foreach (var child in node.ChildNodes) Walk(child, inline, ctx);
                    return;
                }
                // Comes before the Skipped test, since these names are in both sets and would
                // otherwise vanish without a placeholder.
                if (Embedded.Contains(name))
                {
                    AddPlaceholder(inline);
                    return;
                }
                if (Skipped.Contains(name)) return;
                if (_depth >= MaxDepth)
                {
                    // Pathologically deep markup: the rest is read as plain text, without recursion.
                    AppendText(FlatText(node), inline);
                    return;
                }
                _depth++;
                var css = CssOf(node);
                _path.Add(KeyOf(node));
                try { WalkElement(node, name, inline, css); }
                finally
                {
                    _depth--;
                    _path.RemoveAt(_path.Count - 1);
                }
            }

            /// <summary>
            /// Gathers the text below a node with an explicit stack, so deep nesting uses heap
            /// memory and not the call stack. Styles and block limits are lost here.
            /// </summary>
            private static string FlatText(HtmlTreeNode root)
            {
                var sb = new StringBuilder();
                var stack = new Stack<HtmlTreeNode>();
                stack.Push(root);
                while (stack.Count > 0)
                {
                    var n = stack.Pop();
                    if (n.Text is { } t) { sb.Append(t).Append(' '); continue; }
                    if (Skipped.Contains(n.Name)) continue;
                    // The last child pushed is popped first: children a, b, c are pushed as c, b,
                    // a and so read as written.
                    foreach (var child in n.ChildNodes.Reverse()) stack.Push(child);
                }
                return sb.ToString();
            }

            /// <summary>
            /// The tag and then the CSS change the inherited style, and the switch decides how the
            /// element maps to blocks. A name that is neither a case nor in Blocks is inline: its
            /// children go on in the block already open.
            /// </summary>
            private void WalkElement(HtmlTreeNode node, string name, Inline inline, Dictionary<string, string> css)
            {
                if (css.TryGetValue("display", out var display) && display.Trim().Equals("none", StringComparison.OrdinalIgnoreCase)) return;
                if (node.HasAttribute("hidden")) return;

                var style = ApplyElement(name, node, inline);
                // CSS comes after the tag's own effect and so wins over it. The size handed over
                // for relative lengths is the parent's, not the one the tag has just set.
                style = ApplyCss(css, style, inline.Size);
                var align = AlignOf(css, node) ?? _ctx.Align;

                switch (name)
                {
                    case "br":
                        AppendBreak(style);
                        return;
                    case "hr":
                        Flush();
                        _page.Blocks.Add(new HtmlBlock { Kind = HtmlBlockKind.Rule, Indent = _ctx.Indent });
                        return;
                    case "ul":
                    case "ol":
                    case "menu":
                        Flush();
                        // A start of 5 numbers the items 5., 6. and so on; a value that is no
                        // integer gives 1. Depth is taken before the push, so an outermost list
                        // has depth 1.
                        var list = new ListContext
                        {
                            Ordered = name == "ol",
                            Next = name == "ol" && int.TryParse(node.GetAttributeValue("start", "1"), out var start) ? start : 1,
                            Type = node.GetAttributeValue("type", "1"),
                            Depth = _lists.Count + 1,
                        };
                        _lists.Push(list);
                        WithBlock(_ctx with { Align = align }, node, style, css);
                        _lists.Pop();
                        return;
                    case "li":
                        Flush();
                        var owner = _lists.Count > 0 ? _lists.Peek() : new ListContext { Depth = 1 };
                        // The value also moves the count for later items: in a decimal list an
                        // item with value 7 is 7. and the next one 8.
                        if (node.HasAttribute("value") && int.TryParse(node.GetAttributeValue("value", ""), out var v)) owner.Next = v;
                        var marker = owner.Ordered ? Number(owner.Next++, owner.Type) + "." : Bullet(owner.Depth);
                        _pendingMarker = marker;
                        WithBlock(new BlockContext(HtmlBlockKind.ListItem, 0, owner.Depth, marker, align, _ctx.Pre), node, style);
                        // Cleared so that an item without text does not leave its marker to
                        // whatever comes next.
                        _pendingMarker = null;
                        return;
                    case "h1":
                    case "h2":
                    case "h3":
                    case "h4":
                    case "h5":
                    case "h6":
                        Flush();
                        // The cases above admit only 1 to 6, which keeps the HeadingScale index in
                        // WithBlock within range.
                        int level = name[1] - '0';
                        WithBlock(new BlockContext(HtmlBlockKind.Heading, level, _ctx.Indent, null, align, false), node, style, css);
                        return;
                    case "blockquote":
                        Flush();
                        WithBlock(_ctx with { Kind = HtmlBlockKind.Paragraph, Marker = null, Align = align, Quote = _ctx.Quote + 1 }, node, style);
                        return;
                    case "img":
                        AddPicture(node, css, align);
                        return;
                    case "video":
                        AddVideo(node, css, align);
                        return;
                    case "table":
                        AddTable(node, css, style, align);
                        return;
                    case "pre":
                        Flush();
                        WithBlock(_ctx with { Kind = HtmlBlockKind.Preformatted, Marker = null, Align = align, Pre = true }, node, style);
                        return;
                    // Rows and cells reach these cases only outside a table, since AddTable reads
                    // its own. Each such row becomes a paragraph.
                    case "tr":
                        Flush();
                        WithBlock(_ctx with { Kind = HtmlBlockKind.Paragraph, Marker = null, Align = align }, node, style);
                        return;
                    case "td":
                    case "th":
                        // Two spaces part the cells of such a row, with none before the first. The
                        // space still waiting from the last cell is dropped so as not to add to
                        // them.
                        if (_open != null && _text.Length > 0) { _pendingSpace = false; AppendRaw("  ", inline.Style); }
                        foreach (var child in node.ChildNodes) Walk(child, style, _ctx);
                        return;
                }

                if (Blocks.Contains(name))
                {
                    // Must come before the indent is set, because Flush also clears
                    // _pendingIndent.
                    Flush();
                    if (name == "p" && TextIndent(css, style.Size) is { } indent) _pendingIndent = indent;
                    // A block inside a heading becomes a paragraph, since WithBlock would scale
                    // the size a second time if the kind stayed Heading: 24 inside an h1 would
                    // turn into 36. A list item's kind is kept, so its paragraphs stay part of the
                    // item.
                    WithBlock(_ctx with { Kind = _ctx.Kind == HtmlBlockKind.Heading ? HtmlBlockKind.Paragraph : _ctx.Kind, Marker = null, Align = align }, node, style);
                    return;
                }

                foreach (var child in node.ChildNodes) Walk(child, style, _ctx);
            }

            /// <summary>
            /// Reads the children in the given context, closes their last block and restores the
            /// old context. Callers flush first, or earlier text would run on into this block.
            /// elementCss matters for headings only.
            /// </summary>
            private void WithBlock(BlockContext ctx, HtmlTreeNode node, Inline style, Dictionary<string, string>? elementCss = null)
            {
                var saved = _ctx;
                _ctx = ctx;
                var inner = style;
                if (ctx.Kind == HtmlBlockKind.Heading)
                {
                    // Headings are bold and larger unless the page (or its style sheet) says otherwise for the element.
                    var css = elementCss ?? InlineCss.Parse(node.GetAttributeValue("style", ""));
                    // A declared size is already in style.Size. Otherwise that size is scaled: 16
                    // in an h1 gives 16 × 1.5 = 24.
                    var size = css.ContainsKey("font-size") ? style.Size : style.Size * HeadingScale[ctx.HeadingLevel - 1];
                    var bold = css.ContainsKey("font-weight") ? style.Style.Bold : true;
                    inner = new Inline(style.Style with { Bold = bold, Size = size }, size);
                }
                foreach (var child in node.ChildNodes) Walk(child, inner, ctx);
                Flush();
                _ctx = saved;
            }

            /// <summary>
            /// Outside preformatted text, a run of whitespace becomes one space, written only once
            /// a visible character follows and not straight after a line break.
            /// </summary>
            private void AppendText(string text, Inline inline)
            {
                if (_ctx.Pre)
                {
                    text = text.Replace("\r\n", "\n").Replace('\r', '\n');
                    // HTML ignores a line break straight after the opening pre tag. An open block
                    // means that text has already been read, so a break there is kept.
                    if (_open == null && text.StartsWith('\n')) text = text[1..];
                    if (text.Length > 0) AppendRaw(text, inline.Style);
                    return;
                }
                var sb = _scratch.Clear();
                foreach (var c in text)
                {
                    if (char.IsWhiteSpace(c) && c != '\u00A0')
                    {
                        if (!_pendingSpace) _pendingSpaceStyle = inline.Style;
                        _pendingSpace = true;
                        continue;
                    }
                    // Example: "a " in plain style, then " b" in bold. The first call writes "a"
                    // and leaves the space waiting as plain; the second finds it still waiting,
                    // writes it as plain and then adds "b" in bold. A link or underline thus does
                    // not stretch over the space before it.
                    if (_pendingSpace && (_text.Length + sb.Length) > 0 && LastChar(sb) != '\n')
                    {
                        // The collapsed space belongs to the text it was written in, not to what follows.
                        if (sb.Length == 0 && _pendingSpaceStyle != null && _pendingSpaceStyle != inline.Style)
                            AppendRaw(" ", _pendingSpaceStyle);
                        else
                            sb.Append(' ');
                    }
                    _pendingSpace = false;
                    sb.Append(c);
                }
                if (sb.Length > 0) AppendScripted(sb.ToString(), inline.Style);
            }

            // Raised and lowered text in the characters that have those forms; the others smaller.
            private void AppendScripted(string text, HtmlTextStyle style)
            {
                if (!style.Superscript && !style.Subscript)
                {
                    AppendRaw(text, style);
                    return;
                }
                foreach (var (piece, small) in ScriptText.Convert(text, style.Superscript))
                    AppendRaw(piece, small ? style with { Size = (style.Size ?? BaseFontSize) * ScriptText.SmallShare } : style);
            }

            private char LastChar(StringBuilder pending) =>
                pending.Length > 0 ? pending[^1] : _text.Length > 0 ? _text[^1] : '\n';

            private void AppendBreak(Inline inline)
            {
                _pendingSpace = false;
                // A break can open a block by itself; if no visible text follows, Flush throws
                // that block away.
                AppendRaw("\n", inline.Style);
            }

            private void AppendRaw(string text, HtmlTextStyle style)
            {
                if (_styles.TryGetValue(style, out var shared)) style = shared;
                else _styles[style] = style;
                if (_open == null)
                {
                    _open = new HtmlBlock
                    {
                        Kind = _ctx.Kind,
                        HeadingLevel = _ctx.HeadingLevel,
                        Indent = _ctx.Indent,
                        Marker = _pendingMarker ?? (_ctx.Kind == HtmlBlockKind.ListItem ? null : _ctx.Marker),
                        Align = _ctx.Align,
                        FontSize = style.Size ?? BaseFontSize,
                        Color = style.Color,
                        Quote = _ctx.Quote,
                    };
                    _pendingMarker = null;
                    if (_pendingIndent != null && !_ctx.Pre)
                    {
                        // The indent is real text at the front, in the style of the first
                        // characters. In a plain paragraph two ideographic spaces make a run of
                        // length 2, which then grows over the following text of that style.
                        var indent = _pendingIndent;
                        _pendingIndent = null;
                        _text.Clear();
                        _open.Runs.Add(new HtmlRun(0, indent.Length, style));
                        _text.Append(indent);
                    }
                    else _text.Clear();
                    // Text that follows a nested list inside an item continues the item without a second marker.
                    if (_open.Kind == HtmlBlockKind.ListItem && _open.Marker == null)
                        _open = new HtmlBlock { Kind = HtmlBlockKind.Paragraph, Indent = _ctx.Indent, Align = _ctx.Align, FontSize = _open.FontSize, Color = _open.Color, Quote = _ctx.Quote };
                }
                var runs = _open.Runs;
                // Runs are joined only when the styles are equal and the last run ends where the
                // new text begins: "ab" and then "cd" in one style give a single run of length 4.
                if (runs.Count > 0 && runs[^1].Style == style && runs[^1].End == _text.Length)
                    runs[^1] = runs[^1] with { Length = runs[^1].Length + text.Length };
                else
                    runs.Add(new HtmlRun(_text.Length, text.Length, style));
                _text.Append(text);
            }

            private void AddPicture(HtmlTreeNode node, Dictionary<string, string> css, HtmlAlign align)
            {
                var src = node.GetAttributeValue("src", "").Trim();
                // Pages that load pictures late often keep the address in data-src. With neither
                // address the method returns before Flush, so the text around the picture stays in
                // one block.
                if (src.Length == 0) src = node.GetAttributeValue("data-src", "").Trim();
                if (src.Length == 0) return;
                Flush();
                // A CSS width hides the attribute even if it cannot be read: "auto" gives neither
                // value. An attribute of 600 under a CSS width of 50% gives the fraction 0.5 and
                // no pixels.
                var (width, fraction) = Length(css.TryGetValue("width", out var cw) ? cw : node.GetAttributeValue("width", ""));
                var (height, _) = Length(css.TryGetValue("height", out var ch) ? ch : node.GetAttributeValue("height", ""));
                _page.Blocks.Add(new HtmlBlock
                {
                    Kind = HtmlBlockKind.Image,
                    Src = src,
                    Alt = CollapseSpaces(node.GetAttributeValue("alt", "")).Trim(),
                    WidthPx = width,
                    HeightPx = height,
                    WidthFraction = fraction,
                    Align = align,
                    Indent = _ctx.Indent,
                    Quote = _ctx.Quote,
                });
            }

            // A frame or an embedded object: a line that says something is there, in the secondary colour.
            private void AddPlaceholder(Inline inline)
            {
                Flush();
                var saved = _ctx;
                // AppendRaw takes kind and alignment from _ctx, so it is swapped for this one
                // line; the flushes on both sides make the line a block of its own.
                _ctx = _ctx with { Kind = HtmlBlockKind.Paragraph, Marker = null, Align = HtmlAlign.Center };
                AppendRaw(EmbeddedPlaceholder, inline.Style with { Color = "#8A8F99", Italic = false, Href = null });
                Flush();
                _ctx = saved;
            }

            private void AddVideo(HtmlTreeNode node, Dictionary<string, string> css, HtmlAlign align)
            {
                var src = node.GetAttributeValue("src", "").Trim();
                if (src.Length == 0)
                {
                    // Only direct children are searched, and the first source with an address
                    // wins, whatever its type.
                    var source = node.ChildNodes.FirstOrDefault(c => c.Name == "source" && c.GetAttributeValue("src", "").Trim().Length > 0);
                    if (source != null) src = source.GetAttributeValue("src", "").Trim();
                }
                if (src.Length == 0) return;
                Flush();
                var poster = node.GetAttributeValue("poster", "").Trim();
                _page.Blocks.Add(new HtmlBlock
                {
                    Kind = HtmlBlockKind.Video,
                    Src = src,
                    Poster = poster.Length > 0 ? poster : null,
                    Align = align,
                    Indent = _ctx.Indent,
                    Quote = _ctx.Quote,
                });
            }

            /// <summary>
            /// The table becomes one block, added after its rows are read. A caption goes to the
            /// page at once as a centred paragraph, so it stands above the table wherever the
            /// markup has it.
            /// </summary>
            private void AddTable(HtmlTreeNode node, Dictionary<string, string> css, Inline inline, HtmlAlign align)
            {
                Flush();
                var table = new HtmlTable();
                var border = node.GetAttributeValue("border", "").Trim();
                table.Bordered = (border.Length > 0 && border != "0") || HasBorder(css);
                if (css.TryGetValue("border-color", out var bc) && CssColor.TryParse(bc, out var bcol)) table.BorderColor = bcol;
                var width = css.TryGetValue("width", out var tw) ? tw : node.GetAttributeValue("width", "");
                table.FullWidth = width.Trim() == "100%";
                foreach (var child in node.ChildNodes)
                {
                    if (child.IsText) continue;
                    var name = child.Name;
                    if (name == "caption")
                    {
                        WithBlock(_ctx with { Kind = HtmlBlockKind.Paragraph, Marker = null, Align = HtmlAlign.Center }, child, inline);
                    }
                    else if (name is "thead" or "tbody" or "tfoot")
                    {
                        foreach (var row in child.ChildNodes)
                            if (row.Name == "tr") AddRow(table, row, inline, align, name == "thead");
                    }
                    else if (name == "tr") AddRow(table, child, inline, align, false);
                }
                if (table.Rows.Count == 0 || table.Rows.All(r => r.Cells.Count == 0)) return;
                // One bordered cell is enough to border the whole table. The reset keeps the flag
                // from reaching the next table.
                table.Bordered |= _borderedCells;
                _borderedCells = false;
                _page.Blocks.Add(new HtmlBlock { Kind = HtmlBlockKind.Table, Table = table, Align = align, Indent = _ctx.Indent, Quote = _ctx.Quote });
            }

            // Set while a table's rows are read when one of its cells draws a border itself.
            private bool _borderedCells;

            /// <summary>
            /// Reads each cell with a walker and a page of its own, so a cell can hold nested
            /// lists, pictures and tables. Rows and cells do not pass through Walk here, which is
            /// why this method keeps the path itself.
            /// </summary>
            private void AddRow(HtmlTable table, HtmlTreeNode tr, Inline inline, HtmlAlign align, bool headRow)
            {
                var rowCss = CssOf(tr);
                _path.Add(KeyOf(tr));
                var row = new HtmlTableRow { Background = Background(rowCss, tr) };
                var rowAlign = AlignOf(rowCss, tr) ?? align;
                foreach (var td in tr.ChildNodes)
                {
                    var name = td.Name;
                    if (name is not ("td" or "th")) continue;
                    var css = CssOf(td);
                    if (css.TryGetValue("display", out var d) && d.Trim().Equals("none", StringComparison.OrdinalIgnoreCase)) continue;
                    if (HasBorder(css)) _borderedCells = true;
                    var header = name == "th" || headRow;
                    var style = ApplyCss(css, header ? inline with { Style = inline.Style with { Bold = true } } : inline, inline.Size);
                    var span = int.TryParse(td.GetAttributeValue("colspan", "1"), out var cs) ? Math.Clamp(cs, 1, 64) : 1;
                    var (_, fraction) = Length(css.TryGetValue("width", out var w) ? w : td.GetAttributeValue("width", ""));
                    // Zero is let through, as HTML gives it a meaning of its own; negative or
                    // unreadable values give 1, and large ones stop at 1000.
                    var rowSpan = int.TryParse(td.GetAttributeValue("rowspan", "1"), out var rs) && rs >= 0 ? Math.Min(rs, 1000) : 1;
                    var cell = new HtmlTableCell { Header = header, ColSpan = span, RowSpan = rowSpan, Background = Background(css, td), WidthFraction = fraction };
                    var cellPage = new HtmlPage();
                    // Starting from Root keeps the indent, quote depth and preformatting around
                    // the table out of its cells. Alignment is the cell's own, then centre for a
                    // header cell, then the row's, which falls back to the table's. The path is
                    // copied with the cell at its end, so that selectors see it as an ancestor.
                    var walker = new Walker(cellPage, _depth + 1, BlockContext.Root with { Align = AlignOf(css, td) ?? (header ? HtmlAlign.Center : rowAlign) }, _styles,
                        _sheet, [.. _path, KeyOf(td)]);
                    foreach (var child in td.ChildNodes) walker.Walk(child, style, walker.Context);
                    walker.Flush();
                    cell.Blocks.AddRange(cellPage.Blocks);
                    row.Cells.Add(cell);
                }
                _path.RemoveAt(_path.Count - 1);
                if (row.Cells.Count > 0) table.Rows.Add(row);
            }

            /// <summary>
            /// With no open block this only drops the waiting space and indent. A waiting list
            /// marker is left alone, so an item that starts with a picture still gives its marker
            /// to the text after it.
            /// </summary>
            public void Flush()
            {
                _pendingSpace = false;
                _pendingIndent = null;
                if (_open == null) return;
                var block = _open;
                _open = null;
                var text = _text.ToString();
                // Trailing breaks and spaces are not drawn.
                int end = text.Length;
                while (end > 0 && (text[end - 1] == '\n' || text[end - 1] == ' ')) end--;
                // Trim also removes non-breaking and ideographic spaces, so a paragraph holding
                // nothing but a non-breaking space adds no block.
                if (end == 0 || text.AsSpan(0, end).Trim().IsEmpty) return;
                block.Text = text[..end];
                for (int i = block.Runs.Count - 1; i >= 0; i--)
                {
                    // Runs are cut to the shortened text: with end at 5, a run from 3 to 8 gets
                    // length 2 and one starting at 5 is removed. Going backwards keeps the
                    // remaining indexes valid after a removal.
                    var r = block.Runs[i];
                    if (r.Start >= end) block.Runs.RemoveAt(i);
                    else if (r.End > end) block.Runs[i] = r with { Length = end - r.Start };
                }
                _page.Blocks.Add(block);
            }
        }
    }
}
