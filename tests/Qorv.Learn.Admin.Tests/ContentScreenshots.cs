/*
 * Opens the console's content pages in a real browser on a seeded server and saves a picture of
 * each, once per screen size. Every size gets a new page with its own sign-in. No assertion is
 * made about what the pages look like, so the test fails only when a step throws.
 */
using Microsoft.EntityFrameworkCore;

namespace Qorv.Learn.Admin.Tests;

/// <summary>The content pages photographed on the seeded school, at a desk screen's 1280×800 and a tablet's 768
/// pixels (into <see cref="Browser.ScreenshotFolder"/>), to be looked at.</summary>
public class ContentScreenshots
{
    [SkippableFact]
    public async Task The_content_pages_are_photographed()
    {
        Skip.If(Browser.Program is null, Browser.Missing);
        await using var server = await ConsoleServer.StartAsync();
        // The case page needs an existing id, and FirstAsync throws if the seeded data has no such
        // row.
        var caseId = await server.QueryAsync(db => db.ResourceCenter.AsNoTracking().Where(r => r.courseForms == "3").Select(r => r.id).FirstAsync());
        await using var browser = await Browser.LaunchAsync();
        var folder = Browser.ScreenshotFolder();
        foreach (var (width, height) in new[] { (1280, 800), (768, 1024) })
        {
            var page = await browser.NewPageAsync(server.BaseAddress, width, height);
            await Browser.SignInAsync(page);
            foreach (var (name, path) in new[]
                     {
                         ("courses", "/admin/courses"), ("course", "/admin/courses/1"), ("resources", "/admin/resources"),
                         ("resource-case", $"/admin/resources/{caseId}"), ("categories", "/admin/categories"), ("banners", "/admin/banners"),
                         ("messages", "/admin/messages"),
                     })
            {
                await page.GotoAsync(path);
                // The form sits in a closed details element, so it is opened to appear in the
                // picture.
                if (name == "course") await page.Locator("details.add-lesson").First.Locator("summary").ClickAsync();
                // The width in the name keeps the sizes from overwriting each other:
                // content-course-1280.png and content-course-768.png.
                await page.ScreenshotAsync(new() { Path = Path.Combine(folder, $"content-{name}-{width}.png") });
            }
        }
    }
}
