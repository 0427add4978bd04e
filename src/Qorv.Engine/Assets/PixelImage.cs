using System.Runtime.InteropServices;
using SkiaSharp;

namespace Qorv.Engine.Assets;

/// <summary>
/// A decoded picture as plain RGBA pixels (row by row, top row first, width × 4 bytes a row): what
/// frame sources and code readers work on, without a drawing library in their hands.
/// </summary>
public sealed class PixelImage
{
    PixelImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × height × 4 bytes, unpremultiplied RGBA.</summary>
    public byte[] Rgba { get; }

    /// <summary>
    /// Decodes a PNG, JPEG, BMP, WebP or GIF (its first frame). <paramref name="reuse"/>, when it has
    /// exactly the decoded size, receives the pixels instead of a new array (frame sources decode many
    /// pictures of one size).
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a picture this decoder reads.</exception>
    public static PixelImage Decode(ReadOnlySpan<byte> encoded, byte[]? reuse = null)
    {
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("not a picture (unknown or damaged format)");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var size = info.Width * info.Height * 4;
        var pixels = reuse is not null && reuse.Length == size ? reuse : new byte[size];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            // A truncated file still yields the rows it has; anything else is not a picture.
            if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput)
                throw new InvalidDataException("the picture could not be decoded: " + result);
        }
        finally
        {
            handle.Free();
        }
        return new PixelImage(info.Width, info.Height, pixels);
    }

    /// <summary>Reads and decodes a picture file.</summary>
    /// <exception cref="InvalidDataException">The file is not a picture this decoder reads.</exception>
    public static PixelImage Load(string path) => Decode(File.ReadAllBytes(path));
}
