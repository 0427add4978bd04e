/*
 * Reads an HTML string into an HtmlPage and holds the style and length rules used on the way.
 * Parse collects the style sheets, lets the tree reader feed a Walker that writes the blocks, and
 * then adds the title. For each element the Walker calls ApplyElement and ApplyCss to derive a run
 * style from the inherited one, and smaller helpers for alignment, lengths, borders and list
 * markers. These helpers keep no state: a value they cannot read comes back as null or leaves the
 * inherited one in place.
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
    public static partial class HtmlPageParser
    {
        /// <summary>The CSS pixel size of body text.</summary>
        public const float BaseFontSize = 16f;

        /// <summary>What stands in place of a frame or an embedded object the page cannot show.</summary>
        public const string EmbeddedPlaceholder = "［此处的嵌入内容无法显示］";

        /// <summary>
        /// These names are in Skipped as well: Walk tests this set first and writes a placeholder,
        /// while FlatText knows only Skipped and drops them.
        /// </summary>
        private static readonly HashSet<string> Embedded = new(StringComparer.OrdinalIgnoreCase) { "iframe", "object", "embed" };

        private static readonly HashSet<string> Skipped = new(StringComparer.OrdinalIgnoreCase)
        {
            "script", "style", "head", "noscript", "template", "iframe", "object", "embed", "svg",
            "canvas", "audio", "map", "button", "input", "select", "textarea", "colgroup", "title",
        };

        /// <summary>
        /// Elements that start and end a paragraph of their own. A form is among them, so its text
        /// is read and only the controls named in Skipped are left out. Table parts get here only
        /// outside a table, and table itself has its own case in WalkElement.
        /// </summary>
        private static readonly HashSet<string> Blocks = new(StringComparer.OrdinalIgnoreCase)
        {
            "p", "div", "section", "article", "header", "footer", "main", "nav", "aside", "address",
            "figure", "figcaption", "center", "dl", "dt", "dd", "form", "fieldset", "details", "summary",
            "table", "thead", "tbody", "tfoot", "caption", "body", "html",
        };

        // Heading sizes relative to body text, tuned for a phone screen rather than a desktop page.
        private static readonly float[] HeadingScale = { 1.5f, 1.3f, 1.15f, 1.05f, 1f, 0.9f };

        public static HtmlPage Parse(string? html)
        {
            // The reader hands each finished top-level piece over as it goes, so a long page's tree is never held whole.
            var blocks = new HtmlPage();
            // A page's style sheets hold for all of it, wherever they stand (editors put them anywhere).
            var walker = new Walker(blocks, sheet: HtmlStyleSheet.FromPage(html));
            // The SVG step runs on the markup before it is read, because svg is in Skipped and the
            // walker would drop such drawings.
            HtmlTreeReader.Read(html is null ? null : InlineSvg.ToPictures(html), walker, out var titleText);
            walker.Flush();
            var title = titleText is null ? null : CollapseSpaces(titleText).Trim();
            // Built after the read, since the title is known only then; a blank title becomes
            // null.
            var page = new HtmlPage { Title = string.IsNullOrEmpty(title) ? null : title };
            page.Blocks.AddRange(blocks.Blocks);
            return page;
        }

        /// <summary>The inherited inline state: the run style and the current font size.</summary>
        private readonly record struct Inline(HtmlTextStyle Style, float Size);

        /// <summary>
        /// Immutable, so the Walker changes it with a copy and restores it by putting the old
        /// reference back. Pre is separate from Kind because a list item inside preformatted text
        /// has its own kind but still keeps its spaces.
        /// </summary>
        private sealed record BlockContext(HtmlBlockKind Kind, int HeadingLevel, int Indent, string? Marker, HtmlAlign Align, bool Pre, int Quote = 0)
        {
            public static readonly BlockContext Root = new(HtmlBlockKind.Paragraph, 0, 0, null, HtmlAlign.Left, false);
        }

        /// <summary>
        /// A class, not a record like the context, because the items of one list advance the same
        /// Next counter through the stack.
        /// </summary>
        private sealed class ListContext
        {
            public bool Ordered;
            public int Next = 1;
            public string Type = "1";
            public int Depth;
        }


        /// <summary>
        /// Adds the effect of the tag alone, before any CSS. Small and big divide and multiply by
        /// 1.2, so one inside the other cancels out: 16 becomes 19.2 and then 16 again. A link
        /// without an address keeps the one around it, and unknown names change nothing.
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
                    size = size / 1.2f;
                    break;
                case "sup":
                    s = s with { Superscript = true, Subscript = false };
                    break;
                case "sub":
                    s = s with { Subscript = true, Superscript = false };
                    break;
                case "big":
                    size = size * 1.2f;
                    break;
                case "a":
                    var href = node.GetAttributeValue("href", "");
                    href = href.Trim();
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
        /// Lays the declarations over a style that already has the tag's effect. parentSize is the
        /// size around the element, handed on for relative font sizes. The font shorthand is read
        /// last, so what it sets wins over the single properties.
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
                // Numbers from 600 up are bold and lower ones are not, so 500 takes inherited bold
                // away. Other words leave the weight as it was.
                if (fw is "bold" or "bolder" || (int.TryParse(fw, out var w) && w >= 600)) s = s with { Bold = true };
                else if (fw is "normal" or "lighter" || int.TryParse(fw, out _)) s = s with { Bold = false };
            }
            if (css.TryGetValue("font-style", out var fst))
            {
                fst = fst.Trim().ToLowerInvariant();
                if (fst.StartsWith("italic") || fst.StartsWith("oblique")) s = s with { Italic = true };
                else if (fst == "normal") s = s with { Italic = false };
            }
            var deco = css.TryGetValue("text-decoration-line", out var tdl) ? tdl : css.TryGetValue("text-decoration", out var td) ? td : null;
            if (deco != null)
            {
                if (deco.Contains("underline", StringComparison.OrdinalIgnoreCase)) s = s with { Underline = true };
                else if (deco.Contains("none", StringComparison.OrdinalIgnoreCase)) s = s with { Underline = false };
            }
            if (css.TryGetValue("font", out var font))
            {
                // The shorthand: pick out weight, style and a size token ("bold 18px serif").
                foreach (var part in font.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    // The part after a slash is the line height, so "18px/1.5" is read as "18px".
                    // Words that are no weight, style or size, such as font names, are passed
                    // over.
                    var p = part.ToLowerInvariant();
                    if (p is "bold" or "bolder" or "600" or "700" or "800" or "900") s = s with { Bold = true };
                    else if (p is "italic" or "oblique") s = s with { Italic = true };
                    else if (char.IsDigit(p[0]) && CssLength.FontSize(p.Split('/')[0], parentSize) is float fpx) size = fpx;
                }
            }
            return new Inline(s with { Size = size }, size);
        }

        /// <summary>
        /// Tries CSS, then the align attribute, and class names only if both give nothing; a center
        /// element overrides them all. Null means no usable value, and callers then keep the
        /// inherited alignment. Justified text is treated as left.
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
            value = value.Trim().ToLowerInvariant();
            if (value.Length == 0) return (null, null);
            // "50%" gives a fraction of 0.5, and shares above 100% are held at 1. Zero and
            // negative shares give neither value.
            if (value.EndsWith('%'))
                return float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) && pct > 0 ? (null, Math.Min(pct, 100) / 100f) : (null, null);
            if (value.EndsWith("px")) value = value[..^2].Trim();
            // The invariant culture keeps "12.5" readable on devices that use a decimal comma.
            // Words such as "auto", zero, negative numbers and sizes from 100,000 up give neither
            // value.
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var px) && px > 0 && px < 100_000 ? (px, null) : (null, null);
        }

        /// <summary>
        /// One side with a border is enough: "none" for border together with "1px solid" for
        /// border-bottom gives true.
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
        /// The first property present decides, even if its value is no colour; the next one is not
        /// tried then.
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
            // Rounded to whole characters: 32 px at size 16 gives two, 20 px gives one. An indent
            // that rounds to zero, or a negative one, gives null, and eight is the limit.
            var ems = (int)Math.Round(px / fontSize);
            return ems <= 0 ? null : new string('\u3000', Math.Min(ems, 8));
        }

        /// <summary>
        /// A signed value counts from 3, not from the surrounding size: "+1" becomes 4 and gives
        /// 18, "-1" becomes 2 and gives 13. Numbers outside 1 to 7 are clamped, so "9" gives 48,
        /// and text such as "12px" gives null.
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
        /// The three signs repeat with depth: level 4 has the same bullet as level 1.
        /// </summary>
        private static string Bullet(int depth) => (depth % 3) switch { 1 => "•", 2 => "◦", _ => "▪" };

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
        /// Counts A to Z, then AA, AB and so on. There is no zero digit, hence the n-- before each
        /// step: 28 becomes 27, which gives B and leaves 1; that becomes 0 and gives A, so the
        /// result is AB.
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
        /// Takes the largest value that still fits, with pairs such as CM in the table: 1994 gives
        /// M, CM, XC and IV, so MCMXCIV. Numbers outside 1 to 3999 stay in digits.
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
        /// A space is written only before a later visible character, so none is left at either end:
        /// " a  b " gives "a b". Unlike page text, non-breaking spaces are collapsed here too.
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
}
