using Com.Qorv.UI;
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// A playback-speed chip. Switching its button on raises "Select" on the speed-chip hub with the
    /// chip as payload; switching it off (by the student, or by the group when another chip goes on)
    /// chooses nothing.
    /// </summary>
    public class SpeedWidget : Component, IData<SpeedWidgetData>
    {
        public ToggleButton? check;
        public Text? speedValue;
        /// <summary>The chip's background when chosen, and otherwise.</summary>
        public Color onColor = Color.White, offColor = Color.Clear;

        [NotSerialized] public SpeedWidgetData? data;

        public void SetData(SpeedWidgetData data)
        {
            this.data = data;
            UpdateView();
        }

        public void UpdateView()
        {
            if (speedValue != null && data != null) speedValue.text = data.speedValue;
        }

        protected override void Start()
        {
            check?.onValueChanged.AddListener(OnCheckChanged);
        }

        protected override void Update()
        {
            if (check?.targetGraphic is { } g) g.Color = check.isOn ? onColor : offColor;
        }

        void OnCheckChanged(bool isOn)
        {
            if (!isOn) return;
            NotificationCenter<SpeedWidget>.Get().DispatchEvent(EnumEvent.Select, Node, this);
        }
    }
}
