using com.qorv.game;
using Qorv.Engine.Templates;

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
        using var client = new ClientHost();
        ClientResources.Register();

        var errors = TemplateLoader.Default.ValidateAll("Windows");

        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
    }
}
