using SkiaSharp;

namespace com.qorv.game
{
    /// <summary>
    /// Picture bytes into pictures, with Skia's codecs: the one place the client decodes a picture
    /// (downloads, the picture cache, rich pages). Throws <see cref="InvalidDataException"/> for
    /// data it cannot read.
    /// </summary>
    public static class PictureDecoder
    {
        /// <summary>Decodes picture bytes whole: a truncated or damaged file is refused rather than shown in part.</summary>
        /// <exception cref="InvalidDataException">The bytes are not a whole picture.</exception>
        public static SKImage DecodeWhole(byte[] bytes, string url)
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("cannot decode the picture at " + url);
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKImageInfo.PlatformColorType,
                codec.Info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
            if (info.Width <= 0 || info.Height <= 0) throw new InvalidDataException("the picture at " + url + " has no size");
            using var bitmap = new SKBitmap(info);
            var result = codec.GetPixels(info, bitmap.GetPixels());
            if (result != SKCodecResult.Success)
                throw new InvalidDataException("cannot decode the picture at " + url + " (" + result + ")");
            bitmap.SetImmutable();
            return SKImage.FromBitmap(bitmap) ?? throw new InvalidDataException("cannot decode the picture at " + url);
        }

        /// <summary>
        /// Decodes picture bytes, scaled down to <paramref name="maxSide"/> pixels on the longest side
        /// (a picture of more than <paramref name="maxSourcePixels"/> is refused); a picture cut short shows what arrived.
        /// </summary>
        public static SKImage DecodeScaled(byte[] bytes, int maxSide, long maxSourcePixels)
        {
            if (LooksLikeSvg(bytes)) return RenderSvg(bytes, maxSide);
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("not a picture");
            var info = codec.Info;
            if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > maxSourcePixels)
                throw new InvalidDataException($"a picture of {info.Width}x{info.Height} pixels");
            var scale = Math.Min(1f, maxSide / (float)Math.Max(info.Width, info.Height));
            // The codec scales JPEGs while decoding (a power of two); what is left is a resize.
            var decodeSize = scale < 1f ? codec.GetScaledDimensions(scale) : info.Size;
            var target = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(target);
            var result = codec.GetPixels(target, bitmap.GetPixels());
            if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            {
                // Not every codec scales: decode whole and resize below.
                target = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
                using var whole = new SKBitmap(target);
                result = codec.GetPixels(target, whole.GetPixels());
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) throw new InvalidDataException("cannot decode the picture: " + result);
                return Finish(whole, scale);
            }
            return Finish(bitmap, Math.Min(1f, maxSide / (float)Math.Max(decodeSize.Width, decodeSize.Height)));
        }

        /// <summary>True when the bytes are SVG text (a drawing drawn into a page inline, or an .svg file).</summary>
        public static bool LooksLikeSvg(ReadOnlySpan<byte> bytes)
        {
            var head = bytes[..Math.Min(bytes.Length, 512)];
            var start = 0;
            while (start < head.Length && (head[start] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' || head[start] == 0xEF || head[start] == 0xBB || head[start] == 0xBF)) start++;
            return start < head.Length && head[start] == (byte)'<' && head.IndexOf("<svg"u8) >= 0;
        }

        /// <summary>A vector drawing drawn at twice its own size (sharp on dense screens), at most <paramref name="maxSide"/> pixels a side.</summary>
        public static SKImage RenderSvg(byte[] bytes, int maxSide)
        {
            using var sprite = Qorv.Engine.Assets.Sprite.FromSvg(System.Text.Encoding.UTF8.GetString(bytes), "svg");
            var rect = sprite.Rect;
            if (rect.Width <= 0 || rect.Height <= 0) throw new InvalidDataException("an SVG drawing without a size");
            var scale = Math.Min(2f, maxSide / Math.Max(rect.Width, rect.Height));
            var w = Math.Max(1, (int)Math.Round(rect.Width * scale));
            var h = Math.Max(1, (int)Math.Round(rect.Height * scale));
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))
                                ?? throw new InvalidDataException("cannot draw the SVG drawing");
            surface.Canvas.Clear(SKColors.Transparent);
            sprite.DrawRegion(surface.Canvas, new SKRect(0, 0, rect.Width, rect.Height), new SKRect(0, 0, w, h), null);
            return surface.Snapshot().ToRasterImage(true) ?? throw new InvalidDataException("cannot keep the SVG drawing");
        }

        private static SKImage Finish(SKBitmap bitmap, float scale)
        {
            if (scale >= 1f) return SKImage.FromPixelCopy(bitmap.PeekPixels()) ?? throw new InvalidDataException("cannot keep the picture");
            var w = Math.Max(1, (int)(bitmap.Width * scale));
            var h = Math.Max(1, (int)(bitmap.Height * scale));
            using var resized = bitmap.Resize(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear))
                                ?? throw new InvalidDataException("cannot scale the picture");
            return SKImage.FromPixelCopy(resized.PeekPixels()) ?? throw new InvalidDataException("cannot keep the picture");
        }
    }
}
