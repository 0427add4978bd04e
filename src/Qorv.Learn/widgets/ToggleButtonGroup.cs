using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;

namespace Com.Qorv.UI
{
    /// <summary>
    /// Makes its <see cref="ToggleButton"/>s exclusive: turning one on turns the others off. Without
    /// <see cref="allowSwitchOff"/> one of them stays on.
    /// </summary>
    public class ToggleButtonGroup : Component
    {
        [SerializeField] bool m_AllowSwitchOff;
        [NotSerialized] public List<ToggleButton> m_ToggleButtons = new();

        [NotSerialized]
        public bool allowSwitchOff
        {
            get => m_AllowSwitchOff;
            set => m_AllowSwitchOff = value;
        }

        protected override void Start() => EnsureValidState();

        public void RegisterToggleButton(ToggleButton b)
        {
            if (!m_ToggleButtons.Contains(b)) m_ToggleButtons.Add(b);
        }

        public void UnregisterToggleButton(ToggleButton b) => m_ToggleButtons.Remove(b);

        /// <summary>Turns every other registered button off, in list order.</summary>
        public void NotifyToggleButtonOn(ToggleButton b, bool sendCallback = true)
        {
            if (!m_ToggleButtons.Contains(b))
                throw new ArgumentException(string.Format("ToggleButton {0} is not part of ToggleButtonGroup {1}", b, this));
            foreach (var other in m_ToggleButtons.ToArray())
                if (other != b) other.Set(false, sendCallback);
        }

        public bool AnyToggleButtonsOn() => m_ToggleButtons.Any(b => b.isOn);

        public IEnumerable<ToggleButton> ActiveToggleButtons() => m_ToggleButtons.Where(b => b.isOn).ToList();

        /// <summary>Turns every button off, even when switch-off is not allowed; the setting is kept.</summary>
        public void SetAllToggleButtonsOff(bool sendCallback = true)
        {
            var old = m_AllowSwitchOff;
            m_AllowSwitchOff = true;
            try
            {
                foreach (var b in m_ToggleButtons.ToArray()) b.Set(false, sendCallback);
            }
            finally
            {
                m_AllowSwitchOff = old;
            }
        }

        /// <summary>When switch-off is not allowed and none is on, turns the first registered button on.</summary>
        public void EnsureValidState()
        {
            if (m_AllowSwitchOff || AnyToggleButtonsOn() || m_ToggleButtons.Count == 0) return;
            var first = m_ToggleButtons[0];
            first.Set(true, true);
            NotifyToggleButtonOn(first, true);
        }

        public override string ToString() => Node is null ? nameof(ToggleButtonGroup) : Node.Name;
    }
}
