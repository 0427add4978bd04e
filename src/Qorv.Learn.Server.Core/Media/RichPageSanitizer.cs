using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using HtmlAgilityPack;

namespace Qorv.Learn.Server.Media;

/// <summary>A rich page made safe, and what was taken out of it (for the editor's message).</summary>
public sealed record SanitizedPage(string Html, IReadOnlyList<string> Removed);

/// <summary>
/// Rebuilds a rich page (written in the console or pasted from a word processor) from an allow-list: known tags
/// with known attributes, a few style properties with plain values, links and pictures to http(s), the server's
/// own files or a picture as data. Everything else goes: scripts, event handlers, "javascript:" links, frames,
/// forms, style sheets, comments. The page is written anew from the parsed tree, so nothing the parser let
/// through unseen reaches the output; text is encoded.
/// </summary>
public static partial class RichPageSanitizer
{
    public const int MaxLength = 1_000_000;

    private static readonly HashSet<string> Tags = new(StringComparer.OrdinalIgnoreCase)
    {
        "p", "br", "h1", "h2", "h3", "h4", "h5", "h6", "strong", "b", "em", "i", "u", "s", "sub", "sup", "span", "div",
        "ul", "ol", "li", "blockquote", "pre", "code", "table", "thead", "tbody", "tfoot", "tr", "th", "td", "caption",
        "colgroup", "col", "img", "video", "source", "a", "hr", "figure", "figcaption",
    };

    private static readonly HashSet<string> Void = new(StringComparer.OrdinalIgnoreCase) { "br", "img", "hr", "col", "source" };

    // Dropped with everything inside them.
    private static readonly HashSet<string> Dropped = new(StringComparer.OrdinalIgnoreCase)
    {
        "script", "style", "iframe", "frame", "frameset", "object", "embed", "applet", "link", "meta", "base", "form", "input",
        "button", "textarea", "select", "option", "svg", "math", "template", "noscript", "head", "title", "xml", "audio", "canvas",
    };

    private static readonly HashSet<string> CommonAttributes = new(StringComparer.OrdinalIgnoreCase) { "style", "title" };

