/*
 * Runs a single-line text editor as an immediate-mode control: the caller passes the text in on
 * each pass and gets back the possibly edited text, so the string is not stored here. Both public
 * calls go through Field, which switches on the pass's event: presses and drags place the caret,
 * key presses go to Edit, and the repaint draws. Edit changes text only through Insert and Remove,
 * which also move the caret and set Changed. Caret, anchor and scroll are shared by all fields of
 * the context, so StartEditing must reset them when another field takes the keyboard.
 */
using System.Numerics;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

/// <summary>
/// The one-line text field. Only the focused field has editing state (caret, selection anchor and
/// horizontal scroll), kept here rather than per field.
/// </summary>
public sealed partial class GuiContext
{
    /// <summary>
    /// Id of the field the editing state below was last set up for; it is kept when the keyboard is
    /// released.
    /// </summary>
    private int _editId;
    /// <summary>
    /// Both are char indexes into the unmasked text. The selection lies between them, and the caret
    /// may be on either side of the anchor.
    /// </summary>
    private int _caret, _anchor;
    private float _editScroll;
    private double _blinkFrom;

    /// <summary>Caret position of the focused field (chars from the start).</summary>
    public int CaretIndex => _caret;

    /// <summary>Where the selection of the focused field starts (equal to the caret when nothing is selected).</summary>
    public int SelectionAnchor => _anchor;

    /// <summary>
    /// A one-line text field. A press focuses it (<see cref="KeyboardControl"/>); then typed text,
    /// Backspace, Delete, arrows (Ctrl: by word, Shift: selecting), Home, End, Ctrl+A, Ctrl+C, Ctrl+X,
    /// Ctrl+V and Escape (leave the field) edit it. Enter and Tab are left to the caller. Returns the text.
    /// </summary>
    public string TextField(Rect rect, string? text, int maxLength = -1, GuiStyle? style = null) => Field(rect, text, maxLength, style, '\0');

    /// <summary>
    /// A text field that shows every character as <paramref name="mask"/> and edits like
    /// <see cref="TextField"/>, except that nothing is copied or cut out of it. Returns the password.
    /// </summary>
    public string PasswordField(Rect rect, string? password, char mask = '•', int maxLength = -1, GuiStyle? style = null) =>
        Field(rect, password, maxLength, style, mask == '\0' ? '•' : mask);

