using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// Recolours <see cref="GraphicStyle.graphics"/> and shows <see cref="vgraphics"/> according to the
    /// state of the on/off toggle on the same node.
    /// </summary>
    public class ToggleStyle : GraphicStyle, Qorv.Engine.Templates.IThemeAware
    {
        public Color checkedColor = Color.White;
        public Color uncheckedColor = Color.White;

        /// <summary>Graphics shown only while on.</summary>
        public List<Graphic> vgraphics = new();

        [NotSerialized] public Toggle? _toggle;

        protected override void Awake()
        {
            _toggle = Node.GetComponent<Toggle>();
            if (_toggle == null) return;
            _toggle.onValueChanged.AddListener(ToggleOnValueChanged);
            ToggleOnValueChanged(_toggle.isOn);
            // The checked-only graphics stay hidden until the first change.
            foreach (var g in vgraphics) if (g != null) g.Enabled = false;
        }

        protected override void OnDestroy()
        {
            _toggle?.onValueChanged.RemoveListener(ToggleOnValueChanged);
        }

        /// <summary>The colours came from the theme: paint the state again in the new ones.</summary>
        public void OnThemeChanged()
        {
            if (_toggle != null) foreach (var g in graphics) if (g != null) g.Color = _toggle.isOn ? checkedColor : uncheckedColor;
        }

        /// <summary>Applies a state; callers that set the toggle silently call this afterwards.</summary>
        public void ToggleOnValueChanged(bool isCheck)
        {
            foreach (var g in graphics) if (g != null) g.Color = isCheck ? checkedColor : uncheckedColor;
            foreach (var g in vgraphics) if (g != null) g.Enabled = isCheck;
        }
    }
}
