using com.qorv.game;
using Qorv.Engine;
using Qorv.Framework;

/// <summary>
/// An ordering question: one row per option picture, A to E, each with its own piece on the left and a target slot
/// on the right. The student drags pieces into the slots (onto a piece to swap, anywhere else to put it back); the
/// answer is, for the rows in order, the letter of the piece in the row's slot ("CABD"). A slot lights up while a
/// piece is held over it. A stored answer is put back into the slots in row order; a review cannot be changed and
/// marks each slot right or wrong against the correct order.
/// </summary>
[ComponentTemplate("Windows/Component/ComponentSortQuestion")]
public class ComponentSortQuestion : ComponentQuestionBase<ComponentSortQuestionData>
{
    /// <summary>The template of one row, cloned into <see cref="ComponentQuestionBase{T}.Container"/>.</summary>
    public const string RowTemplate = "Windows/Component/ComponentSortQuestionOption";

    /// <summary>The rows by letter, in the order A to E.</summary>
    public readonly Dictionary<string, ComponentSortQuestionOption> optionItems = new();

    private readonly List<ComponentSortQuestionOption> _rows = new();

    public ComponentSortQuestion(Node? parent) : base(parent) { }


    /// <summary>The rows in order.</summary>
    public IReadOnlyList<ComponentSortQuestionOption> Rows => _rows;

    public override void UpdateView()
    {
        base.UpdateView();
        ClearOptions(_rows);
        optionItems.Clear();
        foreach (var (letter, picture) in OptionPictures())
        {
            var row = CloneOption<ComponentSortQuestionOption>(RowTemplate, letter, "ComponentSortQuestionOption");
            row.OnItem += OnItem;
            if (row.left != null) row.left.liftOnto = DragLayer;
            row.SetData(new ComponentSortQuestionOptionData { description = letter, AnswerID = letter, coverUrl = picture });
            row.SetViewMode(Props.questionMode);
            _rows.Add(row);
            optionItems[letter] = row;
        }
        Restore(Props.studentAnswer);
        if (Props.questionMode == ComponentQuestionMode.Mistakes) MarkReview();
        _cursor = 0;
        QuestionKeyboard.Owner = this;
    }

    // Piece i of the stored answer goes into the slot of row i; letters naming no row, or a piece already placed,
    // are passed over. Nothing is recorded: the answer is already the record's.
    private void Restore(string? stored)
    {
        DebugUtil.Log("LogstudentAnswer " + stored);
        var letters = AnswerForms.SortLetters(stored);
        var slot = 0;
        foreach (var letter in letters)
        {
            if (slot >= _rows.Count) break;
            if (!optionItems.TryGetValue(letter, out var owner) || owner.left is not { } piece || piece.CurrentSlot != null) continue;
            _rows[slot++].right?.SetItem(piece);
        }
    }

    private void MarkReview()
    {
        var correct = AnswerForms.SortLetters(Props.answer);
        for (var i = 0; i < _rows.Count; i++)
        {
            var given = _rows[i].SlotPiece?.Data?.AnswerID;
            if (given != null && i < correct.Count && given == correct[i]) _rows[i].SetRight();
            else _rows[i].SetWrong();
        }
    }

    /// <summary>A slot received a piece: the answer is the letters in the rows' slots, in row order.</summary>
    private void OnItem()
    {
        TidyPieces();
        if (IsBuilding || Props.questionMode == ComponentQuestionMode.Mistakes) return;
        SetAnswer(AnswerForms.Sort(_rows.Select(r => r.SlotPiece?.Data?.AnswerID)));
    }

    // A piece that lies in no slot goes back to its own row (a slot keeps one piece; a piece put aside by a swap
    // goes home rather than where the other came from).
    private void TidyPieces()
    {
        foreach (var row in _rows)
        {
            if (row.left is not { } piece || piece.IsDestroyed || piece.isDragging) continue;
            var inSlot = piece.Node.Parent?.GetComponent<ComponentInventoryItemSlot>() is { } slot && slot._data == piece;
            if (!inSlot && piece.Node.Parent != row.home) row.TakeHome(piece);
        }
    }

    /// <summary>While a piece is dragged, the slot under the pointer lights up; once it is dropped, pieces left in
    /// no slot go back to their rows. The keyboard works too (see <see cref="OnKeys"/>).</summary>
    public override void Update()
    {
        ComponentSortQuestionOption? over = null;
        var dragging = false;
        foreach (var row in _rows) dragging |= row.left is { isDragging: true };
        if (dragging && NodeUnderPointer() is { } hit)
            over = _rows.FirstOrDefault(r => r.right != null && (hit == r.right.Node || hit.Parent == r.right.Node));
        if (!dragging) OnKeys();
        for (var i = 0; i < _rows.Count; i++) _rows[i].SetHovered(_rows[i] == over || (!dragging && _keyboard && i == _cursor));
        if (!dragging) TidyPieces();
    }

    private int _cursor;
    private bool _keyboard;

    /// <summary>
    /// Up and down move a lit slot from row to row; a letter key (A–E, or 1–5) puts that letter's piece into the lit slot
    /// (the piece that lay there takes the letter piece's old place) and lights the next row; Backspace or Delete
    /// sends the lit slot's piece back to its row. Not in a review, nor while a text field has the keyboard.
    /// </summary>
    private void OnKeys()
    {
        if (_rows.Count == 0 || !QuestionKeyboard.Takes(this, View, Props.questionMode)) return;
        if (Input.GetKeyDown(KeyCode.UpArrow)) MoveCursor(-1);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) MoveCursor(1);
        else if (Input.GetKeyDown(KeyCode.Backspace) || Input.GetKeyDown(KeyCode.Delete))
        {
            _keyboard = true;
            if (_rows[_cursor].SlotPiece is { } piece) TakeOut(piece);
        }
        else if (QuestionKeyboard.OptionKeyDown() is var key and >= 0)
        {
            _keyboard = true;
            if (!optionItems.TryGetValue(((char)('A' + key)).ToString(), out var owner) || owner.left is not { } piece) return;
            PutInto(_rows[_cursor], piece);
            _cursor = Math.Min(_cursor + 1, _rows.Count - 1);
        }
    }

    private void MoveCursor(int by)
    {
        if (_keyboard) _cursor = Math.Clamp(_cursor + by, 0, _rows.Count - 1);
        _keyboard = true;
    }

    // The keyboard's drop: as a piece dragged onto the slot (onto the piece lying there, they change places).
    private void PutInto(ComponentSortQuestionOption row, ComponentSortQuestionOptionItem piece)
    {
        if (row.right is not { } slot || row.SlotPiece == piece) return;
        var other = row.SlotPiece;
        var from = piece.Node.Parent?.GetComponent<ComponentInventoryItemSlot>() is { } s && s._data == piece ? s : null;
        slot.SetItem(piece);
        if (other != null && from != null) from.SetItem(other);
    }

    private void TakeOut(ComponentSortQuestionOptionItem piece)
    {
        var owner = _rows.First(r => r.left == piece);
        owner.TakeHome(piece);
        OnItem();
    }
}
