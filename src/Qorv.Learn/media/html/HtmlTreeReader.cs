using System.Net;

namespace com.qorv.game
{
    /// <summary>
    /// Reads HTML text into a tree of <see cref="HtmlTreeNode"/> in one pass, repairing what editors
    /// and hand-written pages get wrong the way browsers do in the common cases: a paragraph ends
    /// where a block begins, a list item, cell, row or table section ends where the next one
    /// begins, an end tag closes what is still open inside its element, an end tag with nothing to
    /// close is dropped, and inline formatting left open ends with the block it was opened in (so
    /// unclosed tags never pile up over a long page). Script and style bodies are kept as raw
    /// text, never read as markup. The work is linear in the length of the text: every end tag
    /// looks down the open elements only as far as the nearest block.
    /// </summary>
    public static class HtmlTreeReader
    {
        /// <summary>Open elements deeper than this take no more children of their own: what follows goes into the deepest one.</summary>
        public const int MaxOpenDepth = 512;

        private static readonly HashSet<string> Void = new(StringComparer.Ordinal)
        {
            "area", "base", "br", "col", "embed", "hr", "img", "input", "link", "meta", "param", "source", "track", "wbr",
        };

        // Bodies read as raw text up to their own end tag.
        private static readonly HashSet<string> RawText = new(StringComparer.Ordinal)
        {
            "script", "style", "textarea", "title", "xmp", "iframe", "noembed", "noframes", "plaintext",
        };

        // Elements that end an open paragraph when they start.
        private static readonly HashSet<string> ClosesParagraph = new(StringComparer.Ordinal)
        {
            "address", "article", "aside", "blockquote", "center", "details", "dialog", "dir", "div", "dl",
            "fieldset", "figcaption", "figure", "footer", "form", "h1", "h2", "h3", "h4", "h5", "h6", "header",
            "hgroup", "hr", "main", "menu", "nav", "ol", "p", "pre", "section", "summary", "table", "ul", "li", "dd", "dt",
        };

        // Block-level and structural elements: an end tag of an inline element does not reach past them.
        private static readonly HashSet<string> Special = new(StringComparer.Ordinal)
        {
            "address", "article", "aside", "blockquote", "body", "caption", "center", "dd", "details", "dialog", "dir",
            "div", "dl", "dt", "fieldset", "figcaption", "figure", "footer", "form", "h1", "h2", "h3", "h4", "h5", "h6",
            "header", "hgroup", "html", "li", "main", "menu", "nav", "ol", "p", "pre", "section", "summary", "table",
            "tbody", "td", "tfoot", "th", "thead", "tr", "ul", "button", "object", "select", "template", "video", "audio",
        };

        // Where a search for an open element stops: what is inside a cell or a table is its own world.
        private static readonly HashSet<string> Scope = new(StringComparer.Ordinal)
        {
            "html", "table", "td", "th", "caption", "template", "object", "button", "marquee", "applet",
        };

        private static readonly HashSet<string> TableScope = new(StringComparer.Ordinal) { "html", "table", "template" };

        private static readonly string[] Headings = { "h1", "h2", "h3", "h4", "h5", "h6" };

        /// <summary>The tree of <paramref name="html"/> under a "#document" node, and the text of its first title element.</summary>
        public static HtmlTreeNode Read(string? html, out string? title)
        {
            var builder = new Builder(null);
            Tokenize(html ?? "", builder);
            builder.Finish();
            title = builder.Title;
            return builder.Document;
        }

        /// <summary>Reads <paramref name="html"/> into <paramref name="sink"/> a finished top-level piece at a time (see <see cref="IHtmlTreeSink"/>).</summary>
        public static void Read(string? html, IHtmlTreeSink sink, out string? title)
        {
            var builder = new Builder(sink);
            Tokenize(html ?? "", builder);
            builder.Finish();
            title = builder.Title;
        }

