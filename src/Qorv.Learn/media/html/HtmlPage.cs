using System.Text;
using Qorv.Engine.Text;

namespace com.qorv.game
{
    /// <summary>What kind of block a piece of a page is drawn as.</summary>
    public enum HtmlBlockKind
    {
        Paragraph = 0,
        Heading = 1,
        ListItem = 2,
        Rule = 3,
        Preformatted = 4,
        /// <summary>A picture (<see cref="HtmlBlock.Src"/>), drawn at most as wide as the column.</summary>
        Image = 5,
        /// <summary>A video (<see cref="HtmlBlock.Src"/>), drawn as an embedded player.</summary>
        Video = 6,
        /// <summary>A table (<see cref="HtmlBlock.Table"/>).</summary>
        Table = 7,
    }

    /// <summary>Horizontal alignment of a block's lines.</summary>
    public enum HtmlAlign
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    /// <summary>
    /// A stretch of a block's text with one style. <see cref="Start"/> and <see cref="Length"/> count
    /// characters of <see cref="HtmlBlock.Text"/>.
    /// </summary>
    public readonly record struct HtmlRun(int Start, int Length, HtmlTextStyle Style)
    {
        public int End => Start + Length;
    }

    /// <summary>The inline style of a run. Colours are "#RRGGBB" (or "#RRGGBBAA"); sizes are in CSS pixels.</summary>
    public sealed record HtmlTextStyle
    {
        public bool Bold { get; init; }
        public bool Italic { get; init; }
        public bool Underline { get; init; }
        public string? Color { get; init; }

        /// <summary>Font size in CSS pixels; null takes the block's size.</summary>
        public float? Size { get; init; }

        /// <summary>Code (inside code, kbd, samp or tt): drawn in the code colour.</summary>
        public bool Code { get; init; }

        /// <summary>The link target when the run is inside an anchor with an href.</summary>
        public string? Href { get; init; }

        /// <summary>Inside &lt;sup&gt; (raised) or &lt;sub&gt; (lowered): the text is written with <see cref="ScriptText"/>.</summary>
        public bool Superscript { get; init; }
        public bool Subscript { get; init; }

        public static readonly HtmlTextStyle Plain = new();
    }

    /// <summary>A link inside a block: its target and the characters of the block's text it covers.</summary>
    public sealed record HtmlLink(int Start, int End, string Href);

    /// <summary>One block of a page: a heading, a paragraph, a list item, a rule or preformatted text.</summary>
    public sealed class HtmlBlock
    {
        public HtmlBlockKind Kind { get; init; }

        /// <summary>1 to 6 for headings, 0 otherwise.</summary>
        public int HeadingLevel { get; init; }

        /// <summary>Nesting depth for list items (1 for a top-level item) and quotes.</summary>
        public int Indent { get; init; }

        /// <summary>The marker drawn before a list item ("•", "◦", "▪" or "3."), null otherwise.</summary>
        public string? Marker { get; init; }

        public HtmlAlign Align { get; init; }

        /// <summary>The block's own font size in CSS pixels (16 for body text).</summary>
        public float FontSize { get; init; } = HtmlPageParser.BaseFontSize;

        /// <summary>The block's text colour, null for the reader's default.</summary>
        public string? Color { get; init; }

        /// <summary>How many block quotes the block is inside (0 outside any).</summary>
        public int Quote { get; init; }

        /// <summary>The address of a picture or video as written in the page.</summary>
        public string? Src { get; init; }

        /// <summary>A picture's alternative text.</summary>
        public string? Alt { get; init; }

        /// <summary>A video's poster picture address as written in the page.</summary>
        public string? Poster { get; init; }

        /// <summary>The width the page asks for in CSS pixels, null when it does not say.</summary>
        public float? WidthPx { get; init; }

        /// <summary>The height the page asks for in CSS pixels, null when it does not say.</summary>
        public float? HeightPx { get; init; }

        /// <summary>The width the page asks for as a share of the column (0..1), null when it does not say.</summary>
        public float? WidthFraction { get; init; }

        /// <summary>The rows and cells of a table block.</summary>
        public HtmlTable? Table { get; init; }

        /// <summary>The plain text with whitespace collapsed; "\n" where a line break was.</summary>
        public string Text { get; internal set; } = "";

        public List<HtmlRun> Runs { get; } = new();

        /// <summary>The links of the block in text order, neighbouring runs of one anchor merged.</summary>
        public IReadOnlyList<HtmlLink> Links
        {
            get
            {
                var links = new List<HtmlLink>();
                foreach (var r in Runs)
                {
                    if (r.Style.Href is null) continue;
                    if (links.Count > 0 && links[^1].End == r.Start && links[^1].Href == r.Style.Href)
                        links[^1] = links[^1] with { End = r.End };
                    else
                        links.Add(new HtmlLink(r.Start, r.End, r.Style.Href));
                }
                return links;
            }
        }

