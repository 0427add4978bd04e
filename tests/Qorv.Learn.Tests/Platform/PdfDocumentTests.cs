/*
 * Runs the Docnet-backed PDF renderer on real files and checks page counts, page sizes, the pixels
 * it draws and the errors it raises. Each test opens a document through the shared renderer field,
 * asks it for pages by zero-based index, and disposes it before the temporary folder goes. Input
 * comes from seed files and hand-made bytes written into that folder, or straight from the media
 * script's files. AssertDrawn is the common test for a page that is really drawn, used wherever
 * size alone would let a blank picture pass.
 */
using com.qorv.game;
using Qorv.Engine.Hosting;
using Qorv.Engine.Widgets;

namespace Qorv.Learn.Tests.Platform;

/// <summary>The PDF seam on pdfium, with the server's seed documents.</summary>
public sealed class PdfDocumentTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test and each theory row, so every case
    /// gets its own folder and the same file name can be written again without a clash.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("qorv-pdf-").FullName;
    private readonly IPdfRenderer _renderer = new DocnetPdfRenderer();

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("doc-1.pdf", 3)]
    [InlineData("doc-2.pdf", 4)]
    [InlineData("doc-3.pdf", 5)]
    [InlineData("doc-4.pdf", 3)]
    public async Task A_seed_document_opens_with_its_pages_and_draws_them(string name, int pages)
    {
        using var doc = await _renderer.OpenAsync(SeedFiles.WriteTo(_dir, "docs/" + name));

        Assert.Equal(pages, doc.PageCount);
        var size = doc.GetPageSize(0);
        Assert.InRange(size.Width, 100, 2000);
        Assert.InRange(size.Height, 100, 2000);

        // Page indexes start at zero, so pages - 1 is the last page; drawing it shows that the
        // count is usable and not just a number.
        var last = await doc.RenderPageAsync(pages - 1, 600, 600);
        // Fitted inside 600 x 600 with the page's proportions.
        Assert.True(last.Width == 600 || last.Height == 600, $"{last.Width}x{last.Height}");
        // Pixel sizes are whole numbers, so the proportions can only match roughly, hence the 2 %
        // either way. The size compared with is that of page 0, so this holds only for documents
        // whose first and last pages have the same shape.
        Assert.InRange(last.Width / (double)last.Height, size.Width / size.Height * 0.98, size.Width / size.Height * 1.02);
        Assert.Equal(last.Width * last.Height * 4, last.Rgba.Length);
        AssertDrawn(last);
    }

    /// <summary>A page drawn on white with something dark on it (text, lines), all pixels opaque.</summary>
    private static void AssertDrawn(PdfPageImage page)
    {
        // The limits scale with the picture: at 424 x 600 there are 254,400 pixels, so more than
        // 63,600 must be near white and more than 254 dark. Dark means a channel sum under 300, so
        // a pure red (255) counts too, while mid greys count as neither.
        int white = 0, dark = 0, pixels = page.Width * page.Height;
        for (var i = 0; i < pixels; i++)
        {
            int r = page.Rgba[i * 4], g = page.Rgba[i * 4 + 1], b = page.Rgba[i * 4 + 2];
            Assert.Equal(255, page.Rgba[i * 4 + 3]);
            if (r > 245 && g > 245 && b > 245) white++;
            if (r + g + b < 300) dark++;
        }
        Assert.True(white > pixels / 4, $"only {white} of {pixels} pixels are background white");
        Assert.True(dark > pixels / 1000, $"only {dark} of {pixels} pixels are drawn dark: the page looks blank");
    }

    [Fact]
    public async Task Pages_draw_at_the_size_asked_and_the_picture_goes_into_a_raw_image()
    {
        using var doc = await _renderer.OpenAsync(SeedFiles.WriteTo(_dir, "docs/doc-2.pdf"));
        var small = await doc.RenderPageAsync(1, 200, 300);
        var large = await doc.RenderPageAsync(1, 800, 1200);
        // The box grows four times in both directions, so the width should as well; 3.5 leaves
        // room for rounding to whole pixels.
        Assert.True(large.Width > small.Width * 3.5, $"{small.Width} then {large.Width}");
        Assert.Equal(1, large.PageIndex);

        var driver = Driver.CreateHeadless();
        try
        {
            var image = driver.Scene.CreateRoot("Page").AddComponent<RawImage>();
            image.SetPixels(large.Rgba, large.Width, large.Height);
            Assert.Equal((large.Width, large.Height), image.textureSize);
        }
        finally { driver.Runtime.Dispose(); }
    }

    /// <summary>
    /// Three depths of damage: no bytes, bytes without a PDF header, and a valid header whose first
    /// object breaks off.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "empty.pdf", Array.Empty<byte>() },
        { "text.pdf", "this is not a PDF at all"u8.ToArray() },
        { "cut.pdf", "%PDF-1.7\n1 0 obj\n<< /Type /Catalog"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public async Task A_broken_file_fails_with_a_clear_error(string name, byte[] content)
    {
        var path = Path.Combine(_dir, name);
        await File.WriteAllBytesAsync(path, content);
        var e = await Assert.ThrowsAsync<PdfDocumentException>(() => _renderer.OpenAsync(path));
        Assert.Contains(path, e.Message);
        Assert.Contains("could not be opened", e.Message);
    }

    [Fact]
    public async Task A_missing_file_a_page_out_of_range_and_a_closed_document_are_refused()
    {
        var missing = Path.Combine(_dir, "none.pdf");
        var e = await Assert.ThrowsAsync<PdfDocumentException>(() => _renderer.OpenAsync(missing));
        Assert.Contains("does not exist", e.Message);

        var doc = await _renderer.OpenAsync(SeedFiles.WriteTo(_dir, "docs/doc-1.pdf"));
        // With zero-based indexes, PageCount itself is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => doc.GetPageSize(doc.PageCount));
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => doc.RenderPageAsync(-1, 100, 100));
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => doc.RenderPageAsync(0, 0, 100));
        // Closed by hand instead of with using, because the next check needs a document that is
        // already closed.
        doc.Dispose();
        await Assert.ThrowsAsync<ObjectDisposedException>(() => doc.RenderPageAsync(0, 100, 100));
    }

    [Fact]
    public async Task Pages_of_two_documents_draw_at_the_same_time_without_harm()
    {
        using var a = await _renderer.OpenAsync(SeedFiles.WriteTo(_dir, "docs/doc-3.pdf"));
        using var b = await _renderer.OpenAsync(SeedFiles.WriteTo(_dir, "docs/doc-4.pdf"));
        // The parity of i picks the document and i % 3 the page, so pages 0 to 2 of both are drawn
        // twice each. Three is the limit here, as doc-4 has only three pages.
        var renders = Enumerable.Range(0, 12).Select(i => (i % 2 == 0 ? a : b).RenderPageAsync(i % 3, 300, 400)).ToArray();
        foreach (var page in await Task.WhenAll(renders)) AssertDrawn(page);
    }

    [Theory]
    [InlineData("doc-1.pdf", 1)]
    [InlineData("doc-50.pdf", 50)]
    public async Task A_document_made_by_the_media_script_opens_with_its_page_count_and_draws_its_last_page(string name, int pages)
    {
        using var document = await _renderer.OpenAsync(Qorv.Learn.Drive.TestMedia.File(name));
        Assert.Equal(pages, document.PageCount);
        var last = await document.RenderPageAsync(pages - 1, 600, 600);
        Assert.Equal(600, last.Height);
        // A4 is 210 x 297 mm, so a height of 600 gives a width of 600 * 210 / 297, about 424.
        Assert.InRange(last.Width, 420, 426); // A4 kept
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => document.RenderPageAsync(pages, 10, 10));
    }

    [Fact]
    public async Task A_truncated_document_is_refused_with_its_name()
    {
        var e = await Assert.ThrowsAsync<PdfDocumentException>(() => _renderer.OpenAsync(Qorv.Learn.Drive.TestMedia.File("truncated.pdf")));
        Assert.Contains("truncated.pdf", e.Message);
    }

    /// <summary>
    /// The failure kind depends on the content: an empty file named as a PDF counts as Damaged,
    /// while a video is NotPdf.
    /// </summary>
    [Theory]
    [InlineData("encrypted.pdf", PdfFailure.Encrypted)]
    [InlineData("truncated.pdf", PdfFailure.Damaged)]
    [InlineData("empty.pdf", PdfFailure.Damaged)]
    [InlineData("not-a-pdf.pdf", PdfFailure.NotPdf)]
    [InlineData("h264-aac.mp4", PdfFailure.NotPdf)]
    public async Task A_file_that_cannot_be_opened_says_what_is_wrong_with_it(string name, PdfFailure failure)
    {
        var e = await Assert.ThrowsAsync<PdfDocumentException>(() => _renderer.OpenAsync(Qorv.Learn.Drive.TestMedia.File(name)));
        Assert.Equal(failure, e.Failure);
        Assert.Contains(name, e.Message);
    }

    [Fact]
    public async Task One_damaged_page_fails_alone_and_the_others_draw()
    {
        // Opening must succeed despite the bad middle page, which then fails for drawing and for
        // its size alike. Page 2 is drawn after those failures to show that the open document is
        // still usable.
        using var document = await _renderer.OpenAsync(Qorv.Learn.Drive.TestMedia.File("bad-page.pdf"));
        Assert.Equal(3, document.PageCount);
        AssertDrawn(await document.RenderPageAsync(0, 300, 400));
        var e = await Assert.ThrowsAsync<PdfDocumentException>(() => document.RenderPageAsync(1, 300, 400));
        Assert.Equal(PdfFailure.BadPage, e.Failure);
        Assert.Equal(PdfFailure.BadPage, Assert.Throws<PdfDocumentException>(() => document.GetPageSize(1)).Failure);
        AssertDrawn(await document.RenderPageAsync(2, 300, 400));
    }
}
