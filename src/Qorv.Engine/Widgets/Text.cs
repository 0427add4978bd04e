using Qorv.Engine.Rendering;
using Qorv.Engine.Text;
using SkiaSharp;

namespace Qorv.Engine.Widgets;

/// <summary>
/// A text label: wraps (with CJK line-breaking rules), aligns, cuts with an ellipsis, and reads
/// inline &lt;color&gt;, &lt;size&gt;, &lt;b&gt; tags when <see cref="richText"/> is on. Its preferred
/// size (for layout groups and content-size fitters) is the size of its text.
/// </summary>
public partial class Text : Graphic, ITintable
{
    [SerializeField] string m_Text = "";
    [SerializeField] float m_FontSize = 28;
    [SerializeField] bool m_Bold;
    [SerializeField] bool m_Italic;
    [SerializeField] TextAnchor m_Alignment = TextAnchor.UpperLeft;
    [SerializeField] float m_LineSpacing = 1.4f;
    [SerializeField] bool m_Wrap = true;
    [SerializeField] TextOverflow m_Overflow = TextOverflow.Overflow;
    [SerializeField] int m_MaxLines;
    [SerializeField] bool m_RichText = RichTextByDefault;
    [SerializeField] bool m_BestFit;
    [SerializeField] float m_MinFontSize = 12;

    /// <summary>
    /// Whether a new label reads inline tags when its template does not say. An application whose
    /// labels show text from outside (a server's names and messages) turns it off, so that such
    /// text is drawn as it stands; labels with markup of its own set <see cref="richText"/>.
    /// </summary>
    public static bool RichTextByDefault = true;

    TextLayout? _layout;
    float _layoutWidth = float.NaN, _layoutHeight = float.NaN;
    TextLayout? _measure;
    Color _tint = Qorv.Engine.Color.White;

    // An input field that shows its editing state through this label (selection, caret, composition).
    internal InputField? m_Editor;
    string? _displayOverride;
    IReadOnlyList<StyledRun>? _displayRuns;

