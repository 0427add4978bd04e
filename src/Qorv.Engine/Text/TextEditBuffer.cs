using System.Globalization;
using System.Text;

namespace Qorv.Engine.Text;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum ContentType
{
    Standard,
    /// <summary>Shown as one masking character per character; cannot be copied or cut.</summary>
    Password,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    /// <summary>Digits only, masked.</summary>
    Pin,
}

public enum LineType
{
    /// <summary>One line; Enter submits.</summary>
    SingleLine,
    /// <summary>Enter inserts a line break.</summary>
    MultiLineNewline,
}

/// <summary>
/// The editing model behind an input field: text, caret and selection at grapheme-cluster boundaries
/// (a surrogate pair or an emoji sequence is never split), a character limit counted in clusters,
/// content filtering, masking, and an IME composition shown at the caret until it is committed.
/// </summary>
public sealed class TextEditBuffer
{
    string _text = "";
    int _caret;
    int _anchor;

    public string Text => _text;
    /// <summary>Caret position as a UTF-16 index (always a cluster boundary).</summary>
    public int Caret => _caret;
    /// <summary>The other end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor => _anchor;
    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public bool HasSelection => _caret != _anchor;
    public string SelectedText => _text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>Maximum number of characters (grapheme clusters); 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; }
    public LineType LineType { get; set; }
    public char MaskChar { get; set; } = '●';
    /// <summary>The IME's uncommitted text, shown at the caret; empty when no composition is active.</summary>
    public string Composition { get; private set; } = "";
    /// <summary>Where the IME's cursor is inside the composition (UTF-16 index into it).</summary>
    public int CompositionCursor { get; private set; }

    public bool IsMasked => ContentType is ContentType.Password or ContentType.Pin;

    /// <summary>Raised after the text changes (not on caret or selection moves).</summary>
    public event Action<string>? TextChanged;

    /// <summary>Replaces the text (the limit and filters apply), caret to the end.</summary>
    public void SetText(string? value, bool notify = true)
    {
        var filtered = Filter(value ?? "", 0, out _);
        filtered = ClipToLimit(filtered, 0);
        var changed = filtered != _text;
        _text = filtered;
        _caret = _anchor = _text.Length;
        Composition = "";
        if (changed && notify) TextChanged?.Invoke(_text);
    }

    public int ClusterCount => CountClusters(_text);

    public static int CountClusters(string s)
    {
        var n = 0;
        for (var i = 0; i < s.Length; i += Math.Max(1, StringInfo.GetNextTextElementLength(s, i))) n++;
        return n;
    }

    /// <summary>The cluster boundary before <paramref name="index"/> (0 at the start).</summary>
    public static int PreviousBoundary(string s, int index)
    {
        var prev = 0;
        for (var i = 0; i < s.Length && i < index;)
        {
            prev = i;
            i += Math.Max(1, StringInfo.GetNextTextElementLength(s, i));
        }
        return Math.Min(prev, index);
    }

    /// <summary>The cluster boundary after <paramref name="index"/> (the length at the end).</summary>
    public static int NextBoundary(string s, int index)
    {
        if (index >= s.Length) return s.Length;
        var i = 0;
        while (i <= index && i < s.Length) i += Math.Max(1, StringInfo.GetNextTextElementLength(s, i));
        return Math.Min(i, s.Length);
    }

    /// <summary>The nearest boundary at or before <paramref name="index"/>.</summary>
    public static int SnapToBoundary(string s, int index)
    {
        index = Math.Clamp(index, 0, s.Length);
        var i = 0;
        while (i < s.Length)
        {
            var next = i + Math.Max(1, StringInfo.GetNextTextElementLength(s, i));
            if (next > index) return i;
            i = next;
        }
        return s.Length;
    }

    public void SetCaret(int index, bool extendSelection = false)
    {
        _caret = SnapToBoundary(_text, index);
        if (!extendSelection) _anchor = _caret;
    }

    public void Select(int start, int end)
    {
        _anchor = SnapToBoundary(_text, start);
        _caret = SnapToBoundary(_text, end);
    }

    public void SelectAll() => Select(0, _text.Length);

    public void MoveLeft(bool extend)
    {
        if (HasSelection && !extend) { _caret = _anchor = SelectionStart; return; }
        SetCaret(PreviousBoundary(_text, _caret), extend);
    }

    public void MoveRight(bool extend)
    {
        if (HasSelection && !extend) { _caret = _anchor = SelectionEnd; return; }
        SetCaret(NextBoundary(_text, _caret), extend);
    }

    /// <summary>To the start of the previous word (a run of letters and digits, or one CJK character).</summary>
    public void MoveWordLeft(bool extend)
    {
        var i = _caret;
        while (i > 0 && ClassBefore(i) is BreakClass.Space or BreakClass.Newline) i = PreviousBoundary(_text, i);
        if (i > 0 && ClassBefore(i) == BreakClass.Word)
            while (i > 0 && ClassBefore(i) == BreakClass.Word) i = PreviousBoundary(_text, i);
        else if (i > 0) i = PreviousBoundary(_text, i);
        SetCaret(i, extend);
    }

    /// <summary>To the end of the next word.</summary>
    public void MoveWordRight(bool extend)
    {
        var i = _caret;
        while (i < _text.Length && ClassAt(i) is BreakClass.Space or BreakClass.Newline) i = NextBoundary(_text, i);
        if (i < _text.Length && ClassAt(i) == BreakClass.Word)
            while (i < _text.Length && ClassAt(i) == BreakClass.Word) i = NextBoundary(_text, i);
        else if (i < _text.Length) i = NextBoundary(_text, i);
        SetCaret(i, extend);
    }

    /// <summary>Selects the word (or CJK character, or run of spaces) at an index, as a double tap does.</summary>
    public void SelectWordAt(int index)
    {
        index = SnapToBoundary(_text, index);
        if (_text.Length == 0) return;
        if (index >= _text.Length) index = PreviousBoundary(_text, _text.Length);
        var cls = ClassAt(index);
        int start = index, end = NextBoundary(_text, index);
        if (cls != BreakClass.Ideographic)
        {
            while (start > 0 && ClassBefore(start) == cls) start = PreviousBoundary(_text, start);
            while (end < _text.Length && ClassAt(end) == cls) end = NextBoundary(_text, end);
        }
        Select(start, end);
    }

    BreakClass ClassAt(int index) => LineBreakRules.Classify(CodePointAt(_text, index));

    /// <summary>The code point at an index, or the lone UTF-16 unit when it is half of a broken pair.</summary>
    static int CodePointAt(string s, int index) =>
        char.IsHighSurrogate(s[index]) && index + 1 < s.Length && char.IsLowSurrogate(s[index + 1])
            ? char.ConvertToUtf32(s[index], s[index + 1]) : s[index];
    BreakClass ClassBefore(int index) => ClassAt(PreviousBoundary(_text, index));

    public void MoveHome(bool extend) => SetCaret(LineStart(_caret), extend);
    public void MoveEnd(bool extend) => SetCaret(LineEnd(_caret), extend);

    int LineStart(int index)
    {
        if (LineType == LineType.SingleLine) return 0;
        var nl = index > 0 ? _text.LastIndexOf('\n', index - 1) : -1;
        return nl + 1;
    }

    int LineEnd(int index)
    {
        if (LineType == LineType.SingleLine) return _text.Length;
        var nl = _text.IndexOf('\n', index);
        return nl < 0 ? _text.Length : nl;
    }

    /// <summary>Types or pastes text at the caret, replacing the selection. Returns false when nothing could be inserted.</summary>
    public bool Insert(string input)
    {
        Composition = "";
        var start = SelectionStart;
        var end = SelectionEnd;
        var filtered = Filter(input, start, out _);
        var without = _text.Remove(start, end - start);
        filtered = ClipToLimit(filtered, CountClusters(without));
        if (filtered.Length == 0 && start == end) return false;
        _text = without.Insert(start, filtered);
        _caret = _anchor = start + filtered.Length;
        TextChanged?.Invoke(_text);
        return filtered.Length > 0;
    }

    /// <summary>Deletes the selection, or the character before the caret.</summary>
    public bool Backspace()
    {
        if (HasSelection) return DeleteSelection();
        if (_caret == 0) return false;
        var prev = PreviousBoundary(_text, _caret);
        _text = _text.Remove(prev, _caret - prev);
        _caret = _anchor = prev;
        TextChanged?.Invoke(_text);
        return true;
    }

    /// <summary>Deletes the selection, or the character after the caret.</summary>
    public bool Delete()
    {
        if (HasSelection) return DeleteSelection();
        if (_caret >= _text.Length) return false;
        var next = NextBoundary(_text, _caret);
        _text = _text.Remove(_caret, next - _caret);
        TextChanged?.Invoke(_text);
        return true;
    }

    public bool DeleteSelection()
    {
        if (!HasSelection) return false;
        var start = SelectionStart;
        _text = _text.Remove(start, SelectionEnd - start);
        _caret = _anchor = start;
        TextChanged?.Invoke(_text);
        return true;
    }

    /// <summary>The text a copy puts on the clipboard; masked fields give none.</summary>
    public string? Copy() => IsMasked || !HasSelection ? null : SelectedText;

    public string? Cut()
    {
        var text = Copy();
        if (text != null) DeleteSelection();
        return text;
    }

    /// <summary>Shows uncommitted IME text at the caret (replacing an earlier composition).</summary>
    public void SetComposition(string text, int cursor = -1)
    {
        Composition = text ?? "";
        CompositionCursor = cursor < 0 ? Composition.Length : Math.Min(cursor, Composition.Length);
    }

    public void ClearComposition()
    {
        Composition = "";
        CompositionCursor = 0;
    }

    /// <summary>
    /// The text as shown: masked when the content type asks for it, with the composition placed at the
    /// caret (replacing the selection visually). <paramref name="caretIndex"/> is where the caret is in
    /// the shown text; <paramref name="compositionStart"/>/<paramref name="compositionLength"/> mark the
    /// composed part (length 0 when none).
    /// </summary>
    public string GetDisplayText(out int caretIndex, out int compositionStart, out int compositionLength)
    {
        var source = _text;
        var caret = _caret;
        compositionStart = 0;
        compositionLength = 0;
        if (Composition.Length > 0)
        {
            var start = SelectionStart;
            source = source.Remove(start, SelectionEnd - start);
            compositionStart = start;
            compositionLength = Composition.Length;
            source = source.Insert(start, Composition);
            caret = start + CompositionCursor;
        }
        if (!IsMasked)
        {
            caretIndex = caret;
            return source;
        }
        // One mask character per cluster; indices map by cluster count.
        var sb = new StringBuilder();
        int i = 0, clusters = 0, caretClusters = 0, compStartClusters = 0, compEndClusters = 0;
        while (i < source.Length)
        {
            if (i == caret) caretClusters = clusters;
            if (i == compositionStart) compStartClusters = clusters;
            if (i == compositionStart + compositionLength) compEndClusters = clusters;
            i += Math.Max(1, StringInfo.GetNextTextElementLength(source, i));
            clusters++;
            sb.Append(MaskChar);
        }
        if (caret >= source.Length) caretClusters = clusters;
        if (compositionStart >= source.Length) compStartClusters = clusters;
        if (compositionStart + compositionLength >= source.Length) compEndClusters = clusters;
        caretIndex = caretClusters;
        if (compositionLength > 0)
        {
            compositionStart = compStartClusters;
            compositionLength = compEndClusters - compStartClusters;
        }
        return sb.ToString();
    }

    /// <summary>Maps an index in the shown text back to the text (identity unless masked).</summary>
    public int DisplayToSource(int displayIndex)
    {
        if (!IsMasked) return SnapToBoundary(_text, displayIndex);
        var i = 0;
        for (var n = 0; n < displayIndex && i < _text.Length; n++) i += Math.Max(1, StringInfo.GetNextTextElementLength(_text, i));
        return Math.Min(i, _text.Length);
    }

    /// <summary>Maps a text index to the shown text (identity unless masked).</summary>
    public int SourceToDisplay(int sourceIndex) => IsMasked ? CountClusters(_text[..Math.Clamp(sourceIndex, 0, _text.Length)]) : sourceIndex;

    string Filter(string input, int insertAt, out bool dropped)
    {
        dropped = false;
        var sb = new StringBuilder(input.Length);
        var hasDot = ContentType == ContentType.DecimalNumber && _text.Contains('.');
        var i = 0;
        while (i < input.Length)
        {
            var len = Math.Max(1, StringInfo.GetNextTextElementLength(input, i));
            var cluster = input.AsSpan(i, len);
            var c = cluster[0];
            var at = insertAt + sb.Length;
            bool ok;
            if (c == '\r') ok = false;
            else if (c == '\n') ok = LineType == LineType.MultiLineNewline && ContentType is ContentType.Standard;
            else if (char.IsControl(c) && c != '\t') ok = false;
            else ok = ContentType switch
            {
                ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !_text.StartsWith('-')),
                ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '.' && !hasDot && (hasDot = true)) || (c == '-' && at == 0 && !_text.StartsWith('-')),
                ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
                ContentType.Pin => char.IsAsciiDigit(c),
                _ => true,
            };
            if (ok) sb.Append(cluster);
            else dropped = true;
            i += len;
        }
        return sb.ToString();
    }

    string ClipToLimit(string input, int existingClusters)
    {
        if (CharacterLimit <= 0) return input;
        var room = CharacterLimit - existingClusters;
        if (room <= 0) return "";
        var i = 0;
        for (var n = 0; n < room && i < input.Length; n++) i += Math.Max(1, StringInfo.GetNextTextElementLength(input, i));
        return input[..Math.Min(i, input.Length)];
    }
}

