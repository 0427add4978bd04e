/*
 * Takes UiManager through loading, showing, updating, closing and unloading windows, and checks
 * how their nodes, handlers and props are bound. The window classes name a template by path, and
 * FakeTemplates builds that tree in memory in place of a file. FormWindow records its life-cycle
 * calls in Steps, which the tests compare as an ordered list. The template loader and the
 * strict-binding option are process-wide, so the constructor and Dispose set them up and put them
 * back around each test.
 */
using Qorv.Engine;

namespace Qorv.Framework.Tests.Windows;

/// <summary>
/// Two members aim at the same label property. The one typed as object lets a test send a value
/// that is not a string, and the member without an attribute has nowhere to go when props are
/// committed.
/// </summary>
public sealed class FormProps : PropsBase
{
    [BindValue("Canvas/title", "text")] public string title = "";
    [BindValue("Canvas/title", "text")] public object? titleAsObject;
    public int notBound;
}

/// <summary>
/// The tag gives the id used in the manager's calls and the template path to load.
/// </summary>
[WindowTag(1, "Windows/Form")]
public sealed class FormWindow : WindowBase<FormProps>
{
    public readonly List<string> Steps = new();
    public int Clicks;
    public readonly List<bool> Switches = new();

    /// <summary>
    /// One path can be bound twice: here to the node itself and, below, to a component on it.
    /// </summary>
    [BindNode("Canvas/OK")] public Node? okNode;
    [BindNode("Canvas/OK")] public TapControl? ok;
    [BindNode("Canvas/title")] public Label? title;

    public override void Load() => Steps.Add("load");

    public override void Init()
    {
        // Notes whether the control was already there when Init ran, which is how the tests prove
        // that binding comes first.
        Steps.Add($"init nodes-bound={ok is not null}");
        base.Init();
    }

    public override void Open() => Steps.Add("open");
    public override void Close() => Steps.Add("close");
    public override void Update() => Steps.Add("update");
    public override void Unload() => Steps.Add("unload");

    /// <summary>
    /// Handlers may be private, as here; the toggle handler below also receives the new state.
    /// </summary>
    [BindClick("Canvas/OK")] private void OnOk() => Clicks++;
    [BindToggle("Canvas/see")] private void OnSee(bool on) => Switches.Add(on);
}

/// <summary>Windows over the form's template with one path or widget that does not match it.</summary>
[WindowTag(4, "Windows/Form")]
public sealed class MispathedWindow : WindowBase<EmptyProps>
{
    [BindNode("Canvas/OK")] public Node? ok;
    [BindNode("Canvas/missing")] public Node? missing;
}

/// <summary>
/// The node at this path exists but carries a TapControl, so the search fails on the component and
/// not on the path.
/// </summary>
[WindowTag(5, "Windows/Form")]
public sealed class WrongWidgetWindow : WindowBase<EmptyProps>
{
    [BindNode("Canvas/OK")] public SwitchControl? notThere;
}

/// <summary>
/// Has no field to bind, so the handler's path alone must make the load fail.
/// </summary>
[WindowTag(6, "Windows/Form")]
public sealed class LostHandlerWindow : WindowBase<EmptyProps>
{
    [BindClick("Canvas/nowhere")] private void Lost() { }
}

/// <summary>A pop-up that asks to stay loaded when closed.</summary>
[WindowTag(7, "Windows/Bare")]
public sealed class KeptWindow : WindowBase<EmptyProps>
{
    public override bool KeepLoaded => true;
}

/// <summary>A window that forgets to call the framework's Init.</summary>
[WindowTag(2, "Windows/Bare")]
public sealed class BareWindow : WindowBase<EmptyProps>
{
    public int Clicks;
    /// <summary>
    /// Left empty on purpose: the click below has to work without base.Init.
    /// </summary>
    public override void Init() { }
    [BindClick("OK")] public void OnOk() => Clicks++;
}

