using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// The speed chooser of the full-screen player: four chips cloned from <see cref="speedWidget"/>;
    /// choosing one sets the player's rate and hides the panel.
    /// </summary>
    public class SpeedPanel : Component, IData<speedPanelData>
    {
        /// <summary>The choices, in the order shown.</summary>
        public static readonly (string Label, float Value)[] Speeds = { ("0.75x", 0.75f), ("1.00x", 1f), ("1.50x", 1.5f), ("2.00x", 2f) };

        /// <summary>The hidden chip the choices are cloned from.</summary>
        public SpeedWidget? speedWidget;

        [NotSerialized] public speedPanelData? data;
        [NotSerialized] public readonly List<SpeedWidget> chips = new();
        [NotSerialized] OnNotification<SpeedWidget>? _handler;

        public void SetData(speedPanelData data)
        {
            this.data = data;
            UpdateView();
        }

        /// <summary>Marks the chip of the player's current rate, without choosing it again.</summary>
        public void UpdateView()
        {
            var speed = data?.surfaceVideoPlayer?.Speed ?? 1f;
            foreach (var chip in chips)
                chip.check?.SetIsOnWithoutNotify(chip.data != null && Math.Abs(chip.data.value - speed) < 0.01f);
        }

        protected override void Start()
        {
            _handler = OnSelect;
            NotificationCenter<SpeedWidget>.Get().AddEventListener(EnumEvent.Select, _handler);
            if (speedWidget == null) return;
            foreach (var (label, value) in Speeds)
            {
                var chip = Instantiate(speedWidget, speedWidget.Node.Parent);
                chip.Node.Name = "speed " + label;
                chip.Node.SetActive(true);
                chip.SetData(new SpeedWidgetData { speedValue = label, value = value });
                chips.Add(chip);
            }
            UpdateView();
        }

        protected override void OnDestroy()
        {
            // Give the key back when this panel holds it, so the next full-screen window's panel gets the choices.
            var hub = NotificationCenter<SpeedWidget>.Get();
            if (_handler != null && hub.eventListeners.TryGetValue(EnumEvent.Select, out var held) && held == _handler)
                hub.RemoveEventListener(EnumEvent.Select);
            base.OnDestroy();
        }

        void OnSelect(Notification<SpeedWidget> n)
        {
            if (data?.surfaceVideoPlayer is { } player && n.param?.data is { } chosen) player.Speed = chosen.value;
            Node.SetActive(false);
        }
    }
}
