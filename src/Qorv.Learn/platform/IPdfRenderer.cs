namespace com.qorv.game
{
    /// <summary>Opens PDF documents that are already on this machine (the file cache downloads them).</summary>
    public interface IPdfRenderer
    {
        /// <summary>
        /// Opens the PDF at <paramref name="localPath"/> off the main thread. Fails with
        /// <see cref="PdfDocumentException"/> when the file is missing, damaged, protected by a
        /// password, or not a PDF.
        /// </summary>
        Task<IPdfDocument> OpenAsync(string localPath, CancellationToken cancellationToken = default);
    }
}
