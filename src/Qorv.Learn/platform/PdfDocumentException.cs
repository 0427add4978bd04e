namespace com.qorv.game
{
    /// <summary>What is wrong with a PDF that cannot be opened, or with one of its pages.</summary>
    public enum PdfFailure
    {
        /// <summary>There is no file at the path.</summary>
        Missing,
        /// <summary>The document is protected by a password.</summary>
        Encrypted,
        /// <summary>A PDF, but damaged or cut short (an empty file too).</summary>
        Damaged,
        /// <summary>The file is something else (a web page, a picture, a video).</summary>
        NotPdf,
        /// <summary>One page cannot be opened or drawn; the rest of the document can.</summary>
        BadPage,
        /// <summary>The PDF library itself could not be loaded.</summary>
        Library,
    }

    /// <summary>A PDF that cannot be opened or a page that cannot be drawn; the message says which file and why.</summary>
    public sealed class PdfDocumentException : Exception
    {
        public PdfDocumentException(string message, Exception? inner = null) : this(PdfFailure.Damaged, message, inner) { }

        public PdfDocumentException(PdfFailure failure, string message, Exception? inner = null) : base(message, inner) => Failure = failure;

        public PdfFailure Failure { get; }
    }
}
