namespace Qorv.Learn.Grading;

/// <summary>
/// What an option field of the picture kinds holds: a picture address or a text. The line connection shows a
/// picture on the left of a row whose field is a picture address and the field's text otherwise; the console's
/// importers use the same rule, so a text they store is never taken for a picture.
/// </summary>
public static class OptionField
{
    /// <summary>The extensions of the pictures the app decodes, lower case.</summary>
    public static readonly IReadOnlyList<string> PictureExtensions = ["png", "jpg", "jpeg", "gif", "bmp", "webp"];

    /// <summary>
    /// True when <paramref name="field"/> is a picture address: one word (no blank or line break) whose path, before
    /// any "?" or "#", ends in a picture extension, in any case ("questions/sign-1.png", "uploads/a.JPG?v=2").
    /// Anything else, however short, is text.
    /// </summary>
    public static bool IsPictureAddress(string? field)
    {
        if (string.IsNullOrWhiteSpace(field)) return false;
        var text = field.Trim();
        if (text.Any(char.IsWhiteSpace)) return false;
        var end = text.IndexOfAny(['?', '#']);
        var path = end >= 0 ? text[..end] : text;
        var dot = path.LastIndexOf('.');
        if (dot <= 0 || path.LastIndexOf('/') > dot) return false;
        var extension = path[(dot + 1)..].ToLowerInvariant();
        return PictureExtensions.Contains(extension);
    }
}