    /// <summary>The text (with inline tags when <see cref="richText"/> is on).</summary>
    [NotSerialized]
    public string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (m_Text == value) return;
            m_Text = value;
            Invalidate();
        }
    }

    [NotSerialized] public float fontSize { get => m_FontSize; set { if (m_FontSize != value) { m_FontSize = value; Invalidate(); } } }
    [NotSerialized] public bool bold { get => m_Bold; set { if (m_Bold != value) { m_Bold = value; Invalidate(); } } }
    [NotSerialized] public bool italic { get => m_Italic; set { if (m_Italic != value) { m_Italic = value; Invalidate(); } } }
    [NotSerialized] public TextAnchor alignment { get => m_Alignment; set { if (m_Alignment != value) { m_Alignment = value; Invalidate(); } } }
    /// <summary>Line height as a multiple of the font size (1.4 for body text).</summary>
    [NotSerialized] public float lineSpacing { get => m_LineSpacing; set { if (m_LineSpacing != value) { m_LineSpacing = value; Invalidate(); } } }
    /// <summary>False keeps every paragraph on one line.</summary>
    [NotSerialized] public bool wrap { get => m_Wrap; set { if (m_Wrap != value) { m_Wrap = value; Invalidate(); } } }
    [NotSerialized] public TextOverflow overflow { get => m_Overflow; set { if (m_Overflow != value) { m_Overflow = value; Invalidate(); } } }
    /// <summary>At most this many lines (0: no limit); the last one ends in "…" with <see cref="TextOverflow.Ellipsis"/>.</summary>
    [NotSerialized] public int maxLines { get => m_MaxLines; set { if (m_MaxLines != value) { m_MaxLines = value; Invalidate(); } } }
    [NotSerialized] public bool richText { get => m_RichText; set { if (m_RichText != value) { m_RichText = value; Invalidate(); } } }

    /// <summary>Shrinks the font (down to <see cref="minFontSize"/>) until the text fits its box; <see cref="fontSize"/> is the largest size.</summary>
    [NotSerialized] public bool bestFit { get => m_BestFit; set { if (m_BestFit != value) { m_BestFit = value; Invalidate(); } } }
    [NotSerialized] public float minFontSize { get => m_MinFontSize; set { if (m_MinFontSize != value) { m_MinFontSize = value; Invalidate(); } } }

    /// <summary>The font size the text was last drawn at (below <see cref="fontSize"/> when best fit shrank it).</summary>
    public float resolvedFontSize { get; private set; }

    /// <summary>The selectable's colour tint, multiplied with <see cref="Graphic.Color"/>.</summary>
    [NotSerialized]
    public Color tint
    {
        get => _tint;
        set { if (_tint != value) { _tint = value; SetDirty(); } }
    }

    /// <summary>The text without tags.</summary>
    public string plainText => m_RichText ? RichText.StripTags(m_Text) : m_Text;

    /// <summary>Width of the text on one line per paragraph (no wrapping).</summary>
    public float preferredWidth => Measure().Width;

    /// <summary>Height of the text wrapped at the node's current width.</summary>
    public float preferredHeight => LayoutFor(Node.RectSize.X, float.PositiveInfinity, measureOnly: true).Height;

    /// <summary>Height of the text when wrapped at <paramref name="width"/>.</summary>
    public float GetPreferredHeight(float width) => LayoutFor(width, float.PositiveInfinity, measureOnly: true).Height;

    /// <summary>The layout for the node's current rectangle (kept until something changes).</summary>
    public TextLayout GetLayout()
    {
        var size = Node.RectSize;
        return LayoutFor(size.X, size.Y, measureOnly: false);
    }

    /// <summary>
    /// The index in <see cref="plainText"/> of the character boundary nearest a screen point (pixels,
    /// y up), or -1 when the point cannot be mapped onto the label.
    /// </summary>
    public int GetCharacterIndexAt(System.Numerics.Vector2 screenPoint)
    {
        if (!Node.ScreenPointToLocalPoint(screenPoint, out var local)) return -1;
        var r = Node.Rect;
        return GetLayout().HitTest(local.X - r.X, r.Y + r.Height - local.Y);
    }

    /// <summary>
    /// Boxes covering the characters from <paramref name="start"/> to <paramref name="end"/> of
    /// <see cref="plainText"/>, one per line, in the node's local space (y up, as <see cref="Node.Rect"/>).
    /// </summary>
    public List<Rect> GetCharacterRects(int start, int end)
    {
        var layout = GetLayout();
        var r = Node.Rect;
        var boxes = new List<Rect>();
        foreach (var (line, x0, x1) in layout.GetRangeRects(start, end))
        {
            var l = layout.Lines[line];
            boxes.Add(new Rect(r.X + x0, r.Y + r.Height - l.Top - l.Height, x1 - x0, l.Height));
        }
        return boxes;
    }

    /// <summary>Drops cached layouts and redraws; called by every setter that changes the text's look.</summary>
    protected void Invalidate()
    {
        _layout?.Dispose();
        _layout = null;
        _measure?.Dispose();
        _measure = null;
        _measureScratch?.Dispose();
        _measureScratch = null;
        SetDirty();
        LayoutChanged();
    }

    /// <summary>Tells layout groups above that the preferred size may have changed.</summary>
    partial void OnLayoutChanged();
    void LayoutChanged() => OnLayoutChanged();

    TextStyle BaseStyle() => new(m_FontSize, null, m_Bold, m_Italic);

    TextLayout Build(float width, float height, bool measureOnly)
    {
        if (!m_BestFit || measureOnly || _displayOverride != null || float.IsInfinity(width) || float.IsInfinity(height))
        {
            resolvedFontSize = m_FontSize;
            return Build(width, height, measureOnly, m_FontSize);
        }
        // The largest size between the minimum and the font size at which nothing is cut.
        var hi = m_FontSize;
        var lo = Math.Min(m_MinFontSize, m_FontSize);
        var best = Build(width, height, false, hi);
        if (!Fits(best, width, height))
        {
            best.Dispose();
            best = Build(width, height, false, lo);
            var size = lo;
            while (hi - lo > 0.5f)
            {
                var mid = (lo + hi) / 2;
                var trial = Build(width, height, false, mid);
                if (Fits(trial, width, height)) { best.Dispose(); best = trial; lo = size = mid; }
                else { trial.Dispose(); hi = mid; }
            }
            resolvedFontSize = size;
            return best;
        }
        resolvedFontSize = hi;
        return best;
    }

    bool Fits(TextLayout layout, float width, float height) =>
        !layout.Truncated && layout.Height <= height + 0.5f && (m_Wrap || layout.Width <= width + 0.5f);

    TextLayout Build(float width, float height, bool measureOnly, float fontSize)
    {
        var options = new TextLayoutOptions
        {
            MaxWidth = m_Wrap || m_Overflow == TextOverflow.Ellipsis ? width : float.PositiveInfinity,
            MaxHeight = measureOnly ? float.PositiveInfinity : height,
            Wrap = m_Wrap,
            LineSpacing = m_LineSpacing,
            Alignment = m_Alignment,
            Overflow = measureOnly ? TextOverflow.Overflow : m_Overflow,
            MaxLines = m_MaxLines,
        };
        if (!m_Wrap && m_Overflow != TextOverflow.Ellipsis && !measureOnly)
        {
            // Unwrapped text still aligns inside the box.
            options = options with { MaxWidth = width, Wrap = false };
        }
        if (_displayOverride != null)
            return TextLayout.Create(_displayOverride, _displayRuns ?? [new StyledRun(0, _displayOverride.Length, BaseStyle())], BaseStyle(), options);
        var style = BaseStyle() with { Size = fontSize };
        return m_RichText
            ? TextLayout.CreateRich(m_Text, style, options)
            : TextLayout.Create(m_Text, style, options);
    }

    TextLayout Measure()
    {
        return _measure ??= Build(float.PositiveInfinity, float.PositiveInfinity, measureOnly: true);
    }

    TextLayout LayoutFor(float width, float height, bool measureOnly)
    {
        if (measureOnly)
        {
            if (_measureScratch != null && _measureWidth == width) return _measureScratch;
            _measureScratch?.Dispose();
            _measureScratch = Build(width, float.PositiveInfinity, true);
            _measureWidth = width;
            return _measureScratch;
        }
        if (_layout != null && _layoutWidth == width && _layoutHeight == height) return _layout;
        _layout?.Dispose();
        _layout = Build(width, height, false);
        _layoutWidth = width;
        _layoutHeight = height;
        return _layout;
    }

    TextLayout? _measureScratch;
    float _measureWidth = float.NaN;

    /// <summary>Shows other text than <see cref="text"/> (an input field's masked or composed text); null restores it.</summary>
    internal void SetDisplayOverride(string? display, IReadOnlyList<StyledRun>? runs)
    {
        _displayOverride = display;
        _displayRuns = runs;
        Invalidate();
    }

    internal TextStyle CurrentBaseStyle => BaseStyle();

    /// <summary>
    /// The laid-out lines (which may overflow the box), with room for glyph overhang; the whole box
    /// too while an input field shows its caret and selection here.
    /// </summary>
    public override SKRect GetPaintBounds(SKRect rect)
    {
        var layout = LayoutFor(rect.Width, rect.Height, false);
        var lines = layout.Lines;
        var bounds = m_Editor != null || lines.Count == 0 ? rect : SKRect.Empty;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float left = rect.Left + line.X, top = rect.Top + line.Top;
            var box = new SKRect(left, top, left + line.Width, top + line.Height);
            bounds = bounds.IsEmpty ? box : SKRect.Union(bounds, box);
        }
        float margin = Math.Max(m_FontSize, resolvedFontSize) * 0.2f + 1f;
        return SKRect.Inflate(bounds, margin, margin);
    }

    /// <summary>Glyphs come from cached masks and paint the same when cut; very large ones are drawn as paths.</summary>
    public override bool PaintsSameWhenCut => m_FontSize < 120 && m_Editor == null;

    protected override void OnPaint(DrawContext ctx)
    {
        var rect = ctx.Rect;
        var layout = LayoutFor(rect.Width, rect.Height, false);
        var color = (Color * _tint).ToSKColor(ctx.Alpha);
        m_Editor?.PaintBehindText(ctx, this, layout);
        layout.Draw(ctx.Canvas, rect.Left, rect.Top, color);
        m_Editor?.PaintOverText(ctx, this, layout);
    }

    protected override void OnDestroy()
    {
        _layout?.Dispose();
        _measure?.Dispose();
        _measureScratch?.Dispose();
        _layout = _measure = _measureScratch = null;
    }
}

/// <summary>A graphic whose colour a selectable can tint without touching its own colour.</summary>
public interface ITintable
{
    Color tint { get; set; }
}
