using System.Text;
using System.Text.RegularExpressions;

namespace com.qorv.game
{
    /// <summary>
    /// The rules of a page's &lt;style&gt; elements, for the properties the renderer knows. Simple
    /// selectors only: an element, a class, an id, or a compound of them (p.note, #top.wide), and
    /// descendants of those (div.box p); a list separated by commas. A rule with anything else (a
    /// child or sibling combinator, an attribute, a pseudo-class) is left out; so are at-rules
    /// (@media, @font-face) and their blocks. The declarations an element gets are those of every
    /// matching rule, the more specific over the less, the later over the earlier; its own style
    /// attribute over them all.
    /// </summary>
    public sealed class HtmlStyleSheet
    {
        /// <summary>One element as selectors see it.</summary>
        public readonly record struct Element(string Name, string? Id, string[] Classes);

        private sealed record Compound(string? Name, string? Id, string[] Classes)
        {
            public bool Matches(in Element e)
            {
                if (Name != null && Name != e.Name) return false;
                if (Id != null && !string.Equals(Id, e.Id, StringComparison.Ordinal)) return false;
                foreach (var c in Classes)
                    if (Array.IndexOf(e.Classes, c) < 0) return false;
                return true;
            }
        }

        private sealed record Rule(Compound[] Selector, int Specificity, int Order, Dictionary<string, string> Declarations);

        private readonly List<Rule> _rules = new();

        public static readonly HtmlStyleSheet Empty = new();

        public bool IsEmpty => _rules.Count == 0;

        private static readonly Regex StyleElement = new(@"<style\b[^>]*>(.*?)(?:</style\s*>|$)",
            RegexOptions.IgnoreCase | RegexOptions.Singleline | RegexOptions.CultureInvariant, TimeSpan.FromSeconds(2));

        /// <summary>The rules of every &lt;style&gt; element of <paramref name="html"/>, wherever they stand.</summary>
        public static HtmlStyleSheet FromPage(string? html)
        {
            if (string.IsNullOrEmpty(html) || html.IndexOf("<style", StringComparison.OrdinalIgnoreCase) < 0) return Empty;
            var sheet = new HtmlStyleSheet();
            foreach (Match m in StyleElement.Matches(html)) sheet.Add(m.Groups[1].Value);
            return sheet.IsEmpty ? Empty : sheet;
        }

        /// <summary>Adds the rules of one style sheet's text.</summary>
        public void Add(string css)
        {
            var text = StripComments(css);
            var i = 0;
            while (i < text.Length)
            {
                var open = text.IndexOf('{', i);
                if (open < 0) break;
                var prelude = text[i..open].Trim();
                var close = MatchingBrace(text, open);
                var body = text[(open + 1)..Math.Max(open + 1, close)];
                i = close < 0 ? text.Length : close + 1;
                // An at-rule (its block may hold rules of its own: they are for other media or fonts).
                if (prelude.StartsWith('@')) continue;
                var declarations = InlineCss.Parse(body);
                if (declarations.Count == 0) continue;
                foreach (var part in prelude.Split(','))
                    if (ParseSelector(part.Trim()) is { } selector)
                        _rules.Add(new Rule(selector, Specificity(selector), _rules.Count, declarations));
            }
        }

        /// <summary>
        /// The declarations the rules give <paramref name="element"/>, whose ancestors are
        /// <paramref name="ancestors"/> (outermost first), with <paramref name="inline"/> (its style
        /// attribute) over them.
        /// </summary>
        public Dictionary<string, string> Apply(IReadOnlyList<Element> ancestors, in Element element, Dictionary<string, string> inline)
        {
            if (_rules.Count == 0) return inline;
            Dictionary<string, string>? result = null;
            var matching = new List<Rule>();
            foreach (var r in _rules)
                if (Matches(r.Selector, ancestors, element)) matching.Add(r);
            foreach (var rule in matching.OrderBy(r => r.Specificity).ThenBy(r => r.Order))
            {
                result ??= new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var (k, v) in rule.Declarations) result[k] = v;
            }
            if (result == null) return inline;
            foreach (var (k, v) in inline) result[k] = v;
            return result;
        }

        private static bool Matches(Compound[] selector, IReadOnlyList<Element> ancestors, in Element element)
        {
            if (!selector[^1].Matches(element)) return false;
            // The rest, right to left, each on some ancestor further out than the last.
            var at = ancestors.Count - 1;
            for (var s = selector.Length - 2; s >= 0; s--)
            {
                while (at >= 0 && !selector[s].Matches(ancestors[at])) at--;
                if (at < 0) return false;
                at--;
            }
            return true;
        }

        private static readonly Regex CompoundPart = new(@"^(?<name>[a-z][a-z0-9-]*|\*)?(?<rest>(?:[.#][A-Za-z_][A-Za-z0-9_-]*)*)$",
            RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

        private static Compound[]? ParseSelector(string text)
        {
            if (text.Length == 0) return null;
            var parts = text.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            var result = new Compound[parts.Length];
            for (var p = 0; p < parts.Length; p++)
            {
                var m = CompoundPart.Match(parts[p]);
                if (!m.Success || parts[p].Length == 0) return null;
                var name = m.Groups["name"].Success && m.Groups["name"].Value is { Length: > 0 } n && n != "*" ? n.ToLowerInvariant() : null;
                string? id = null;
                var classes = new List<string>();
                foreach (Match piece in Regex.Matches(m.Groups["rest"].Value, @"[.#][A-Za-z_][A-Za-z0-9_-]*", RegexOptions.None, TimeSpan.FromSeconds(1)))
                {
                    if (piece.Value[0] == '#') id = piece.Value[1..];
                    else classes.Add(piece.Value[1..]);
                }
                result[p] = new Compound(name, id, classes.ToArray());
            }
            return result;
        }

        private static int Specificity(Compound[] selector) =>
            selector.Sum(c => (c.Id != null ? 10000 : 0) + c.Classes.Length * 100 + (c.Name != null ? 1 : 0));

        private static int MatchingBrace(string text, int open)
        {
            var depth = 0;
            for (var i = open; i < text.Length; i++)
            {
                if (text[i] == '{') depth++;
                else if (text[i] == '}' && --depth == 0) return i;
            }
            return -1;
        }

        private static string StripComments(string css)
        {
            if (!css.Contains("/*", StringComparison.Ordinal)) return css;
            var sb = new StringBuilder(css.Length);
            var i = 0;
            while (i < css.Length)
            {
                var start = css.IndexOf("/*", i, StringComparison.Ordinal);
                if (start < 0) { sb.Append(css, i, css.Length - i); break; }
                sb.Append(css, i, start - i);
                var end = css.IndexOf("*/", start + 2, StringComparison.Ordinal);
                i = end < 0 ? css.Length : end + 2;
            }
            return sb.ToString();
        }
    }
}
