/*
 * Turns an uploaded picture or drawing into new bytes built from its decoded content, so nothing
 * that was not decoded or copied reaches the result. Raster files go through the path overload of
 * Reencode, which checks the size and passes the bytes to the other overload; drawings go through
 * CleanSvg, which parses the XML and has Clean copy the tree recursively. Both read the received
 * file and leave deleting it to the caller. Refusals from the two path-taking methods are
 * MediaRefusedException, while the byte overload throws ApiException.
 */
using System.Xml;
using Qorv.Learn.Server.Http;
using SkiaSharp;
using System.Xml.Linq;

namespace Qorv.Learn.Server.Media;

/// <summary>Pictures staff upload (covers, banners, picture lessons): decoded in full and written anew as the
/// students' avatars are, within the picture size setting; SVG drawings are parsed and rebuilt without scripts,
/// event handlers or outside references.</summary>
public static class PictureCheck
{
    /// <summary>The picture written anew (PNG, or JPEG for a JPEG) and its extension.</summary>
    public static (byte[] bytes, string ext) Reencode(string path, long maxBytes)
    {
        var length = new FileInfo(path).Length;
        // Checked on the file's length, before its content is read into memory. The message shows
        // whole megabytes: 10485760 gives 10.
        if (length > maxBytes) throw new MediaRefusedException($"图片超过 {maxBytes / (1024 * 1024)} MB，请压缩后再上传");
        try
        {
            return Reencode(File.ReadAllBytes(path));
        }
        catch (ApiException e)
        {
            // Callers working with files expect a media refusal, so the message is kept while the
            // code and HTTP status are dropped.
            throw new MediaRefusedException(e.Message);
        }
    }

    private const int MaxSide = 4096;

    public static ApiException NotAPicture() => new(ResultCode.BadRequest, "只支持完整的 PNG、JPEG 或 GIF 图片", 400);

    /// <summary>Decodes every pixel and encodes the picture again; refuses what does not decode in full.</summary>
    public static (byte[] bytes, string ext) Reencode(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw NotAPicture();
        var format = codec.EncodedFormat;
        if (format is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg or SKEncodedImageFormat.Gif)) throw NotAPicture();
        var info = codec.Info;
        // The header's dimensions are checked before the bitmap is allocated: at four bytes a
        // pixel, 4096 x 4096 already takes 64 MiB, however small the compressed file is.
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide)
            throw new ApiException(ResultCode.BadRequest, $"图片的宽和高不能超过{MaxSide}像素", 400);
        using var bitmap = new SKBitmap(new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // A file cut short yields IncompleteInput, not Success, so a partly decoded picture is
        // refused too.
        var result = codec.GetPixels(bitmap.Info, bitmap.GetPixels());
        if (result != SKCodecResult.Success) throw NotAPicture();
        var jpeg = format == SKEncodedImageFormat.Jpeg;
        using var image = SKImage.FromBitmap(bitmap);
        // A GIF leaves as a PNG of its first frame, so animation is lost. Quality 90 matters for
        // JPEG; PNG is lossless.
        using var output = image.Encode(jpeg ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png, 90) ?? throw NotAPicture();
        return (output.ToArray(), jpeg ? ".jpg" : ".png");
    }

    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";
    private static readonly XNamespace XLink = "http://www.w3.org/1999/xlink";

    /// <summary>
    /// Matched case-sensitively, as XML names are: "linearGradient" passes, "lineargradient" does
    /// not.
    /// </summary>
    private static readonly HashSet<string> SvgElements =
    [
        "svg", "g", "path", "rect", "circle", "ellipse", "line", "polyline", "polygon", "text", "tspan", "defs", "title", "desc",
        "linearGradient", "radialGradient", "stop", "clipPath", "mask", "pattern", "symbol", "marker", "use",
    ];

    /// <summary>The drawing rebuilt from its allowed elements and attributes (UTF-8), or a refusal.</summary>
    public static byte[] CleanSvg(string path, long maxBytes)
    {
        if (new FileInfo(path).Length > maxBytes) throw new MediaRefusedException($"SVG 图超过 {maxBytes / (1024 * 1024)} MB");
        XDocument doc;
        try
        {
            // With DTDs prohibited, a drawing that has a DOCTYPE line raises XmlException and is
            // refused as malformed.
            using var reader = XmlReader.Create(path, new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = maxBytes,
            });
            doc = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            throw new MediaRefusedException($"SVG 图格式不正确（第{e.LineNumber}行）");
        }
        if (doc.Root is not { } root || root.Name != Svg + "svg") throw new MediaRefusedException("这不是 SVG 图（根元素不是 svg）");
        var clean = Clean(root) ?? throw new MediaRefusedException("这不是 SVG 图");
        using var ms = new MemoryStream();
        // The writer must be disposed before ToArray, or buffered output would be missing. The
        // encoding writes no byte order mark.
        using (var w = XmlWriter.Create(ms, new XmlWriterSettings { Encoding = new System.Text.UTF8Encoding(false) })) clean.Save(w);
        return ms.ToArray();
    }

    private static XElement? Clean(XElement e)
    {
        // Null drops the element with its whole subtree: a path inside an "a" element goes too,
        // because "a" is not listed.
        if (e.Name.Namespace != Svg || !SvgElements.Contains(e.Name.LocalName)) return null;
        var copy = new XElement(e.Name);
        foreach (var a in e.Attributes())
        {
            if (a.IsNamespaceDeclaration)
            {
                if (a.Value == XLink.NamespaceName || a.Value == Svg.NamespaceName) copy.Add(a);
                continue;
            }
            // Lower case serves the checks alone; the copy keeps the original spelling, since
            // names such as viewBox are case-sensitive.
            var local = a.Name.LocalName.ToLowerInvariant();
            if (local.StartsWith("on", StringComparison.Ordinal)) continue;
            // Unprefixed attributes have no namespace and pass; xml:space, for one, is dropped.
            if (a.Name.Namespace != XNamespace.None && a.Name.Namespace != XLink) continue;
            if (local == "href" && !a.Value.TrimStart().StartsWith('#')) continue; // only references inside the drawing
            if (a.Value.Contains("url(", StringComparison.OrdinalIgnoreCase) && !a.Value.Replace(" ", "").Contains("url(#", StringComparison.OrdinalIgnoreCase)) continue;
            if (a.Value.Contains("javascript", StringComparison.OrdinalIgnoreCase)) continue;
            copy.Add(new XAttribute(a.Name, a.Value));
        }
        foreach (var n in e.Nodes())
        {
            // XCData derives from XText, so it needs its own exclusion. Comments and processing
            // instructions match neither branch and vanish.
            if (n is XText t and not XCData) copy.Add(new XText(t.Value));
            else if (n is XElement child && Clean(child) is { } c) copy.Add(c);
        }
        return copy;
    }
}