    private static readonly Dictionary<string, HashSet<string>> TagAttributes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["a"] = ["href"],
        ["img"] = ["src", "alt", "width", "height"],
        ["video"] = ["src", "poster", "controls", "width", "height"],
        ["source"] = ["src", "type"],
        ["td"] = ["colspan", "rowspan", "width", "align", "valign"],
        ["th"] = ["colspan", "rowspan", "width", "align", "valign"],
        ["col"] = ["span", "width"],
        ["table"] = ["width", "border", "cellpadding", "cellspacing"],
        ["ol"] = ["start", "type"],
        ["p"] = ["align"],
        ["div"] = ["align"],
    };

    private static readonly HashSet<string> UrlAttributes = new(StringComparer.OrdinalIgnoreCase) { "href", "src", "poster" };

    private static readonly HashSet<string> Styles = new(StringComparer.OrdinalIgnoreCase)
    {
        "color", "background-color", "font-size", "font-weight", "font-style", "font-family", "text-align", "text-decoration",
        "text-indent", "line-height", "letter-spacing", "vertical-align", "white-space", "list-style-type",
        "margin", "margin-top", "margin-right", "margin-bottom", "margin-left",
        "padding", "padding-top", "padding-right", "padding-bottom", "padding-left",
        "border", "border-top", "border-right", "border-bottom", "border-left", "border-color", "border-width", "border-style",
        "border-collapse", "width", "height", "max-width", "min-width",
    };

    public static SanitizedPage Sanitize(string? html)
    {
        html ??= "";
        if (html.Length > MaxLength) throw new MediaRefusedException($"页面内容过长（超过 {MaxLength / 10000} 万个字符）");
        var doc = new HtmlDocument { OptionFixNestedTags = true };
        doc.LoadHtml(html);
        var removed = new SortedSet<string>(StringComparer.Ordinal);
        var sb = new StringBuilder(html.Length);
        foreach (var node in doc.DocumentNode.ChildNodes) Write(node, sb, removed);
        return new SanitizedPage(sb.ToString().Trim(), removed.ToList());
    }

    private static void Write(HtmlNode node, StringBuilder sb, SortedSet<string> removed)
    {
        switch (node.NodeType)
        {
            case HtmlNodeType.Text:
                sb.Append(WebUtility.HtmlEncode(WebUtility.HtmlDecode(node.InnerText)));
                return;
            case HtmlNodeType.Comment:
                return; // comments (a word processor's conditional ones too) are not content
            case HtmlNodeType.Document:
                foreach (var c in node.ChildNodes) Write(c, sb, removed);
                return;
        }
        var name = node.Name.ToLowerInvariant();
        if (Dropped.Contains(name))
        {
            removed.Add($"<{name}>");
            return;
        }
        if (!Tags.Contains(name))
        {
            // An unknown wrapper (font, center, a word processor's o:p, html, body): its content stays.
            foreach (var c in node.ChildNodes) Write(c, sb, removed);
            return;
        }
        sb.Append('<').Append(name);
        foreach (var attribute in node.Attributes)
        {
            var key = attribute.Name.ToLowerInvariant();
            var value = WebUtility.HtmlDecode(attribute.Value ?? "");
            if (key.StartsWith("on", StringComparison.Ordinal)) { removed.Add($"{key} 事件属性"); continue; }
            var allowed = CommonAttributes.Contains(key) || (TagAttributes.TryGetValue(name, out var set) && set.Contains(key));
            if (!allowed) continue;
            if (UrlAttributes.Contains(key))
            {
                if (SafeUrl(value, picture: key != "href" && name is "img") is not { } url) { removed.Add($"{key}=\"{Short(value)}\" 链接"); continue; }
                value = url;
            }
            else if (key == "style")
            {
                value = SafeStyle(value, removed);
                if (value.Length == 0) continue;
            }
            else if (key is "width" or "height" or "colspan" or "rowspan" or "span" or "start" or "border" or "cellpadding" or "cellspacing")
            {
                if (!PlainSize().IsMatch(value)) continue;
            }
            else if (value.Length > 200) value = value[..200];
            sb.Append(' ').Append(key).Append("=\"").Append(WebUtility.HtmlEncode(value)).Append('"');
        }
        if (name == "a") sb.Append(" rel=\"noopener noreferrer\"");
        sb.Append('>');
        if (Void.Contains(name)) return;
        foreach (var c in node.ChildNodes) Write(c, sb, removed);
        sb.Append("</").Append(name).Append('>');
    }

    private static string Short(string s) => s.Length > 30 ? s[..30] + "…" : s;

    /// <summary>The address when it is http(s), mailto (links), a path or fragment of this server, or a picture as
    /// data; else null. Browsers ignore blanks and control characters inside a scheme, so they are taken out first.</summary>
    internal static string? SafeUrl(string raw, bool picture)
    {
        var url = raw.Trim();
        var compact = new string(url.Where(ch => !char.IsWhiteSpace(ch) && !char.IsControl(ch)).ToArray()).ToLowerInvariant();
        var colon = compact.IndexOf(':');
        var slash = compact.IndexOfAny(['/', '?', '#']);
        if (colon < 0 || (slash >= 0 && slash < colon)) return url.Length > 0 ? url : null; // relative: no scheme
        if (compact.StartsWith("http:", StringComparison.Ordinal) || compact.StartsWith("https:", StringComparison.Ordinal)) return url;
        if (!picture && compact.StartsWith("mailto:", StringComparison.Ordinal)) return url;
        if (picture && DataPicture().IsMatch(compact)) return url;
        return null;
    }

    private static string SafeStyle(string style, SortedSet<string> removed)
    {
        var kept = new List<string>();
        foreach (var declaration in style.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var colon = declaration.IndexOf(':');
            if (colon <= 0) continue;
            var property = declaration[..colon].Trim().ToLowerInvariant();
            var value = declaration[(colon + 1)..].Trim();
            if (!Styles.Contains(property)) continue;
            if (!PlainStyleValue().IsMatch(value) || value.Contains("url", StringComparison.OrdinalIgnoreCase)
                || value.Contains("expression", StringComparison.OrdinalIgnoreCase))
            {
                removed.Add($"样式 {property}");
                continue;
            }
            kept.Add($"{property}:{value}");
        }
        return string.Join(";", kept);
    }

    [GeneratedRegex(@"^\s*\d{1,5}(\.\d+)?\s*(%|px)?\s*$")]
    private static partial Regex PlainSize();

    // Colours, lengths, font names, keywords: letters, digits, blanks, # . , % - + ( ) and quotes; no backslash
    // escapes, no comments, no at-rules.
    [GeneratedRegex(@"^[\p{L}\p{N}\s#.,%+\-()""']{1,200}$")]
    private static partial Regex PlainStyleValue();

    [GeneratedRegex(@"^data:image/(png|jpeg|jpg|gif|webp);base64,[a-z0-9+/=]+$")]
    private static partial Regex DataPicture();
}
