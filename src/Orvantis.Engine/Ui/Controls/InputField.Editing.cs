/*
 * Turns keyboard events into changes of the text and of the selection, which runs between _anchor,
 * its fixed end, and _focus, the caret. Typing and pasting go through Insert, which filters each
 * character, and deletions through Remove; both end in Replace, which stores the text, refreshes
 * the label and raises OnValueChanged. Keys that only move go through MoveCaret. Line-wise moves
 * need a layout as long as the text and fall back to a plain answer without one.
 */
using Orvantis.Engine.Input;

namespace Orvantis.Engine.Ui;

public sealed partial class InputField
{
    public void OnKeyEvent(in InputEvent e)
    {
        if (!IsFocused || !IsInteractable()) return;
        if (e.Kind == InputEventKind.Char)
        {
            // Control characters are dropped here; Enter, Backspace and the like act through their
            // key events below.
            if (e.Char >= ' ') Insert(e.Char.ToString());
            return;
        }
        if (e.Kind is not (InputEventKind.KeyDown or InputEventKind.KeyRepeat)) return;
        bool shift = (e.Modifiers & Modifiers.Shift) != 0;
        bool ctrl = (e.Modifiers & (Modifiers.Control | Modifiers.Super)) != 0;
        switch (e.Key)
        {
            case Key.Backspace:
                if (!DeleteSelection() && _focus > 0) Remove(StepBack(_focus), _focus);
                break;
            case Key.Delete:
                if (!DeleteSelection() && _focus < _text.Length) Remove(_focus, StepForward(_focus));
                break;
            case Key.Left:
                // Without Shift, a selection collapses to its near end instead of stepping: from 2
                // to 5, Left gives 2 and Right gives 5.
                MoveCaret(HasTextSelection && !shift ? Math.Min(_anchor, _focus) : StepBack(_focus), shift);
                break;
            case Key.Right:
                MoveCaret(HasTextSelection && !shift ? Math.Max(_anchor, _focus) : StepForward(_focus), shift);
                break;
            case Key.Home:
                MoveCaret(ctrl || !MultiLine ? 0 : LineStart(_focus), shift);
                break;
            case Key.End:
                MoveCaret(ctrl || !MultiLine ? _text.Length : LineEnd(_focus), shift);
                break;
            case Key.Up when MultiLine:
                MoveCaret(VerticalMove(-1), shift);
                break;
            case Key.Down when MultiLine:
                MoveCaret(VerticalMove(1), shift);
                break;
            case Key.Enter:
            case Key.KeypadEnter:
                if (MultiLine) Insert("\n");
                else Ui?.Events.SetSelected(null);
                break;
            case Key.Escape:
                // Gives up focus but keeps what was typed; the earlier text is not restored.
                Ui?.Events.SetSelected(null);
                break;
            case Key.A when ctrl:
                SelectAll();
                break;
            case Key.C when ctrl:
                Copy();
                break;
            case Key.X when ctrl:
                // Copy returns false for a password, so cutting there leaves the text as it is.
                if (Copy()) DeleteSelection();
                break;
            case Key.V when ctrl:
                Insert(Ui?.Host.Backend.Clipboard ?? "");
                break;
        }
    }

    public bool HasTextSelection => _anchor != _focus;

    public void SelectAll()
    {
        _anchor = 0;
        _focus = _text.Length;
        Blink();
    }

