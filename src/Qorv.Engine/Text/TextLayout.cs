using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Qorv.Engine.Text;

/// <summary>What happens to text that does not fit the height (or, unwrapped, the width) of its box.</summary>
public enum TextOverflow
{
    /// <summary>Every line is laid out and drawn, past the box if need be.</summary>
    Overflow,
    /// <summary>Lines that do not wholly fit the height are dropped.</summary>
    Truncate,
    /// <summary>As <see cref="Truncate"/>, and the last kept line (or an unwrapped line that is too wide) ends in "…".</summary>
    Ellipsis,
}

/// <summary>The box and rules a text is laid out with.</summary>
public sealed record TextLayoutOptions
{
    public float MaxWidth { get; init; } = float.PositiveInfinity;
    public float MaxHeight { get; init; } = float.PositiveInfinity;
    public bool Wrap { get; init; } = true;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; init; } = 1.4f;
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;
    public TextOverflow Overflow { get; init; } = TextOverflow.Overflow;
    /// <summary>At most this many lines (0: no limit); the cut is treated like a height overflow.</summary>
    public int MaxLines { get; init; }
}

/// <summary>One laid-out line. Indices are into the layout's plain text; the forced line end is not part of a line.</summary>
public sealed class TextLine
{
    public int Start { get; internal set; }
    public int End { get; internal set; }
    /// <summary>Left edge after alignment, relative to the box.</summary>
    public float X { get; internal set; }
    public float Top { get; internal set; }
    public float Height { get; internal set; }
    /// <summary>Baseline relative to the box's top.</summary>
    public float Baseline { get; internal set; }
    /// <summary>Width without trailing spaces.</summary>
    public float Width { get; internal set; }
    public bool Ellipsized { get; internal set; }
    internal int FirstCluster;
    internal int ClusterCount;
}

/// <summary>
/// Text broken into lines for a box: grapheme clusters measured in the shipped font (with per-character
/// fallback), wrapped with CJK rules, aligned, cut with an ellipsis when asked. Immutable once made;
/// holds native text blobs, so dispose it when replaced.
/// </summary>
public sealed class TextLayout : IDisposable
{
    internal struct Cluster
    {
        public int Start, Length, First, Last;
        public BreakClass Class;
        public float Advance;
        public int Style;
        public SKTypeface Face;
        public int GlyphStart, GlyphCount;
    }

    const float Ascent = 0.88f, Descent = 0.12f; // the CJK em box, used for every font so lines centre alike
    const char EllipsisChar = '…';

    readonly FontLibrary _fonts;
    // Sized for the text up front: growing them by doubling was most of what a layout allocated.
    readonly List<Cluster> _clusters;
    readonly List<ushort> _glyphs;
    readonly List<float> _glyphAdvances;
    readonly List<float> _glyphOffsets;
    readonly List<TextStyle> _styles = new();
    readonly List<TextLine> _lines = new();
    List<(SKTextBlob blob, int line, SKColor? color, bool underline, float x0, float x1, float size)>? _blobs;
    SKPaint? _paint;

    public string Text { get; }
    public TextLayoutOptions Options { get; }
    public IReadOnlyList<TextLine> Lines => _lines;
    /// <summary>The widest line (without trailing spaces).</summary>
    public float Width { get; private set; }
    /// <summary>The sum of the line heights.</summary>
    public float Height { get; private set; }
    /// <summary>True when lines or characters were left out to fit the box.</summary>
    public bool Truncated { get; private set; }

    TextLayout(string text, TextLayoutOptions options, FontLibrary fonts)
    {
        Text = text;
        Options = options;
        _fonts = fonts;
        _clusters = new List<Cluster>(text.Length);
        _glyphs = new List<ushort>(text.Length);
        _glyphAdvances = new List<float>(text.Length);
        _glyphOffsets = new List<float>(text.Length);
    }

