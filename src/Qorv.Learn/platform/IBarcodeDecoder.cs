namespace com.qorv.game
{
    /// <summary>Reads the text of a code (a QR code first of all) out of a camera frame or a picture.</summary>
    public interface IBarcodeDecoder
    {
        /// <summary>
        /// The text of the code found in <paramref name="width"/> × <paramref name="height"/> pixels
        /// of RGBA (row by row from the top, 4 bytes a pixel), or null when the picture holds no
        /// readable code. Safe to call from a worker thread, several at once.
        /// </summary>
        string? Decode(ReadOnlySpan<byte> rgba, int width, int height);
    }
}
