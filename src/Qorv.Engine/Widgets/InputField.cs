using System.Numerics;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Rendering;
using Qorv.Engine.Text;
using SkiaSharp;

namespace Qorv.Engine.Widgets;

/// <summary>
/// A text input. Tap to focus (the host's text input and IME start), type, select with Shift and the
/// arrow keys or by dragging, copy, cut and paste through the host clipboard. Password content is
/// masked and never copied. The IME's composition shows underlined at the caret until committed.
/// Caret, selection and characters work on whole characters, so CJK text, surrogate pairs and emoji
/// sequences edit as one character each.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    ITextInputHandler, ITextCompositionHandler, IKeyDownHandler, IScrollHandler
{
    [SerializeField] Text? m_TextComponent;
    [SerializeField] Graphic? m_Placeholder;
    /// <summary>
    /// Serialized copy of the buffer's text: Awake loads the buffer from it, and later buffer
    /// changes are written back, so change the text through the buffer and not here.
    /// </summary>
    [SerializeField] string m_Text = "";
    [SerializeField] int m_CharacterLimit;
    [SerializeField] ContentType m_ContentType;
    [SerializeField] LineType m_LineType;
    [SerializeField] char m_AsteriskChar = '●';
    /// <summary>
    /// Blink cycles per second: at 0.85 a cycle lasts about 1.18 s and the caret shows for its
    /// first half. Zero or less keeps the caret steady.
    /// </summary>
    [SerializeField] float m_CaretBlinkRate = 0.85f;
    [SerializeField] float m_CaretWidth = 2f;
    [SerializeField] Color m_CaretColor = Color.FromBytes(0x2F, 0x6B, 0xFF);
    [SerializeField] Color m_SelectionColor = Color.FromBytes(0x2F, 0x6B, 0xFF, 0x40);
    [SerializeField] Color m_FocusBorderColor = Color.FromBytes(0x2F, 0x6B, 0xFF);
    [SerializeField] bool m_ReadOnly;

    readonly TextEditBuffer _buffer = new();
    UiEvent<string> _onValueChanged = new();
    UiEvent<string> _onEndEdit = new();
    UiEvent<string> _onSubmit = new();
    bool _focused;
    double _blinkStart;
    bool _caretVisible = true;
    /// <summary>
    /// Background border colour from before focus; null when BeginEdit left the border alone, which
    /// tells EndEdit to leave it too.
    /// </summary>
    Color? _savedBorder;
    /// <summary>
    /// Offsets of the text inside the label, in layout units: subtracted when painting, added when
    /// hit-testing, and kept at zero or above by ClampScroll.
    /// </summary>
    float _scrollX, _scrollY;
    bool _dragging;
    /// <summary>
    /// While true, OnBufferChanged updates m_Text but raises no onValueChanged.
    /// </summary>
    bool _suppressChange;

    public InputField()
    {
        _buffer.TextChanged += OnBufferChanged;
    }

    /// <summary>Raised on every change of the text (typing, deleting, pasting, setting <see cref="text"/>).</summary>
    public UiEvent<string> onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new UiEvent<string>(); }
    /// <summary>Raised when the field loses focus or Enter is pressed in a one-line field.</summary>
    public UiEvent<string> onEndEdit { get => _onEndEdit; set => _onEndEdit = value ?? new UiEvent<string>(); }
    /// <summary>Raised when Enter is pressed in a one-line field (before <see cref="onEndEdit"/>).</summary>
    public UiEvent<string> onSubmit { get => _onSubmit; set => _onSubmit = value ?? new UiEvent<string>(); }

    /// <summary>The label that shows the text (rich text is not applied to typed text).</summary>
    [NotSerialized] public Text? textComponent { get => m_TextComponent; set { Detach(); m_TextComponent = value; Refresh(); } }
    /// <summary>Shown while the field is empty.</summary>
    [NotSerialized] public Graphic? placeholder { get => m_Placeholder; set { m_Placeholder = value; Refresh(); } }

    [NotSerialized]
    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string? value) => SetText(value, false);

    /// <summary>
    /// Both public ways of setting the text end here. The buffer is configured first so that the
    /// new text meets the current limit, content type and line type; null counts as empty text.
    /// </summary>
    void SetText(string? value, bool notify)
    {
        ConfigureBuffer();
        _suppressChange = !notify;
        try
        {
            _buffer.SetText(value ?? "");
        }
        finally
        {
            // Cleared even when the buffer throws; left set, it would silence later changes.
            _suppressChange = false;
        }
        m_Text = _buffer.Text;
        Refresh();
    }

    /// <summary>Most characters (whole characters, 0 for no limit).</summary>
    [NotSerialized] public int characterLimit { get => m_CharacterLimit; set { m_CharacterLimit = value; ConfigureBuffer(); if (m_CharacterLimit > 0 && TextEditBuffer.CountClusters(m_Text) > value) text = m_Text; } }

    [NotSerialized]
    public ContentType contentType
    {
        get => m_ContentType;
        set { if (m_ContentType != value) { m_ContentType = value; ConfigureBuffer(); Refresh(); } }
    }

    [NotSerialized] public LineType lineType { get => m_LineType; set { m_LineType = value; ConfigureBuffer(); Refresh(); } }

    /// <summary>The masking character of password fields.</summary>
    [NotSerialized] public char asteriskChar { get => m_AsteriskChar; set { if (m_AsteriskChar != value) { m_AsteriskChar = value; ConfigureBuffer(); Refresh(); } } }
    [NotSerialized] public float caretBlinkRate { get => m_CaretBlinkRate; set => m_CaretBlinkRate = value; }
    [NotSerialized] public float caretWidth { get => m_CaretWidth; set => m_CaretWidth = value; }
    [NotSerialized] public Color caretColor { get => m_CaretColor; set => m_CaretColor = value; }
    [NotSerialized] public Color selectionColor { get => m_SelectionColor; set => m_SelectionColor = value; }
    /// <summary>Border colour of the background image while focused.</summary>
    [NotSerialized] public Color focusBorderColor { get => m_FocusBorderColor; set => m_FocusBorderColor = value; }
    /// <summary>
    /// Blocks typing, composing, deleting, cutting and pasting; the field still takes focus, moves
    /// the caret, selects and copies.
    /// </summary>
    [NotSerialized] public bool readOnly { get => m_ReadOnly; set => m_ReadOnly = value; }

    public bool isFocused => _focused;
    public bool multiLine => m_LineType != LineType.SingleLine;
    public int caretPosition => _buffer.Caret;
    public int selectionAnchorPosition => _buffer.Anchor;
    public int selectionFocusPosition => _buffer.Caret;
    /// <summary>The uncommitted IME text shown at the caret.</summary>
    public string compositionString => _buffer.Composition;

    /// <summary>The editing model (caret, selection); changes made through it show on the next frame.</summary>
    public TextEditBuffer buffer => _buffer;

    void ConfigureBuffer()
    {
        _buffer.CharacterLimit = m_CharacterLimit;
        _buffer.ContentType = m_ContentType;
        _buffer.LineType = m_LineType;
        _buffer.MaskChar = m_AsteriskChar;
    }

    /// <summary>
    /// Runs inside the buffer's edit. m_Text is set before the event, so a listener that reads the
    /// text gets the new value, while the label shows the old one until Refresh.
    /// </summary>
    void OnBufferChanged(string value)
    {
        m_Text = value;
        if (!_suppressChange) _onValueChanged.Invoke(value);
    }

    protected override void Awake()
    {
        base.Awake();
        ConfigureBuffer();
        _suppressChange = true;
        _buffer.SetText(m_Text);
        _suppressChange = false;
        m_Text = _buffer.Text;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    /// <summary>
    /// Being disabled ends the edit quietly: border, composition and host input are put back, but
    /// onEndEdit is not raised.
    /// </summary>
    protected override void OnDisable()
    {
        if (_focused) EndEdit(false);
        base.OnDisable();
    }

    protected override void OnDestroy() => Detach();

    /// <summary>
    /// Releases the label only if this field is still its editor, so a label since taken over by
    /// another field keeps that field's text.
    /// </summary>
    void Detach()
    {
        if (m_TextComponent != null && m_TextComponent.m_Editor == this)
        {
            m_TextComponent.m_Editor = null;
            m_TextComponent.SetDisplayOverride(null, null);
        }
    }

    // ------------------------------------------------------------------ focus

    /// <summary>Focuses the field as a tap would (selects it in the event system).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        var es = Runtime != null ? EventSystem.For(Runtime) : null;
        if (es != null && es.CurrentSelected != Node) es.SetSelected(Node);
        // Selecting may already have started editing through OnSelect. A second BeginEdit would
        // save the focus colour as the border's own colour, and EndEdit could not bring the old
        // one back.
        if (!_focused) BeginEdit();
    }

    public void DeactivateInputField()
    {
        var es = Runtime != null ? EventSystem.For(Runtime) : null;
        if (es != null && es.CurrentSelected == Node) es.SetSelected(null);
        // Deselecting can already have ended the edit through OnDeselect. This covers a field that
        // was not the selected node, and the check keeps onEndEdit from being raised twice.
        if (_focused) EndEdit(true);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        // Selected by a press: editing starts with the tap's click, so a drag can scroll instead.
        // Selected by the keyboard (Tab) or code: editing starts now.
        if (!_focused && IsInteractable() && Input?.GetMouseButton(0) != true) BeginEdit();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        if (_focused) EndEdit(true);
        base.OnDeselect(eventData);
    }

    void BeginEdit()
    {
        _focused = true;
        ConfigureBuffer();
        _buffer.SetCaret(_buffer.Text.Length);
        if (targetGraphic is Image img && img.borderWidth > 0)
        {
            _savedBorder = img.borderColor;
            img.borderColor = m_FocusBorderColor;
        }
        ResetBlink();
        Refresh();
        // Comes last because the caret rectangle handed to the host is measured on the label's
        // layout, which Refresh has just brought up to date.
        StartHostTextInput();
    }

    void EndEdit(bool notify)
    {
        // Cleared first, so a call that re-enters during the steps below sees the edit as over and
        // does not end it again.
        _focused = false;
        _buffer.ClearComposition();
        // Setting the caret to its own place without extending drops the selection.
        _buffer.SetCaret(_buffer.Caret);
        if (_savedBorder is { } b && targetGraphic is Image img) img.borderColor = b;
        _savedBorder = null;
        StopHostTextInput();
        Refresh();
        if (notify) _onEndEdit.Invoke(m_Text);
    }

    InputSystem? Input => Runtime != null ? InputSystem.For(Runtime) : null;

    void StartHostTextInput() => Runtime?.Host.StartTextInput(CaretScreenRect());

    void StopHostTextInput() => Runtime?.Host.StopTextInput();

    /// <summary>Where the caret is on screen (pixels, y up), for the IME's candidate window.</summary>
    public Rect CaretScreenRect()
    {
        if (m_TextComponent == null || m_TextComponent.IsDestroyed) return Node.WorldRect;
        var tn = m_TextComponent.Node;
        var layout = m_TextComponent.GetLayout();
        var (caretIndex, _, _) = DisplayCaret();
        var (line, x) = layout.GetCaret(caretIndex);
        var r = tn.Rect;
        float top = 0, height = m_TextComponent.fontSize * m_TextComponent.lineSpacing;
        if (line >= 0 && line < layout.Lines.Count) { top = layout.Lines[line].Top; height = layout.Lines[line].Height; }
        // Drawing space is y down from the top edge; local space is y up from the pivot.
        var localX = r.X + x - _scrollX;
        // With a rectangle from -20 to 20 and an unscrolled line at Top 10, the line's top is at
        // local 10 (-20 + 40 - 10).
        var localTop = r.Y + r.Height - (top - _scrollY);
        var a = tn.TransformPoint(new Vector2(localX, localTop - height));
        var b = tn.TransformPoint(new Vector2(localX + m_CaretWidth, localTop));
        return Rect.MinMax(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    // ------------------------------------------------------------------ pointer

    // A field that is not being edited takes focus on a tap (pointer up without a drag), so a drag
    // that starts on it can still scroll the page; while editing, a press places the caret and a
    // drag selects.
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable() || !_focused) return;
        PlaceCaret(eventData, extend: Input?.GetKey(KeyCode.LeftShift) == true || Input?.GetKey(KeyCode.RightShift) == true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // A field already being edited is skipped because OnPointerDown has placed the caret for
        // this press.
        if (eventData.Button != PointerButton.Left || !IsInteractable() || _focused) return;
        ActivateInputField();
        // Moves the caret from the end of the text, where BeginEdit put it, to the tap.
        if (_focused) PlaceCaret(eventData, extend: false);
    }

    void PlaceCaret(PointerEventData eventData, bool extend)
    {
        if (IndexAt(eventData.Position) is { } index)
        {
            _buffer.SetCaret(index, extend);
            // A double tap selects the word under it, a triple tap everything (masked text is one word).
            if (eventData.ClickCount == 2 && !_buffer.IsMasked) _buffer.SelectWordAt(index);
        }
        if (eventData.ClickCount >= 3 || (eventData.ClickCount == 2 && _buffer.IsMasked)) _buffer.SelectAll();
        ResetBlink();
        Refresh();
    }

    // A drag that does not select text (the field is not being edited) belongs to the scroll view
    // the field sits in, so a form can be scrolled by dragging on its inputs.
    Component? _dragForward;

    /// <summary>
    /// Starts at the parent: a search from the field's own node could find the field itself, which
    /// implements the same interfaces, and the call would recurse.
    /// </summary>
    T? ParentHandler<T>() where T : class => Node.Parent?.GetComponentInParent<T>();

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = _focused && eventData.Button == PointerButton.Left;
        _dragForward = null;
        if (!_dragging && ParentHandler<IBeginDragHandler>() is { } parent)
        {
            _dragForward = parent as Component;
            parent.OnBeginDrag(eventData);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        // The component that took the start of the drag gets the rest of it. One that does not
        // implement IDragHandler falls through and, as _dragging is false, nothing is selected.
        if (_dragForward is IDragHandler forward)
        {
            forward.OnDrag(eventData);
            return;
        }
        if (!_dragging) return;
        if (IndexAt(eventData.Position) is { } index)
        {
            _buffer.SetCaret(index, true);
            ResetBlink();
            Refresh();
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_dragForward is IEndDragHandler forward) forward.OnEndDrag(eventData);
        _dragForward = null;
        _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!multiLine || m_TextComponent == null)
        {
            // A one-line field has nothing to scroll: the wheel moves the view around it.
            ParentHandler<IScrollHandler>()?.OnScroll(eventData);
            return;
        }
        // The wheel moves the text by font sizes: at size 20 and offset 50, a delta of 1 gives 30
        // and a delta of -1 gives 70.
        _scrollY = Math.Max(0, _scrollY - eventData.ScrollDelta.Y * m_TextComponent.fontSize);
        ClampScroll(m_TextComponent.GetLayout());
        m_TextComponent.SetDirty();
    }

    /// <summary>The text index under a screen point, or null when the label cannot be hit.</summary>
    int? IndexAt(Vector2 screen)
    {
        if (m_TextComponent == null) return null;
        var tn = m_TextComponent.Node;
        if (!tn.ScreenPointToLocalPoint(screen, out var local)) return null;
        var r = tn.Rect;
        // Reverses the mapping in CaretScreenRect, back into layout space with y down. A left edge
        // at -100, a point at -60 and a scroll of 30 give x = 70.
        var x = local.X - r.X + _scrollX;
        var y = r.Y + r.Height - local.Y + _scrollY;
        var layout = m_TextComponent.GetLayout();
        var display = layout.HitTest(x, y);
        // The hit counts in the shown text, which a mask or a composition can make differ from the
        // real text, so it is mapped back.
        return _buffer.DisplayToSource(display);
    }

    // ------------------------------------------------------------------ keys and text

    public void OnTextInput(TextInputEventData eventData)
    {
        if (!_focused || m_ReadOnly) return;
        var t = eventData.Text;
        // A lone line break is left unused in a one-line field; OnKeyDown turns the Enter key into
        // a submit.
        if (!multiLine && (t == "\n" || t == "\r")) return;
        _buffer.Insert(t);
        eventData.Use();
        AfterEdit();
    }

    public void OnTextComposition(TextCompositionEventData eventData)
    {
        if (!_focused || m_ReadOnly) return;
        if (string.IsNullOrEmpty(eventData.Text)) _buffer.ClearComposition();
        else _buffer.SetComposition(eventData.Text, eventData.Cursor);
        eventData.Use();
        AfterEdit();
    }

    public void OnKeyDown(KeyEventData e)
    {
        if (!_focused) return;
        var handled = true;
        var shift = e.Shift;
        if (_buffer.Composition.Length > 0)
        {
            // Keys belong to the IME while it composes (Enter commits the composition, it does not submit).
            return;
        }
        // Cases are tried from the top, so the guarded ones (word moves, Up and Down in one line)
        // must precede the plain key. In a read-only field the editing keys fail their guards and
        // reach default, which leaves the event unused.
        switch (e.Key)
        {
            case KeyCode.Backspace when !m_ReadOnly: _buffer.Backspace(); break;
            case KeyCode.Delete when !m_ReadOnly: _buffer.Delete(); break;
            case KeyCode.LeftArrow when e.ActionModifier || e.Alt: _buffer.MoveWordLeft(shift); break;
            case KeyCode.RightArrow when e.ActionModifier || e.Alt: _buffer.MoveWordRight(shift); break;
            case KeyCode.LeftArrow: _buffer.MoveLeft(shift); break;
            case KeyCode.RightArrow: _buffer.MoveRight(shift); break;
            case KeyCode.Home: _buffer.MoveHome(shift); break;
            case KeyCode.End: _buffer.MoveEnd(shift); break;
            case KeyCode.UpArrow when !multiLine: _buffer.MoveHome(shift); break;
            case KeyCode.DownArrow when !multiLine: _buffer.MoveEnd(shift); break;
            case KeyCode.UpArrow: MoveVertical(-1, shift); break;
            case KeyCode.DownArrow: MoveVertical(1, shift); break;
            case KeyCode.A when e.ActionModifier: _buffer.SelectAll(); break;
            case KeyCode.C when e.ActionModifier:
                if (_buffer.Copy() is { } copied) Runtime?.Host.SetClipboardText(copied);
                break;
            case KeyCode.X when e.ActionModifier && !m_ReadOnly:
                if (_buffer.Cut() is { } cut) Runtime?.Host.SetClipboardText(cut);
                break;
            case KeyCode.V when e.ActionModifier && !m_ReadOnly:
                var paste = Runtime?.Host.GetClipboardText();
                if (!string.IsNullOrEmpty(paste)) _buffer.Insert(paste);
                break;
            case KeyCode.Return or KeyCode.KeypadEnter:
                // Enter adds a line only in a multi-line field without the action modifier; with
                // the modifier it submits there too.
                if (multiLine && !e.ActionModifier)
                {
                    if (!m_ReadOnly) _buffer.Insert("\n");
                }
                else
                {
                    _onSubmit.Invoke(m_Text);
                    DeactivateInputField();
                    e.Use();
                    return;
                }
                break;
            default:
                handled = false;
                break;
        }
        if (!handled) return;
        e.Use();
        AfterEdit();
    }

    /// <summary>
    /// Works on the label's layout, which knows where lines break. The x to aim for is read afresh
    /// from the caret on every move.
    /// </summary>
    void MoveVertical(int lines, bool shift)
    {
        if (m_TextComponent == null) return;
        var layout = m_TextComponent.GetLayout();
        var (caretIndex, _, _) = DisplayCaret();
        var (line, x) = layout.GetCaret(caretIndex);
        var target = Math.Clamp(line + lines, 0, layout.Lines.Count - 1);
        if (target == line) { if (lines < 0) _buffer.MoveHome(shift); else _buffer.MoveEnd(shift); return; }
        var l = layout.Lines[target];
        var display = layout.HitTest(x, l.Top + l.Height / 2);
        _buffer.SetCaret(_buffer.DisplayToSource(display), shift);
    }

    /// <summary>
    /// Ends every edit or caret move made by key or text. Refresh comes before the caret is
    /// measured, so the IME's window follows the text as just edited.
    /// </summary>
    void AfterEdit()
    {
        ResetBlink();
        Refresh();
        if (Runtime?.Host is { IsTextInputActive: true } host) host.SetTextInputRect(CaretScreenRect());
    }

    /// <summary>
    /// Restarts the cycle in its visible half, so the caret stays seen while the user types or
    /// moves it.
    /// </summary>
    void ResetBlink()
    {
        _blinkStart = Runtime?.UnscaledTime ?? 0;
        _caretVisible = true;
    }

    protected override void Update()
    {
        base.Update();
        if (!_focused || m_TextComponent == null) return;
        var visible = true;
        if (m_CaretBlinkRate > 0)
        {
            var t = (Runtime?.UnscaledTime ?? 0) - _blinkStart;
            var period = 1.0 / m_CaretBlinkRate;
            var phase = t % period;
            visible = phase < period / 2;
            // The next blink is the only moment the field changes by itself.
            Runtime?.RequestFrameIn((visible ? period / 2 : period) - phase);
        }
        if (visible != _caretVisible)
        {
            _caretVisible = visible;
            m_TextComponent.SetDirty();
        }
    }

    // ------------------------------------------------------------------ display

    (int caret, int compositionStart, int compositionLength) DisplayCaret()
    {
        _buffer.GetDisplayText(out var caret, out var cs, out var cl);
        return (caret, cs, cl);
    }

    /// <summary>Pushes the shown text (masked, with the composition) to the label and the placeholder's visibility.</summary>
    void Refresh()
    {
        if (m_TextComponent != null)
        {
            m_TextComponent.m_Editor = this;
            var display = _buffer.GetDisplayText(out _, out var cs, out var cl);
            var style = m_TextComponent.CurrentBaseStyle;
            IReadOnlyList<StyledRun>? runs = null;
            // Tested before the composition, so masked text shows no underline. A base size of 20
            // becomes 12.
            if (_buffer.IsMasked && m_AsteriskChar is '●' or '•' or '·')
            {
                // The shipped font draws these dots full-width; smaller dots sit closer, as password dots do.
                runs = [new StyledRun(0, display.Length, style with { Size = style.Size * 0.6f })];
            }
            else if (cl > 0)
            {
                // With cs 3, cl 2 and 8 display characters the runs cover 0-3, 3-5 and 5-8,
                // leaving no gap; only the middle one is underlined.
                runs =
                [
                    new StyledRun(0, cs, style),
                    new StyledRun(cs, cl, style with { Underline = true }),
                    new StyledRun(cs + cl, display.Length - cs - cl, style),
                ];
            }
            m_TextComponent.SetDisplayOverride(display, runs);
        }
        // The composition is not part of m_Text, so it is tested separately; otherwise the
        // placeholder would show together with the first composed characters.
        if (m_Placeholder != null && !m_Placeholder.IsDestroyed)
            m_Placeholder.Enabled = m_Text.Length == 0 && _buffer.Composition.Length == 0;
    }

    /// <summary>
    /// Moves the offsets just far enough to show the caret, then limits them to the text's size, so
    /// deleting text does not leave the view scrolled past its end. Needs m_TextComponent to be
    /// set.
    /// </summary>
    void ClampScroll(TextLayout layout)
    {
        var size = m_TextComponent!.Node.RectSize;
        var (caretIndex, _, _) = DisplayCaret();
        var (line, x) = layout.GetCaret(caretIndex);
        if (!multiLine)
        {
            // Keeps room for the caret behind the last character. With a width of 200 and a caret
            // of 2, a caret at x 250 gives an offset of 52.
            var width = size.X - m_CaretWidth;
            if (x - _scrollX > width) _scrollX = x - width;
            if (x - _scrollX < 0) _scrollX = x;
            _scrollX = Math.Clamp(_scrollX, 0, Math.Max(0, layout.Width - width));
            if (layout.Width <= width) _scrollX = 0;
            _scrollY = 0;
        }
        else
        {
            _scrollX = 0;
            if (line >= 0 && line < layout.Lines.Count)
            {
                var l = layout.Lines[line];
                // Bottom first, then top, so a line taller than the field shows its top. A line at
                // 100, 20 high, in a view of 90 gives an offset of 30.
                if (l.Top + l.Height - _scrollY > size.Y) _scrollY = l.Top + l.Height - size.Y;
                if (l.Top - _scrollY < 0) _scrollY = l.Top;
            }
            _scrollY = Math.Clamp(_scrollY, 0, Math.Max(0, layout.Height - size.Y));
        }
    }

    /// <summary>
    /// Leaves the saved state, clip and translation open, on the early return too, so text painted
    /// next is clipped and scrolled as well; PaintOverText restores the canvas.
    /// </summary>
    internal void PaintBehindText(DrawContext ctx, Text label, TextLayout layout)
    {
        ctx.Canvas.Save();
        // Clipped before translating, so the window stays on the label while the text moves under
        // it.
        ctx.Canvas.ClipRect(ctx.Rect);
        if (_focused) ClampScroll(layout);
        ctx.Canvas.Translate(-_scrollX, -_scrollY);
        if (!_focused || !_buffer.HasSelection) return;
        // The layout measures the shown text, so the selection's ends are first mapped to display
        // positions.
        var start = _buffer.SourceToDisplay(_buffer.SelectionStart);
        var end = _buffer.SourceToDisplay(_buffer.SelectionEnd);
        var rect = ctx.Rect;
        foreach (var (line, x0, x1) in layout.GetRangeRects(start, end))
        {
            var l = layout.Lines[line];
            ctx.FillRect(new SKRect(rect.Left + x0, rect.Top + l.Top, rect.Left + x1, rect.Top + l.Top + l.Height), m_SelectionColor);
        }
    }

    /// <summary>
    /// The finally block balances the Save of PaintBehindText on every path, also when no caret is
    /// drawn; without it the clip and scroll would leak into later drawing.
    /// </summary>
    internal void PaintOverText(DrawContext ctx, Text label, TextLayout layout)
    {
        try
        {
            if (!_focused || !_caretVisible || _buffer.HasSelection) return;
            var (caretIndex, _, _) = DisplayCaret();
            var (line, x) = layout.GetCaret(caretIndex);
            var rect = ctx.Rect;
            float top, height;
            if (line >= 0 && line < layout.Lines.Count)
            {
                var l = layout.Lines[line];
                var size = l.Height / (label.lineSpacing > 0 ? label.lineSpacing : 1f);
                top = l.Top + (l.Height - size * 1.1f) / 2;
                height = size * 1.1f;
            }
            else
            {
                // The layout has no line for the caret here, so the font size and the label's
                // vertical alignment decide its place.
                height = label.fontSize * 1.1f;
                top = label.alignment switch
                {
                    TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (rect.Height - height) / 2,
                    TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.Height - height,
                    _ => 0,
                };
            }
            // No scroll is subtracted, unlike in CaretScreenRect, because the canvas is already
            // translated.
            var cx = rect.Left + x;
            ctx.FillRect(new SKRect(cx, rect.Top + top, cx + m_CaretWidth, rect.Top + top + height), m_CaretColor);
        }
        finally
        {
            ctx.Canvas.Restore();
        }
    }
}
