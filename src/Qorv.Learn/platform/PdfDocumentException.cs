namespace com.qorv.game
{
    /// <summary>A PDF that cannot be opened or a page that cannot be drawn; the message says which file and why.</summary>
    public sealed class PdfDocumentException : Exception
    {
        public PdfDocumentException(string message, Exception? inner = null) : base(message, inner) { }
    }
}