    private string Field(Rect rect, string? text, int maxLength, GuiStyle? style, char mask)
    {
        // Taken in every pass, whatever the event, because ids are counted in call order and must
        // match between passes.
        int id = GetControlId();
        var s = style ?? Skin.TextField;
        text ??= "";
        var e = Event;
        // Catches focus given by assigning KeyboardControl from code, where no press has set up
        // the editing state.
        if (KeyboardControl == id && _editId != id) StartEditing(id, text);
        // The caller may hand in a shorter text than it got back: with the caret at 8 and 5 chars
        // left, caret and anchor both go to 5.
        if (KeyboardControl == id && _caret > text.Length) _caret = _anchor = text.Length;
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                if (e.Button != MouseButton.Left || !Hoverable(rect)) break;
                if (KeyboardControl != id)
                {
                    KeyboardControl = id;
                    StartEditing(id, text);
                }
                ActiveControl = id;
                // Without this EndPass would see a press that no control took and clear
                // KeyboardControl again.
                NoteMouseTaken();
                // Measured on the shown text, since mask characters have their own widths; the
                // index also fits the real text because both have the same length.
                int at = IndexAtPointer(rect, s, Shown(text, mask));
                // A password's words are not shown, so a double press takes the whole of it.
                if (e.ClickCount == 2 && mask == '\0') SelectWord(text, at);
                else if (e.ClickCount >= 2) (_anchor, _caret) = (0, text.Length);
                else
                {
                    _caret = at;
                    // With Shift the old anchor stays, so the press extends the selection up to
                    // the pointer.
                    if (!e.Shift) _anchor = at;
                }
                _blinkFrom = Now;
                e.Use();
                break;
            case GuiEventType.MouseDrag:
                if (ActiveControl != id) break;
                // Only the caret follows the pointer; the anchor stays where the press put it, and
                // that makes the selection.
                _caret = IndexAtPointer(rect, s, Shown(text, mask));
                e.Use();
                break;
            case GuiEventType.MouseUp:
                Release(id, e);
                break;
            case GuiEventType.KeyDown:
                if (KeyboardControl == id) text = Edit(text, maxLength, e, secret: mask != '\0');
                break;
            case GuiEventType.Repaint:
                // A focused field that does not report itself during the repaint loses the
                // keyboard in EndPass.
                NoteKeyboardSeen(id);
                NoteActiveSeen(id);
                DrawField(id, rect, s, Shown(text, mask));
                break;
        }
        return text;
    }

    private void StartEditing(int id, string text)
    {
        _editId = id;
        _caret = _anchor = text.Length;
        _editScroll = 0;
        _blinkFrom = Now;
    }

    private int IndexAtPointer(Rect rect, GuiStyle s, string text)
    {
        var inner = s.Padding.Remove(rect);
        // The focused text is drawn shifted left by the scroll, so the scroll is added back to get
        // a distance from the start of the text.
        float x = MouseLocal.X - inner.X + (KeyboardControl == _editId ? _editScroll : 0);
        return GuiText.IndexAt(this, FontOf(s), SizeOf(s), text, x);
    }

    /// <summary>What a field shows: its text, or one mask per character (so caret positions match).</summary>
    private static string Shown(string text, char mask) => mask == '\0' || text.Length == 0 ? text : new string(mask, text.Length);

    /// <summary>
    /// Handles one key event, which carries either a character or a key code. The event is used
    /// unless the key is left to the caller.
    /// </summary>
    private string Edit(string text, int maxLength, GuiEvent e, bool secret)
    {
        bool ctrl = e.Control, shift = e.Shift;
        _blinkFrom = Now;
        if (e.Character != '\0')
        {
            char c = e.Character;
            // Ctrl with a letter is a shortcut and types nothing, but Ctrl together with Alt
            // passes, as AltGr characters arrive that way on some layouts.
            if (!char.IsControl(c) && !(ctrl && !e.Alt)) text = Insert(text, c.ToString(), maxLength);
            e.Use();
            return text;
        }
        int lo = Math.Min(_caret, _anchor), hi = Math.Max(_caret, _anchor);
        switch (e.KeyCode)
        {
            case Key.Left:
                // Without Shift a selection collapses to its near edge instead of moving by a
                // step: with 2 to 5 selected, Left goes to 2 and Right to 5.
                _caret = !shift && lo != hi ? lo : ctrl ? WordLeft(text, _caret) : Prev(text, _caret);
                if (!shift) _anchor = _caret;
                break;
            case Key.Right:
                _caret = !shift && lo != hi ? hi : ctrl ? WordRight(text, _caret) : Next(text, _caret);
                if (!shift) _anchor = _caret;
                break;
            case Key.Home:
                _caret = 0;
                if (!shift) _anchor = _caret;
                break;
            case Key.End:
                _caret = text.Length;
                if (!shift) _anchor = _caret;
                break;
            case Key.Backspace:
                // With nothing selected the range grows back by one character or word; at the
                // start of the text it stays empty and Remove changes nothing.
                if (lo == hi) lo = ctrl ? WordLeft(text, _caret) : Prev(text, _caret);
                text = Remove(text, lo, hi);
                break;
            case Key.Delete:
                if (lo == hi) hi = ctrl ? WordRight(text, _caret) : Next(text, _caret);
                text = Remove(text, lo, hi);
                break;
            case Key.A when ctrl:
                (_anchor, _caret) = (0, text.Length);
                break;
            case Key.C when ctrl:
                if (hi > lo && !secret) _host.Backend.Clipboard = text[lo..hi];
                break;
            case Key.X when ctrl:
                if (hi > lo && !secret)
                {
                    _host.Backend.Clipboard = text[lo..hi];
                    text = Remove(text, lo, hi);
                }
                break;
            case Key.V when ctrl:
                // One line: pasted line breaks become spaces.
                string paste = (_host.Backend.Clipboard ?? "").Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
                text = Insert(text, paste, maxLength);
                break;
            case Key.Escape:
                KeyboardControl = 0;
                break;
            case Key.Enter or Key.KeypadEnter or Key.Tab or Key.Up or Key.Down or Key.PageUp or Key.PageDown
                or >= Key.F1 and <= Key.F12:
                // Left to the caller: sending, moving between fields, function keys.
                return text;
        }
        // Every other key belongs to the typing (its character arrives separately).
        e.Use();
        return text;
    }

    /// <summary>
    /// Replaces the selection, or inserts at the caret when it is empty, cutting the piece to what
    /// maxLength allows. A negative maxLength means no limit.
    /// </summary>
    private string Insert(string text, string piece, int maxLength)
    {
        int lo = Math.Min(_caret, _anchor), hi = Math.Max(_caret, _anchor);
        // The selected chars are about to go, so they count as free: limit 10, length 9 and 3
        // selected leave room for 4.
        int room = maxLength < 0 ? int.MaxValue : maxLength - (text.Length - (hi - lo));
        if (room <= 0) return text;
        if (piece.Length > room)
        {
            int cut = room;
            // Never keeps the first half of a surrogate pair: a two-char emoji with room for 1 is
            // dropped whole.
            if (cut > 0 && char.IsHighSurrogate(piece[cut - 1])) cut--;
            piece = piece[..cut];
        }
        if (piece.Length == 0 && lo == hi) return text;
        text = string.Concat(text.AsSpan(0, lo), piece, text.AsSpan(hi));
        _caret = _anchor = lo + piece.Length;
        Changed = true;
        return text;
    }

    /// <summary>
    /// Cuts the range and leaves the caret at its start. Changed is set only when something was
    /// really cut.
    /// </summary>
    private string Remove(string text, int lo, int hi)
    {
        lo = Math.Clamp(lo, 0, text.Length);
        hi = Math.Clamp(hi, lo, text.Length);
        _caret = _anchor = lo;
        if (hi == lo) return text;
        Changed = true;
        return string.Concat(text.AsSpan(0, lo), text.AsSpan(hi));
    }

    /// <summary>
    /// One step left, taking a surrogate pair as one character so the caret does not stop inside
    /// it; Next mirrors this to the right.
    /// </summary>
    private static int Prev(string t, int i) => i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(t[i - 1]) && char.IsHighSurrogate(t[i - 2]) ? i - 2 : i - 1;

    private static int Next(string t, int i) => i >= t.Length ? t.Length : i + 1 < t.Length && char.IsHighSurrogate(t[i]) && char.IsLowSurrogate(t[i + 1]) ? i + 2 : i + 1;

    /// <summary>
    /// Skips separators, then the word before them: in "foo bar" index 7 gives 4, and 4 gives 0.
    /// </summary>
    private static int WordLeft(string t, int i)
    {
        while (i > 0 && !char.IsLetterOrDigit(t[i - 1])) i--;
        while (i > 0 && char.IsLetterOrDigit(t[i - 1])) i--;
        return i;
    }

    /// <summary>
    /// Skips separators first and stops at the end of the word, so in "foo bar" index 0 gives 3,
    /// and 3 gives 7.
    /// </summary>
    private static int WordRight(string t, int i)
    {
        while (i < t.Length && !char.IsLetterOrDigit(t[i])) i++;
        while (i < t.Length && char.IsLetterOrDigit(t[i])) i++;
        return i;
    }

    /// <summary>
    /// Grows from the index both ways over letters and digits: 5 in "foo bar" selects 4 to 7.
    /// Between two separators the selection stays empty.
    /// </summary>
    private void SelectWord(string t, int at)
    {
        int lo = at, hi = at;
        while (lo > 0 && char.IsLetterOrDigit(t[lo - 1])) lo--;
        while (hi < t.Length && char.IsLetterOrDigit(t[hi])) hi++;
        (_anchor, _caret) = (lo, hi);
    }

    private void DrawField(int id, Rect rect, GuiStyle s, string text)
    {
        bool focused = KeyboardControl == id;
        // While another control holds the mouse, this field shows no hover.
        bool over = Hoverable(rect) && (ActiveControl == 0 || ActiveControl == id);
        if (over) NoteHot(id);
        s.Draw(this, rect, GuiContent.None, over, false, false, focused);
        var inner = s.Padding.Remove(rect);
        var font = FontOf(s);
        float size = SizeOf(s);
        float lineH = GuiText.LineHeight(this, font, size);
        // The alignment's value divided by 3 gives the row: 0 to 2 top, 3 to 5 middle, the rest
        // bottom.
        int row = (int)s.Alignment / 3;
        float y = row switch { 0 => inner.Y, 1 => inner.Y + (inner.Height - lineH) / 2, _ => inner.YMax - lineH };
        float textW = GuiText.Width(this, font, size, text);
        float scroll = 0;
        if (focused)
        {
            float caretX = GuiText.Width(this, font, size, text.AsSpan(0, _caret));
            // Scrolls just enough to show the caret, with 2 units kept for it at the right: width
            // 100 and caret at 150 give a scroll of 52.
            if (caretX - _editScroll > inner.Width - 2) _editScroll = caretX - inner.Width + 2;
            if (caretX - _editScroll < 0) _editScroll = caretX;
            // Pulls the scroll back when the text gets shorter, down to 0 once it fits.
            _editScroll = Math.Clamp(_editScroll, 0, MathF.Max(0, textW - inner.Width + 2));
            scroll = _editScroll;
        }
        // One unit wider on each side than the inner rectangle, so a caret at the very edge is not
        // cut off.
        var clip = new Rect(inner.X - 1, rect.Y, inner.Width + 2, rect.Height);
        // Drawn before the text so that the highlight lies beneath it.
        if (focused && _caret != _anchor)
        {
            int lo = Math.Min(_caret, _anchor), hi = Math.Max(_caret, _anchor);
            float x0 = GuiText.Width(this, font, size, text.AsSpan(0, lo)) - scroll;
            float x1 = GuiText.Width(this, font, size, text.AsSpan(0, hi)) - scroll;
            DrawImage(null, new Rect(inner.X + x0, y, x1 - x0, lineH), new Rect(0, 0, 1, 1), Tint(Skin.SelectionColor), clip);
        }
        var state = s.StateFor(over, false, false, focused);
        DrawTextRun(font, text, 0, text.Length, new Vector2(MathF.Round(inner.X - scroll), MathF.Round(y)), size, textW, Tint(state.TextColor * ContentColor), clip);
        // Visible for the first 0.6 of each second since the last key or press, so the caret stays
        // lit while typing.
        if (focused && (Now - _blinkFrom) % 1.0 < 0.6)
        {
            float cx = GuiText.Width(this, font, size, text.AsSpan(0, _caret)) - scroll;
            // Dividing by the scale keeps the caret about 1.2 pixels wide when zoomed out: at
            // scale 0.5 it is 2.4 units. It is never under 1 unit.
            DrawImage(null, new Rect(MathF.Round(inner.X + cx), y + 1, MathF.Max(1, 1.2f / _scale), lineH - 2), new Rect(0, 0, 1, 1), Tint(Skin.CursorColor), clip);
        }
    }
}
