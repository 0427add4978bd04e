using SkiaSharp;

namespace Qorv.Engine.Text;

/// <summary>How one stretch of text is drawn. A null colour means the colour the text is drawn with (the label's own).</summary>
public readonly record struct TextStyle(float Size, SKColor? Color = null, bool Bold = false, bool Italic = false, bool Underline = false);

/// <summary>A stretch of the plain text (UTF-16 indices) drawn in one style.</summary>
public readonly record struct StyledRun(int Start, int Length, TextStyle Style)
{
    public int End => Start + Length;
}