        // Called once per page with a loop over all of it: compiled fully optimised at once, since
        // the runtime's first, quick code for such a loop ran the read of a 1 MB page 2-3 times slower.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        private static void Tokenize(string s, Builder b)
        {
            int i = 0, n = s.Length, textStart = 0;
            while (i < n)
            {
                int lt = s.IndexOf('<', i);
                if (lt < 0) break;
                if (lt + 1 >= n) { i = n; break; }
                char c = s[lt + 1];
                if (char.IsAsciiLetter(c))
                {
                    b.Text(s, textStart, lt);
                    i = ReadStartTag(s, lt + 1, b, out var rawName);
                    if (rawName != null) i = ReadRawText(s, i, rawName, b);
                    textStart = i;
                }
                else if (c == '/' && lt + 2 < n && char.IsAsciiLetter(s[lt + 2]))
                {
                    b.Text(s, textStart, lt);
                    int end = lt + 2;
                    while (end < n && !IsSpace(s[end]) && s[end] != '>' && s[end] != '/') end++;
                    b.EndTag(s.Substring(lt + 2, end - lt - 2).ToLowerInvariant());
                    int gt = s.IndexOf('>', end);
                    i = textStart = gt < 0 ? n : gt + 1;
                }
                else if (c == '!' || c == '?' || c == '/')
                {
                    // Comments, doctypes, processing instructions and "</>": nothing to show.
                    b.Text(s, textStart, lt);
                    int close;
                    if (c == '!' && string.CompareOrdinal(s, lt, "<!--", 0, 4) == 0)
                    {
                        close = s.IndexOf("-->", lt + 4, StringComparison.Ordinal);
                        close = close < 0 ? n : close + 3;
                    }
                    else
                    {
                        close = s.IndexOf('>', lt + 2);
                        close = close < 0 ? n : close + 1;
                    }
                    i = textStart = close;
                }
                else i = lt + 1; // a lone '<' is text
            }
            b.Text(s, textStart, n);
        }

        /// <summary>Reads a start tag from its name at <paramref name="i"/>; returns the index after it. A raw-text element gives its name.</summary>
        private static int ReadStartTag(string s, int i, Builder b, out string? rawName)
        {
            int n = s.Length;
            int nameStart = i;
            while (i < n && !IsSpace(s[i]) && s[i] != '>' && s[i] != '/') i++;
            var name = s.Substring(nameStart, i - nameStart).ToLowerInvariant();
            List<(string, string)>? attributes = null;
            bool selfClosing = false;
            while (i < n)
            {
                while (i < n && (IsSpace(s[i]) || (s[i] == '/' && (i + 1 >= n || s[i + 1] != '>')))) i++;
                if (i >= n) break;
                if (s[i] == '>') { i++; break; }
                if (s[i] == '/') { selfClosing = true; i += 2; break; }
                int an = i;
                while (i < n && !IsSpace(s[i]) && s[i] != '>' && s[i] != '=' && !(s[i] == '/' && i + 1 < n && s[i + 1] == '>')) i++;
                if (i == an) i++; // a stray '=' starts no name
                var attrName = s.Substring(an, i - an).ToLowerInvariant();
                while (i < n && IsSpace(s[i])) i++;
                string value = "";
                if (i < n && s[i] == '=')
                {
                    i++;
                    while (i < n && IsSpace(s[i])) i++;
                    if (i < n && (s[i] == '"' || s[i] == '\''))
                    {
                        char q = s[i];
                        int close = s.IndexOf(q, i + 1);
                        if (close < 0) close = n;
                        value = Decode(s, i + 1, close);
                        i = Math.Min(n, close + 1);
                    }
                    else
                    {
                        int vs = i;
                        while (i < n && !IsSpace(s[i]) && s[i] != '>') i++;
                        value = Decode(s, vs, i);
                    }
                }
                if (attrName.Length > 0 && attrName != "=") (attributes ??= new()).Add((attrName, value));
            }
            b.StartTag(name, attributes?.ToArray() ?? Array.Empty<(string, string)>(), selfClosing);
            rawName = !selfClosing && RawText.Contains(name) ? name : null;
            return i;
        }

