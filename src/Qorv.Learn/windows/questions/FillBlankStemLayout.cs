using System.Text;
using Qorv.Engine;
using Qorv.Engine.Layout;
using Qorv.Engine.Text;
using Qorv.Engine.Widgets;

/// <summary>
/// Puts the text boxes of a fill-in question into its stem line: each blank of the stem is drawn as a gap of
/// unbreakable spaces as wide as its box, so the boxes wrap with the words around them, and after every layout of
/// the stem each box is moved onto its gap. A box grows with the text typed into it, up to the stem's width.
/// </summary>
public sealed class FillBlankStemLayout : Component, ILayoutController
{
    /// <summary>The narrowest a box is, in stem units.</summary>
    public float minBlankWidth = 136;

    /// <summary>Room left and right of the text inside a box.</summary>
    public float blankPadding = 36;

    /// <summary>Room between a box and the words beside it.</summary>
    public float blankMargin = 6;

    /// <summary>The boxes' height; the stem's line height leaves room for it.</summary>
    public float blankHeight = 48;

    private const char Gap = '\u00A0';

    private Text? _stem;
    private string _prefix = "";
    private string[] _pieces = Array.Empty<string>();
    private readonly List<(Node Box, Func<float> TextWidth)> _boxes = new();
    private readonly List<(int Start, int Length)> _gaps = new();
    private float _gapAdvance;
    private float _widthShown = float.NaN;

    /// <summary>The boxes, in blank order.</summary>
    public IReadOnlyList<Node> Boxes => _boxes.Select(b => b.Box).ToList();

    /// <summary>
    /// Shows <paramref name="prefix"/> and <paramref name="stem"/> on the stem line, with <paramref name="boxes"/>
    /// in place of its blanks (<paramref name="textWidth"/> measures the text typed into box i).
    /// </summary>
    public void Show(string prefix, string? stem, IReadOnlyList<Node> boxes, Func<int, float> textWidth)
    {
        _stem = Node.GetComponent<Text>();
        _prefix = prefix;
        _pieces = (stem ?? "").Split(AnswerForms.BlankMarker);
        _boxes.Clear();
        for (var i = 0; i < boxes.Count; i++)
        {
            var index = i;
            _boxes.Add((boxes[i], () => textWidth(index)));
        }
        Refresh();
    }

    /// <summary>Rebuilds the stem text after a box's text changed width (the boxes follow at the next layout).</summary>
    public void Refresh()
    {
        if (_stem == null) return;
        _gapAdvance = GapAdvance(_stem);
        _widthShown = _stem.Node.RectSize.X;
        var sb = new StringBuilder(_prefix);
        _gaps.Clear();
        for (var i = 0; i < _pieces.Length; i++)
        {
            sb.Append(_pieces[i]);
            if (i == _pieces.Length - 1 || i >= _boxes.Count) continue;
            var count = Math.Max(1, (int)MathF.Ceiling((BoxWidth(i) + 2 * blankMargin) / _gapAdvance));
            _gaps.Add((sb.Length, count));
            sb.Append(Gap, count);
        }
        _stem.text = sb.ToString();
        Place();
    }

    private float BoxWidth(int i)
    {
        var most = Math.Max(minBlankWidth, (_stem?.Node.RectSize.X ?? 0) - 8);
        return Math.Clamp(_boxes[i].TextWidth() + blankPadding, minBlankWidth, most);
    }

    private static float GapAdvance(Text stem)
    {
        using var layout = TextLayout.Create(new string(Gap, 8), new TextStyle(stem.fontSize, null, stem.bold, stem.italic),
            new TextLayoutOptions { Wrap = false });
        return Math.Max(1, layout.Width / 8);
    }

    public void SetLayoutHorizontal() { }

    /// <summary>The stem has its final size: the boxes move onto their gaps.</summary>
    public void SetLayoutVertical()
    {
        // The widest a box may be follows the stem's width; the text is rebuilt once when that changes.
        if (_stem != null && _stem.Node.RectSize.X != _widthShown) Refresh();
        else Place();
    }

    private void Place()
    {
        if (_stem == null) return;
        for (var i = 0; i < _boxes.Count && i < _gaps.Count; i++)
        {
            var box = _boxes[i].Box;
            if (box.IsDestroyed) continue;
            var rects = _stem.GetCharacterRects(_gaps[i].Start, _gaps[i].Start + _gaps[i].Length);
            if (rects.Count == 0)
            {
                box.SetActive(false);
                continue;
            }
            var r = rects[0];
            box.SetActive(true);
            box.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
            box.SetSizeWithCurrentAnchors(RectAxis.Horizontal, Math.Max(1, r.Width - 2 * blankMargin));
            box.SetSizeWithCurrentAnchors(RectAxis.Vertical, Math.Min(blankHeight, r.Height));
            var centre = Node.TransformPoint(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            box.Position = new System.Numerics.Vector3(centre, box.Position.Z);
        }
    }
}
