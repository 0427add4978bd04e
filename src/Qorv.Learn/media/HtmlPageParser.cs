/*
 * Turns HTML text into a flat list of styled blocks. Parse lets the tree reader hand pieces to a
 * Walker, which passes inherited text style down as Inline values, keeps block settings in _ctx,
 * and gathers text into one open block until Flush closes it. A block copies _ctx when its first
 * text arrives, so code that changes _ctx flushes first. Table cells are read by a nested Walker
 * into a page of their own. The helpers for CSS lengths and colours answer null or false for a
 * value they cannot read, and the inherited style then stays.
 */
using System.Globalization;
using System.Text;

namespace com.qorv.game
{
    /// <summary>
    /// Reads an HTML page into <see cref="HtmlPage"/> blocks for the client's own web view:
    /// headings, paragraphs, line breaks, bold/italic/underline, colours and sizes from inline
    /// styles and font tags, ordered and unordered lists (nested), links, rules, block quotes,
    /// inline code and preformatted text, pictures, videos and tables (each cell read into blocks
    /// of its own). Scripts, styles, forms and hidden elements are skipped; entities are decoded;
    /// unknown elements give their text only.
    /// </summary>
    public static class HtmlPageParser
    {
        /// <summary>The CSS pixel size of body text.</summary>
        public const float BaseFontSize = 16f;

        /// <summary>
        /// Elements dropped with their whole content, in Walk and in FlatText alike. The title is
        /// listed because its text reaches Parse through the reader's out parameter and must not
        /// show up in the body as well.
        /// </summary>
        private static readonly HashSet<string> Skipped = new(StringComparer.OrdinalIgnoreCase)
        {
            "script", "style", "head", "noscript", "template", "iframe", "object", "embed", "svg",
            "canvas", "audio", "map", "button", "input", "select", "textarea", "colgroup", "title",
        };

        /// <summary>
        /// Elements that begin and end a block without further special handling. A form is among
        /// them, so its text is read as ordinary blocks while the controls named in Skipped are
        /// dropped.
        /// </summary>
        private static readonly HashSet<string> Blocks = new(StringComparer.OrdinalIgnoreCase)
        {
            "p", "div", "section", "article", "header", "footer", "main", "nav", "aside", "address",
            "figure", "figcaption", "center", "dl", "dt", "dd", "form", "fieldset", "details", "summary",
            "table", "thead", "tbody", "tfoot", "caption", "body", "html",
        };

        // Heading sizes relative to body text, tuned for a phone screen rather than a desktop page.
        private static readonly float[] HeadingScale = { 1.5f, 1.3f, 1.15f, 1.05f, 1f, 0.9f };

        /// <summary>
        /// Reads into a scratch page first, because Title can be set only at construction and is
        /// known only when reading has ended; the blocks are then moved to the page that is
        /// returned.
        /// </summary>
        public static HtmlPage Parse(string? html)
        {
            // The reader hands each finished top-level piece over as it goes, so a long page's tree is never held whole.
            var blocks = new HtmlPage();
            var walker = new Walker(blocks);
            HtmlTreeReader.Read(html, walker, out var titleText);
            // Text after the last block element is still in the open block at this point and would
            // be lost without this call.
            walker.Flush();
            // A title of nothing but whitespace collapses to an empty string and is returned as
            // null, the same as a page with no title.
            var title = titleText is null ? null : CollapseSpaces(titleText).Trim();
            var page = new HtmlPage { Title = string.IsNullOrEmpty(title) ? null : title };
            page.Blocks.AddRange(blocks.Blocks);
            return page;
        }

        /// <summary>The inherited inline state: the run style and the current font size.</summary>
        private readonly record struct Inline(HtmlTextStyle Style, float Size);

        /// <summary>
        /// The settings a block copies when it opens. It is immutable, so a saved reference is
        /// enough to restore the former state. Pre makes AppendText keep whitespace, and Indent
        /// holds the list depth inside a list item.
        /// </summary>
        private sealed record BlockContext(HtmlBlockKind Kind, int HeadingLevel, int Indent, string? Marker, HtmlAlign Align, bool Pre, int Quote = 0)
        {
            /// <summary>
            /// The starting point of a page and also of a table cell, so a cell does not take over
            /// the list depth, quote level or Pre setting around its table.
            /// </summary>
            public static readonly BlockContext Root = new(HtmlBlockKind.Paragraph, 0, 0, null, HtmlAlign.Left, false);
        }

        /// <summary>
        /// The running state of one open list. It is a mutable class because its items share it: an
        /// item takes its number from Next and moves it on for the item after it.
        /// </summary>
        private sealed class ListContext
        {
            public bool Ordered;
            /// <summary>
            /// The number the next ordered item gets, preset by the list's start attribute and
            /// overwritten by an item's value attribute.
            /// </summary>
            public int Next = 1;
            public string Type = "1";
            /// <summary>
            /// 1 for an outermost list; it becomes the item's Indent and picks the bullet.
            /// </summary>
            public int Depth;
        }

        /// <summary>
        /// Holds the reading state of one page or one table cell. The page's walker is driven
        /// through Enter, Node and Leave, where Enter and Leave must pair up; a cell's walker gets
        /// direct Walk calls and a final Flush from AddRow.
        /// </summary>
        private sealed class Walker : IHtmlTreeSink
        {
            private readonly HtmlPage _page;
            /// <summary>
            /// The innermost list is on top. A cell's walker starts with an empty stack, so a list
            /// inside a cell counts its depth from 1 again.
            /// </summary>
            private readonly Stack<ListContext> _lists = new();
            /// <summary>
            /// The settings for the next block to open. Text and elements read them from this
            /// field, so it must be set before children are walked and restored afterwards.
            /// </summary>
            private BlockContext _ctx = BlockContext.Root;
            /// <summary>
            /// How many elements are open around the current node, visible containers included. A
            /// cell's walker goes on counting from its table's depth, so tables nested in cells
            /// come under the same limit.
            /// </summary>
            private int _depth;
            /// <summary>
            /// Bounds the recursion of Walk, since a stack overflow cannot be caught in .NET and
            /// would end the process.
            /// </summary>
            private const int MaxDepth = 256;
            // Text indent of the paragraph being read, put before its first character.
            private string? _pendingIndent;

