namespace com.qorv.game
{
    /// <summary>A page's size in PDF points (1/72 inch).</summary>
    public readonly record struct PdfPageSize(double Width, double Height);
}