        /// <summary>
        /// The text and styled runs a label shows for <see cref="ToMarkup"/> with
        /// <paramref name="baseStyle"/>, made straight from the runs (measuring a long page needs
        /// no markup to be written and read back). Null when a colour of the block is one the
        /// label would read differently; measure the markup then.
        /// </summary>
        public (string Text, List<StyledRun> Runs)? ToStyledText(float pixelScale, string linkColor, TextStyle baseStyle)
        {
            var escaped = Text.Contains('<');
            var sb = escaped ? new StringBuilder(Text.Length + 8) : null;
            var runs = new List<StyledRun>(Runs.Count);
            int at = 0;
            foreach (var run in Runs)
            {
                var s = run.Style;
                var colorText = s.Color ?? (s.Href != null ? linkColor : s.Code && Kind != HtmlBlockKind.Preformatted ? CodeColor : null);
                var color = baseStyle.Color;
                if (colorText != null)
                {
                    if (!ColorText.TryParseHex(colorText, out var c)) return null;
                    color = c;
                }
                var size = baseStyle.Size;
                if (s.Size is float px && Math.Abs(px - FontSize) > 0.01f)
                {
                    size = (int)Math.Round(px * pixelScale);
                    if (size <= 0) return null;
                }
                var style = baseStyle with
                {
                    Color = color,
                    Size = size,
                    Bold = baseStyle.Bold || s.Bold,
                    Italic = baseStyle.Italic || s.Italic,
                    Underline = baseStyle.Underline || s.Underline || s.Href != null,
                };
                var length = run.Length;
                if (sb != null)
                {
                    var piece = Text.AsSpan(run.Start, run.Length);
                    AppendEscaped(sb, piece);
                    foreach (var ch in piece) if (ch == '<') length++;
                }
                if (length > 0) runs.Add(new StyledRun(at, length, style));
                at += length;
            }
            return (sb?.ToString() ?? Text, runs);
        }

        /// <summary>
        /// The block as label markup: &lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;color=…&gt; and &lt;size=…&gt; around each run.
        /// Sizes are CSS pixels times <paramref name="pixelScale"/>; links take <paramref name="linkColor"/>
        /// unless they carry their own colour. A "&lt;" of the text is followed by a zero-width space
        /// so that it can never be read as a tag; the markup's visible characters are then the text's
        /// characters plus one per "&lt;" (see <see cref="MarkupIndex"/>).
        /// </summary>
        public string ToMarkup(float pixelScale, string linkColor)
        {
            var sb = new StringBuilder(Text.Length + Runs.Count * 16);
            foreach (var run in Runs)
            {
                var s = run.Style;
                var color = s.Color ?? (s.Href != null ? linkColor : s.Code && Kind != HtmlBlockKind.Preformatted ? CodeColor : null);
                var size = s.Size is float px && Math.Abs(px - FontSize) > 0.01f ? px * pixelScale : (float?)null;
                if (color != null) sb.Append("<color=").Append(color).Append('>');
                if (size != null) sb.Append("<size=").Append(((int)Math.Round(size.Value)).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('>');
                if (s.Bold) sb.Append("<b>");
                if (s.Italic) sb.Append("<i>");
                if (s.Underline || s.Href != null) sb.Append("<u>");
                AppendEscaped(sb, Text.AsSpan(run.Start, run.Length));
                if (s.Underline || s.Href != null) sb.Append("</u>");
                if (s.Italic) sb.Append("</i>");
                if (s.Bold) sb.Append("</b>");
                if (size != null) sb.Append("</size>");
                if (color != null) sb.Append("</color>");
            }
            return sb.ToString();
        }

        /// <summary>The index in the drawn (markup-free) text of character <paramref name="textIndex"/> of <see cref="Text"/>.</summary>
        public int MarkupIndex(int textIndex)
        {
            int extra = 0;
            for (int i = 0; i < textIndex && i < Text.Length; i++)
                if (Text[i] == '<') extra++;
            return textIndex + extra;
        }

        internal const char ZeroWidthSpace = '\u200B';

        /// <summary>The colour of inline code.</summary>
        public const string CodeColor = "#C2410C";

        /// <summary>The block as text for logs and tests: cells joined by two spaces, rows by line breaks.</summary>
        public string PlainText => Kind switch
        {
            HtmlBlockKind.Rule => "----",
            HtmlBlockKind.Image => "[" + (string.IsNullOrEmpty(Alt) ? "图片" : Alt) + "]",
            HtmlBlockKind.Video => "[视频 " + Src + "]",
            HtmlBlockKind.Table => Table?.PlainText ?? "",
            _ => (Marker != null ? Marker + " " : "") + Text,
        };

        private static void AppendEscaped(StringBuilder sb, ReadOnlySpan<char> text)
        {
            foreach (var c in text)
            {
                sb.Append(c);
                if (c == '<') sb.Append(ZeroWidthSpace);
            }
        }
    }

    /// <summary>A page read from HTML: its title and its blocks in reading order.</summary>
    public sealed class HtmlPage
    {
        public string? Title { get; init; }
        public List<HtmlBlock> Blocks { get; } = new();

        /// <summary>All text of the page, blocks separated by line breaks (for logs and tests).</summary>
        public string PlainText => string.Join("\n", Blocks.Select(b => b.PlainText));
    }
}