        /// <summary>The body of a script, style or similar element up to its end tag (or the end of the text).</summary>
        private static int ReadRawText(string s, int i, string name, Builder b)
        {
            int n = s.Length;
            int at = i;
            while (true)
            {
                int close = name == "plaintext" ? -1 : s.IndexOf("</", at, StringComparison.Ordinal);
                if (close < 0)
                {
                    b.RawText(name, s, i, n);
                    b.EndTag(name);
                    return n;
                }
                int after = close + 2 + name.Length;
                if (after <= n && string.Compare(s, close + 2, name, 0, name.Length, StringComparison.OrdinalIgnoreCase) == 0 &&
                    (after == n || IsSpace(s[after]) || s[after] == '>' || s[after] == '/'))
                {
                    b.RawText(name, s, i, close);
                    b.EndTag(name);
                    int gt = s.IndexOf('>', after);
                    return gt < 0 ? n : gt + 1;
                }
                at = close + 2;
            }
        }

        private static bool IsSpace(char c) => c is ' ' or '\t' or '\n' or '\r' or '\f';

        private static string Decode(string s, int start, int end)
        {
            if (end <= start) return "";
            var raw = s.Substring(start, end - start);
            return raw.Contains('&') ? WebUtility.HtmlDecode(raw) : raw;
        }

        /// <summary>Builds the tree from tags and text as they come.</summary>
        private sealed class Builder(IHtmlTreeSink? sink)
        {
            public readonly HtmlTreeNode Document = HtmlTreeNode.Element("#document", Array.Empty<(string, string)>());
            private readonly List<HtmlTreeNode> _open = new();
            public string? Title;
            // Handing over to a sink: the html and body elements open at the bottom of the stack, and
            // the top-level element still open (handed over when it closes).
            private int _containers;
            private HtmlTreeNode? _pendingTop;

            private HtmlTreeNode Current => _open.Count > 0 ? _open[^1] : Document;

            /// <summary>Puts a new node in the tree (under the current element, or to the sink at the top) and opens it when <paramref name="opens"/>.</summary>
            private void Add(HtmlTreeNode node, bool opens)
            {
                if (sink != null && _open.Count == _containers)
                {
                    if (opens && node.Name is "html" or "body")
                    {
                        _open.Add(node);
                        _containers++;
                        sink.Enter(node);
                    }
                    else if (opens)
                    {
                        _open.Add(node);
                        _pendingTop = node;
                    }
                    else sink.Node(node);
                    return;
                }
                Current.Append(node);
                if (opens) _open.Add(node);
            }

            /// <summary>Closes the open elements from <paramref name="index"/> up; a top-level element that closes goes to the sink.</summary>
            private void PopFrom(int index)
            {
                _open.RemoveRange(index, _open.Count - index);
                if (_pendingTop != null && _open.Count <= _containers)
                {
                    var done = _pendingTop;
                    _pendingTop = null;
                    sink!.Node(done);
                }
            }

            /// <summary>The end of the text: whatever is still open is finished.</summary>
            public void Finish()
            {
                PopFrom(Math.Min(_containers, _open.Count));
                for (int i = _containers - 1; i >= 0; i--) sink!.Leave(_open[i]);
                _open.Clear();
                _containers = 0;
            }

            public void Text(string s, int start, int end)
            {
                if (end > start) Add(HtmlTreeNode.TextNode(Decode(s, start, end)), opens: false);
            }

            public void RawText(string name, string s, int start, int end)
            {
                if (end <= start) return;
                // A title's text is read with its entities; a script's or a style's is kept as written.
                var text = name is "title" or "textarea" ? Decode(s, start, end) : s.Substring(start, end - start);
                if (name == "title" && Title == null) Title = text;
                Add(HtmlTreeNode.TextNode(text), opens: false);
            }

