using SkiaSharp;

namespace Qorv.Engine.Text;

/// <summary>How one stretch of text is drawn.</summary>
public readonly record struct TextStyle(float Size, SKColor Color, bool Bold = false, bool Italic = false, bool Underline = false);

/// <summary>A stretch of the plain text (UTF-16 indices) drawn in one style.</summary>
public readonly record struct StyledRun(int Start, int Length, TextStyle Style)
{
    public int End => Start + Length;
}
