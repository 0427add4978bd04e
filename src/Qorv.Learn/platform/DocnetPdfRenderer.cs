namespace com.qorv.game
{
    /// <summary>PDF documents read and drawn by pdfium (bundled with Docnet.Core).</summary>
    public sealed class DocnetPdfRenderer : IPdfRenderer
    {
        public Task<IPdfDocument> OpenAsync(string localPath, CancellationToken cancellationToken = default)
        {
            ArgumentException.ThrowIfNullOrEmpty(localPath);
            return Task.Run<IPdfDocument>(() => DocnetPdfDocument.Open(localPath), cancellationToken);
        }
    }
}
