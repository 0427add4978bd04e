using System.Globalization;
using System.Text;

namespace Qorv.Learn.Admin.PaperResults;

/// <summary>One bar of the histogram: the scores from <paramref name="Low"/> to <paramref name="High"/> (both included).</summary>
public sealed record ScoreBand(int Low, int High, long Count)
{
    public string Label => Low == High ? Low.ToString(CultureInfo.InvariantCulture) : $"{Low}–{High}";
}

/// <summary>
/// The score histogram, drawn on the server as SVG (no script, no inline style: the console's policy allows neither).
/// A paper of 10 points or more gets ten bands of a tenth of the total each (the last one takes the full mark too:
/// 0–9 … 90–100 for 100 points); a smaller paper one bar per score.
/// </summary>
public static class ScoreHistogram
{
    public static List<ScoreBand> Bands(IReadOnlyList<ScoreCount> counts, int totalScore)
    {
        // A score above the stated total (a paper changed after its attempts) widens the scale instead of vanishing.
        var top = Math.Max(totalScore, counts.Count == 0 ? 0 : counts.Max(c => c.Score));
        var bands = new List<ScoreBand>();
        if (top < 10)
        {
            for (var s = 0; s <= top; s++) bands.Add(new ScoreBand(s, s, counts.Where(c => c.Score == s).Sum(c => c.Count)));
            return bands;
        }
        for (var i = 0; i < 10; i++)
        {
            var low = (int)Math.Ceiling(i * top / 10.0);
            var high = i == 9 ? top : (int)Math.Ceiling((i + 1) * top / 10.0) - 1;
            bands.Add(new ScoreBand(low, high, counts.Where(c => c.Score >= low && c.Score <= high).Sum(c => c.Count)));
        }
        // Scores below 0 cannot be earned, but a stored one still counts in the first band.
        var below = counts.Where(c => c.Score < 0).Sum(c => c.Count);
        if (below > 0) bands[0] = bands[0] with { Count = bands[0].Count + below };
        return bands;
    }

    private const int Width = 600, Height = 260, Left = 36, Right = 8, Top = 20, Bottom = 44;

    /// <summary>The SVG markup (id "score-histogram"); each bar a <c>rect.bar</c> with its band and count in
    /// <c>data-range</c> and <c>data-count</c>, and a title a pointer shows.</summary>
    public static string Svg(IReadOnlyList<ScoreBand> bands, string id = "score-histogram")
    {
        var most = Math.Max(1, bands.Count == 0 ? 1 : bands.Max(b => b.Count));
        var plotWidth = Width - Left - Right;
        var plotHeight = Height - Top - Bottom;
        var slot = bands.Count == 0 ? plotWidth : plotWidth / (double)bands.Count;
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture,
            $"<svg id=\"{id}\" class=\"histogram\" viewBox=\"0 0 {Width} {Height}\" role=\"img\" aria-label=\"成绩分布\" xmlns=\"http://www.w3.org/2000/svg\">");
        // Grid lines at a quarter, a half, three quarters and the top of the tallest bar.
        for (var k = 0; k <= 4; k++)
        {
            var y = Top + plotHeight - plotHeight * k / 4.0;
            var value = most * k / 4.0;
            svg.Append(CultureInfo.InvariantCulture,
                $"<line class=\"grid\" x1=\"{Left}\" y1=\"{y:0.#}\" x2=\"{Width - Right}\" y2=\"{y:0.#}\" stroke=\"#E5E6EB\"/>");
            if (value == Math.Floor(value))
                svg.Append(CultureInfo.InvariantCulture,
                    $"<text x=\"{Left - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\" font-size=\"13\" fill=\"#8F959E\">{value:0}</text>");
        }
        for (var i = 0; i < bands.Count; i++)
        {
            var b = bands[i];
            var h = plotHeight * b.Count / (double)most;
            var x = Left + i * slot + slot * 0.15;
            var w = slot * 0.7;
            var y = Top + plotHeight - h;
            var label = Escape(b.Label);
            svg.Append(CultureInfo.InvariantCulture,
                $"<rect class=\"bar\" data-range=\"{label}\" data-count=\"{b.Count}\" x=\"{x:0.#}\" y=\"{y:0.#}\" width=\"{w:0.#}\" height=\"{h:0.#}\" rx=\"3\" fill=\"#2F6BFF\"><title>{label} 分：{b.Count} 次</title></rect>");
            if (b.Count > 0)
                svg.Append(CultureInfo.InvariantCulture,
                    $"<text x=\"{x + w / 2:0.#}\" y=\"{y - 4:0.#}\" text-anchor=\"middle\" font-size=\"13\" fill=\"#1F2329\">{b.Count}</text>");
            svg.Append(CultureInfo.InvariantCulture,
                $"<text x=\"{x + w / 2:0.#}\" y=\"{Height - Bottom + 18}\" text-anchor=\"middle\" font-size=\"13\" fill=\"#646A73\">{label}</text>");
        }
        svg.Append(CultureInfo.InvariantCulture,
            $"<text x=\"{Left + plotWidth / 2}\" y=\"{Height - 4}\" text-anchor=\"middle\" font-size=\"13\" fill=\"#8F959E\">分数</text>");
        svg.Append("</svg>");
        return svg.ToString();
    }

    private static string Escape(string text) => System.Net.WebUtility.HtmlEncode(text);
}
