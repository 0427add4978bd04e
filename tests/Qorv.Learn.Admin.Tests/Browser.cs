using Microsoft.Playwright;

namespace Qorv.Learn.Admin.Tests;

/// <summary>Debian's chromium (never a downloaded browser) driven by Playwright through its program path.</summary>
public sealed class Browser : IAsyncDisposable
{
    private readonly IPlaywright _playwright;
    public IBrowser Chromium { get; }

    private Browser(IPlaywright playwright, IBrowser chromium) { _playwright = playwright; Chromium = chromium; }

    /// <summary>The browser's program, or null when none is installed.</summary>
    public static string? Program =>
        new[] { Environment.GetEnvironmentVariable("QORV_CHROMIUM"), "/usr/bin/chromium", "/usr/bin/chromium-browser" }
            .FirstOrDefault(p => p is not null && File.Exists(p));

    public const string Missing = "chromium is not installed (scripts/test.sh installs Debian's package; here it could not)";

    public static async Task<Browser> LaunchAsync()
    {
        var playwright = await Playwright.CreateAsync();
        var chromium = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Program ?? throw new InvalidOperationException(Missing),
            Headless = true,
            // This machine's network is closed: chromium's own background calls would only fail.
            Args = ["--lang=zh-CN", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
        });
        return new Browser(playwright, chromium);
    }

    public async Task<IPage> NewPageAsync(Uri baseAddress, int width = 1280, int height = 800)
    {
        var context = await Chromium.NewContextAsync(new BrowserNewContextOptions
        {
            BaseURL = baseAddress.ToString(), ViewportSize = new ViewportSize { Width = width, Height = height }, Locale = "zh-CN",
            AcceptDownloads = true,
        });
        var page = await context.NewPageAsync();
        page.SetDefaultTimeout(60_000);
        return page;
    }

    /// <summary>Signs in through the sign-in page as a person does.</summary>
    public static async Task SignInAsync(IPage page, string account = ConsoleServer.AdminAccount, string password = ConsoleServer.AdminPassword)
    {
        await page.GotoAsync("/admin");
        await page.FillAsync("input[name=account]", account);
        await page.FillAsync("input[name=password]", password);
        await page.ClickAsync("button[type=submit]");
        await page.WaitForURLAsync("**/admin/home");
    }

    /// <summary>Where screenshots go: QORV_CONSOLE_SCREENSHOTS when set (scripts/screenshots-console.sh sets the
    /// checkout's screenshots/console), else a folder in the temp folder.</summary>
    public static string ScreenshotFolder()
    {
        var folder = Environment.GetEnvironmentVariable("QORV_CONSOLE_SCREENSHOTS") is { Length: > 0 } set
            ? Path.GetFullPath(set) : Path.Combine(Path.GetTempPath(), "qorv-console-screens");
        Directory.CreateDirectory(folder);
        return folder;
    }

    public async ValueTask DisposeAsync()
    {
        await Chromium.DisposeAsync();
        _playwright.Dispose();
    }
}
