using Qorv.Engine;
using Qorv.Engine.Widgets;

/// <summary>
/// Tabs: each tab toggle of <see cref="res"/> shows its page while it is on and hides it while it
/// is off. Put the toggles in one toggle group so one tab is on at a time.
/// </summary>
public class ComponentTabControl : Component
{
    /// <summary>Tab toggles and their pages, in tab order.</summary>
    public Dictionary<Toggle, ComponentTabPage> res = new();

    /// <summary>Each tab's position in <see cref="res"/>, filled when the control wakes.</summary>
    [NotSerialized] public Dictionary<Toggle, int> toggleIndexs = new();

    private readonly List<Toggle> _order = new();

    protected override void Awake()
    {
        toggleIndexs.Clear();
        _order.Clear();
        int index = 0;
        foreach (var (toggle, page) in res)
        {
            if (toggle is null) continue;
            toggle.onValueChanged.AddListener(on => ShowPage(page, on));
            ShowPage(page, toggle.isOn);
            toggleIndexs[toggle] = index++;
            _order.Add(toggle);
        }
    }

    private static void ShowPage(ComponentTabPage? page, bool on)
    {
        if (page != null && EngineObject.IsAlive(page)) page.Node.SetActive(on);
    }

    /// <summary>Turns on the tab at <paramref name="index"/> (its change is raised); an index outside the tabs does nothing.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= _order.Count) return;
        _order[index].isOn = true;
    }

    /// <summary>Turns the first tab off without raising its change (its page stays as it is).</summary>
    public void Select()
    {
        if (_order.Count > 0) _order[0].SetIsOnWithoutNotify(false);
    }
}
