using System.Diagnostics;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace com.qorv.game
{
    /// <summary>
    /// Codes read with ZXing.Net from the frame's brightness. A plain look with the library's
    /// defaults comes first (a screen or a clean print is read by it at once); a photo that gives
    /// nothing is looked at harder for QR codes, while the time allowed for the frame lasts: light
    /// modules on dark as well as dark on light, the reader's second binarizer, a local threshold
    /// for faded prints, the frame shrunk when it is large, and pieces of a large photo at full
    /// resolution for a small code in it. Every call makes its own readers (a reader is not safe to
    /// share between threads).
    /// </summary>
    public sealed class ZXingBarcodeDecoder : IBarcodeDecoder
    {
        /// <summary>The time a frame may take by default: the scanner looks once a second.</summary>
        public static readonly TimeSpan DefaultBudget = TimeSpan.FromMilliseconds(400);

        // The harder looks work on at most this many pixels on the longer side at a time.
        private const int LookSide = 1280;

        public ZXingBarcodeDecoder() : this(DefaultBudget) { }

        /// <param name="budget">
        /// After this much time no new look is started; the one under way finishes, so a frame
        /// takes at most the budget and one look (tens of milliseconds on a look-sized picture).
        /// </param>
        public ZXingBarcodeDecoder(TimeSpan budget) => Budget = budget;

        public TimeSpan Budget { get; }

        /// <summary>How many looks the last call on this thread took (for the benchmark and tests).</summary>
        [ThreadStatic] private static int t_looks;
        public static int LooksOfLastDecode => t_looks;

        public string? Decode(ReadOnlySpan<byte> rgba, int width, int height)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "the frame is empty");
            if (rgba.Length < width * height * 4) throw new ArgumentException("the buffer is smaller than the frame", nameof(rgba));
            var clock = Stopwatch.StartNew();
            var frame = LuminanceFrame.FromRgba(rgba, width, height);
            t_looks = 1;
            var plain = new BarcodeReaderGeneric().Decode(Source(frame))?.Text;
            if (plain != null) return plain;
            foreach (var look in HarderLooks(frame))
            {
                if (clock.Elapsed >= Budget) return null;
                t_looks++;
                if (look() is { } text) return text;
            }
            return null;
        }

        /// <summary>The looks after the plain one, cheapest and likeliest first.</summary>
        private static IEnumerable<Func<string?>> HarderLooks(LuminanceFrame frame)
        {
            var side = Math.Max(frame.Width, frame.Height);
            var shrink = (side + LookSide - 1) / LookSide;
            var whole = frame.Shrink(shrink);
            yield return () => Qr(new HybridBinarizer(Source(whole)));
            yield return () => Qr(new GlobalHistogramBinarizer(Source(whole)));
            var radius = Math.Max(8, Math.Max(whole.Width, whole.Height) / 40);
            yield return () => Qr(new GlobalHistogramBinarizer(Source(whole.ThresholdLocally(radius))));
            if (shrink > 1)
            {
                // A small code in a large photo: pieces at full resolution, overlapping by a third
                // so that a code on a seam is whole in one of them.
                var tile = LookSide;
                var step = tile * 2 / 3;
                for (var top = 0; top < frame.Height; top += step)
                for (var left = 0; left < frame.Width; left += step)
                {
                    int w = Math.Min(tile, frame.Width - left), h = Math.Min(tile, frame.Height - top);
                    if (w < tile / 3 || h < tile / 3) continue;
                    var piece = frame.Crop(left, top, w, h);
                    yield return () => Qr(new HybridBinarizer(Source(piece)));
                }
            }
        }

        private static LuminanceSource Source(LuminanceFrame frame) =>
            new RGBLuminanceSource(frame.Pixels, frame.Width, frame.Height, RGBLuminanceSource.BitmapFormat.Gray8);

        private static readonly Dictionary<DecodeHintType, object> QrHints = new()
        {
            [DecodeHintType.TRY_HARDER] = true,
            [DecodeHintType.POSSIBLE_FORMATS] = new List<BarcodeFormat> { BarcodeFormat.QR_CODE },
        };

        /// <summary>A QR code read from the picture as the binarizer sees it, or from its negative.</summary>
        private static string? Qr(Binarizer binarizer)
        {
            var reader = new QRCodeReader();
            try
            {
                if (reader.decode(new BinaryBitmap(binarizer), QrHints) is { } found) return found.Text;
                reader.reset();
                var negative = binarizer.createBinarizer(binarizer.LuminanceSource.invert());
                return reader.decode(new BinaryBitmap(negative), QrHints)?.Text;
            }
            catch (ReaderException)
            {
                return null;
            }
        }
    }
}