            public void StartTag(string name, (string, string)[] attributes, bool selfClosing)
            {
                if (ClosesParagraph.Contains(name)) CloseInScope("p", Scope, stopAtSpecial: false);
                switch (name)
                {
                    case "li":
                        CloseListItem("li", "ul", "ol", "menu");
                        break;
                    case "dd":
                    case "dt":
                        CloseListItem("dd", "dl");
                        CloseListItem("dt", "dl");
                        break;
                    case "h1": case "h2": case "h3": case "h4": case "h5": case "h6":
                        if (_open.Count > _containers && Array.IndexOf(Headings, _open[^1].Name) >= 0) PopFrom(_open.Count - 1);
                        break;
                    case "tr":
                        CloseInScope("tr", TableScope, stopAtSpecial: false);
                        break;
                    case "td":
                    case "th":
                        if (!CloseInScope("td", TableScope, stopAtSpecial: false)) CloseInScope("th", TableScope, stopAtSpecial: false);
                        // A cell written straight into a table gets the row it implies.
                        if (Current.Name is "table" or "tbody" or "thead" or "tfoot") StartTag("tr", Array.Empty<(string, string)>(), false);
                        break;
                    case "thead":
                    case "tbody":
                    case "tfoot":
                        if (!CloseInScope("tbody", TableScope, false) && !CloseInScope("thead", TableScope, false)) CloseInScope("tfoot", TableScope, false);
                        break;
                    case "a":
                        CloseInScope("a", Scope, stopAtSpecial: true);
                        break;
                    case "option":
                        if (_open.Count > _containers && _open[^1].Name == "option") PopFrom(_open.Count - 1);
                        break;
                }
                Add(HtmlTreeNode.Element(name, attributes), opens: !selfClosing && !Void.Contains(name) && _open.Count < MaxOpenDepth);
            }

            public void EndTag(string name)
            {
                switch (name)
                {
                    case "br":
                        Add(HtmlTreeNode.Element("br", Array.Empty<(string, string)>()), opens: false);
                        return;
                    case "html":
                    case "body":
                        return;
                    case "li":
                        CloseListItem("li", "ul", "ol", "menu");
                        return;
                    case "dd":
                    case "dt":
                        CloseListItem(name, "dl");
                        return;
                    case "tr": case "td": case "th": case "tbody": case "thead": case "tfoot": case "table": case "caption":
                        CloseInScope(name, TableScope, stopAtSpecial: false);
                        return;
                    case "h1": case "h2": case "h3": case "h4": case "h5": case "h6":
                        // Any heading's end tag closes the open heading, as browsers do.
                        for (int i = _open.Count - 1; i >= 0; i--)
                        {
                            var open = _open[i].Name;
                            if (Array.IndexOf(Headings, open) >= 0) { PopFrom(i); return; }
                            if (Scope.Contains(open)) return;
                        }
                        return;
                }
                // An inline element's end tag does not close a block opened inside it; a block's closes what is open in it.
                CloseInScope(name, Scope, stopAtSpecial: !Special.Contains(name));
            }

            /// <summary>Closes the nearest open <paramref name="name"/> and everything opened inside it; false when none is in reach.</summary>
            private bool CloseInScope(string name, HashSet<string> scope, bool stopAtSpecial)
            {
                for (int i = _open.Count - 1; i >= 0; i--)
                {
                    var open = _open[i].Name;
                    if (open == name)
                    {
                        PopFrom(i);
                        return true;
                    }
                    if (scope.Contains(open) || (stopAtSpecial && Special.Contains(open))) return false;
                }
                return false;
            }

            /// <summary>Closes an open list item (or term) up to its own list; a nested list's item is not reached from outside it.</summary>
            private void CloseListItem(string name, params string[] lists)
            {
                for (int i = _open.Count - 1; i >= 0; i--)
                {
                    var open = _open[i].Name;
                    if (open == name)
                    {
                        PopFrom(i);
                        return;
                    }
                    if (Array.IndexOf(lists, open) >= 0 || Scope.Contains(open)) return;
                }
            }
        }
    }
}
