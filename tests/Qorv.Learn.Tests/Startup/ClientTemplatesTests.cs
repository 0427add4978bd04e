using com.qorv.game;
using System.Reflection;
using Qorv.Engine;
using Qorv.Engine.Templates;
using Qorv.Engine.Widgets;

namespace Qorv.Learn.Tests.Startup;

/// <summary>Every window and component template of the client builds: a misspelt component,
/// field or node reference fails here with its file and line instead of when a student opens
/// the screen.</summary>
[Collection(StartupCollection.Name)]
public sealed class ClientTemplatesTests
{
    [Fact]
    public void Every_client_template_builds_without_errors()
    {
        using var client = HeadlessClient.Unstarted();
        ClientResources.Register();

        var errors = TemplateLoader.Default.ValidateAll("Windows");

        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
    }

    // Pop-ups cover the whole window over a page and keep their card centred; every other window is a page.
    private static readonly WinEnum[] PopUps = { WinEnum.WindowTip, WinEnum.WindowLoading, WinEnum.MesageBox };

    // Full-screen video and documents use the whole window, turned to landscape, and are not pages.
    private static readonly WinEnum[] FullScreenMedia = { WinEnum.FullVideoPlayer, WinEnum.FullPDF };

    /// <summary>The rule of the page templates: the root carries the page frame over "Canvas", so
    /// every screen is a phone-wide column that scrolls in a short window.</summary>
    [Fact]
    public void Every_page_window_is_framed_as_a_column_over_its_canvas()
    {
        using var client = HeadlessClient.Unstarted();
        ClientResources.Register();
        var windows = typeof(ClientResources).Assembly.GetTypes()
            .Select(t => t.GetCustomAttribute<WindowAttribute>())
            .Where(a => a != null && !PopUps.Contains(a.Id) && !FullScreenMedia.Contains(a.Id))
            .ToList();
        Assert.NotEmpty(windows);
        var host = new Node("Host");
        foreach (var w in windows)
        {
            var root = TemplateLoader.Default.Instantiate(w!.ResourcePath, host);
            var frame = root.GetComponent<PageFrame>();
            Assert.True(frame != null, $"{w.ResourcePath} ({w.Id}) has no PageFrame on its root");
            Assert.Same(root.Find("Canvas"), frame!.content);
        }
    }
}
