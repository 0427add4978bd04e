using System.Net;
using System.Text;
using System.Xml.Linq;
using HtmlAgilityPack;

/// <summary>HTML (or XHTML) to plain text: line breaks where blocks and "br" are, runs of white space as one space.</summary>
public static class PlainTextParse
{
    /// <summary>Elements whose content is never shown.</summary>
    public static readonly HashSet<string> NonVisibleTags = new(StringComparer.Ordinal) { "script", "style" };

    /// <summary>Elements that flow inside a line; every other element is a block with a line break before and after.</summary>
    public static readonly HashSet<string> InlineTags = new(StringComparer.Ordinal)
    {
        "b", "big", "i", "small", "tt", "abbr", "acronym", "cite", "code", "dfn", "em", "kbd", "strong", "samp",
        "var", "a", "bdo", "br", "img", "map", "object", "q", "script", "span", "sub", "sup", "button", "input",
        "label", "select", "textarea",
    };

    private const string Crlf = "\r\n";

    /// <summary>
    /// The text of <paramref name="html"/> with "\r\n" where a "br" is and around each paragraph or division that
    /// starts with text; the source's own line breaks count as spaces, comments, scripts, styles and the head go.
    /// </summary>
    public static string FormatLineBreaks(string html)
    {
        var doc = new HtmlDocument();
        doc.LoadHtml(html.Replace("\r", "", StringComparison.Ordinal).Replace('\n', ' '));

        foreach (var node in SafeSelectNodes(doc, "//comment() | //script | //style | //head"))
            node.Remove();
        // Unwrapped with their content kept in place (nested ones included).
        foreach (var node in SafeSelectNodes(doc, "//span | //label"))
            node.ParentNode?.RemoveChild(node, keepGrandChildren: true);
        foreach (var node in SafeSelectNodes(doc, "//p | //div"))
        {
            var firstText = node.ChildNodes.FirstOrDefault(c => c.NodeType == HtmlNodeType.Text);
            if (firstText is null || firstText.OuterHtml.Trim().Length == 0 || node.ParentNode is null) continue;
            node.ParentNode.InsertBefore(doc.CreateTextNode(Crlf), node);
            node.ParentNode.InsertAfter(doc.CreateTextNode(Crlf), node);
        }
        foreach (var node in SafeSelectNodes(doc, "//br"))
            node.ParentNode?.ReplaceChild(doc.CreateTextNode(Crlf), node);
        return doc.DocumentNode.InnerText.Trim();
    }

    /// <summary>The plain text of a parsed HTML document; a "video" element is kept as its HTML on a line of its own.</summary>
    public static string ToPlainText(HtmlDocument doc)
    {
        var walk = new Walk();
        walk.Html(doc.DocumentNode);
        return walk.Text.ToString();
    }

    /// <summary>The plain text of a sequence of XML nodes (elements and text; absent and other nodes are skipped).</summary>
    public static string ToPlainText(IEnumerable<XNode?> nodes)
    {
        var walk = new Walk();
        foreach (var node in nodes) walk.Xml(node);
        return walk.Text.ToString();
    }

    /// <summary>A space that does not break: shown as one space each, never merged with its neighbours.</summary>
    public static bool IsHardSpace(char c) => c is '\u00A0' or '\u2007' or '\u202F';

    private static IEnumerable<HtmlNode> SafeSelectNodes(HtmlDocument doc, string xpath) =>
        doc.DocumentNode.SelectNodes(xpath)?.ToList() ?? (IEnumerable<HtmlNode>)Array.Empty<HtmlNode>();

    private sealed class Walk
    {
        public readonly StringBuilder Text = new();
        private ToPlainTextState _state = ToPlainTextState.StartLine;

        public void Html(HtmlNode node)
        {
            switch (node.NodeType)
            {
                case HtmlNodeType.Text:
                    Characters(WebUtility.HtmlDecode(((HtmlTextNode)node).Text));
                    return;
                case HtmlNodeType.Comment:
                    // Not shown, and no reason for a line break in the middle of a sentence.
                    return;
            }
            var name = node.Name.ToLowerInvariant();
            if (name == "video")
            {
                Text.Append(node.OuterHtml).AppendLine();
                return;
            }
            Element(name, () => { foreach (var child in node.ChildNodes) Html(child); });
        }

        public void Xml(XNode? node)
        {
            switch (node)
            {
                case XText text:
                    // The XML reader has already decoded the entities.
                    Characters(text.Value);
                    break;
                case XElement element:
                    Element(element.Name.LocalName.ToLowerInvariant(), () => { foreach (var child in element.Nodes()) Xml(child); });
                    break;
            }
        }

        private void Element(string name, Action children)
        {
            if (name == "br")
            {
                Text.AppendLine();
                _state = ToPlainTextState.StartLine;
                return;
            }
            if (NonVisibleTags.Contains(name)) return;
            if (InlineTags.Contains(name))
            {
                children();
                return;
            }
            EndLine();
            children();
            EndLine();
        }

        private void EndLine()
        {
            if (_state == ToPlainTextState.StartLine) return;
            Text.AppendLine();
            _state = ToPlainTextState.StartLine;
        }

        private void Characters(string text)
        {
            foreach (var c in text)
            {
                if (IsHardSpace(c))
                {
                    if (_state == ToPlainTextState.WhiteSpace) Text.Append(' ');
                    Text.Append(' ');
                    _state = ToPlainTextState.NotWhiteSpace;
                }
                else if (char.IsWhiteSpace(c))
                {
                    if (_state == ToPlainTextState.NotWhiteSpace) _state = ToPlainTextState.WhiteSpace;
                }
                else
                {
                    if (_state == ToPlainTextState.WhiteSpace) Text.Append(' ');
                    Text.Append(c);
                    _state = ToPlainTextState.NotWhiteSpace;
                }
            }
        }
    }
}