/// <summary>
/// No entry for this path is put in the template table, so FakeTemplates.Load throws
/// FileNotFoundException.
/// </summary>
[WindowTag(3, "Windows/Broken")]
public sealed class BrokenTemplateWindow : WindowBase<EmptyProps> { }

public sealed class UiManagerTests : IDisposable
{
    private readonly UiManager _ui = new();
    private readonly Scene _scene = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the loader that was set
    /// before the constructor replaces it.
    /// </summary>
    private readonly Func<string, Node?, Node> _previousLoader = Templates.Loader;

    public UiManagerTests()
    {
        Templates.Loader = FakeTemplates.Load;
        // The load counts are static and would otherwise carry over from an earlier test.
        FakeTemplates.Loads.Clear();
        // The table holds functions, so each load builds a new tree and a reloaded window does not
        // share nodes with the old one.
        FakeTemplates.Table["Windows/Form"] = () => FakeTemplates.Build("Form", "Canvas/OK:TapControl", "Canvas/title:Label", "Canvas/see:SwitchControl");
        FakeTemplates.Table["Windows/Bare"] = () => FakeTemplates.Build("Bare", "OK:TapControl");
        BindAdaptors.Register(new LabelAdaptor());
        _ui.AttachTo(_scene);
        _ui.OfferAll(new[] { typeof(FormWindow), typeof(BareWindow), typeof(BrokenTemplateWindow),
            typeof(MispathedWindow), typeof(WrongWidgetWindow), typeof(LostHandlerWindow), typeof(KeptWindow) });
        _ui.Init();
    }

    public void Dispose()
    {
        Templates.Loader = _previousLoader;
        // Some tests turn strict binding off; left that way, later tests that expect a
        // BindingException would fail.
        FrameworkOptions.StrictBindings = true;
    }

