namespace Qorv.Framework;

/// <summary>
/// A navigation layer: the screens registered by id, the current screen and the back stack of
/// recorded screens. <see cref="Main"/> is the client's main layer.
/// </summary>
public sealed class ScreenNavigator
{
    private readonly Dictionary<int, ScreenViewBase> _screens = new();
    private readonly List<ScreenViewBase> _stack = new();

    /// <summary>The main navigation layer (replaced by each launch).</summary>
    public static ScreenNavigator Main { get; set; } = new();

    public ScreenViewBase? Current { get; private set; }

    /// <summary>The recorded screens, bottom first.</summary>
    public IReadOnlyList<ScreenViewBase> BackStack => _stack;

    public IReadOnlyCollection<ScreenViewBase> Screens => _screens.Values;

    public void Register(ScreenViewBase screen) => _screens[screen.Name] = screen;

    public ScreenViewBase? Get(int id) => _screens.GetValueOrDefault(id);

    public T? Get<T>() where T : ScreenViewBase => _screens.Values.OfType<T>().FirstOrDefault();

    public void Navigate<TEnum>(TEnum id, bool record = false) where TEnum : struct, Enum =>
        Navigate(Convert.ToInt32(id), record, id.ToString());

    /// <summary>
    /// Enters screen <paramref name="id"/>: the target's begin step runs first, then the current
    /// screen's exit step. Navigating to the current screen logs an error; an unknown id or a
    /// screen that is already entered changes nothing.
    /// </summary>
    public void Navigate(int id, bool record = false) => Navigate(id, record, id.ToString());

    private void Navigate(int id, bool record, string label)
    {
        if (Current is not null && Current.Name == id)
        {
            FrameworkLog.Error($"ScreenNavigator: already on screen {label}");
            return;
        }
        if (!_screens.TryGetValue(id, out var target)) return;
        if (target.IsLoad) return;
        target.OnBegin();
        Current?.OnExit();
        Current = target;
        if (record) _stack.Add(target);
    }

    /// <summary>
    /// Enters screen <paramref name="id"/> in place of the current one on the back stack: going
    /// back from it skips the screen left (a page that is finished, such as a submitted paper).
    /// </summary>
    public void Replace(int id)
    {
        var leaving = Current;
        Navigate(id, record: true);
        if (leaving is null || ReferenceEquals(Current, leaving) || _stack.Count < 2) return;
        var at = _stack.LastIndexOf(leaving, _stack.Count - 2);
        if (at < 0) return;
        _stack.RemoveAt(at);
        if (!_stack.Contains(leaving)) leaving.OnDropped();
    }

    /// <summary>
    /// Returns to the screen below the top of the back stack. With fewer than two recorded
    /// screens an error is logged and nothing changes.
    /// </summary>
    public void Back()
    {
        if (_stack.Count < 2)
        {
            FrameworkLog.Error("ScreenNavigator: nothing to go back to");
            return;
        }
        _stack.RemoveAt(_stack.Count - 1);
        var top = _stack[^1];
        // Already there (reached without recording): entering and leaving it again would
        // leave the screen closed, so only the stack changes.
        if (ReferenceEquals(top, Current)) return;
        top.OnBegin();
        Current?.OnExit();
        Current = top;
    }

    /// <summary>Empties the back stack; the current screen stays.</summary>
    public void ClearBackStack()
    {
        var dropped = _stack.Distinct().Where(s => !ReferenceEquals(s, Current)).ToList();
        _stack.Clear();
        foreach (var s in dropped) s.OnDropped();
    }
}
