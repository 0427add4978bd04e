namespace com.qorv.game
{
    /// <summary>
    /// One byte of brightness a pixel, row by row: the picture the code reader looks at, and the
    /// versions of it a hard photo needs (smaller, cut into pieces, or with its local contrast
    /// raised).
    /// </summary>
    public sealed class LuminanceFrame
    {
        public LuminanceFrame(byte[] pixels, int width, int height)
        {
            if (pixels.Length < width * height) throw new ArgumentException("the buffer is smaller than the frame", nameof(pixels));
            Pixels = pixels;
            Width = width;
            Height = height;
        }

        public byte[] Pixels { get; }
        public int Width { get; }
        public int Height { get; }

        /// <summary>The brightness of each RGBA pixel, transparent parts taken as white paper.</summary>
        public static LuminanceFrame FromRgba(ReadOnlySpan<byte> rgba, int width, int height)
        {
            var pixels = width * height;
            var luminance = new byte[pixels];
            for (int i = 0, o = 0; i < pixels; i++, o += 4)
            {
                int r = rgba[o], g = rgba[o + 1], b = rgba[o + 2], a = rgba[o + 3];
                var y = (r * 306 + g * 601 + b * 117) >> 10;
                luminance[i] = (byte)((y * a + 255 * (255 - a)) / 255);
            }
            return new LuminanceFrame(luminance, width, height);
        }

        /// <summary>The frame shrunk by a whole <paramref name="factor"/>, each pixel the mean of the block it covers.</summary>
        public LuminanceFrame Shrink(int factor)
        {
            if (factor <= 1) return this;
            int w = Width / factor, h = Height / factor;
            var result = new byte[w * h];
            var area = factor * factor;
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var sum = 0;
                for (var dy = 0; dy < factor; dy++)
                {
                    var row = (y * factor + dy) * Width + x * factor;
                    for (var dx = 0; dx < factor; dx++) sum += Pixels[row + dx];
                }
                result[y * w + x] = (byte)(sum / area);
            }
            return new LuminanceFrame(result, w, h);
        }

        /// <summary>The rectangle at (<paramref name="left"/>, <paramref name="top"/>) as a frame of its own.</summary>
        public LuminanceFrame Crop(int left, int top, int width, int height)
        {
            var result = new byte[width * height];
            for (var y = 0; y < height; y++)
                Array.Copy(Pixels, (top + y) * Width + left, result, y * width, width);
            return new LuminanceFrame(result, width, height);
        }

        /// <summary>
        /// Every pixel black or white by whether it is darker than the mean of the square around it
        /// (<paramref name="radius"/> pixels each way). Unlike the reader's own thresholds this asks
        /// for no least difference, so a faded print in shadow, a few grey levels from its paper,
        /// still gives its modules.
        /// </summary>
        public LuminanceFrame ThresholdLocally(int radius)
        {
            int w = Width, h = Height;
            // Sums of the rectangle from (0, 0) to each pixel, one row and column of zeros in front.
            var sums = new long[(w + 1) * (h + 1)];
            for (var y = 0; y < h; y++)
            {
                long row = 0;
                for (var x = 0; x < w; x++)
                {
                    row += Pixels[y * w + x];
                    sums[(y + 1) * (w + 1) + x + 1] = sums[y * (w + 1) + x + 1] + row;
                }
            }
            var result = new byte[w * h];
            for (var y = 0; y < h; y++)
            {
                int y0 = Math.Max(0, y - radius), y1 = Math.Min(h, y + radius + 1);
                for (var x = 0; x < w; x++)
                {
                    int x0 = Math.Max(0, x - radius), x1 = Math.Min(w, x + radius + 1);
                    var sum = sums[y1 * (w + 1) + x1] - sums[y0 * (w + 1) + x1] - sums[y1 * (w + 1) + x0] + sums[y0 * (w + 1) + x0];
                    var count = (y1 - y0) * (x1 - x0);
                    result[y * w + x] = Pixels[y * w + x] * (long)count < sum ? (byte)0 : (byte)255;
                }
            }
            return new LuminanceFrame(result, w, h);
        }
    }
}
