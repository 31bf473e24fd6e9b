using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Ui;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text in the element's rectangle: font, size in units, style, colour, one of nine alignments,
/// wrapping or running past the sides, cut at the bottom or running past it, line spacing and
/// optional markup (&lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt;). Layouts are kept
/// and reused while text, size and width stay the same.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private UiFont? _font;
    private int _fontSize = 14;
    private FontStyle _style;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontal = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vertical = VerticalWrapMode.Truncate;
    private bool _rich = true;
    private float _lineSpacing = 1;
    private TextLayout? _fitted, _free;
    private int _version, _fittedVersion = -1, _freeVersion = -1;
    private float _fittedWidth;
    private bool _bestFit;
    private int _minFontSize = 10;
    private TextLayout? _best;
    private int _bestVersion = -1;
    private float _bestW, _bestH;

    // An input field scrolls its text inside the rectangle and clips it there.
    internal Vector2 ScrollOffset { get; set; }
    internal bool ClipToRect { get; set; }

    public string Value
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    /// <summary>The font; null uses the UI system's default font.</summary>
    public UiFont? Font { get => _font; set { if (_font != value) { _font = value; Changed(); } } }

    /// <summary>Size in canvas units.</summary>
    public int FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; Changed(); } } }

    public FontStyle FontStyle { get => _style; set { if (_style != value) { _style = value; Changed(); } } }

    public TextAnchor Alignment { get => _alignment; set => _alignment = value; }

    public HorizontalWrapMode HorizontalOverflow { get => _horizontal; set { if (_horizontal != value) { _horizontal = value; Changed(); } } }

    public VerticalWrapMode VerticalOverflow { get => _vertical; set => _vertical = value; }

    public bool SupportRichText { get => _rich; set { if (_rich != value) { _rich = value; Changed(); } } }

    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; Changed(); } } }

    /// <summary>Shrinks the drawn size, down to <see cref="MinFontSize"/>, until the text fits its rectangle.</summary>
    public bool BestFit { get => _bestFit; set { if (_bestFit != value) { _bestFit = value; Changed(); } } }

    /// <summary>The smallest size best fit goes down to (a text that does not fit even there draws at it).</summary>
    public int MinFontSize { get => _minFontSize; set { if (_minFontSize != value) { _minFontSize = value; Changed(); } } }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or what best fit chose.</summary>
    public float DrawnFontSize => _bestFit && BestFitted() is { } b ? b.Key.Size : _fontSize;

    /// <summary>Screen pixels per unit: the canvas's scale factor (1 outside a canvas).</summary>
    public float PixelsPerUnit => Canvas?.ScaleFactor ?? 1;

    public UiFont? ResolvedFont => _font ?? Ui?.DefaultFont ?? UiFont.Default;

    /// <summary>The widest line without wrapping, in units.</summary>
    public float PreferredWidth => Free()?.MaxWidth ?? 0;

    /// <summary>The height of all lines at the current width, in units.</summary>
    public float PreferredHeight => PreferredHeightAt(Element.RectSize.X);

    /// <summary>The width of a text in this text's font, size and style on one line, in units (markup applied when on).</summary>
    public float MeasureUnconstrainedWidth(string text)
    {
        var font = ResolvedFont;
        if (font == null || string.IsNullOrEmpty(text)) return 0;
        var key = KeyFor(text, font, float.PositiveInfinity);
        return (_free is { } f && f.Key == key ? f : TextLayout.Build(key)).MaxWidth;
    }

    internal float PreferredHeightAt(float width) => Fitted(width)?.Height ?? 0;

    internal TextLayout? Fitted(float width)
    {
        if (_horizontal == HorizontalWrapMode.Overflow) return Free();
        var font = ResolvedFont;
        if (font == null) return null;
        width = MathF.Max(0, width);
        // Drawn every frame: the common case must not even build a key.
        if (_fitted is { } quick && _fittedVersion == _version && _fittedWidth == width && Same(quick.Key, font)) return quick;
        _fittedVersion = _version;
        _fittedWidth = width;
        // Lines that fit unwrapped wrap to the same lines: share the unconstrained layout.
        if (Free() is { } free && free.MaxWidth <= width) return _fitted = free;
        var key = KeyFor(_text, font, width);
        if (_fitted is { } f && f.Key == key) return f;
        return _fitted = TextLayout.Build(key);
    }

    private TextLayout? Free()
    {
        var font = ResolvedFont;
        if (font == null) return null;
        if (_free is { } quick && _freeVersion == _version && Same(quick.Key, font)) return quick;
        var key = KeyFor(_text, font, float.PositiveInfinity);
        _freeVersion = _version;
        if (_free is { } f && f.Key == key) return f;
        return _free = TextLayout.Build(key);
    }

    private bool Same(in TextKey key, UiFont font) => ReferenceEquals(key.Font, font) && key.PixelsPerUnit == PixelsPerUnit;

    /// <summary>The largest size from the minimum to the font size whose layout fits the rectangle.</summary>
    private TextLayout? BestFitted()
    {
        var font = ResolvedFont;
        if (font == null) return null;
        float w = MathF.Max(0, Element.LW), h = MathF.Max(0, Element.LH);
        if (_best is { } b && _bestVersion == _version && _bestW == w && _bestH == h && Same(b.Key, font)) return b;
        _bestVersion = _version;
        _bestW = w;
        _bestH = h;
        float wrap = _horizontal == HorizontalWrapMode.Wrap ? w : float.PositiveInfinity;
        int hi = Math.Max(1, _fontSize), lo = Math.Clamp(_minFontSize, 1, hi);
        var layout = TextLayout.Build(KeyFor(_text, font, wrap, hi));
        if (Fits(layout, w, h) || lo == hi) return _best = layout;
        var smallest = TextLayout.Build(KeyFor(_text, font, wrap, lo));
        if (!Fits(smallest, w, h)) return _best = smallest;
        // lo fits and hi does not: narrow down to the largest that fits.
        var found = smallest;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            var probe = TextLayout.Build(KeyFor(_text, font, wrap, mid));
            if (Fits(probe, w, h)) { lo = mid; found = probe; }
            else hi = mid;
        }
        return _best = found;
    }

    private static bool Fits(TextLayout layout, float w, float h) => layout.Height <= h + 0.01f && layout.MaxWidth <= w + 0.01f;

    private TextKey KeyFor(string text, UiFont font, float wrap, int? size = null) => new(text, font, size ?? _fontSize,
        _style is FontStyle.Bold or FontStyle.BoldAndItalic, _style is FontStyle.Italic or FontStyle.BoldAndItalic,
        _rich, PixelsPerUnit, wrap, _lineSpacing);

    private void Set(ref string field, string value)
    {
        if (field == value) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        _version++;
        Element?.MarkLayoutDirty();
    }

    internal TextLayout? CurrentLayout => _bestFit ? BestFitted() : Fitted(Element.LW);

    /// <summary>How many lines show: all, or those that fit the height when cut at the bottom (at least one).</summary>
    internal int VisibleLines(TextLayout layout)
    {
        if (_vertical == VerticalWrapMode.Overflow || ClipToRect) return layout.Lines.Length;
        float h = 0, limit = Element.LH + 0.01f;
        int n = 0;
        foreach (var line in layout.Lines)
        {
            if (n > 0 && h + line.Height > limit) break;
            h += line.Height;
            n++;
        }
        return n;
    }

    /// <summary>Top of the first shown line, down from the rectangle's top, in units.</summary>
    internal float BlockTop(TextLayout layout, int visible)
    {
        float block = 0;
        for (int i = 0; i < visible; i++) block += layout.Lines[i].Height;
        float v = (int)_alignment / 3 * 0.5f;
        return (Element.LH - block) * v;
    }

    /// <summary>Start of a line, right from the rectangle's left, in units.</summary>
    internal float LineLeft(in TextLine line)
    {
        float h = (int)_alignment % 3 * 0.5f;
        return (Element.LW - line.Width) * h;
    }

    internal override Rect DrawBounds(UiDrawContext ctx)
    {
        var r = ctx.ScreenRect(Element);
        var layout = CurrentLayout;
        if (layout == null || ClipToRect) return r;
        float s = ctx.Scale;
        float w = MathF.Max(r.Width, layout.MaxWidth * s), h = MathF.Max(r.Height, layout.Height * s);
        return new Rect(r.X - (w - r.Width), r.Y - (h - r.Height), w * 2 - r.Width, h * 2 - r.Height);
    }

    internal override void Draw(UiDrawContext ctx, Color color, float dx, float dy)
    {
        if (color.A8 == 0 || _text.Length == 0) return;
        var layout = CurrentLayout;
        var font = ResolvedFont;
        if (layout == null || font == null) return;
        var r = ctx.ScreenRect(Element);
        float s = ctx.Scale;
        if (ClipToRect) ctx.PushClip(r);
        int visible = VisibleLines(layout);
        float y = r.Y + (BlockTop(layout, visible) - ScrollOffset.Y) * s + dy;
        for (int l = 0; l < visible; l++)
        {
            var line = layout.Lines[l];
            float x = r.X + (LineLeft(line) - ScrollOffset.X) * s + dx;
            if (line.End > line.Start) DrawLine(ctx, layout, font, line, MathF.Round(x), MathF.Round(y), color);
            y += line.Height * s;
        }
        if (ClipToRect) ctx.PopClip();
    }

    private static void DrawLine(UiDrawContext ctx, TextLayout layout, UiFont font, in TextLine line, float x, float y, Color color)
    {
        float s = ctx.Scale;
        int i = line.Start;
        while (i < line.End)
        {
            int style = layout.StyleOf[i];
            int j = i + 1;
            if (layout.SingleStyle) j = line.End;
            else while (j < line.End && layout.StyleOf[j] == style) j++;
            float w = 0;
            for (int k = i; k < j; k++) w += layout.Advance[k];
            var st = layout.Styles[style];
            var c = st.Color is { } own ? own with { A = own.A * color.A } : color;
            // Effects keep their own colour over the markup's.
            if (ctx.EffectPass) c = color;
            // Runs of other sizes share the line's baseline.
            float top = y + MathF.Round((line.Ascent - layout.StyleAscent[style]) * s);
            DrawRun(ctx, font, st, layout.Chars.AsSpan(i, j - i), new Vector2(x, top), TextLayout.PixelSize(st.Size, s), c);
            x += w * s;
            i = j;
        }
    }

    private static void DrawRun(UiDrawContext ctx, UiFont font, in TextStyle st, ReadOnlySpan<char> run, Vector2 at, int px, Color color)
    {
        var draw = ctx.Draw;
        var face = font.Face(st.Bold);
        var saved = draw.Transform;
        if (st.Italic)
        {
            // Slant about the baseline: the tops of the letters lean right.
            const float k = 0.2f;
            float baseline = at.Y + px * 0.8f;
            draw.Transform = new Matrix3x2(1, 0, -k, 1, k * baseline, 0) * saved;
        }
        draw.Text(face, run, at, px, color);
        if (st.Bold && font.Bold == null) draw.Text(face, run, at + new Vector2(1, 0), px, color);
        if (st.Italic) draw.Transform = saved;
    }
}
