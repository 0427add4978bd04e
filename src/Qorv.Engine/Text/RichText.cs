/*
 * Splits marked-up text into plain text and styled runs in one pass from left to right. The local
 * functions of Parse share its variables: TryApplyTag changes the stacks and counters, Restyle
 * derives the style from them, and Flush closes the run gathered so far. The runs follow one
 * another without gaps and cover the whole plain text, their positions counting characters of that
 * text and not of the source. Empty plain text gives no runs.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Qorv.Engine.Text;

/// <summary>The plain text of a marked-up string and the styles of its stretches.</summary>
public sealed record RichTextResult(string Text, IReadOnlyList<StyledRun> Runs);

/// <summary>
/// Parses the inline markup of labels: &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt;, &lt;size=N&gt;
/// (or N%), &lt;b&gt;, &lt;i&gt;, &lt;u&gt; and their closing tags. Anything that is not a well-formed
/// known tag, and a closing tag with nothing open, stays in the text as written.
/// </summary>
public static class RichText
{
    /// <summary>Resolves a colour name that is not a hex value or a built-in name (theme colours).</summary>
    public static Func<string, SKColor?>? ColorResolver { get; set; }

    public static RichTextResult Parse(string source, TextStyle baseStyle) => Parse(source, baseStyle, ColorResolver);

    /// <summary>
    /// With a null resolver, a color tag whose value ColorText does not know stays in the text.
    /// </summary>
    public static RichTextResult Parse(string source, TextStyle baseStyle, Func<string, SKColor?>? resolver)
    {
        var text = new StringBuilder(source.Length);
        var runs = new List<StyledRun>();
        var colors = new Stack<SKColor>();
        var sizes = new Stack<float>();
        // Counters rather than flags, so that after two nested b tags the first closing one leaves
        // the text bold. Each kind is tracked apart, so tags of different kinds may close in any
        // order.
        int bold = 0, italic = 0, underline = 0;
        var current = baseStyle;
        var runStart = 0;

        void Flush()
        {
            // Tags with no text between them add no run.
            if (text.Length > runStart) runs.Add(new StyledRun(runStart, text.Length - runStart, current));
            runStart = text.Length;
        }

        void Restyle()
        {
            // Built from baseStyle each time, so closing a tag returns to the enclosing value; a
            // style that is bold in baseStyle cannot be made lighter by tags.
            var next = baseStyle with
            {
                Color = colors.Count > 0 ? colors.Peek() : baseStyle.Color,
                Size = sizes.Count > 0 ? sizes.Peek() : baseStyle.Size,
                Bold = baseStyle.Bold || bold > 0,
                Italic = baseStyle.Italic || italic > 0,
                Underline = baseStyle.Underline || underline > 0,
            };
            // A tag that changes nothing, such as b inside b, does not split the run.
            if (next == current) return;
            // Must come before current changes, since the text gathered so far belongs to the old
            // style.
            Flush();
            current = next;
        }

        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c == '<')
            {
                var close = source.IndexOf('>', i + 1);
                if (close > i && TryApplyTag(source.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    Restyle();
                    continue;
                }
            }
            // After a failed tag only the "<" itself is copied, so a real tag further on is still
            // found, even one that ends at the same ">".
            text.Append(c);
            i++;
        }
        // Closes the last run; tags still open simply apply up to the end.
        Flush();
        return new RichTextResult(text.ToString(), runs);

        bool TryApplyTag(ReadOnlySpan<char> tag)
        {
            if (tag.Length == 0) return false;
            if (tag[0] == '/')
            {
                var name = tag[1..];
                if (Is(name, "b")) { if (bold == 0) return false; bold--; return true; }
                if (Is(name, "i")) { if (italic == 0) return false; italic--; return true; }
                if (Is(name, "u")) { if (underline == 0) return false; underline--; return true; }
                if (Is(name, "color")) { if (colors.Count == 0) return false; colors.Pop(); return true; }
                if (Is(name, "size")) { if (sizes.Count == 0) return false; sizes.Pop(); return true; }
                return false;
            }
            if (Is(tag, "b")) { bold++; return true; }
            if (Is(tag, "i")) { italic++; return true; }
            if (Is(tag, "u")) { underline++; return true; }
            var eq = tag.IndexOf('=');
            if (eq <= 0) return false;
            var key = tag[..eq];
            // Spaces and quotes around the value are dropped, but the key is compared as written,
            // so a space before "=" makes the tag unknown.
            var value = tag[(eq + 1)..].Trim().Trim('"').Trim('\'').ToString();
            if (Is(key, "color"))
            {
                SKColor col;
                if (ColorText.TryParse(value, out col)) { colors.Push(col); return true; }
                var resolved = resolver?.Invoke(value.StartsWith('@') ? value[1..] : value);
                if (resolved is { } r) { colors.Push(r); return true; }
                return false;
            }
            if (Is(key, "size"))
            {
                // A percentage is taken of the enclosing size: with a base of 20, 150% gives 30,
                // and 50% nested in that gives 15.
                var size = sizes.Count > 0 ? sizes.Peek() : baseStyle.Size;
                if (value.EndsWith('%') && float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) && pct > 0)
                {
                    sizes.Push(size * pct / 100f);
                    return true;
                }
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var abs) && abs > 0)
                {
                    sizes.Push(abs);
                    return true;
                }
                return false;
            }
            return false;
        }
    }

    static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    /// <summary>The text with every recognised tag removed.</summary>
    public static string StripTags(string source) => Parse(source, new TextStyle(1, SKColors.Black), ColorResolver).Text;
}
