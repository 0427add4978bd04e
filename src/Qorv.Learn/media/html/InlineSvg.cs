using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace com.qorv.game
{
    /// <summary>
    /// Drawings written into a page (&lt;svg&gt; elements) as pictures: each becomes an &lt;img&gt; of
    /// its own text (a data address), sized as the drawing asks (its width and height, or its view
    /// box), so the page draws it with the app's SVG renderer where it stood. The drawing's text is
    /// taken as written: the page reader would lower the case of its names ("viewBox").
    /// </summary>
    public static class InlineSvg
    {
        private static readonly Regex SvgElement = new(@"<svg\b(?<attrs>[^>]*)>.*?</svg\s*>",
            RegexOptions.IgnoreCase | RegexOptions.Singleline | RegexOptions.CultureInvariant, TimeSpan.FromSeconds(2));

        private static readonly Regex Attribute = new(@"\b(?<name>width|height|viewBox|aria-label)\s*=\s*(?:""(?<v>[^""]*)""|'(?<v>[^']*)'|(?<v>[^\s>]+))",
            RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

        /// <summary>The page with its inline drawings turned into pictures.</summary>
        public static string ToPictures(string html)
        {
            if (html.IndexOf("<svg", StringComparison.OrdinalIgnoreCase) < 0) return html;
            return SvgElement.Replace(html, m =>
            {
                var svg = m.Value;
                // A drawing pasted from a page needs its namespace to be read as SVG on its own.
                if (!svg.Contains("xmlns", StringComparison.Ordinal)) svg = "<svg xmlns=\"http://www.w3.org/2000/svg\"" + svg[4..];
                string? width = null, height = null, viewBox = null, label = null;
                foreach (Match a in Attribute.Matches(m.Groups["attrs"].Value))
                {
                    var value = a.Groups["v"].Value.Trim();
                    switch (a.Groups["name"].Value.ToLowerInvariant())
                    {
                        case "width": width = value; break;
                        case "height": height = value; break;
                        case "viewbox": viewBox = value; break;
                        case "aria-label": label = value; break;
                    }
                }
                if ((width == null || height == null) && viewBox?.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries) is { Length: 4 } box)
                {
                    width ??= box[2];
                    height ??= box[3];
                }
                var img = new StringBuilder("<img src=\"data:image/svg+xml;base64,")
                    .Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(svg))).Append('"');
                if (Pixels(width) is { } w) img.Append(" width=\"").Append(w).Append('"');
                if (Pixels(height) is { } h) img.Append(" height=\"").Append(h).Append('"');
                img.Append(" alt=\"").Append(System.Net.WebUtility.HtmlEncode(label ?? "图形")).Append("\">");
                return img.ToString();
            });
        }

        private static string? Pixels(string? value)
        {
            if (value == null) return null;
            var v = value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;
            if (v.EndsWith('%')) return value;
            return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var px) && px > 0 ? px.ToString("0.##", CultureInfo.InvariantCulture) : null;
        }
    }
}