            // The block being filled; opened by the first visible character.
            private HtmlBlock? _open;
            /// <summary>
            /// The characters of the open block. Its length is where the next run starts, so a run
            /// has to be recorded before its text is appended.
            /// </summary>
            private readonly StringBuilder _text = new();
            // The text node being collapsed (one builder for the whole page).
            private readonly StringBuilder _scratch = new();
            /// <summary>
            /// Set when whitespace has been read but not written yet. It outlives the text node, so
            /// in "&lt;b&gt;a&lt;/b&gt; &lt;i&gt;b&lt;/i&gt;" the blank between the elements
            /// becomes one space before the b.
            /// </summary>
            private bool _pendingSpace;
            /// <summary>
            /// The style in force at the first character of the waiting whitespace.
            /// </summary>
            private HtmlTextStyle? _pendingSpaceStyle;
            /// <summary>
            /// The marker of the list item being read, waiting for the item's first text. It is
            /// kept apart from _ctx because a paragraph inside the item replaces the context and
            /// clears its Marker.
            /// </summary>
            private string? _pendingMarker;

            // Equal run styles share one object: a long page has tens of thousands of runs but few styles.
            private readonly Dictionary<HtmlTextStyle, HtmlTextStyle> _styles;

            /// <summary>
            /// The page's walker uses the defaults. AddRow passes a depth, a context and the style
            /// table, so that the nesting limit and the sharing of styles reach into cells.
            /// </summary>
            public Walker(HtmlPage page, int depth = 0, BlockContext? ctx = null, Dictionary<HtmlTextStyle, HtmlTextStyle>? styles = null)
            {
                _page = page;
                _styles = styles ?? new Dictionary<HtmlTextStyle, HtmlTextStyle>();
                _depth = depth;
                _ctx = ctx ?? BlockContext.Root;
            }

            public BlockContext Context => _ctx;

            // The html and body elements the pieces handed over are in: what each replaced, and how many of them hide their content.
            private readonly Stack<(BlockContext Ctx, Inline Inline, int Hidden)> _containers = new();
            /// <summary>
            /// The text style given by the containers now open. Each piece handed to Node starts
            /// from it, not from the style of the piece before.
            /// </summary>
            private Inline _inline = new(HtmlTextStyle.Plain, BaseFontSize);
            /// <summary>
            /// Above zero while some open container is hidden; Node then drops what it is given.
            /// </summary>
            private int _hidden;

            /// <summary>
            /// Opens a container whose children arrive later, one by one, so the state that
            /// WithBlock would keep in local variables goes on a stack.
            /// </summary>
            public void Enter(HtmlTreeNode container)
            {
                // Pushed before the hidden test, because Leave pops for hidden containers too.
                _containers.Push((_ctx, _inline, _hidden));
                var css = InlineCss.Parse(container.GetAttributeValue("style", ""));
                // Inside a hidden container a nested one counts as hidden whatever its own style
                // says.
                if (_hidden > 0 || container.HasAttribute("hidden") ||
                    (css.TryGetValue("display", out var display) && display.Trim().Equals("none", StringComparison.OrdinalIgnoreCase)))
                {
                    _hidden++;
                    return;
                }
                // As any block element: its styles and alignment hold for what is inside.
                var style = ApplyCss(css, ApplyElement(container.Name, container, _inline), _inline.Size);
                var align = AlignOf(css, container) ?? _ctx.Align;
                // Text read so far belongs to the block before the container and must be closed
                // before the context changes.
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
                // At this point _hidden is still this container's own count, and the pop below
                // replaces it. A hidden container did not raise _depth in Enter, so it must not
                // lower it here.
                if (_hidden == 0) _depth--;
                (_ctx, _inline, _hidden) = _containers.Pop();
            }

            /// <summary>
            /// Reads one node: text goes to AppendText, a document node passes straight on to its
            /// children, and other elements go to WalkElement with the depth counted around the
            /// call.
            /// </summary>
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
                if (Skipped.Contains(name)) return;
                if (_depth >= MaxDepth)
                {
                    // Pathologically deep markup: the rest is read as plain text, without recursion.
                    AppendText(FlatText(node), inline);
                    return;
                }
                _depth++;
                try { WalkElement(node, name, inline); }
                finally { _depth--; }
            }

