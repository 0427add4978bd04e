namespace Qorv.Engine.Widgets
{
    /// <summary>
    /// Reports the changes of its <see cref="toggles"/> by toggle name; with <see cref="isOnlyOne"/>
    /// it puts them in one toggle group on its node.
    /// </summary>
    public class MyToggleGroup : Component
    {
        public bool isOnlyOne;
        public bool allowSwitchOff;
        public List<Toggle> toggles = new();
        public ToggleGroup? group;

        /// <summary>Called with a toggle's name and its new state.</summary>
        public Action<string, bool>? onValueChanged;

        protected override void Start()
        {
            if (isOnlyOne)
            {
                group ??= Node.GetOrAddComponent<ToggleGroup>();
                group.allowSwitchOff = allowSwitchOff;
                foreach (var t in toggles) if (t != null) t.group = group;
            }
            foreach (var t in toggles)
            {
                if (t == null) continue;
                var toggle = t;
                toggle.onValueChanged.AddListener(on => OnValueChange(toggle.Node.Name, on));
            }
        }

        public void OnValueChange(string name, bool isOn) => onValueChanged?.Invoke(name, isOn);

        /// <summary>Flips <paramref name="toggle"/> without raising its own change, then reports it here.</summary>
        public void OnClickToggle(Toggle toggle)
        {
            toggle.SetIsOnWithoutNotify(!toggle.isOn);
            onValueChanged?.Invoke(toggle.Node.Name, toggle.isOn);
        }

        public void AddEventListner(Action<string, bool> callback) => onValueChanged += callback;
    }
}