    /// <summary>Types a text at the caret, replacing the selection, character by character through the filters.</summary>
    public void Insert(string s)
    {
        // An empty clipboard ends here, so pasting it does not delete the selection.
        if (string.IsNullOrEmpty(s)) return;
        s = s.Replace("\r\n", "\n");
        int from = Math.Min(_anchor, _focus), to = Math.Max(_anchor, _focus);
        var sb = new System.Text.StringBuilder(_text, 0, from, _text.Length + s.Length);
        string tail = _text[to..];
        int added = 0;
        foreach (char c in s)
        {
            // The selected text no longer counts towards the limit. With a limit of 5 and "ell"
            // selected in "hello", inserting "abcd" stops at "habco".
            if (_characterLimit > 0 && sb.Length + tail.Length >= _characterLimit) break;
            // Validate must see the text on both sides of the caret, so that a decimal point in
            // the tail, for instance, refuses a second one.
            var probe = new System.Text.StringBuilder(sb.ToString()).Append(tail);
            char ok = Validate(probe, sb.Length, c);
            // A refused character is skipped and the rest still tried: "1a2" enters a whole-number
            // field as "12".
            if (ok == '\0') continue;
            sb.Append(ok);
            added++;
        }
        // With a selection the work goes on even if no character was accepted, and the selected
        // text is removed.
        if (added == 0 && from == to) return;
        int caret = sb.Length;
        sb.Append(tail);
        Replace(sb.ToString(), caret);
    }

    private bool Copy()
    {
        // A password never leaves the field.
        if (!HasTextSelection || _contentType == ContentType.Password || Ui == null) return false;
        Ui.Host.Backend.Clipboard = SelectedText;
        return true;
    }

    private bool DeleteSelection()
    {
        if (!HasTextSelection) return false;
        int from = Math.Min(_anchor, _focus), to = Math.Max(_anchor, _focus);
        Remove(from, to);
        return true;
    }

    private void Remove(int from, int to) => Replace(_text[..from] + _text[to..], from);

    /// <summary>
    /// Stores the new text and collapses the selection to the caret. Equal text raises no event,
    /// but the caret still moves.
    /// </summary>
    private void Replace(string text, int caret)
    {
        _anchor = _focus = caret;
        if (text != _text)
        {
            _text = text;
            UpdateLabel();
            OnValueChanged.Invoke(_text);
        }
        // A handler of OnValueChanged may have set a shorter text, so the caret is clamped again.
        // This also overrides any caret position the handler chose.
        _anchor = _focus = Math.Clamp(caret, 0, _text.Length);
        Blink();
    }

    /// <summary>
    /// With extend the anchor stays, so the selection grows or shrinks; otherwise both ends meet at
    /// the new place.
    /// </summary>
    private void MoveCaret(int to, bool extend)
    {
        _focus = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _focus;
        Blink();
    }

    /// <summary>
    /// A surrogate pair counts as one step, so neither the caret nor Backspace splits it: with a
    /// pair at 3 and 4, stepping back from 5 gives 3.
    /// </summary>
    private int StepBack(int i) => i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : Math.Max(0, i - 1);

    private int StepForward(int i) => i + 2 <= _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : Math.Min(_text.Length, i + 1);

    private int LineStart(int i)
    {
        var layout = _textComponent?.CurrentLayout;
        if (layout == null || layout.Chars.Length != _text.Length) return 0;
        return layout.Lines[layout.LineOf(i)].Start;
    }

    private int LineEnd(int i)
    {
        var layout = _textComponent?.CurrentLayout;
        if (layout == null || layout.Chars.Length != _text.Length) return _text.Length;
        int l = layout.LineOf(i);
        // Next already belongs to the following line, so the end is one before it: in "ab\ncd" the
        // first line has Next 3 and ends at 2, before the line break.
        return l == layout.Lines.Length - 1 ? _text.Length : Math.Max(layout.Lines[l].Start, layout.Lines[l].Next - 1);
    }

    /// <summary>
    /// Finds the index on the neighbouring line closest to the caret's present x. Going above the
    /// first line gives the start of the text, going below the last its end.
    /// </summary>
    private int VerticalMove(int dir)
    {
        var layout = _textComponent?.CurrentLayout;
        if (layout == null || layout.Chars.Length != _text.Length) return _focus;
        int l = layout.LineOf(_focus);
        int target = l + dir;
        if (target < 0) return 0;
        if (target >= layout.Lines.Length) return _text.Length;
        float x = layout.XOf(l, _focus);
        return layout.IndexAt(target, x);
    }
}