            /// <summary>
            /// Joins the text below a node with an explicit stack instead of recursion. Children
            /// are pushed in reverse so that they pop in reading order, and the space after each
            /// text keeps neighbours apart: texts "A" and "B" give "A B ".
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
                    foreach (var child in n.ChildNodes.Reverse()) stack.Push(child);
                }
                return sb.ToString();
            }

            /// <summary>
            /// Works out the element's style and alignment, then picks a path: the switch for
            /// elements with their own handling, the Blocks set for plain block elements, and
            /// otherwise inline content that stays in the open block. The switch compares exactly,
            /// so names must come in lower case, although the two sets ignore case.
            /// </summary>
            private void WalkElement(HtmlTreeNode node, string name, Inline inline)
            {
                var css = InlineCss.Parse(node.GetAttributeValue("style", ""));
                if (css.TryGetValue("display", out var display) && display.Trim().Equals("none", StringComparison.OrdinalIgnoreCase)) return;
                if (node.HasAttribute("hidden")) return;

                // The tag's effect comes first and its CSS second, so a b element with
                // font-weight:normal is not bold.
                var style = ApplyElement(name, node, inline);
                // Relative sizes count from the parent's size, not from the tag's result: a small
                // element with font-size:2em inside 16px text gives 32, not 26.7.
                style = ApplyCss(css, style, inline.Size);
                // An element that names no alignment of its own keeps the one around it.
                var align = AlignOf(css, node) ?? _ctx.Align;

                switch (name)
                {
                    case "br":
                        AppendBreak(style);
                        return;
                    case "hr":
                        // Closes the text before the rule, so that the blocks stay in reading
                        // order.
                        Flush();
                        _page.Blocks.Add(new HtmlBlock { Kind = HtmlBlockKind.Rule, Indent = _ctx.Indent });
                        return;
                    case "ul":
                    case "ol":
                    case "menu":
                        Flush();
                        // The start attribute counts for ol alone, and an unreadable one means 1.
                        // With start="5" two items are numbered "5." and "6.".
                        var list = new ListContext
                        {
                            Ordered = name == "ol",
                            Next = name == "ol" && int.TryParse(node.GetAttributeValue("start", "1"), out var start) ? start : 1,
                            Type = node.GetAttributeValue("type", "1"),
                            Depth = _lists.Count + 1,
                        };
                        _lists.Push(list);
                        // The list itself adds no marker or indent. Loose text directly inside it
                        // therefore becomes a block with the surrounding settings.
                        WithBlock(_ctx with { Align = align }, node, style);
                        _lists.Pop();
                        return;
                    case "li":
                        Flush();
                        // An item outside a list gets a temporary unordered list of depth 1, which
                        // gives it the first bullet.
                        var owner = _lists.Count > 0 ? _lists.Peek() : new ListContext { Depth = 1 };
                        // The value is written into the list, so numbering goes on from there:
                        // value="7" gives "7." and the following item "8.".
                        if (node.HasAttribute("value") && int.TryParse(node.GetAttributeValue("value", ""), out var v)) owner.Next = v;
                        var marker = owner.Ordered ? Number(owner.Next++, owner.Type) + "." : Bullet(owner.Depth);
                        // AppendRaw hands the marker to the first block that gets text, so an item
                        // without text shows none. It is cleared after the item so that later text
                        // cannot pick it up.
                        _pendingMarker = marker;
                        WithBlock(new BlockContext(HtmlBlockKind.ListItem, 0, owner.Depth, marker, align, _ctx.Pre), node, style);
                        _pendingMarker = null;
                        return;
                    case "h1":
                    case "h2":
                    case "h3":
                    case "h4":
                    case "h5":
                    case "h6":
                        Flush();
                        // Takes the digit from the name: "h3" gives 3. WithBlock uses it to index
                        // HeadingScale, so it has to be 1 to 6, as the case labels ensure.
                        int level = name[1] - '0';
                        WithBlock(new BlockContext(HtmlBlockKind.Heading, level, _ctx.Indent, null, align, false), node, style);
                        return;
                    case "blockquote":
                        Flush();
                        // Quotes add up: a quote within a quote gives its blocks a Quote of 2.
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
                    // Reached for rows that AddTable did not take, such as one outside a table.
                    // Such a row becomes a single paragraph.
                    case "tr":
                        Flush();
                        WithBlock(_ctx with { Kind = HtmlBlockKind.Paragraph, Marker = null, Align = align }, node, style);
                        return;
                    case "td":
                    case "th":
                        // Cells of such a row are set apart by two spaces, "a" and "b" giving "a
                        // b". The gap takes the row's style, so a bold header cell does not make
                        // it bold.
                        if (_open != null && _text.Length > 0) { _pendingSpace = false; AppendRaw("  ", inline.Style); }
                        foreach (var child in node.ChildNodes) Walk(child, style, _ctx);
                        return;
                }

                if (Blocks.Contains(name))
                {
                    Flush();
                    // Must stand between the Flush above, which clears a waiting indent, and the
                    // walk below, whose first text uses it up.
                    if (name == "p" && TextIndent(css, style.Size) is { } indent) _pendingIndent = indent;
                    // A block inside a heading becomes a paragraph but keeps the heading's size
                    // and weight through its inherited style. Other kinds stay, so a p in a list
                    // item is still drawn as an item.
                    WithBlock(_ctx with { Kind = _ctx.Kind == HtmlBlockKind.Heading ? HtmlBlockKind.Paragraph : _ctx.Kind, Marker = null, Align = align }, node, style);
                    return;
                }

                foreach (var child in node.ChildNodes) Walk(child, style, _ctx);
            }

            /// <summary>
            /// Walks the children under ctx and then restores the former context. The caller must
            /// have flushed, or the children's first text would join the block that was open
            /// before.
            /// </summary>
            private void WithBlock(BlockContext ctx, HtmlTreeNode node, Inline style)
            {
                var saved = _ctx;
                _ctx = ctx;
                var inner = style;
                if (ctx.Kind == HtmlBlockKind.Heading)
                {
                    // Headings are bold and larger unless the page says otherwise on the element itself.
                    var css = InlineCss.Parse(node.GetAttributeValue("style", ""));
                    // The scale applies to the inherited size: an h1 in 16px text gets 16 × 1.5 =
                    // 24. A font-size in the element's own style attribute is taken as it is.
                    var size = css.ContainsKey("font-size") ? style.Size : style.Size * HeadingScale[ctx.HeadingLevel - 1];
                    var bold = css.ContainsKey("font-weight") ? style.Style.Bold : true;
                    inner = new Inline(style.Style with { Bold = bold, Size = size }, size);
                }
                foreach (var child in node.ChildNodes) Walk(child, inner, ctx);
                // Ends the element's last block, so that text after the element opens a new one
                // with the restored settings.
                Flush();
                _ctx = saved;
            }

            /// <summary>
            /// Adds one text node to the open block. Preformatted text goes in nearly as written;
            /// other text has its whitespace collapsed, with a space that may be carried over from
            /// or to a neighbouring node.
            /// </summary>
            private void AppendText(string text, Inline inline)
            {
                if (_ctx.Pre)
                {
                    text = text.Replace("\r\n", "\n").Replace('\r', '\n');
                    // A line break right after the opening pre tag is not content in HTML. It is
                    // dropped while no block is open, so later blank lines stay.
                    if (_open == null && text.StartsWith('\n')) text = text[1..];
                    if (text.Length > 0) AppendRaw(text, inline.Style);
                    return;
                }
                var sb = _scratch.Clear();
                foreach (var c in text)
                {
                    // A no-break space is kept as a character. Other Unicode whitespace collapses,
                    // including the ideographic space that TextIndent uses, which is why that
                    // indent is not sent through this method.
                    if (char.IsWhiteSpace(c) && c != '\u00A0')
                    {
                        // Keeps the style of the first blank: in "<u>a </u> b" the single space is
                        // underlined although more whitespace follows outside the u element.
                        if (!_pendingSpace) _pendingSpaceStyle = inline.Style;
                        _pendingSpace = true;
                        continue;
                    }
                    // The space is written when a visible character follows it, and is left out
                    // directly after a line break.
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
                // A node of whitespace alone writes nothing here and leaves _pendingSpace set for
                // the next node.
                if (sb.Length > 0) AppendRaw(sb.ToString(), inline.Style);
            }

            /// <summary>
            /// Looks at the collected piece first and then at the block's text. With neither it
            /// answers a line break, which makes the caller leave out the space.
            /// </summary>
            private char LastChar(StringBuilder pending) =>
                pending.Length > 0 ? pending[^1] : _text.Length > 0 ? _text[^1] : '\n';

            /// <summary>
            /// Puts the break into the open block instead of starting a new one. It bypasses
            /// AppendText, which would collapse the break into a space, and drops a space waiting
            /// before it.
            /// </summary>
            private void AppendBreak(Inline inline)
            {
                _pendingSpace = false;
                AppendRaw("\n", inline.Style);
            }

            /// <summary>
            /// Every character of a block's text comes through here. It opens a block if none is
            /// open, extends or adds a run, and then appends, so that the runs cover the text
            /// without gaps.
            /// </summary>
            private void AppendRaw(string text, HtmlTextStyle style)
            {
                // Records compare by value, so a newly built style finds an equal one used
                // earlier, and that object is stored in the run instead.
                if (_styles.TryGetValue(style, out var shared)) style = shared;
                else _styles[style] = style;
                if (_open == null)
                {
                    // The first text decides the block's FontSize and Color. Later runs of another
                    // size keep theirs in their own style.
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
                    // Used up by the first block, so a second paragraph in the same item gets no
                    // marker.
                    _pendingMarker = null;
                    if (_pendingIndent != null && !_ctx.Pre)
                    {
                        var indent = _pendingIndent;
                        _pendingIndent = null;
                        _text.Clear();
                        // The indent is part of the text and needs a run of its own range. In a
                        // paragraph the text added below has the same style and extends it: 2
                        // indent characters and 5 of text make one run of length 7.
                        _open.Runs.Add(new HtmlRun(0, indent.Length, style));
                        _text.Append(indent);
                    }
                    else _text.Clear();
                    // Text that follows a nested list inside an item continues the item without a second marker.
                    if (_open.Kind == HtmlBlockKind.ListItem && _open.Marker == null)
                        _open = new HtmlBlock { Kind = HtmlBlockKind.Paragraph, Indent = _ctx.Indent, Align = _ctx.Align, FontSize = _open.FontSize, Color = _open.Color, Quote = _ctx.Quote };
                }
                var runs = _open.Runs;
                // Neighbouring text of equal style lengthens the last run, so "ab" followed by
                // "cd" gives one run of length 4. The End test makes sure the run reaches up to
                // the new text.
                if (runs.Count > 0 && runs[^1].Style == style && runs[^1].End == _text.Length)
                    runs[^1] = runs[^1] with { Length = runs[^1].Length + text.Length };
                else
                    runs.Add(new HtmlRun(_text.Length, text.Length, style));
                _text.Append(text);
            }

            /// <summary>
            /// Adds a picture as a block of its own. Without an address it returns before Flush, so
            /// the text on both sides stays in one block.
            /// </summary>
            private void AddPicture(HtmlTreeNode node, Dictionary<string, string> css, HtmlAlign align)
            {
                var src = node.GetAttributeValue("src", "").Trim();
                // Pages that load pictures lazily often keep the real address in data-src. It is
                // used when src is missing or blank.
                if (src.Length == 0) src = node.GetAttributeValue("data-src", "").Trim();
                if (src.Length == 0) return;
                Flush();
                // A CSS width replaces the attribute even if its value cannot be read, in which
                // case no width is set.
                var (width, fraction) = Length(css.TryGetValue("width", out var cw) ? cw : node.GetAttributeValue("width", ""));
                // A height in percent is dropped, because a block can hold a share for its width
                // but not for its height.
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

            /// <summary>
            /// Adds a video block with the address from the element itself or, failing that, from a
            /// source child. Other content, such as fallback text, is not read.
            /// </summary>
            private void AddVideo(HtmlTreeNode node, Dictionary<string, string> css, HtmlAlign align)
            {
                var src = node.GetAttributeValue("src", "").Trim();
                if (src.Length == 0)
                {
                    // Takes the first direct source child with an address; the type it declares is
                    // not looked at.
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
            /// Builds a table from rows that are direct children or lie in thead, tbody or tfoot.
            /// The block is added last, after a caption has been written as a block of its own.
            /// </summary>
            private void AddTable(HtmlTreeNode node, Dictionary<string, string> css, Inline inline, HtmlAlign align)
            {
                Flush();
                var table = new HtmlTable();
                var border = node.GetAttributeValue("border", "").Trim();
                // A border attribute other than "0" draws lines, and so does a CSS border on the
                // table. Cells can still turn them on further down.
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
                        // Becomes a centred paragraph ahead of the table, wherever the caption
                        // stands among the rows.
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
                // One cell with a border gives the whole table lines. The flag is then reset for
                // the next table; a table inside a cell has another Walker and so does not touch
                // this one.
                table.Bordered |= _borderedCells;
                _borderedCells = false;
                _page.Blocks.Add(new HtmlBlock { Kind = HtmlBlockKind.Table, Table = table, Align = align, Indent = _ctx.Indent, Quote = _ctx.Quote });
            }

            // Set while a table's rows are read when one of its cells draws a border itself.
            private bool _borderedCells;

            /// <summary>
            /// Reads one row and gives each visible cell its own small page. Cells in a thead row
            /// count as headers even when they are td elements.
            /// </summary>
            private void AddRow(HtmlTable table, HtmlTreeNode tr, Inline inline, HtmlAlign align, bool headRow)
            {
                var rowCss = InlineCss.Parse(tr.GetAttributeValue("style", ""));
                var row = new HtmlTableRow { Background = Background(rowCss, tr) };
                // A cell's alignment is looked up in this order: the cell's own, centred if it is
                // a header, then the row's, then the table's.
                var rowAlign = AlignOf(rowCss, tr) ?? align;
                foreach (var td in tr.ChildNodes)
                {
                    var name = td.Name;
                    if (name is not ("td" or "th")) continue;
                    var css = InlineCss.Parse(td.GetAttributeValue("style", ""));
                    if (css.TryGetValue("display", out var d) && d.Trim().Equals("none", StringComparison.OrdinalIgnoreCase)) continue;
                    if (HasBorder(css)) _borderedCells = true;
                    var header = name == "th" || headRow;
                    // Header bold is applied before the cell's CSS, so font-weight:normal on the
                    // cell can undo it.
                    var style = ApplyCss(css, header ? inline with { Style = inline.Style with { Bold = true } } : inline, inline.Size);
                    // Kept within 1 to 64: "0" gives 1, "100" gives 64, and an unreadable value
                    // gives 1.
                    var span = int.TryParse(td.GetAttributeValue("colspan", "1"), out var cs) ? Math.Clamp(cs, 1, 64) : 1;
                    // Of a cell's width only a percentage is kept; a width in pixels is ignored.
                    var (_, fraction) = Length(css.TryGetValue("width", out var w) ? w : td.GetAttributeValue("width", ""));
                    // A rowspan of 0 is passed on as 0, larger values stop at 1000, and negative
                    // or unreadable ones become 1.
                    var rowSpan = int.TryParse(td.GetAttributeValue("rowspan", "1"), out var rs) && rs >= 0 ? Math.Min(rs, 1000) : 1;
                    var cell = new HtmlTableCell { Header = header, ColSpan = span, RowSpan = rowSpan, Background = Background(css, td), WidthFraction = fraction };
                    var cellPage = new HtmlPage();
                    var walker = new Walker(cellPage, _depth + 1, BlockContext.Root with { Align = AlignOf(css, td) ?? (header ? HtmlAlign.Center : rowAlign) }, _styles);
                    foreach (var child in td.ChildNodes) walker.Walk(child, style, walker.Context);
                    // Closes text that stands in the cell without a block element around it;
                    // otherwise it would be missing from the copied blocks.
                    walker.Flush();
                    cell.Blocks.AddRange(cellPage.Blocks);
                    row.Cells.Add(cell);
                }
                if (row.Cells.Count > 0) table.Rows.Add(row);
            }

            /// <summary>
            /// Closes the open block, trims its end and adds it to the page if something visible is
            /// left. Calling it with no block open just clears the waiting space and indent.
            /// </summary>
            public void Flush()
            {
                _pendingSpace = false;
                _pendingIndent = null;
                if (_open == null) return;
                var block = _open;
                // Cleared before the tests below, so a block found to be blank is dropped and the
                // next text still opens a new one.
                _open = null;
                var text = _text.ToString();
                // Trailing breaks and spaces are not drawn.
                int end = text.Length;
                while (end > 0 && (text[end - 1] == '\n' || text[end - 1] == ' ')) end--;
                // Trim also removes no-break and ideographic spaces, so a paragraph holding just
                // those or just its indent adds no block.
                if (end == 0 || text.AsSpan(0, end).Trim().IsEmpty) return;
                block.Text = text[..end];
                // Fits the runs to the shortened text, backwards because RemoveAt shifts what
                // follows. If "ab \n" is cut to 2 characters, a run 0–3 shrinks to length 2 and a
                // run 3–4 is removed.
                for (int i = block.Runs.Count - 1; i >= 0; i--)
                {
                    var r = block.Runs[i];
                    if (r.Start >= end) block.Runs.RemoveAt(i);
                    else if (r.End > end) block.Runs[i] = r with { Length = end - r.Start };
                }
                _page.Blocks.Add(block);
            }
        }

        /// <summary>
        /// Adds what the tag itself means to the inherited style; a tag not named here changes
        /// nothing. The size is stored in the style as well as in Inline, and the two must stay
        /// equal.
        /// </summary>
        private static Inline ApplyElement(string name, HtmlTreeNode node, Inline inline)
        {
            var s = inline.Style;
            var size = inline.Size;
            switch (name)
            {
                case "b":
                case "strong":
                case "th":
                    s = s with { Bold = true };
                    break;
                case "i":
                case "em":
                case "cite":
                case "var":
                case "dfn":
                    s = s with { Italic = true };
                    break;
                case "u":
                case "ins":
                    s = s with { Underline = true };
                    break;
                case "code":
                case "kbd":
                case "samp":
                case "tt":
                    s = s with { Code = true };
                    break;
                case "small":
                    // Steps of 1.2 from the inherited size: 16 becomes about 13.3 here and 19.2
                    // for big, and nested tags multiply.
                    size = size / 1.2f;
                    break;
                case "big":
                    size = size * 1.2f;
                    break;
                case "a":
                    var href = node.GetAttributeValue("href", "");
                    href = href.Trim();
                    // An anchor without a target leaves the inherited Href alone, so a named
                    // anchor inside a link does not interrupt it.
                    if (href.Length > 0) s = s with { Href = href };
                    break;
                case "font":
                    if (CssColor.TryParse(node.GetAttributeValue("color", ""), out var fc)) s = s with { Color = fc };
                    var fs = node.GetAttributeValue("size", "");
                    if (FontTagSize(fs, size) is float fpx) size = fpx;
                    break;
            }
            return new Inline(s with { Size = size }, size);
        }

        /// <summary>
        /// Lays the declarations over a style that already has the tag's effect. A property that is
        /// missing or unreadable changes nothing. The parentSize argument is the size outside the
        /// element, to which em and percent refer.
        /// </summary>
        private static Inline ApplyCss(Dictionary<string, string> css, Inline inline, float parentSize)
        {
            if (css.Count == 0) return inline;
            var s = inline.Style;
            var size = inline.Size;
            if (css.TryGetValue("color", out var color) && CssColor.TryParse(color, out var c)) s = s with { Color = c };
            if (css.TryGetValue("font-size", out var fsz) && CssLength.FontSize(fsz, parentSize) is float px) size = px;
            if (css.TryGetValue("font-weight", out var fw))
            {
                fw = fw.Trim().ToLowerInvariant();
                // Numbers from 600 up are bold, and a lower number clears an inherited bold, as
                // "normal" does.
                if (fw is "bold" or "bolder" || (int.TryParse(fw, out var w) && w >= 600)) s = s with { Bold = true };
                else if (fw is "normal" or "lighter" || int.TryParse(fw, out _)) s = s with { Bold = false };
            }
            if (css.TryGetValue("font-style", out var fst))
            {
                fst = fst.Trim().ToLowerInvariant();
                if (fst.StartsWith("italic") || fst.StartsWith("oblique")) s = s with { Italic = true };
                else if (fst == "normal") s = s with { Italic = false };
            }
            // The longer property name wins when both are present. A value with neither
            // "underline" nor "none", such as "line-through", leaves the underline as inherited.
            var deco = css.TryGetValue("text-decoration-line", out var tdl) ? tdl : css.TryGetValue("text-decoration", out var td) ? td : null;
            if (deco != null)
            {
                if (deco.Contains("underline", StringComparison.OrdinalIgnoreCase)) s = s with { Underline = true };
                else if (deco.Contains("none", StringComparison.OrdinalIgnoreCase)) s = s with { Underline = false };
            }
            // Handled last, so it overrides the separate font properties regardless of their order
            // in the attribute. "bold 18px/1.5 serif" gives bold and 18: the line height is cut
            // off at the slash and the family is passed over.
            if (css.TryGetValue("font", out var font))
            {
                // The shorthand: pick out weight, style and a size token ("bold 18px serif").
                foreach (var part in font.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    var p = part.ToLowerInvariant();
                    if (p is "bold" or "bolder" or "600" or "700" or "800" or "900") s = s with { Bold = true };
                    else if (p is "italic" or "oblique") s = s with { Italic = true };
                    else if (char.IsDigit(p[0]) && CssLength.FontSize(p.Split('/')[0], parentSize) is float fpx) size = fpx;
                }
            }
            return new Inline(s with { Size = size }, size);
        }

        /// <summary>
        /// Null means that the element does not say, and callers then use the inherited alignment.
        /// A center element comes first, then text-align, then the align attribute, and class names
        /// when these give an empty value.
        /// </summary>
        private static HtmlAlign? AlignOf(Dictionary<string, string> css, HtmlTreeNode node)
        {
            var a = css.TryGetValue("text-align", out var ta) ? ta : node.GetAttributeValue("align", "");
            if (node.Name == "center") a = "center";
            if (a.Length == 0)
            {
                // Editors that align by class name it "...align-center" and so on.
                var cls = node.GetAttributeValue("class", "");
                if (cls.Contains("align-center", StringComparison.OrdinalIgnoreCase)) a = "center";
                else if (cls.Contains("align-right", StringComparison.OrdinalIgnoreCase)) a = "right";
            }
            // Justified text is drawn left-aligned. Words not listed, such as "inherit", give
            // null.
            return a.Trim().ToLowerInvariant() switch
            {
                "center" => HtmlAlign.Center,
                "right" or "end" => HtmlAlign.Right,
                "left" or "start" or "justify" => HtmlAlign.Left,
                _ => null,
            };
        }

        /// <summary>A CSS or attribute length: pixels ("300", "300px") or a share of the column ("50%").</summary>
        private static (float? Px, float? Fraction) Length(string value)
        {
            // At most one of the two results is set: "300px" gives 300 pixels, "50%" a share of
            // 0.5, and "150%" a share of 1. "auto", "0" and units such as em give neither.
            value = value.Trim().ToLowerInvariant();
            if (value.Length == 0) return (null, null);
            if (value.EndsWith('%'))
                return float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) && pct > 0 ? (null, Math.Min(pct, 100) / 100f) : (null, null);
            if (value.EndsWith("px")) value = value[..^2].Trim();
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var px) && px > 0 && px < 100_000 ? (px, null) : (null, null);
        }

        /// <summary>
        /// True as soon as one property asks for a line: "1px solid red" does, "0px solid" and
        /// "none" do not. A border-bottom therefore counts even beside border:none.
        /// </summary>
        private static bool HasBorder(Dictionary<string, string> css)
        {
            foreach (var key in new[] { "border", "border-width", "border-style", "border-top", "border-bottom", "border-left", "border-right" })
            {
                if (!css.TryGetValue(key, out var v)) continue;
                var value = v.Trim().ToLowerInvariant();
                if (value.Length > 0 && !value.StartsWith("none") && !value.StartsWith("0") && !value.StartsWith("hidden")) return true;
            }
            return false;
        }

        /// <summary>
        /// Takes the first source present, in the order background-color, background, bgcolor. The
        /// whole value has to be a colour, so a background that starts with a picture gives null.
        /// </summary>
        private static string? Background(Dictionary<string, string> css, HtmlTreeNode node)
        {
            var value = css.TryGetValue("background-color", out var bc) ? bc : css.TryGetValue("background", out var b) ? b : node.GetAttributeValue("bgcolor", "");
            return CssColor.TryParse(value, out var c) ? c : null;
        }

        /// <summary>A first-line indent ("text-indent:2em", the usual Chinese paragraph start) as ideographic spaces.</summary>
        private static string? TextIndent(Dictionary<string, string> css, float fontSize)
        {
            if (!css.TryGetValue("text-indent", out var value) || CssLength.FontSize(value, fontSize) is not float px) return null;
            // The width is turned into whole characters: 2em at 16px is 32px and gives 2 spaces,
            // and 30px also rounds to 2. More than 8 are cut to 8.
            var ems = (int)Math.Round(px / fontSize);
            return ems <= 0 ? null : new string('\u3000', Math.Min(ems, 8));
        }

        /// <summary>
        /// Maps the font tag's sizes 1 to 7 to pixels. Signed values count from 3, not from the
        /// surrounding size: "+1" is 4 and gives 18, "-2" is 1 and gives 10. "9" is held at 7 and
        /// gives 48.
        /// </summary>
        private static float? FontTagSize(string value, float parent)
        {
            value = value.Trim();
            if (value.Length == 0) return null;
            int n;
            if (value[0] is '+' or '-')
            {
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var delta)) return null;
                n = 3 + delta;
            }
            else if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out n)) return null;
            n = Math.Clamp(n, 1, 7);
            return n switch { 1 => 10, 2 => 13, 3 => 16, 4 => 18, 5 => 24, 6 => 32, _ => 48 };
        }

        /// <summary>
        /// The three bullets repeat with depth, so depth 4 looks like depth 1.
        /// </summary>
        private static string Bullet(int depth) => (depth % 3) switch { 1 => "•", 2 => "◦", _ => "▪" };

        /// <summary>
        /// The type is compared case-sensitively, because "a" and "A" ask for different letters. An
        /// unknown type falls back to digits.
        /// </summary>
        private static string Number(int n, string type)
        {
            switch (type)
            {
                case "a": return Letters(n).ToLowerInvariant();
                case "A": return Letters(n);
                case "i": return Roman(n).ToLowerInvariant();
                case "I": return Roman(n);
                default: return n.ToString(CultureInfo.InvariantCulture);
            }
        }

        /// <summary>
        /// Counts A to Z, then AA, AB and so on. This system has no zero, hence the decrement
        /// before each digit: 28 becomes 27, giving B and leaving 1, which becomes 0 and gives A,
        /// so "AB". Zero and negative numbers are written as digits.
        /// </summary>
        private static string Letters(int n)
        {
            if (n <= 0) return n.ToString(CultureInfo.InvariantCulture);
            var sb = new StringBuilder();
            while (n > 0)
            {
                n--;
                sb.Insert(0, (char)('A' + n % 26));
                n /= 26;
            }
            return sb.ToString();
        }

        /// <summary>
        /// Takes the largest value that still fits, with pairs such as IV in the table so that no
        /// symbol stands four times: 14 gives X, then IV. Numbers outside 1 to 3999 are written as
        /// digits.
        /// </summary>
        private static string Roman(int n)
        {
            if (n <= 0 || n >= 4000) return n.ToString(CultureInfo.InvariantCulture);
            var values = new[] { 1000, 900, 500, 400, 100, 90, 50, 40, 10, 9, 5, 4, 1 };
            var symbols = new[] { "M", "CM", "D", "CD", "C", "XC", "L", "XL", "X", "IX", "V", "IV", "I" };
            var sb = new StringBuilder();
            for (int i = 0; i < values.Length; i++)
                while (n >= values[i]) { sb.Append(symbols[i]); n -= values[i]; }
            return sb.ToString();
        }

        /// <summary>
        /// Used for titles and alternative text. Unlike AppendText it also collapses no-break
        /// spaces. Whitespace at either end is not written, since a space is added just before a
        /// character that follows earlier text.
        /// </summary>
        private static string CollapseSpaces(string text)
        {
            var sb = new StringBuilder(text.Length);
            bool space = false;
            foreach (var c in text)
            {
                if (char.IsWhiteSpace(c)) { space = true; continue; }
                if (space && sb.Length > 0) sb.Append(' ');
                space = false;
                sb.Append(c);
            }
            return sb.ToString();
        }
    }

    /// <summary>The declarations of a style attribute, property names in lower case.</summary>
    internal static class InlineCss
    {
        // Most elements have no style: they share one empty table, which nobody writes to.
        private static readonly Dictionary<string, string> None = new(StringComparer.OrdinalIgnoreCase);

        /// <summary>
        /// Splits a style attribute into names and values; a repeated property keeps its last
        /// value. Callers must treat the result as read-only, because elements without a style get
        /// the shared empty table.
        /// </summary>
        public static Dictionary<string, string> Parse(string style)
        {
            if (string.IsNullOrWhiteSpace(style)) return None;
            var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var decl in style.Split(';'))
            {
                // Splits at the first colon, since a value may contain colons itself. A
                // declaration with no colon, or with nothing before it, is skipped.
                var colon = decl.IndexOf(':');
                if (colon <= 0) continue;
                var name = decl[..colon].Trim().ToLowerInvariant();
                var value = decl[(colon + 1)..].Trim();
                // The mark is cut off and gives no priority, so "red !important" is stored as
                // "red".
                var important = value.IndexOf("!important", StringComparison.OrdinalIgnoreCase);
                if (important >= 0) value = value[..important].Trim();
                if (name.Length > 0 && value.Length > 0) result[name] = value;
            }
            return result;
        }
    }

    /// <summary>CSS font sizes in pixels.</summary>
    internal static class CssLength
    {
        /// <summary>
        /// Returns pixels, or null for a value it cannot use. The parent is the size that em,
        /// percent, "smaller" and "larger" refer to; for a text indent the caller passes the
        /// paragraph's own size.
        /// </summary>
        public static float? FontSize(string value, float parent)
        {
            value = value.Trim().ToLowerInvariant();
            switch (value)
            {
                case "xx-small": return 9;
                case "x-small": return 10;
                case "small": return 13;
                case "medium": return 16;
                case "large": return 18;
                case "x-large": return 24;
                case "xx-large": return 32;
                case "xxx-large": return 48;
                case "smaller": return parent / 1.2f;
                case "larger": return parent * 1.2f;
            }
            int i = 0;
            while (i < value.Length && (char.IsDigit(value[i]) || value[i] == '.')) i++;
            // With no digit or dot at the start there is nothing to read, so a negative size or a
            // word such as "inherit" gives null.
            if (i == 0 || !float.TryParse(value.AsSpan(0, i), NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return null;
            var unit = value[i..].Trim();
            // With a parent of 16, "12pt" gives 16, and "1.5em" and "150%" both give 24. Unknown
            // units give null instead of being read as pixels.
            float? px = unit switch
            {
                "" or "px" => n,
                "pt" => n * 4f / 3f,
                "em" => n * parent,
                "rem" => n * HtmlPageParser.BaseFontSize,
                "%" => n * parent / 100f,
                "vw" or "vh" => null,
                _ => null,
            };
            // Sizes of zero or less and above 400 are refused, so the inherited size stays in
            // force.
            if (px is float p && (p <= 0 || p > 400)) return null;
            return px;
        }
    }

    /// <summary>CSS colour values as "#RRGGBB" (or "#RRGGBBAA" when not opaque).</summary>
    public static class CssColor
    {
        /// <summary>
        /// Looked up without regard to case. The values have the form TryHex produces, so equal
        /// colours compare as equal strings in run styles.
        /// </summary>
        private static readonly Dictionary<string, string> Named = new(StringComparer.OrdinalIgnoreCase)
        {
            ["black"] = "#000000", ["white"] = "#FFFFFF", ["red"] = "#FF0000", ["green"] = "#008000",
            ["blue"] = "#0000FF", ["yellow"] = "#FFFF00", ["orange"] = "#FFA500", ["purple"] = "#800080",
            ["gray"] = "#808080", ["grey"] = "#808080", ["silver"] = "#C0C0C0", ["maroon"] = "#800000",
            ["navy"] = "#000080", ["teal"] = "#008080", ["olive"] = "#808000", ["lime"] = "#00FF00",
            ["aqua"] = "#00FFFF", ["cyan"] = "#00FFFF", ["fuchsia"] = "#FF00FF", ["magenta"] = "#FF00FF",
            ["pink"] = "#FFC0CB", ["brown"] = "#A52A2A", ["darkred"] = "#8B0000", ["darkgreen"] = "#006400",
            ["darkblue"] = "#00008B", ["darkgray"] = "#A9A9A9", ["darkgrey"] = "#A9A9A9", ["lightgray"] = "#D3D3D3",
            ["lightgrey"] = "#D3D3D3", ["gold"] = "#FFD700", ["crimson"] = "#DC143C", ["indigo"] = "#4B0082",
            ["violet"] = "#EE82EE", ["tomato"] = "#FF6347", ["coral"] = "#FF7F50", ["steelblue"] = "#4682B4",
            ["royalblue"] = "#4169E1", ["dodgerblue"] = "#1E90FF", ["dimgray"] = "#696969", ["dimgrey"] = "#696969",
        };

        /// <summary>
        /// Tries a name, then hex digits, then the rgb and rgba forms. When it returns false, color
        /// is an empty string that callers must not use; other words, such as "transparent", end
        /// that way.
        /// </summary>
        public static bool TryParse(string? value, out string color)
        {
            color = "";
            if (string.IsNullOrWhiteSpace(value)) return false;
            var v = value.Trim();
            if (Named.TryGetValue(v, out var named)) { color = named; return true; }
            if (v.StartsWith('#')) return TryHex(v[1..], out color);
            if (v.StartsWith("rgb", StringComparison.OrdinalIgnoreCase))
            {
                var open = v.IndexOf('(');
                var close = v.LastIndexOf(')');
                if (open < 0 || close <= open) return false;
                // Commas, spaces and the slash all separate, so older and newer notations give the
                // same parts: "rgb(255 0 0 / 50%)" becomes 255, 0, 0 and 50%.
                var parts = v[(open + 1)..close].Split(new[] { ',', ' ', '/' }, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 3) return false;
                var rgb = new int[3];
                for (int i = 0; i < 3; i++)
                {
                    var p = parts[i];
                    if (p.EndsWith('%'))
                    {
                        if (!float.TryParse(p[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) return false;
                        // A percentage is scaled to 0–255, so 100% gives 255; values outside 0 to
                        // 100 are clamped first.
                        rgb[i] = (int)Math.Round(Math.Clamp(pct, 0, 100) * 2.55f);
                    }
                    else
                    {
                        if (!float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return false;
                        rgb[i] = (int)Math.Clamp(Math.Round(n), 0, 255);
                    }
                }
                color = $"#{rgb[0]:X2}{rgb[1]:X2}{rgb[2]:X2}";
                if (parts.Length >= 4)
                {
                    var a = parts[3];
                    float alpha;
                    // A percentage is divided by 100 inside the condition, so both forms leave
                    // alpha as a share. If the part cannot be read, the colour stays opaque.
                    if (a.EndsWith('%') ? float.TryParse(a[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out alpha) && (alpha /= 100f) >= -1
                                        : float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out alpha))
                    {
                        var ab = (int)Math.Round(Math.Clamp(alpha, 0, 1) * 255);
                        // Opaque colours keep the six-digit form. An alpha of 0.5 gives 127.5,
                        // rounded to 128, and appends "80".
                        if (ab < 255) color += ab.ToString("X2", CultureInfo.InvariantCulture);
                    }
                }
                return true;
            }
            return false;
        }

        /// <summary>
        /// Accepts 3, 6 or 8 digits without the "#" and returns them in upper case. Three digits
        /// are doubled, "f0a" giving "#FF00AA", and an 8-digit value ending in "ff" is shortened to
        /// 6 because it is opaque. Other lengths fail.
        /// </summary>
        private static bool TryHex(string hex, out string color)
        {
            color = "";
            foreach (var c in hex) if (!Uri.IsHexDigit(c)) return false;
            switch (hex.Length)
            {
                case 3:
                    color = $"#{hex[0]}{hex[0]}{hex[1]}{hex[1]}{hex[2]}{hex[2]}".ToUpperInvariant();
                    return true;
                case 6:
                    color = "#" + hex.ToUpperInvariant();
                    return true;
                case 8:
                    color = "#" + (hex.EndsWith("ff", StringComparison.OrdinalIgnoreCase) ? hex[..6] : hex).ToUpperInvariant();
                    return true;
                default:
                    return false;
            }
        }
    }
}
