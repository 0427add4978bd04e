namespace com.qorv.game
{
    /// <summary>
    /// The measures a rich page is laid out with, in units (the view's serialized fields, taken
    /// at each layout): body text size per CSS pixel, the page's padding, indents and gaps, and
    /// the colour links are written in (it is part of the measured markup).
    /// </summary>
    public readonly record struct HtmlLayoutMetrics(
        float PixelScale,
        float Padding,
        float IndentStep,
        float ParagraphSpacing,
        float HeadingSpacing,
        float ListSpacing,
        float LineSpacing,
        float CellPadding,
        float BorderWidth,
        string LinkHex)
    {
        /// <summary>The view's defaults: body text of 16 px at 28 units on the 750-wide design.</summary>
        public static HtmlLayoutMetrics Default => new(1.75f, 32f, 40f, 20f, 32f, 10f, 1.5f, 14f, 2f, "#2F6BFF");
    }
}