    [Fact]
    public void A_window_is_loaded_once_with_its_nodes_bound_before_Init_and_stays_hidden()
    {
        using var log = FrameworkLog.Capture();
        var w = (FormWindow)_ui.LoadWindow(1)!;

        // A second load returns the same object, and the template count of 1 shows that nothing
        // was rebuilt.
        Assert.Same(w, _ui.LoadWindow(1));
        Assert.Equal(1, FakeTemplates.Loads["Windows/Form"]);
        Assert.Equal(new[] { "load", "init nodes-bound=True" }, w.Steps);
        Assert.True(w.IsLoad);
        Assert.False(w.IsOpen);
        Assert.False(w.Root.ActiveSelf);
        Assert.Same(w.okNode, w.Root.Find("Canvas/OK"));
        Assert.Same(w, _ui.GetWindow<FormWindow>(1));
        // Id 1 is loaded, but as a FormWindow, so asking for another type gives null.
        Assert.Null(_ui.GetWindow<BareWindow>(1));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Holds the window id, its class name and the end of the expected message. Strict loading
    /// compares the full text, such as: MispathedWindow (template "Windows/Form"): node not found:
    /// Canvas/missing. The lenient test looks for the parts in a logged error.
    /// </summary>
    public static TheoryData<int, string, string> Mismatches => new()
    {
        { 4, "MispathedWindow", "node not found: Canvas/missing" },
        { 5, "WrongWidgetWindow", "no SwitchControl at Canvas/OK" },
        { 6, "LostHandlerWindow", "node not found: Canvas/nowhere" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_path_or_widget_the_template_lacks_fails_the_load_naming_window_template_and_path(int id, string window, string detail)
    {
        var e = Assert.Throws<BindingException>(() => _ui.LoadWindow(id));
        Assert.Equal($"{window} (template \"Windows/Form\"): {detail}", e.Message);
        // nothing half-bound is kept: asking again fails again
        Assert.Null(_ui.GetWindow(id));
        Assert.Throws<BindingException>(() => _ui.ShowWindow(id, true, WindowLayer.Top));
    }

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void Without_strict_bindings_a_mismatch_is_logged_as_an_error_and_the_window_still_loads(int id, string window, string detail)
    {
        FrameworkOptions.StrictBindings = false;
        using var log = FrameworkLog.Capture();

        var w = _ui.LoadWindow(id);

        Assert.NotNull(w);
        Assert.Contains(log.Errors, e => e.Contains(window) && e.Contains("Windows/Form") && e.Contains(detail));
        // The good path is still bound; only the field with the missing node stays null.
        if (w is MispathedWindow m) { Assert.NotNull(m.ok); Assert.Null(m.missing); }
    }

    [Fact]
    public void Show_puts_the_window_on_top_of_its_layer_and_opens_it_once_until_closed()
    {
        var w = (FormWindow)_ui.LoadWindow(1)!;
        var other = _ui.LoadWindow(2)!;
        _ui.ShowWindow(1, true, WindowLayer.Top);
        _ui.ShowWindow(2, true, WindowLayer.Top);
        _ui.ShowWindow(1, true, WindowLayer.Top); // again while open: to the front, no second Open

        var top = _ui.GetLayer(WindowLayer.Top);
        // The last child is in front. Showing 2 put it over 1, and showing 1 again moved 1 back to
        // the end.
        Assert.Equal(new[] { other.Root, w.Root }, top.Children);
        Assert.True(w.Root.ActiveSelf);
        Assert.Equal(new[] { "load", "init nodes-bound=True", "open" }, w.Steps);

        _ui.UpdateWindows();
        _ui.CloseWindow(1, keepLoaded: true);
        // The second close finds the window already closed and must not add another "close" step.
        // The update after it must add no "update" either.
        _ui.CloseWindow(1, keepLoaded: true);
        _ui.UpdateWindows();
        Assert.False(w.IsOpen);
        Assert.False(w.Root.ActiveSelf);
        Assert.True(_ui.IsRegistered(1) && w.IsLoad);

        _ui.ShowWindow(1, true, WindowLayer.Bottom);
        Assert.Same(_ui.GetLayer(WindowLayer.Bottom), w.Root.Parent);
        // There is no second "load" or "init", because both closes kept the window loaded. The
        // single "update" comes from the call made while it was open.
        Assert.Equal(new[] { "load", "init nodes-bound=True", "open", "update", "close", "open" }, w.Steps);
    }

    [Fact]
    public void A_closed_window_is_unloaded_with_its_nodes_and_comes_back_new_unless_it_is_kept()
    {
        var w = (FormWindow)_ui.LoadWindow(1)!;
        _ui.ShowWindow(1, true, WindowLayer.Bottom);
        var root = w.Root;
        var unloaded = new List<WindowBase>();
        void Heard(WindowBase x) => unloaded.Add(x);
        // The event is static, so the finally block must remove this handler or it would go on
        // hearing windows from other tests.
        UiManager.WindowUnloaded += Heard;
        try
        {
            _ui.CloseWindow(1);
            Assert.Equal(new[] { "load", "init nodes-bound=True", "open", "close", "unload" }, w.Steps);
            // Either state is accepted, because destruction may still be waiting to be carried
            // out.
            Assert.True(root.IsDestroyed || root.IsDestroyPending);
            Assert.False(w.IsLoad || w.IsOpen);
            Assert.True(w.IsDestroy);
            Assert.Null(_ui.GetWindow(1));
            Assert.DoesNotContain(w, _ui.LoadedWindows);
            Assert.Equal(new WindowBase[] { w }, unloaded);

            // shown again: a new window over a new copy of the template, which a click reaches
            _ui.ShowWindow(1, true, WindowLayer.Bottom);
            var again = _ui.GetWindow<FormWindow>(1)!;
            Assert.NotSame(w, again);
            Assert.NotSame(root, again.Root);
            Assert.Equal(2, FakeTemplates.Loads["Windows/Form"]);
            again.ok!.onClick.Invoke();
            // The old window's count stays 0, so the click went to the new window's handler alone.
            Assert.Equal((0, 1), (w.Clicks, again.Clicks));

            // kept by its closer, or by its own wish: hidden only
            _ui.CloseWindow(1, keepLoaded: true);
            Assert.Same(again, _ui.GetWindow(1));
            _ui.ShowWindow(7, true, WindowLayer.Top);
            var kept = _ui.GetWindow(7)!;
            _ui.CloseWindow(7);
            Assert.Same(kept, _ui.GetWindow(7));
            Assert.False(kept.Root.IsDestroyed || kept.Root.IsDestroyPending);

            // unloading a window that is not loaded changes nothing
            _ui.UnloadWindow(1);
            _ui.UnloadWindow(1);
            Assert.Null(_ui.GetWindow(1));
            // One came from the first close and one from the first UnloadWindow. The repeated
            // unload and the kept window 7 added none.
            Assert.Equal(2, unloaded.Count);
        }
        finally
        {
            UiManager.WindowUnloaded -= Heard;
        }
    }

    [Fact]
    public void Unknown_ids_are_reported_and_broken_templates_fail_naming_window_and_template()
    {
        using var log = FrameworkLog.Capture();

        Assert.Null(_ui.LoadWindow(99));
        // Showing an unknown id must not throw; the error log is the sign of it.
        _ui.ShowWindow(99, true, WindowLayer.Top);
        Assert.Contains(log.Errors, e => e.Contains("99"));

        var e = Assert.Throws<BindingException>(() => _ui.LoadWindow(3));
        Assert.Contains("BrokenTemplateWindow", e.Message);
        Assert.Equal("Windows/Broken", e.Template);

        FrameworkOptions.StrictBindings = false;
        // Without strict bindings a missing template gives null, unlike a bad path, where the
        // window still loads with a gap.
        Assert.Null(_ui.LoadWindow(3));
        Assert.Contains(log.Errors, e => e.Contains("Windows/Broken") && e.Contains("BrokenTemplateWindow"));
    }

    [Fact]
    public void Clicks_and_toggles_reach_their_handlers_even_when_Init_skips_the_base()
    {
        var w = (FormWindow)_ui.LoadWindow(1)!;
        var bare = (BareWindow)_ui.LoadWindow(2)!;

        w.ok!.onClick.Invoke();
        w.Root.Find("Canvas/see")!.GetComponent<SwitchControl>()!.onValueChanged.Invoke(true);
        bare.Root.Find("OK")!.GetComponent<TapControl>()!.onClick.Invoke();

        Assert.Equal(1, w.Clicks);
        Assert.Equal(new[] { true }, w.Switches);
        Assert.Equal(1, bare.Clicks);
    }

    /// <summary>
    /// Props are plain fields, so a new value is pushed only after SetPropertyChange names it. The
    /// label counts its writes, so a needless push would show as 2 even if the text were the same.
    /// </summary>
    [Fact]
    public void CommitProps_pushes_only_changed_members_and_the_adaptor_ignores_wrong_types()
    {
        var w = (FormWindow)_ui.LoadWindow(1)!;

        w.Props.title = "登录";
        w.Props.notBound = 3;
        w.Props.SetPropertyChange("title");
        w.Props.SetPropertyChange("notBound");
        w.CommitProps();
        Assert.Equal(("登录", 1), (w.title!.text, w.title.sets));
        // The mark on notBound is cleared too, although that member has no target.
        Assert.False(w.Props.IsChanged);

        w.CommitProps(); // nothing changed: nothing pushed
        // The value reaches the label's adaptor, which accepts strings only, so text and count
        // stay as they were.
        w.Props.titleAsObject = 42;
        w.Props.SetPropertyChange("titleAsObject");
        w.CommitProps(); // not a text: ignored
        Assert.Equal(("登录", 1), (w.title.text, w.title.sets));
    }
}
