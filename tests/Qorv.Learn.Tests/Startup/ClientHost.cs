using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Framework;

namespace Qorv.Learn.Tests.Startup;

/// <summary>The client started in the headless host with its own data folder.</summary>
public sealed class ClientHost : IDisposable
{
    public ClientHost(Action<string>? prepareDataFolder = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "qorv-client-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        prepareDataFolder?.Invoke(DataDir);
        Driver = Driver.CreateHeadless();
        Driver.FailOn(e => e is BindingException);
    }

    public string DataDir { get; }
    public Driver Driver { get; }
    public EngineRuntime Runtime => Driver.Runtime;

    /// <summary>Starts the client and runs the first frame (the launch runs in it).</summary>
    public ClientHost Start()
    {
        ClientBootstrap.Start(Runtime, new ClientOptions { DataDirectory = DataDir, LogToFile = false });
        Runtime.RunFrame();
        return this;
    }

    public UiManager Ui => UiManager.Instance;
    public ScreenNavigator Navigator => ScreenNavigator.Main;

    public HttpRequestManager Http =>
        ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)!;

    /// <summary>The scene path of a node of an open window ("UIRoot/Top/WindowTip/Canvas/...").</summary>
    public string PathIn(WinEnum window, string path)
    {
        var w = Ui.GetWindow((int)window) ?? throw new InvalidOperationException($"{window} is not loaded");
        return w.Root.GetPath() + "/" + path;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
