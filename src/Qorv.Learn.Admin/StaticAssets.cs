using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Qorv.Learn.Admin;

/// <summary>The console's style sheet, scripts and icons, from the assembly's resources, under /admin/static/.
/// Only names the assembly holds are served; file names carry no path.</summary>
internal static class StaticAssets
{
    private const string Prefix = "admin-static/";
    private static readonly System.Reflection.Assembly Assembly = typeof(StaticAssets).Assembly;
    private static readonly HashSet<string> Names = Assembly.GetManifestResourceNames()
        .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).Select(n => n[Prefix.Length..]).ToHashSet(StringComparer.Ordinal);
    // Changes with every build: the pages ask for "?v=..." so a browser never keeps an old sheet.
    public static readonly string Version = Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet("/admin/static/{name}", (string name, HttpContext http) =>
        {
            if (!Names.Contains(name)) return Results.NotFound();
            var type = Path.GetExtension(name) switch
            {
                ".css" => "text/css; charset=utf-8",
                ".js" => "text/javascript; charset=utf-8",
                ".svg" => "image/svg+xml",
                ".png" => "image/png",
                _ => "application/octet-stream",
            };
            http.Response.Headers.CacheControl = "public, max-age=86400";
            return Results.Stream(Assembly.GetManifestResourceStream(Prefix + name)!, type);
        });

    public static string Url(string name) => $"/admin/static/{name}?v={Version}";
}
