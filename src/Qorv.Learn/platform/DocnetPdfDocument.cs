using Docnet.Core;
using Docnet.Core.Converters;
using Docnet.Core.Exceptions;
using Docnet.Core.Models;
using Docnet.Core.Readers;

namespace com.qorv.game
{
    /// <summary>
    /// A PDF opened with pdfium. The library is not safe for use from several threads at once, so
    /// every call into it holds one lock shared by all documents. Opening reads the page count
    /// only; a page is measured when it is first needed, so one damaged page fails alone. A
    /// reader is opened per drawing scale (pdfium's reader fixes the scale); the last one is kept,
    /// as a viewer draws page after page at the same size.
    /// </summary>
    public sealed class DocnetPdfDocument : IPdfDocument
    {
        private static readonly object PdfiumLock = new();

        // pdfium's reasons for a document it cannot load (FPDF_GetLastError).
        private const int PdfiumFormatError = 3, PdfiumPasswordError = 4;

        private readonly PdfPageSize?[] _sizes;
        private IDocReader? _measuringReader;
        private IDocReader? _scaledReader;
        private double _scaledFactor;
        private bool _disposed;

        private DocnetPdfDocument(string path, IDocReader measuringReader, int pages)
        {
            Path = path;
            _measuringReader = measuringReader;
            _sizes = new PdfPageSize?[pages];
        }

        public string Path { get; }

        public int PageCount => _sizes.Length;

        /// <summary>Opens the document on the calling thread and reads its page count.</summary>
        public static DocnetPdfDocument Open(string path)
        {
            if (!File.Exists(path)) throw new PdfDocumentException(PdfFailure.Missing, $"the PDF {path} does not exist");
            lock (PdfiumLock)
            {
                IDocReader? reader = null;
                try
                {
                    // At scale 1 a page's pixel size is its size in points.
                    reader = DocLib.Instance.GetDocReader(path, new PageDimensions(1.0));
                    return new DocnetPdfDocument(path, reader, reader.GetPageCount());
                }
                catch (Exception e) when (e is DocnetException or DllNotFoundException or TypeInitializationException or BadImageFormatException)
                {
                    reader?.Dispose();
                    throw new PdfDocumentException(FailureOf(e, path), $"the PDF {path} could not be opened: {Reason(e)}", e);
                }
            }
        }

        /// <summary>What a failed open means for the student: a password, a damaged PDF, or no PDF at all.</summary>
        private static PdfFailure FailureOf(Exception e, string path)
        {
            if (e is not DocnetException) return PdfFailure.Library;
            if (e is DocnetLoadDocumentException { ErrorCode: PdfiumPasswordError }) return PdfFailure.Encrypted;
            if (e is DocnetLoadDocumentException { ErrorCode: PdfiumFormatError } && !StartsLikePdf(path)) return PdfFailure.NotPdf;
            return PdfFailure.Damaged;
        }

        /// <summary>
        /// True when the file begins with a PDF header (readers accept it within the first
        /// kilobyte) or is empty: an empty download is a document cut short, not another kind of file.
        /// </summary>
        private static bool StartsLikePdf(string path)
        {
            try
            {
                using var file = File.OpenRead(path);
                var head = new byte[1024];
                var read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
                return read == 0 || head.AsSpan(0, read).IndexOf("%PDF-"u8) >= 0;
            }
            catch (IOException)
            {
                return true;
            }
        }

        /// <summary>The page's size; fails with <see cref="PdfDocumentException"/> (<see cref="PdfFailure.BadPage"/>) for a page that cannot be opened.</summary>
        public PdfPageSize GetPageSize(int pageIndex)
        {
            CheckPage(pageIndex);
            lock (PdfiumLock)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                if (_sizes[pageIndex] is { } known) return known;
                try
                {
                    using var page = _measuringReader!.GetPageReader(pageIndex);
                    var size = new PdfPageSize(page.GetPageWidth(), page.GetPageHeight());
                    if (size.Width <= 0 || size.Height <= 0) throw new DocnetException($"page {pageIndex + 1} has no size");
                    _sizes[pageIndex] = size;
                    return size;
                }
                catch (DocnetException e)
                {
                    throw new PdfDocumentException(PdfFailure.BadPage, $"page {pageIndex + 1} of {Path} could not be opened: {Reason(e)}", e);
                }
            }
        }

        public Task<PdfPageImage> RenderPageAsync(int pageIndex, int maxWidth, int maxHeight, CancellationToken cancellationToken = default)
        {
            CheckPage(pageIndex);
            if (maxWidth <= 0 || maxHeight <= 0) throw new ArgumentOutOfRangeException(nameof(maxWidth), "the picture size must be positive");
            return Task.Run(() => Render(pageIndex, maxWidth, maxHeight), cancellationToken);
        }

        private PdfPageImage Render(int pageIndex, int maxWidth, int maxHeight)
        {
            var size = GetPageSize(pageIndex);
            var factor = Math.Min(maxWidth / size.Width, maxHeight / size.Height);
            lock (PdfiumLock)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                try
                {
                    if (_scaledReader == null || _scaledFactor != factor)
                    {
                        _scaledReader?.Dispose();
                        _scaledReader = null;
                        _scaledReader = DocLib.Instance.GetDocReader(Path, new PageDimensions(factor));
                        _scaledFactor = factor;
                    }
                    using var page = _scaledReader.GetPageReader(pageIndex);
                    int width = page.GetPageWidth(), height = page.GetPageHeight();
                    // pdfium gives BGRA with a transparent background; the page is shown on white.
                    // Annotations are not drawn: with them, closing the document afterwards
                    // crashed the process (Docnet.Core 2.6.0's form handling).
                    var bgra = page.GetImage(new NaiveTransparencyRemover(255, 255, 255));
                    return new PdfPageImage(pageIndex, width, height, ToRgba(bgra, width * height));
                }
                catch (DocnetException e)
                {
                    throw new PdfDocumentException(PdfFailure.BadPage, $"page {pageIndex + 1} of {Path} could not be drawn: {Reason(e)}", e);
                }
            }
        }

        private static byte[] ToRgba(byte[] bgra, int pixels)
        {
            if (bgra.Length < pixels * 4) throw new PdfDocumentException(PdfFailure.BadPage, "the PDF library gave a picture smaller than the page");
            var rgba = new byte[pixels * 4];
            for (int i = 0, o = 0; i < pixels; i++, o += 4)
            {
                rgba[o] = bgra[o + 2];
                rgba[o + 1] = bgra[o + 1];
                rgba[o + 2] = bgra[o];
                rgba[o + 3] = 255;
            }
            return rgba;
        }

        private void CheckPage(int pageIndex)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if ((uint)pageIndex >= (uint)_sizes.Length)
                throw new ArgumentOutOfRangeException(nameof(pageIndex), pageIndex, $"the document has {_sizes.Length} pages");
        }

        private static string Reason(Exception e) => e switch
        {
            DllNotFoundException or TypeInitializationException or BadImageFormatException => "the PDF library could not be loaded (" + e.GetBaseException().Message + ")",
            _ => e.Message,
        };

        public void Dispose()
        {
            lock (PdfiumLock)
            {
                if (_disposed) return;
                _disposed = true;
                _scaledReader?.Dispose();
                _scaledReader = null;
                _measuringReader?.Dispose();
                _measuringReader = null;
            }
        }
    }
}
