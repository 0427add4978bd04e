using Com.Qorv.UI;
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// A category chip: an on/off button with the category's name. The student turning it on
    /// raises <see cref="OnSelect"/>; <see cref="Select"/> marks it from code without raising
    /// anything. The label (and the chip's background) follow the button's state.
    /// </summary>
    public class ComponentCategoryItem : Component, IData<ComponentCategoryItemData>, Qorv.Engine.Templates.IThemeAware
    {
        public ToggleButton? check;
        public Text? name;
        public Color checkColor = Color.White;
        public Color uncheckedColor = Color.White;

        /// <summary>The chip's background while on and off (the button's target graphic); clear leaves it alone.</summary>
        public Color checkBackground = Color.Clear;
        public Color uncheckedBackground = Color.Clear;

        [NotSerialized] public ComponentCategoryItemData? _data;

        /// <summary>The student chose this chip.</summary>
        public event Action<ComponentCategoryItemData>? OnSelect;

        private bool _listening;

        public ComponentCategoryItemData? Data => _data;

        protected override void Awake()
        {
            if (check == null || _listening) return;
            _listening = true;
            check.onValueChanged.AddListener(OnCheckChanged);
        }

        protected override void OnDestroy()
        {
            if (_listening) check?.onValueChanged.RemoveListener(OnCheckChanged);
        }

        private void OnCheckChanged(bool isOn)
        {
            ApplyState(isOn);
            if (isOn && _data != null) OnSelect?.Invoke(_data);
        }

        public void SetData(ComponentCategoryItemData data)
        {
            if (check != null) check.isOn = false;
            _data = data;
            UpdateView();
        }

        public void UpdateView()
        {
            ApplyState(check?.isOn ?? false);
            if (name != null) name.text = _data?.data?.name ?? "";
        }

        /// <summary>Marks the chip on without raising its change.</summary>
        public void Select()
        {
            DebugUtil.Log("[trace] " + Node.GetPath() + ".ComponentCategoryItem.Select");
            check?.SetIsOnWithoutNotify(true);
            UpdateView();
            // The group turned the other chips off without a word: they show it too.
            if (check?.group is { } group)
                foreach (var other in group.m_ToggleButtons)
                    if (other != check) other.GetComponent<ComponentCategoryItem>()?.ApplyState(other.isOn);
        }

        /// <summary>The chip's colours came from the theme: paint the state again in the new ones.</summary>
        public void OnThemeChanged() => ApplyState(check?.isOn ?? false);

        private void ApplyState(bool isOn)
        {
            if (name != null) name.Color = isOn ? checkColor : uncheckedColor;
            var background = isOn ? checkBackground : uncheckedBackground;
            if (check?.targetGraphic is { } g && background.A > 0) g.Color = background;
        }
    }
}
