using Orvantis.Engine.Media;

namespace Orvantis.Engine.Ui;

/// <summary>What a field accepts: anything, a whole number, an address, a masked password, a decimal number (a comma or a point, once).</summary>
public enum ContentType { Standard, IntegerNumber, EmailAddress, Password, DecimalNumber }

public enum LineType { SingleLine, MultiLineNewline }

/// <summary>
/// A text entry: the typed text shows in <see cref="TextComponent"/> (masked for passwords), the
/// <see cref="Placeholder"/> while it is empty. A press focuses it and puts the caret there; while
/// focused it takes the keyboard: characters (filtered by the content type and the character
/// limit), arrows, Home/End, Backspace/Delete, Ctrl+A/C/X/V, Enter (a new line in a multi-line
/// field, otherwise the end of editing) and Escape. Every change of the text, typed or set by code,
/// raises <see cref="OnValueChanged"/>; setting the same text again does not.
/// </summary>
public sealed partial class InputField : Selectable, IKeyHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ICustomDraw
{
    private const string EmailSpecials = "!#$%&'*+/=?^_`{|}~-";

    private string _text = "";
    private Text? _textComponent;
    private Graphic? _placeholder;
    private ContentType _contentType;
    private LineType _lineType;
    private int _characterLimit;
    private int _anchor, _focus;
    private bool _pointerFocus;
    private bool _selecting;
    private double _blinkStart;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Focus left the field (or Enter ended a single-line edit), with the text then.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public Text? TextComponent
    {
        get => _textComponent;
        set { _textComponent = value; UpdateLabel(); }
    }

    public Graphic? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; UpdateLabel(); }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Numbers and e-mail addresses take one line.</summary>
    public ContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            if (value is ContentType.EmailAddress or ContentType.IntegerNumber or ContentType.DecimalNumber) _lineType = LineType.SingleLine;
            UpdateLabel();
        }
    }

    public LineType LineType
    {
        get => _lineType;
        set { _lineType = value; UpdateLabel(); }
    }

    public bool MultiLine => _lineType != LineType.SingleLine;

    /// <summary>Longest text in characters; 0 is no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text[.._characterLimit], notify: true);
        }
    }

    public char AsteriskChar { get; set; } = '*';

    public bool IsFocused { get; private set; }

    /// <summary>The caret's index in the text (the moving end of the selection).</summary>
    public int CaretPosition
    {
        get => _focus;
        set { _anchor = _focus = Math.Clamp(value, 0, _text.Length); Blink(); }
    }

    public int SelectionAnchorPosition { get => _anchor; set => _anchor = Math.Clamp(value, 0, _text.Length); }

    public int SelectionFocusPosition { get => _focus; set { _focus = Math.Clamp(value, 0, _text.Length); Blink(); } }

    public string SelectedText => _text.Substring(Math.Min(_anchor, _focus), Math.Abs(_focus - _anchor));

    /// <summary>The caret's colour; the text's colour when not set.</summary>
    public Color? CaretColor { get; set; }

    public Color SelectionColor { get; set; } = new(0.659f, 0.808f, 1f, 0.753f);

    /// <summary>Seconds the caret stays on, then off.</summary>
    public float CaretBlinkRate { get; set; } = 0.53f;

    /// <summary>Focuses the field from code, with its whole text selected.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (Ui?.Events.CurrentSelected == Element && IsFocused)
        {
            SelectAll();
            return;
        }
        Select();
        if (!IsFocused) Activate(selectAll: true);
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _selecting = false;
        _anchor = _focus;
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Shows the current text again (after the text component or its settings changed).</summary>
    public void ForceLabelUpdate() => UpdateLabel();

    public override void OnSelect()
    {
        base.OnSelect();
        Activate(selectAll: !_pointerFocus);
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    public override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left) return;
        _pointerFocus = true;
        base.OnPointerDown(e);
        _pointerFocus = false;
        if (!IsFocused) return;
        int at = IndexAt(e);
        _focus = at;
        if (!Shift) _anchor = at;
        Blink();
    }

    public void OnBeginDrag(PointerEventData e) => _selecting = IsFocused && e.Button == Input.MouseButton.Left;

    public void OnDrag(PointerEventData e)
    {
        if (!_selecting) return;
        _focus = IndexAt(e);
        Blink();
    }

    public void OnEndDrag(PointerEventData e) => _selecting = false;

    private bool Shift => Ui?.Host.Input.Shift ?? false;

    private void Activate(bool selectAll)
    {
        if (IsFocused || !IsInteractable()) return;
        IsFocused = true;
        if (selectAll) { _anchor = 0; _focus = _text.Length; }
        else _anchor = _focus = _text.Length;
        Blink();
    }

    private void Blink()
    {
        _blinkStart = Ui?.Host.Time.UnscaledTime ?? 0;
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        var sb = new System.Text.StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            char ok = Validate(sb, sb.Length, c);
            if (ok != '\0') sb.Append(ok);
        }
        string filtered = sb.ToString();
        if (filtered == _text) return;
        _text = filtered;
        _anchor = Math.Min(_anchor, _text.Length);
        _focus = Math.Min(_focus, _text.Length);
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>The character to insert at <paramref name="pos"/>, or '\0' to refuse it.</summary>
    private char Validate(System.Text.StringBuilder text, int pos, char c)
    {
        if (c == '\r' || (c < ' ' && c != '\n') || c == '\u007f') return '\0';
        if (c == '\n' && !MultiLine) return '\0';
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
                if (c is >= '0' and <= '9') return c;
                return c == '-' && pos == 0 && (text.Length == 0 || text[0] != '-') ? c : '\0';
            case ContentType.DecimalNumber:
                if (c is >= '0' and <= '9') return pos == 0 && text.Length > 0 && text[0] == '-' ? '\0' : c;
                if (c == '-') return pos == 0 && (text.Length == 0 || text[0] != '-') ? c : '\0';
                if (c is ',' or '.')
                {
                    for (int i = 0; i < text.Length; i++)
                        if (text[i] is ',' or '.') return '\0';
                    return pos == 0 && text.Length > 0 && text[0] == '-' ? '\0' : c;
                }
                return '\0';
            case ContentType.EmailAddress:
                if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9') return c;
                if (c == '@') return text.ToString().IndexOf('@') < 0 ? c : '\0';
                if (EmailSpecials.IndexOf(c) >= 0) return c;
                if (c == '.')
                {
                    bool before = pos > 0 && text[pos - 1] == '.';
                    bool after = pos < text.Length && text[pos] == '.';
                    return before || after ? '\0' : c;
                }
                return '\0';
            default:
                return c;
        }
    }

    private void UpdateLabel()
    {
        if (_textComponent is { IsDestroyed: false } t)
        {
            t.Value = _contentType == ContentType.Password ? new string(AsteriskChar, _text.Length) : _text;
            t.ClipToRect = true;
        }
        if (_placeholder is { IsDestroyed: false } p) p.Enabled = _text.Length == 0;
    }
}
