/*
 * Turns a menu icon's name into inline SVG markup. Get looks up the shapes in a fixed table and
 * wraps them in one shared svg element that sets size, stroke and fill, so the table holds only
 * the inner shapes.
 */
using Microsoft.AspNetCore.Html;

namespace Qorv.Learn.Admin;

/// <summary>The menu's line icons (24-unit grid, strokes in the text colour), as inline SVG markup.</summary>
public static class Icons
{
    /// <summary>
    /// Attributes use single quotes so that they fit into C# strings unescaped. Keys are
    /// case-sensitive, and coordinates must stay within 0 to 24 or the viewBox cuts them off. The
    /// "content" entry must remain, as Get falls back on it.
    /// </summary>
    private static readonly Dictionary<string, string> Paths = new()
    {
        ["home"] = "<path d='M3 11l9-7 9 7v9a1 1 0 0 1-1 1h-5v-6H9v6H4a1 1 0 0 1-1-1z'/>",
        ["staff"] = "<circle cx='9' cy='8' r='3.5'/><path d='M2.5 20c.8-3.6 3.3-5.5 6.5-5.5s5.7 1.9 6.5 5.5'/><path d='M16 4.5a3.5 3.5 0 0 1 0 7M18 14.8c1.9.8 3 2.5 3.5 5.2'/>",
        ["audit"] = "<rect x='5' y='3' width='14' height='18' rx='2'/><path d='M9 8h6M9 12h6M9 16h4'/>",
        ["classes"] = "<path d='M3 7l9-4 9 4-9 4z'/><path d='M7 9v5c0 1.7 2.2 3 5 3s5-1.3 5-3V9'/>",
        ["students"] = "<circle cx='12' cy='8' r='4'/><path d='M4 21c.9-4.2 4-6.5 8-6.5s7.1 2.3 8 6.5'/>",
        ["import"] = "<path d='M12 3v12M7 10l5 5 5-5'/><path d='M4 17v3h16v-3'/>",
        ["course"] = "<path d='M4 5.5A1.5 1.5 0 0 1 5.5 4H11v16H5.5A1.5 1.5 0 0 1 4 18.5z'/><path d='M20 5.5A1.5 1.5 0 0 0 18.5 4H13v16h5.5a1.5 1.5 0 0 0 1.5-1.5z'/>",
        ["resource"] = "<rect x='3' y='5' width='18' height='14' rx='2'/><path d='M10 9.5v5l4.5-2.5z'/>",
        ["catalog"] = "<path d='M4 6h6M4 12h16M4 18h16M14 6h6'/><circle cx='12' cy='6' r='2'/>",
        ["banner"] = "<rect x='3' y='5' width='18' height='14' rx='2'/><path d='M3 15l5-4 4 3 3-2 6 4'/><circle cx='16' cy='9' r='1.5'/>",
        ["message"] = "<path d='M4 5h16v11H9l-5 4z'/>",
        ["paper"] = "<path d='M7 3h7l4 4v14H7z'/><path d='M14 3v4h4M10 11h5M10 15h5'/>",
        ["bank"] = "<rect x='4' y='3' width='16' height='18' rx='2'/><path d='M8 8l1.5 1.5L12 7M8 14l1.5 1.5L12 13M14 8.5h2M14 14.5h2'/>",
        ["results"] = "<path d='M4 20V10M10 20V4M16 20v-7M22 20H2'/>",
        ["content"] = "<rect x='3' y='4' width='18' height='16' rx='2'/><path d='M3 9h18M9 20V9'/>",
    };

    /// <summary>
    /// An unknown name gets the "content" icon instead of an exception. HtmlString keeps Razor from
    /// encoding the markup; the name itself is not written into it, only text from the table.
    /// </summary>
    public static IHtmlContent Get(string name) => new HtmlString(
        "<svg class='icon' viewBox='0 0 24 24' aria-hidden='true' fill='none' stroke='currentColor' stroke-width='1.8' " +
        "stroke-linecap='round' stroke-linejoin='round'>" + (Paths.TryGetValue(name, out var p) ? p : Paths["content"]) + "</svg>");
}
