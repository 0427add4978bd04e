using com.qorv.game;
using Qorv.Framework;
using Qorv.Learn.Tests.Integration;

namespace Qorv.Learn.Tests.Platform;

/// <summary>The platform seams fed by the real server on 127.0.0.1, the way the client reaches them.</summary>
[Collection(BackendCollection.Name)]
public sealed class PlatformServerTests : IClassFixture<LiveServerFixture>
{
    private readonly LiveServerFixture _live;

    public PlatformServerTests(LiveServerFixture live) => _live = live;

    [Fact]
    public async Task A_lesson_document_downloaded_into_the_file_cache_opens_and_draws()
    {
        var registry = await _live.ClientAsync(signIn: false);
        var http = registry.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)!;
        var saved = ApplicationPaths.PersistentDataPath;
        ApplicationPaths.PersistentDataPath = _live.ClientDataDirectory;
        try
        {
            var path = await http.GetTextAsync("docs/doc-3.pdf");
            using var doc = await new DocnetPdfRenderer().OpenAsync(path);
            Assert.Equal(5, doc.PageCount);
            var page = await doc.RenderPageAsync(4, 300, 300);
            Assert.Equal(300, page.Height);
        }
        finally
        {
            ApplicationPaths.PersistentDataPath = saved;
        }
    }
}