    /// <summary>Lays out a marked-up string (see <see cref="RichText"/>).</summary>
    public static TextLayout CreateRich(string markup, TextStyle baseStyle, TextLayoutOptions options, FontLibrary? fonts = null)
    {
        var parsed = RichText.Parse(markup, baseStyle);
        return Create(parsed.Text, parsed.Runs, baseStyle, options, fonts);
    }

    /// <summary>Lays out plain text in one style.</summary>
    public static TextLayout Create(string text, TextStyle style, TextLayoutOptions options, FontLibrary? fonts = null) =>
        Create(text, [new StyledRun(0, text.Length, style)], style, options, fonts);

    /// <summary>Lays out plain text whose stretches carry their own styles; gaps take <paramref name="baseStyle"/>.</summary>
    public static TextLayout Create(string text, IReadOnlyList<StyledRun> runs, TextStyle baseStyle, TextLayoutOptions options, FontLibrary? fonts = null)
    {
        var layout = new TextLayout(text, options, fonts ?? FontLibrary.Default);
        layout.Build(runs, baseStyle);
        return layout;
    }

    void Build(IReadOnlyList<StyledRun> runs, TextStyle baseStyle)
    {
        _styles.Add(baseStyle);
        Segment(runs);
        BreakLines(baseStyle);
    }

    int StyleIndex(TextStyle style)
    {
        var i = _styles.IndexOf(style);
        if (i >= 0) return i;
        _styles.Add(style);
        return _styles.Count - 1;
    }

    void Segment(IReadOnlyList<StyledRun> runs)
    {
        var text = Text;
        var runIndex = 0;
        var pos = 0;
        while (pos < text.Length)
        {
            var len = StringInfo.GetNextTextElementLength(text, pos);
            if (len <= 0) len = 1;
            while (runIndex < runs.Count && runs[runIndex].End <= pos) runIndex++;
            var style = runIndex < runs.Count && runs[runIndex].Start <= pos ? StyleIndex(runs[runIndex].Style) : 0;
            AddCluster(pos, len, style);
            pos += len;
        }
        // Glyphs: each stretch of clusters in one style and typeface is shaped as a whole, so
        // kerning and ligatures apply; tabs and line ends are measured on their own.
        var k = 0;
        while (k < _clusters.Count)
        {
            var c = _clusters[k];
            if (c.Class == BreakClass.Newline || c.First == '\t')
            {
                MeasureSpecial(k);
                k++;
                continue;
            }
            var end = k + 1;
            while (end < _clusters.Count && _clusters[end].Style == c.Style && ReferenceEquals(_clusters[end].Face, c.Face) &&
                   _clusters[end].Class != BreakClass.Newline && _clusters[end].First != '\t')
                end++;
            if (!Shape(k, end)) for (var i = k; i < end; i++) MeasureByCharacter(i);
            k = end;
        }
    }

    void AddCluster(int start, int length, int styleIndex)
    {
        var style = _styles[styleIndex];
        var span = Text.AsSpan(start, length);
        var first = Rune.GetRuneAt(Text, start).Value;
        var last = first;
        foreach (var r in span.EnumerateRunes()) last = r.Value;
        _clusters.Add(new Cluster
        {
            Start = start, Length = length, First = first, Last = last, Class = LineBreakRules.Classify(first),
            Style = styleIndex, Face = _fonts.ResolveCluster(span, style.Bold),
        });
    }

    SKFont FontOf(in Cluster c)
    {
        var style = _styles[c.Style];
        return _fonts.GetFont(c.Face, style.Size, style.Bold, style.Italic);
    }

    void MeasureSpecial(int index)
    {
        var c = _clusters[index];
        c.GlyphStart = _glyphs.Count;
        c.GlyphCount = 0;
        c.Advance = c.First == '\t' ? FontOf(c).MeasureText(" ") * 4 : 0;
        _clusters[index] = c;
    }

