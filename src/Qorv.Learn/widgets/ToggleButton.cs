using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;

namespace Com.Qorv.UI
{
    /// <summary>
    /// An on/off push button that swaps its image's picture by state (off/on) and by pointer state
    /// (at rest, highlighted, pressed). A click raises the button's click event, then flips the
    /// state and raises <see cref="onValueChanged"/>. In a <see cref="ToggleButtonGroup"/> turning
    /// one on turns the others off.
    /// </summary>
    public class ToggleButton : Button
    {
        public List<SpriteGroup> spriteStateGroups = new();

        [NotSerialized] public SpriteGroupType currentSpriteGroupType;
        [NotSerialized] public SpriteState currentSpriteState;

        [SerializeField] bool m_IsOn;
        [SerializeField] ToggleButtonGroup? m_Group;

        UiEvent<bool> _onValueChanged = new();

        /// <summary>Listeners of state changes (the new state).</summary>
        public UiEvent<bool> onValueChanged
        {
            get => _onValueChanged;
            set => _onValueChanged = value ?? new UiEvent<bool>();
        }

        [NotSerialized]
        public bool isOn
        {
            get => m_IsOn;
            set => Set(value, true);
        }

        [NotSerialized]
        public ToggleButtonGroup? group
        {
            get => m_Group;
            set => SetToggleGroup(value, true);
        }

        public SpriteGroupType CurrentSpriteGroupType => currentSpriteGroupType;

        public void SetIsOnWithoutNotify(bool value) => Set(value, false);

        protected override void Awake()
        {
            base.Awake();
            SelectSpriteStateGroup(m_IsOn ? SpriteGroupType.check : SpriteGroupType.unCheck);
            DoSpriteSwap(currentSpriteState.normalSprite);
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            if (m_Group != null) SetToggleGroup(m_Group, false);
        }

        protected override void OnDisable()
        {
            m_Group?.UnregisterToggleButton(this);
            base.OnDisable();
        }

        /// <summary>
        /// Sets the state; without <paramref name="sendCallback"/> neither this button's listeners nor
        /// those of the others in its group hear of it. Setting the current state does nothing.
        /// </summary>
        public void Set(bool value, bool sendCallback)
        {
            if (value == m_IsOn) return;
            m_IsOn = value;
            var g = m_Group;
            if (g != null && g.IsActiveAndEnabled && Node.ActiveInHierarchy)
            {
                if (m_IsOn)
                    g.NotifyToggleButtonOn(this, sendCallback);
                else if (!g.AnyToggleButtonsOn() && !g.allowSwitchOff)
                {
                    m_IsOn = true;
                    g.NotifyToggleButtonOn(this, sendCallback);
                }
            }
            SelectSpriteStateGroup(m_IsOn ? SpriteGroupType.check : SpriteGroupType.unCheck);
            if (sendCallback && m_IsOn == value) _onValueChanged.Invoke(m_IsOn);
        }

        /// <summary>Leaves the current group, optionally remembers <paramref name="newGroup"/>, and joins it while active.</summary>
        public void SetToggleGroup(ToggleButtonGroup? newGroup, bool setMemberValue)
        {
            m_Group?.UnregisterToggleButton(this);
            if (setMemberValue) m_Group = newGroup;
            if (newGroup != null && Node.ActiveInHierarchy)
            {
                newGroup.RegisterToggleButton(this);
                if (m_IsOn) newGroup.NotifyToggleButtonOn(this, true);
            }
        }

        /// <summary>Uses the pictures of the first group of <paramref name="type"/> and shows its resting picture.</summary>
        public void SelectSpriteStateGroup(SpriteGroupType type)
        {
            currentSpriteGroupType = type;
            var found = spriteStateGroups.FirstOrDefault(g => g != null && g.spriteGroupType == type);
            // A state without a group of pictures keeps the image as it is.
            if (found == null) return;
            currentSpriteState = found.spriteState;
            DoSpriteSwap(currentSpriteState.normalSprite);
        }

        /// <summary>Shows <paramref name="sprite"/> in the button's image, when it has one.</summary>
        public void DoSpriteSwap(Sprite? sprite)
        {
            if (sprite == null) return;
            var image = targetGraphic as Image ?? Node.GetComponent<Image>();
            if (image != null) image.overrideSprite = sprite;
        }

        public override void OnPointerEnter(PointerEventData eventData)
        {
            base.OnPointerEnter(eventData);
            DoSpriteSwap(currentSpriteState.highlightedSprite ?? currentSpriteState.normalSprite);
        }

        public override void OnPointerExit(PointerEventData eventData)
        {
            base.OnPointerExit(eventData);
            DoSpriteSwap(currentSpriteState.normalSprite);
        }

        public override void OnPointerDown(PointerEventData eventData)
        {
            base.OnPointerDown(eventData);
            if (eventData.Button == PointerButton.Left && IsInteractable())
                DoSpriteSwap(currentSpriteState.pressedSprite ?? currentSpriteState.normalSprite);
        }

        public override void OnPointerUp(PointerEventData eventData)
        {
            base.OnPointerUp(eventData);
            DoSpriteSwap(currentSpriteState.normalSprite);
        }

        public override void OnPointerClick(PointerEventData eventData)
        {
            if (eventData.Button != PointerButton.Left) return;
            Toggle();
        }

        public override void OnSubmit(BaseEventData eventData) => Toggle();

        private void Toggle()
        {
            if (!IsActiveAndEnabled || !IsInteractable()) return;
            Press();
            Set(!m_IsOn, true);
        }
    }
}
