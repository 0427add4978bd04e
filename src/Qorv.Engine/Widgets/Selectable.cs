using Qorv.Engine.EventSystems;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Widgets;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum Transition
{
    None,
    /// <summary>Tints the target graphic with the colour of the current state.</summary>
    ColorTint,
}

/// <summary>The tint of each state of a selectable, multiplied with the target graphic's own colour.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    /// <summary>Seconds a change of tint takes.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.84f, 0.84f, 0.84f),
        selectedColor = Color.White,
        disabledColor = new Color(1f, 1f, 1f, 0.45f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the controls: interactable flag, pointer state (normal, highlighted under the pointer,
/// pressed, disabled) and a colour tint of its target graphic for each state.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IFocusable
{
    [SerializeField] bool m_Interactable = true;
    [SerializeField] Transition m_Transition = Transition.ColorTint;
    [SerializeField] ColorBlock m_Colors = ColorBlock.defaultColorBlock;
    [SerializeField] Graphic? m_TargetGraphic;
    [SerializeField] bool m_TabStop = true;

    bool _pointerInside;
    bool _pointerDown;
    bool _selected;
    Color _tintFrom = Color.White;
    Color _tintTo = Color.White;
    float _tintTime = 1f;
    float _tintDuration;

    [NotSerialized]
    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value) return;
            m_Interactable = value;
            if (!value) _pointerDown = false;
            OnInteractableChanged();
            ApplyState(true);
        }
    }

    /// <summary>False leaves the control out of Tab's order (a pointer-only helper such as a field's clear button); it still takes clicks.</summary>
    [NotSerialized] public bool tabStop { get => m_TabStop; set => m_TabStop = value; }

    [NotSerialized] public Transition transition { get => m_Transition; set { m_Transition = value; ApplyState(true); } }
    [NotSerialized] public ColorBlock colors { get => m_Colors; set { m_Colors = value; ApplyState(true); } }

    /// <summary>The graphic the state tint applies to (by default the first graphic on the node).</summary>
    [NotSerialized]
    public Graphic? targetGraphic
    {
        get => m_TargetGraphic;
        set { m_TargetGraphic = value; ApplyState(true); }
    }

    /// <summary>The target graphic when it is an <see cref="Image"/> (what sprite-swapping buttons change).</summary>
    [NotSerialized]
    public Image? image
    {
        get => m_TargetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>The state shown now.</summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (_selected) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected bool isPointerInside => _pointerInside;
    protected bool isPointerDown => _pointerDown;
    protected bool hasSelection => _selected;

    /// <summary>Interactable, enabled, and not inside a canvas group that turns interaction off.</summary>
    public virtual bool IsInteractable()
    {
        if (!m_Interactable || !Enabled) return false;
        for (var n = _node; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is CanvasGroup g && g.Enabled && !g.Interactable) return false;
        return true;
    }

    public virtual bool CanFocus => IsActiveAndEnabled && IsInteractable();

    protected virtual void OnInteractableChanged() { }

    protected override void Awake()
    {
        m_TargetGraphic ??= Node.GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyState(true);

    protected override void OnDisable()
    {
        _pointerInside = _pointerDown = _selected = false;
        ApplyState(true);
    }

    protected override void Update()
    {
        if (_tintTime >= 1f) return;
        var dt = (float)(Runtime?.UnscaledDeltaTime ?? 1.0);
        _tintTime = _tintDuration <= 0 ? 1f : Math.Min(1f, _tintTime + dt / _tintDuration);
        SetTint(Color.Lerp(_tintFrom, _tintTo, _tintTime));
    }

    /// <summary>Tints the target graphic for the current state.</summary>
    protected void ApplyState(bool instant)
    {
        if (m_Transition != Transition.ColorTint || m_TargetGraphic is not ITintable target) return;
        var c = currentSelectionState switch
        {
            SelectionState.Highlighted => m_Colors.highlightedColor,
            SelectionState.Pressed => m_Colors.pressedColor,
            SelectionState.Selected => m_Colors.selectedColor,
            SelectionState.Disabled => m_Colors.disabledColor,
            _ => m_Colors.normalColor,
        };
        var m = m_Colors.colorMultiplier <= 0 ? 1f : m_Colors.colorMultiplier;
        c = new Color(Math.Min(1, c.R * m), Math.Min(1, c.G * m), Math.Min(1, c.B * m), c.A);
        if (c == _tintTo && _tintTime >= 1f) return;
        if (instant || m_Colors.fadeDuration <= 0 || Runtime == null)
        {
            _tintTo = c;
            _tintTime = 1f;
            SetTint(c);
            return;
        }
        _tintFrom = target.tint;
        _tintTo = c;
        _tintDuration = m_Colors.fadeDuration;
        _tintTime = 0f;
    }

    void SetTint(Color c)
    {
        if (m_TargetGraphic is ITintable t) t.tint = c;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyState(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        _pointerDown = true;
        ApplyState(true);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _pointerDown = false;
        ApplyState(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _selected = true;
        ApplyState(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _selected = false;
        ApplyState(false);
    }
}