    void MeasureByCharacter(int index)
    {
        var c = _clusters[index];
        var font = FontOf(c);
        c.GlyphStart = _glyphs.Count;
        c.Advance = 0;
        foreach (var r in Text.AsSpan(c.Start, c.Length).EnumerateRunes())
        {
            var cp = r.Value;
            var glyph = font.GetGlyph(cp);
            if (glyph == 0 && IsDefaultIgnorable(cp)) continue;
            var width = _fonts.Advance(font, glyph);
            AddGlyph(glyph, width, 0);
            c.Advance += width;
        }
        c.GlyphCount = _glyphs.Count - c.GlyphStart;
        _clusters[index] = c;
    }

    void AddGlyph(ushort glyph, float advance, float offset)
    {
        _glyphs.Add(glyph);
        _glyphAdvances.Add(advance);
        _glyphOffsets.Add(offset);
    }

    /// <summary>Shapes clusters [first, end) with HarfBuzz; false when no shaper is available.</summary>
    bool Shape(int first, int end)
    {
        var c0 = _clusters[first];
        var shaper = _fonts.GetShaper(c0.Face);
        if (shaper == null) return false;
        var font = FontOf(c0);
        var scale = font.Size / shaper.UnitsPerEm;
        var start = c0.Start;
        var last = _clusters[end - 1];
        var length = last.Start + last.Length - start;
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(Text, start, length);
        buffer.GuessSegmentProperties();
        buffer.Direction = HarfBuzzSharp.Direction.LeftToRight;
        shaper.Font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        // Glyph cluster values are UTF-16 offsets; with left-to-right text they only grow, so each
        // glyph goes to the last cluster that starts at or before its value.
        var ci = first;
        var cluster = _clusters[ci];
        cluster.GlyphStart = _glyphs.Count;
        cluster.Advance = 0;
        for (var g = 0; g < infos.Length; g++)
        {
            var value = (int)infos[g].Cluster;   // an offset into the whole text
            while (ci + 1 < end && _clusters[ci + 1].Start <= value)
            {
                cluster.GlyphCount = _glyphs.Count - cluster.GlyphStart;
                _clusters[ci] = cluster;
                ci++;
                cluster = _clusters[ci];
                cluster.GlyphStart = _glyphs.Count;
                cluster.Advance = 0;
            }
            var advance = positions[g].XAdvance * scale;
            var glyph = (ushort)infos[g].Codepoint;
            cluster.Advance += advance;
            // Invisible characters (joiners, selectors) the font lacks: keep their advance, draw nothing.
            if (glyph == 0 && advance == 0) continue;
            AddGlyph(glyph, advance, positions[g].XOffset * scale);
        }
        cluster.GlyphCount = _glyphs.Count - cluster.GlyphStart;
        _clusters[ci] = cluster;
        // Clusters after the last glyph (merged into a ligature before them) hold nothing.
        for (var i = ci + 1; i < end; i++)
        {
            var c = _clusters[i];
            c.GlyphStart = _glyphs.Count;
            c.GlyphCount = 0;
            c.Advance = 0;
            _clusters[i] = c;
        }
        return true;
    }

    static bool IsDefaultIgnorable(int cp) =>
        (cp >= 0xFE00 && cp <= 0xFE0F) || (cp >= 0x200B && cp <= 0x200F) || cp == 0x2060 ||
        (cp >= 0xE0100 && cp <= 0xE01EF) || (cp >= 0xE0000 && cp <= 0xE007F);

