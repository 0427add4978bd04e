using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Qorv.Learn.Server.Media;

/// <summary>What the forms read by hand (uploads, imports) take from a multipart request: its boundary and, per
/// part, the field's name and the file name the browser sent.</summary>
public static class MultipartParts
{
    /// <summary>The boundary of a multipart/form-data request, or null when the request is not one (or names an
    /// unreasonable boundary).</summary>
    public static string? Boundary(HttpRequest request) =>
        MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
        && type.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase)
        && HeaderUtilities.RemoveQuotes(type.Boundary).Value is { Length: > 0 and <= 200 } boundary
            ? boundary
            : null;

    /// <summary>The part's field name and its file name (null for a text field, "" for a file field left empty), or
    /// false for a part without a readable disposition.</summary>
    public static bool TryName(MultipartSection section, out string name, out string? fileName)
    {
        name = "";
        fileName = null;
        if (!ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition)) return false;
        name = HeaderUtilities.RemoveQuotes(disposition.Name).Value ?? "";
        fileName = HeaderUtilities.RemoveQuotes(disposition.FileNameStar.HasValue ? disposition.FileNameStar : disposition.FileName).Value;
        return true;
    }
}
