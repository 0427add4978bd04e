using Qorv.Engine.EventSystems;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Widgets;

public enum ToggleTransition
{
    /// <summary>The graphic is drawn only while on (its graphic component is enabled or disabled).</summary>
    Fade,
    /// <summary>The graphic's node (with its children) is shown only while on.</summary>
    ActivateNode,
    /// <summary>Nothing changes visibly; listeners draw the state.</summary>
    None,
}

/// <summary>
/// An on/off control. A click flips it and raises <see cref="onValueChanged"/>; in a
/// <see cref="ToggleGroup"/> turning one on turns the others off. Setting from code with
/// <see cref="SetIsOnWithoutNotify"/> raises nothing, also in the rest of the group.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] bool m_IsOn;
    [SerializeField] ToggleGroup? m_Group;
    [SerializeField] Graphic? m_Graphic;
    [SerializeField] ToggleTransition m_ToggleTransition = ToggleTransition.Fade;

    UiEvent<bool> _onValueChanged = new();

    /// <summary>Listeners of value changes (the new value). The whole event object can be replaced.</summary>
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

    /// <summary>The graphic shown while on (a checkmark, a selected background).</summary>
    [NotSerialized]
    public Graphic? graphic
    {
        get => m_Graphic;
        set { m_Graphic = value; ApplyGraphic(); }
    }

    [NotSerialized]
    public ToggleTransition toggleTransition
    {
        get => m_ToggleTransition;
        set { m_ToggleTransition = value; ApplyGraphic(); }
    }

    [NotSerialized]
    public ToggleGroup? group
    {
        get => m_Group;
        set => SetToggleGroup(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void Awake()
    {
        base.Awake();
        ApplyGraphic();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(m_Group, false);
        ApplyGraphic();
    }

    protected override void OnDisable()
    {
        SetToggleGroup(null, false);
        base.OnDisable();
    }

    void SetToggleGroup(ToggleGroup? newGroup, bool setMemberValue)
    {
        // Leave the old group first (when disabling, m_Group is kept so re-enabling joins again).
        if (m_Group != null) m_Group.UnregisterToggle(this);
        if (setMemberValue) m_Group = newGroup;
        if (newGroup != null && IsActiveAndEnabled) newGroup.RegisterToggle(this);
        if (newGroup != null && m_IsOn && IsActiveAndEnabled) newGroup.NotifyToggleOn(this, true);
    }

    /// <summary>Sets the value; with <paramref name="sendCallback"/> false no listener of this toggle or of the group hears of it.</summary>
    protected virtual void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        if (m_Group != null && m_Group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (m_IsOn || (!m_Group.AnyTogglesOn() && !m_Group.allowSwitchOff))
            {
                m_IsOn = true;
                m_Group.NotifyToggleOn(this, sendCallback);
            }
        }
        ApplyGraphic();
        if (sendCallback && m_IsOn == value) _onValueChanged.Invoke(m_IsOn);
    }

    void ApplyGraphic()
    {
        if (m_Graphic == null || m_Graphic.IsDestroyed) return;
        switch (m_ToggleTransition)
        {
            case ToggleTransition.Fade:
                m_Graphic.Enabled = m_IsOn;
                break;
            case ToggleTransition.ActivateNode:
                m_Graphic.Node.SetActive(m_IsOn);
                break;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}