    void BreakLines(TextStyle baseStyle)
    {
        var o = Options;
        var maxWidth = o.Wrap && o.MaxWidth > 0 ? o.MaxWidth : float.PositiveInfinity;
        var spans = new List<(int first, int count, bool forced)>();
        var n = _clusters.Count;
        var lineStart = 0;
        var lastBreak = -1;
        float width = 0;
        for (var i = 0; i < n; i++)
        {
            var c = _clusters[i];
            if (c.Class == BreakClass.Newline)
            {
                spans.Add((lineStart, i - lineStart, true));
                lineStart = i + 1;
                lastBreak = -1;
                width = 0;
                continue;
            }
            if (i > lineStart)
            {
                var p = _clusters[i - 1];
                if (LineBreakRules.CanBreakBetween(p.Last, p.Class, c.First, c.Class)) lastBreak = i;
            }
            if (c.Class != BreakClass.Space && i > lineStart && width + c.Advance > maxWidth + 0.01f)
            {
                var breakAt = lastBreak > lineStart ? lastBreak : i;
                spans.Add((lineStart, breakAt - lineStart, false));
                lineStart = breakAt;
                lastBreak = -1;
                width = 0;
                for (var k = lineStart; k < i; k++) width += _clusters[k].Advance;
            }
            width += c.Advance;
        }
        spans.Add((lineStart, n - lineStart, false));

        var maxLines = o.MaxLines > 0 ? o.MaxLines : int.MaxValue;
        float top = 0;
        for (var s = 0; s < spans.Count; s++)
        {
            var (first, count, forced) = spans[s];
            var height = LineHeight(first, count, baseStyle);
            var cut = _lines.Count >= maxLines ||
                      (o.Overflow != TextOverflow.Overflow && _lines.Count > 0 && top + height > o.MaxHeight + 0.5f);
            if (cut)
            {
                Truncated = true;
                if (o.Overflow == TextOverflow.Ellipsis && _lines.Count > 0) Ellipsize(_lines[^1], true);
                break;
            }
            var line = new TextLine { FirstCluster = first, ClusterCount = count, Top = top, Height = height };
            line.Start = first < n ? _clusters[first].Start : Text.Length;
            line.End = count > 0 ? _clusters[first + count - 1].Start + _clusters[first + count - 1].Length : line.Start;
            line.Width = MeasureLine(first, count);
            _lines.Add(line);
            top += height;
            if (o.Overflow == TextOverflow.Ellipsis && !o.Wrap && line.Width > o.MaxWidth) Ellipsize(line, false);
        }
        Height = top;
        foreach (var line in _lines) Width = Math.Max(Width, line.Width);
        Align();
    }

    float LineHeight(int first, int count, TextStyle baseStyle)
    {
        var size = 0f;
        for (var k = first; k < first + count; k++) size = Math.Max(size, _styles[_clusters[k].Style].Size);
        if (size == 0)
        {
            // An empty line takes the size of the text around it.
            var near = first < _clusters.Count ? _clusters[first].Style : (_clusters.Count > 0 ? _clusters[^1].Style : 0);
            size = _styles[near].Size;
            if (size <= 0) size = baseStyle.Size;
        }
        return size * Spacing;
    }

    // A line spacing of zero or less would collapse every line onto the first: treat it as 1.
    float Spacing => Options.LineSpacing > 0 ? Options.LineSpacing : 1f;

    float MeasureLine(int first, int count)
    {
        var end = first + count;
        while (end > first && _clusters[end - 1].Class == BreakClass.Space) end--;
        float w = 0;
        for (var k = first; k < end; k++) w += _clusters[k].Advance;
        return w;
    }

