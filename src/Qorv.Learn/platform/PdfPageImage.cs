namespace com.qorv.game
{
    /// <summary>
    /// A rendered page: <see cref="Width"/> × <see cref="Height"/> pixels of straight (not
    /// premultiplied) RGBA, row by row from the top, 4 bytes a pixel and no padding — the layout
    /// <c>RawImage.SetPixels</c> takes.
    /// </summary>
    public sealed class PdfPageImage
    {
        public PdfPageImage(int pageIndex, int width, int height, byte[] rgba)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "the picture is empty");
            if (rgba.Length != width * height * 4) throw new ArgumentException("the buffer does not match the size", nameof(rgba));
            PageIndex = pageIndex;
            Width = width;
            Height = height;
            Rgba = rgba;
        }

        public int PageIndex { get; }
        public int Width { get; }
        public int Height { get; }
        public byte[] Rgba { get; }
    }
}
