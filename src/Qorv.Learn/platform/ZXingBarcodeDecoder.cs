using ZXing;

namespace com.qorv.game
{
    /// <summary>
    /// Codes read with ZXing.Net from the frame's brightness. Every call makes its own reader (a
    /// reader is not safe to share between threads) with the library's default settings.
    /// </summary>
    public sealed class ZXingBarcodeDecoder : IBarcodeDecoder
    {
        public string? Decode(ReadOnlySpan<byte> rgba, int width, int height)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "the frame is empty");
            if (rgba.Length < width * height * 4) throw new ArgumentException("the buffer is smaller than the frame", nameof(rgba));
            var source = new RGBLuminanceSource(Luminance(rgba, width * height), width, height, RGBLuminanceSource.BitmapFormat.Gray8);
            var reader = new BarcodeReaderGeneric();
            return reader.Decode(source)?.Text;
        }

        /// <summary>The brightness of each pixel, transparent parts taken as white paper.</summary>
        private static byte[] Luminance(ReadOnlySpan<byte> rgba, int pixels)
        {
            var luminance = new byte[pixels];
            for (int i = 0, o = 0; i < pixels; i++, o += 4)
            {
                int r = rgba[o], g = rgba[o + 1], b = rgba[o + 2], a = rgba[o + 3];
                var y = (r * 306 + g * 601 + b * 117) >> 10;
                luminance[i] = (byte)((y * a + 255 * (255 - a)) / 255);
            }
            return luminance;
        }
    }
}