    /// <summary>Ends the line in "…", dropping clusters until it fits the width.</summary>
    void Ellipsize(TextLine line, bool always)
    {
        var maxWidth = float.IsInfinity(Options.MaxWidth) ? float.MaxValue : Options.MaxWidth;
        var count = line.ClusterCount;
        var styleIndex = count > 0 ? _clusters[line.FirstCluster + count - 1].Style : 0;
        var style = _styles[styleIndex];
        var face = _fonts.Resolve(EllipsisChar, style.Bold);
        var font = _fonts.GetFont(face, style.Size, style.Bold, style.Italic);
        var glyph = font.GetGlyph(EllipsisChar);
        var ew = _fonts.Advance(font, glyph);
        while (count > 0 && MeasureLine(line.FirstCluster, count) + ew > maxWidth) count--;
        while (count > 0 && _clusters[line.FirstCluster + count - 1].Class == BreakClass.Space) count--;
        if (!always && count == line.ClusterCount) return;
        // The ellipsis is a cluster of its own at the end of the list, drawn after the kept clusters.
        var kept = new List<Cluster>();
        for (var k = 0; k < count; k++) kept.Add(_clusters[line.FirstCluster + k]);
        var end = count > 0 ? kept[^1].Start + kept[^1].Length : line.Start;
        var ell = new Cluster
        {
            Start = end, Length = 0, First = EllipsisChar, Last = EllipsisChar, Class = BreakClass.Word,
            Advance = ew, Style = styleIndex, Face = face, GlyphStart = _glyphs.Count, GlyphCount = 1,
        };
        AddGlyph(glyph, ew, 0);
        kept.Add(ell);
        line.FirstCluster = _clusters.Count;
        line.ClusterCount = kept.Count;
        _clusters.AddRange(kept);
        line.End = end;
        line.Width = MeasureLine(line.FirstCluster, line.ClusterCount);
        line.Ellipsized = true;
        Truncated = true;
    }

    void Align()
    {
        var o = Options;
        var boxWidth = float.IsInfinity(o.MaxWidth) ? Width : o.MaxWidth;
        var h = (int)o.Alignment % 3;
        var v = (int)o.Alignment / 3;
        var boxHeight = float.IsInfinity(o.MaxHeight) ? Height : o.MaxHeight;
        var yOffset = v switch { 0 => 0f, 1 => (boxHeight - Height) / 2f, _ => boxHeight - Height };
        foreach (var line in _lines)
        {
            line.X = h switch { 0 => 0f, 1 => (boxWidth - line.Width) / 2f, _ => boxWidth - line.Width };
            line.Top += yOffset;
            var size = line.Height / Spacing;
            line.Baseline = line.Top + (line.Height - size * (Ascent + Descent)) / 2f + size * Ascent;
        }
    }

    /// <summary>The line that shows the caret at <paramref name="index"/> (a wrap point belongs to the next line).</summary>
    public int LineOfIndex(int index)
    {
        if (_lines.Count == 0) return -1;
        for (var i = _lines.Count - 1; i >= 0; i--)
            if (_lines[i].Start <= index) return i;
        return 0;
    }

    /// <summary>Caret position for a text index: the line and the x of the boundary before that index.</summary>
    public (int line, float x) GetCaret(int index)
    {
        var li = LineOfIndex(index);
        if (li < 0) return (0, AlignedEmptyX());
        var line = _lines[li];
        var x = line.X;
        for (var k = line.FirstCluster; k < line.FirstCluster + line.ClusterCount; k++)
        {
            var c = _clusters[k];
            if (c.Start >= index || c.Length == 0) break;
            x += c.Advance;
        }
        return (li, x);
    }

    float AlignedEmptyX()
    {
        var boxWidth = float.IsInfinity(Options.MaxWidth) ? 0 : Options.MaxWidth;
        return ((int)Options.Alignment % 3) switch { 0 => 0f, 1 => boxWidth / 2f, _ => boxWidth };
    }

    /// <summary>The caret index nearest a point in box coordinates (always a cluster boundary).</summary>
    public int HitTest(float x, float y)
    {
        if (_lines.Count == 0) return 0;
        var li = 0;
        while (li < _lines.Count - 1 && y >= _lines[li].Top + _lines[li].Height) li++;
        var line = _lines[li];
        var cx = line.X;
        var index = line.Start;
        for (var k = line.FirstCluster; k < line.FirstCluster + line.ClusterCount; k++)
        {
            var c = _clusters[k];
            if (c.Length == 0) break;
            if (x < cx + c.Advance / 2f) return c.Start;
            cx += c.Advance;
            index = c.Start + c.Length;
        }
        // Past the end of a soft-wrapped line the caret goes before its trailing space.
        if (li < _lines.Count - 1 && line.ClusterCount > 0)
        {
            var last = _clusters[line.FirstCluster + line.ClusterCount - 1];
            if (last.Class == BreakClass.Space && last.Length > 0 && index == last.Start + last.Length) return last.Start;
        }
        return index;
    }

