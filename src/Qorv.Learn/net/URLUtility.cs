using System.Text;

public static class URLUtility
{
    /// <summary>
    /// Backslashes become "/", then "//" collapses to "/", then ":/" becomes "://" (each one
    /// left-to-right pass over non-overlapping occurrences).
    /// </summary>
    public static string FormatURL(string url) =>
        url.Replace("\\", "/").Replace("//", "/").Replace(":/", "://");
}

