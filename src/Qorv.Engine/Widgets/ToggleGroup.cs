namespace Qorv.Engine.Widgets;

/// <summary>
/// Makes its toggles exclusive: turning one on turns the others off. Toggles register when they
/// are enabled and leave when disabled. Without <see cref="allowSwitchOff"/> one toggle stays on.
/// </summary>
public class ToggleGroup : Component
{
    [SerializeField] bool m_AllowSwitchOff;
    readonly List<Toggle> _toggles = new();

    /// <summary>Whether every toggle of the group may be off.</summary>
    [NotSerialized]
    public bool allowSwitchOff
    {
        get => m_AllowSwitchOff;
        set => m_AllowSwitchOff = value;
    }

    /// <summary>The registered toggles, in registration order.</summary>
    public IReadOnlyList<Toggle> toggles => _toggles;

    protected override void Start() => EnsureValidState();

    protected override void OnEnable() => EnsureValidState();

    public void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle)
    {
        _toggles.Remove(toggle);
    }

    /// <summary>Turns every other toggle off (silently when <paramref name="sendCallback"/> is false).</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!_toggles.Contains(toggle))
            throw new ArgumentException($"Toggle {toggle} is not part of ToggleGroup {this}");
        foreach (var t in _toggles.ToArray())
        {
            if (t == toggle) continue;
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    /// <summary>When switch-off is not allowed and none is on, turns the first registered toggle on.</summary>
    public void EnsureValidState()
    {
        if (!m_AllowSwitchOff && !AnyTogglesOn() && _toggles.Count != 0)
        {
            _toggles[0].isOn = true;
            NotifyToggleOn(_toggles[0]);
        }
        // Two toggles on (set up so in a template): keep the first.
        var active = ActiveToggles().ToList();
        if (active.Count > 1)
        {
            var first = GetFirstActiveToggle()!;
            foreach (var t in active)
                if (t != first) t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.isOn);

    /// <summary>Turns every toggle off, even without switch-off allowed (the setting is kept).</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = m_AllowSwitchOff;
        m_AllowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
            {
                if (sendCallback) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            m_AllowSwitchOff = old;
        }
    }
}
