namespace Qorv.Engine.Widgets;

/// <summary>Byte order of a 32-bit pixel in a frame buffer handed to <see cref="RawImage.SetPixels"/>.</summary>
public enum PixelFormat
{
    /// <summary>Red, green, blue, alpha (camera frames, decoded pictures).</summary>
    Rgba32,

    /// <summary>Blue, green, red, alpha: what video decoders write as 32-bit RGB on little-endian machines.</summary>
    Bgra32,

    /// <summary>
    /// Blue, green, red and an alpha of 255 in every pixel: an opaque frame (a video decoder's 32-bit
    /// RGB). Drawn as it stands, without blending or alpha conversion, and it hides what lies beneath.
    /// </summary>
    OpaqueBgra32,
}