    /// <summary>Horizontal spans (line, x0, x1) that cover the text between two indices, for selection highlights.</summary>
    public IEnumerable<(int line, float x0, float x1)> GetRangeRects(int start, int end)
    {
        if (end < start) (start, end) = (end, start);
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float x = line.X, x0 = float.NaN, x1 = float.NaN;
            for (var k = line.FirstCluster; k < line.FirstCluster + line.ClusterCount; k++)
            {
                var c = _clusters[k];
                if (c.Length == 0) break;
                if (c.Start >= start && c.Start + c.Length <= end)
                {
                    if (float.IsNaN(x0)) x0 = x;
                    x1 = x + c.Advance;
                }
                x += c.Advance;
            }
            if (!float.IsNaN(x0)) yield return (li, x0, x1);
        }
    }

    /// <summary>
    /// Draws the text with its box's top-left corner at (<paramref name="x"/>, <paramref name="y"/>).
    /// Stretches without a colour of their own take <paramref name="baseColor"/>; every colour's alpha
    /// is multiplied by <paramref name="alpha"/>.
    /// </summary>
    public void Draw(SKCanvas canvas, float x, float y, SKColor baseColor, float alpha = 1f)
    {
        _blobs ??= BuildBlobs();
        var paint = _paint ??= new SKPaint { IsAntialias = true };
        foreach (var (blob, li, color, underline, x0, x1, size) in _blobs)
        {
            var line = _lines[li];
            var c = color ?? baseColor;
            paint.Color = c.WithAlpha((byte)Math.Clamp(c.Alpha * alpha, 0, 255));
            paint.Style = SKPaintStyle.Fill;
            canvas.DrawText(blob, x + line.X, y + line.Baseline, paint);
            if (underline)
            {
                var thickness = Math.Max(1f, size / 16f);
                var uy = y + line.Baseline + size * 0.1f;
                canvas.DrawRect(new SKRect(x + line.X + x0, uy, x + line.X + x1, uy + thickness), paint);
            }
        }
    }

    List<(SKTextBlob, int, SKColor?, bool, float, float, float)> BuildBlobs()
    {
        var result = new List<(SKTextBlob, int, SKColor?, bool, float, float, float)>();
        var glyphs = new List<ushort>();
        var positions = new List<float>();
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var k = line.FirstCluster;
            var end = line.FirstCluster + line.ClusterCount;
            float pen = 0;
            while (k < end)
            {
                var first = _clusters[k];
                var runX0 = pen;
                glyphs.Clear();
                positions.Clear();
                while (k < end && _clusters[k].Style == first.Style && ReferenceEquals(_clusters[k].Face, first.Face))
                {
                    var c = _clusters[k];
                    var gx = pen;
                    if (c.Class != BreakClass.Space || c.First != '\t')
                        for (var g = c.GlyphStart; g < c.GlyphStart + c.GlyphCount; g++)
                        {
                            glyphs.Add(_glyphs[g]);
                            positions.Add(gx + _glyphOffsets[g]);
                            gx += _glyphAdvances[g];
                        }
                    pen += c.Advance;
                    k++;
                }
                if (glyphs.Count == 0) continue;
                var style = _styles[first.Style];
                var font = _fonts.GetFont(first.Face, style.Size, style.Bold, style.Italic);
                using var builder = new SKTextBlobBuilder();
                builder.AddHorizontalRun(glyphs.ToArray(), font, positions.ToArray(), 0);
                var blob = builder.Build();
                if (blob != null) result.Add((blob, li, style.Color, style.Underline, runX0, pen, style.Size));
            }
        }
        return result;
    }

    public void Dispose()
    {
        _paint?.Dispose();
        _paint = null;
        if (_blobs == null) return;
        foreach (var b in _blobs) b.Item1.Dispose();
        _blobs = null;
    }
}
