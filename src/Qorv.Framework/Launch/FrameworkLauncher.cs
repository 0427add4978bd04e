using Qorv.Engine;
using Qorv.Engine.Hosting;

namespace Qorv.Framework;

/// <summary>What one launch of the framework built: the registries, the hooks and the navigation layer.</summary>
public sealed class FrameworkRuntime
{
    internal FrameworkRuntime(Scene scene, string configName)
    {
        Scene = scene;
        ConfigName = configName;
    }

    /// <summary>The runtime of the most recent launch.</summary>
    public static FrameworkRuntime? Current { get; internal set; }

    public Scene Scene { get; }
    public string ConfigName { get; }
    public UiManager Ui { get; internal set; } = null!;
    public ScreenViewManager Screens { get; internal set; } = null!;
    public ScreenNavigator Navigator { get; internal set; } = null!;
    public IReadOnlyList<IManagerRegistry> Registries { get; internal set; } = Array.Empty<IManagerRegistry>();
    public IReadOnlyList<StartHook> Hooks { get; internal set; } = Array.Empty<StartHook>();

    /// <summary>Set once every step of the launch has run.</summary>
    public bool IsStarted { get; internal set; }
}

/// <summary>
/// Launches the framework from the client's type list:
/// 1. every type is offered to every registry (the framework's window and screen-view
///    registries, and each registry class of the client), bind adaptors are registered;
/// 2. every registry is initialised (the client's first, so its controllers exist before any
///    window is made);
/// 3. every start-up hook is created and its start step run; from then on its per-frame steps run;
/// 4. the completion callback runs;
/// 5. every registry is started: the screen-view registry enters the default screen.
/// </summary>
public static class FrameworkLauncher
{
    public static FrameworkRuntime Launch(IReadOnlyList<Type> types, Action<bool>? bindingHook, string configName, Action? onComplete)
    {
        var scene = EngineRuntime.RequireCurrent().Scene;
        return Launch(scene, types, bindingHook, configName, onComplete);
    }

    public static FrameworkRuntime Launch(Scene scene, IReadOnlyList<Type> types, Action<bool>? bindingHook, string configName, Action? onComplete)
    {
        var rt = new FrameworkRuntime(scene, configName);
        FrameworkRuntime.Current = rt;
        bindingHook?.Invoke(true);

        // the framework's own registries (each construction becomes the registry's Instance)
        var navigator = new ScreenNavigator();
        ScreenNavigator.Main = navigator;
        var ui = new UiManager();
        ui.AttachTo(scene);
        var screens = new ScreenViewManager { Navigator = navigator };
        rt.Ui = ui;
        rt.Screens = screens;
        rt.Navigator = navigator;

        var clientRegistries = types.Where(IsRegistryClass).Select(t => (IManagerRegistry)Activator.CreateInstance(t, nonPublic: true)!).ToList();
        var registries = clientRegistries.Concat(new IManagerRegistry[] { ui, screens }).ToList();
        rt.Registries = registries;

        foreach (var t in types)
        {
            if (IsConcrete(t, typeof(BindAdaptor))) BindAdaptors.Register((BindAdaptor)Activator.CreateInstance(t, nonPublic: true)!);
            foreach (var r in registries) r.Offer(t);
        }

        foreach (var r in registries) r.Init();

        var hooks = types.Where(t => IsConcrete(t, typeof(StartHook))).Select(t => (StartHook)Activator.CreateInstance(t, nonPublic: true)!).ToList();
        rt.Hooks = hooks;
        foreach (var h in hooks) h.OnStart();
        var driverNode = scene.CreateRoot("Framework");
        driverNode.AddComponent<FrameworkDriver>().Runtime_ = rt;

        onComplete?.Invoke();

        foreach (var r in registries) r.Start();
        rt.IsStarted = true;
        return rt;
    }

    private static bool IsConcrete(Type t, Type baseType) =>
        !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters && baseType.IsAssignableFrom(t);

    private static bool IsRegistryClass(Type t)
    {
        if (t.IsAbstract || t.ContainsGenericParameters || !typeof(IManagerRegistry).IsAssignableFrom(t)) return false;
        if (t == typeof(UiManager) || t == typeof(ScreenViewManager)) return false;
        return t.GetConstructor(Type.EmptyTypes) is not null;
    }
}

/// <summary>Runs the start-up hooks' per-frame steps and the open windows' updates every frame.</summary>
[NotSerialized]
public sealed class FrameworkDriver : Component
{
    [NotSerialized] internal FrameworkRuntime? Runtime_;

    protected override void Update()
    {
        var rt = Runtime_;
        if (rt is null) return;
        foreach (var h in rt.Hooks)
        {
            try { h.OnUpdate(); }
            catch (Exception e) { Report(e); }
        }
        rt.Ui.UpdateWindows();
    }

    protected override void LateUpdate()
    {
        var rt = Runtime_;
        if (rt is null) return;
        foreach (var h in rt.Hooks)
        {
            try { h.OnLateUpdate(); }
            catch (Exception e) { Report(e); }
        }
    }

    private void Report(Exception e)
    {
        if (Runtime is { } r) r.ReportException(e);
        else UnhandledErrors.Report(e);
    }
}
