using com.qorv.game;
using Qorv.Engine;
using Qorv.Framework;

namespace Qorv.Learn.Desktop;

/// <summary>
/// What the window shows once the backend is ready: the widget gallery, or the client itself.
/// </summary>
internal static class ClientLaunch
{
    /// <summary>The backend address the client will use: the command line's, else the stored one.</summary>
    public static (ServerEndpoint Endpoint, bool FromCommandLine) ConfiguredServer(DesktopOptions options, string dataDirectory)
    {
        if (options.Server is { } chosen) return (chosen, true);
        try
        {
            var stored = new FileDataBase(dataDirectory).Get<ApplicationState>()?.FirstOrDefault();
            if (stored != null && !string.IsNullOrWhiteSpace(stored.DomainIP) && stored.Port is > 0 and <= 65535)
                return (new ServerEndpoint(stored.DomainIP.Trim(), stored.Port), false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Warning($"the application state could not be read: {e.Message}");
        }
        return (ServerEndpoint.LocalDefault, false);
    }

    /// <summary>Builds the first scene.</summary>
    public static void Start(EngineRuntime runtime, DesktopOptions options, string dataDirectory)
    {
        if (options.Gallery)
        {
            var gallery = Qorv.Engine.Gallery.WidgetGallery.Build(runtime);
            // The client's own widgets follow the engine's on the same page.
            if (gallery.Find("Gallery/Page/Viewport/Content") is { } content) WidgetShowcase.AppendBelow(content);
            return;
        }
        if (options.Server is { } chosen)
        {
            // The command line's backend applies to this run only: it replaces the stored address
            // once the start-up has set it, and is never written back to the application state.
            WindowPreconfig.Launched += () => UseServer(chosen);
        }
        ClientBootstrap.Start(runtime, new ClientOptions { DataDirectory = dataDirectory });
    }

    private static void UseServer(ServerEndpoint server)
    {
        var http = ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest);
        if (http is null) return;
        http.baseUrl = BackendAddress.Format(server.Host, server.Port);
        FrameworkLog.Debug($"backend for this run: {http.baseUrl}");
    }
}
