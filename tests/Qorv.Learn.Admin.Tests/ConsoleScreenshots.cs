/*
 * Runs a seeded console server and walks headless chromium through its pages once per window size.
 * Each picture is named after its page and size, so a rerun into the same folder overwrites it.
 * The test fails at the first signed-in page wider than its window.
 */
using Microsoft.EntityFrameworkCore;

namespace Qorv.Learn.Admin.Tests;

/// <summary>The console's pages photographed at a desk (1280×800) and on a tablet (768 wide), for people to look at;
/// and on each, nothing reaches past the window's width.</summary>
public sealed class ConsoleScreenshots
{
    [SkippableFact]
    public async Task Every_people_page_fits_the_desk_and_the_tablet()
    {
        // Checked before the server starts, since LaunchAsync throws when no browser program is
        // found.
        Skip.If(Browser.Program is null, Browser.Missing);
        await using var server = await ConsoleServer.StartAsync(seed: true, ("Seed:ExtraStudents", "60"));
        var demo = await server.QueryAsync(db => db.Student.SingleAsync(s => s.account == "demo"));
        var teacher = await server.AddStaffAsync("wang", "Teach@Console1", Server.Data.StaffRoles.Teacher);
        await using var browser = await Browser.LaunchAsync();
        // The sign-in page must stay first: the loop below skips one entry, having photographed it
        // before signing in.
        var pages = new (string name, string path)[]
        {
            ("signin", "/admin"), ("home", "/admin/home"), ("classes", "/admin/classes"), ("students", "/admin/students?class=1"),
            ("student", $"/admin/students/{demo.id}"), ("import", "/admin/import"), ("staff", "/admin/staff"),
            ("staff-edit", $"/admin/staff/{teacher.id}"), ("audit", "/admin/audit"),
        };
        foreach (var (width, height) in new[] { (1280, 800), (768, 1024) })
        {
            // A new page gets its own browser context without cookies, so the second size starts
            // signed out too.
            var page = await browser.NewPageAsync(server.BaseAddress, width, height);
            await page.GotoAsync("/admin");
            await page.ScreenshotAsync(new() { Path = Path.Combine(Browser.ScreenshotFolder(), $"signin-{width}x{height}.png") });
            await Browser.SignInAsync(page);
            foreach (var (name, path) in pages.Skip(1))
            {
                await page.GotoAsync(path);
                // Taken before the width check, so a page that fails still leaves its picture.
                await page.ScreenshotAsync(new() { Path = Path.Combine(Browser.ScreenshotFolder(), $"{name}-{width}x{height}.png") });
                // Content 800 px wide in a 768 px window gives 32 and fails; 0 means it fits.
                var overflow = await page.EvaluateAsync<int>("document.documentElement.scrollWidth - document.documentElement.clientWidth");
                Assert.True(overflow <= 0, $"{path} at {width} px is {overflow} px wider than the window");
            }
        }
    }
}
