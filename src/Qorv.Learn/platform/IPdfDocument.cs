namespace com.qorv.game
{
    /// <summary>
    /// One open PDF document. Pages are counted from 0. Rendering runs off the main thread; the
    /// picture it gives back can be handed to a raw image (<c>RawImage.SetPixels</c>) from any
    /// thread. Which page is shown, and the loaded and page-changed notices, belong to the viewer
    /// window, not to the document.
    /// </summary>
    public interface IPdfDocument : IDisposable
    {
        /// <summary>The file it was opened from.</summary>
        string Path { get; }

        int PageCount { get; }

        /// <summary>The size of page <paramref name="pageIndex"/> in PDF points (1/72 inch).</summary>
        PdfPageSize GetPageSize(int pageIndex);

        /// <summary>
        /// Draws page <paramref name="pageIndex"/> as large as fits in <paramref name="maxWidth"/> ×
        /// <paramref name="maxHeight"/> pixels, keeping its proportions, on a white background.
        /// Fails with <see cref="ArgumentOutOfRangeException"/> for a page that does not exist,
        /// <see cref="ObjectDisposedException"/> once the document is closed and
        /// <see cref="PdfDocumentException"/> when the page cannot be drawn.
        /// </summary>
        Task<PdfPageImage> RenderPageAsync(int pageIndex, int maxWidth, int maxHeight, CancellationToken cancellationToken = default);
    }
}
