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
            PlaceholderScene.Build(runtime);
            return;
        }
        ClientBootstrap.Start(runtime, new ClientOptions { DataDirectory = dataDirectory });
    }
}
