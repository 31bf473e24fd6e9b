/*
 * Draws the selection and the caret, and turns a pointer position into a text index, all from the
 * text component's CurrentLayout. DrawBehindChildren first scrolls the text so the caret shows,
 * then paints the selection. DrawOverChildren paints the caret using the same ScrollOffset, so it
 * relies on that scroll being set already. IndexAt goes the other way for presses and drags,
 * adding the offset back. Layout positions are in canvas units and become pixels only when
 * multiplied by ctx.Scale.
 */
using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Ui;

public sealed partial class InputField
{
    public void DrawBehindChildren(UiDrawContext ctx)
    {
        if (_textComponent is not { IsDestroyed: false, IsActiveAndEnabled: true } t) return;
        var layout = t.CurrentLayout;
        if (layout == null) return;
        // Runs before the focus check, so an unfocused field whose text got shorter scrolls back
        // too.
        KeepCaretInView(t, layout);
        if (!IsFocused || !HasTextSelection) return;
        var r = ctx.ScreenRect(t.Element);
        float s = ctx.Scale;
        ctx.PushClip(r);
        int from = Math.Min(_anchor, _focus), to = Math.Max(_anchor, _focus);
        float top = t.BlockTop(layout, layout.Lines.Length) - t.ScrollOffset.Y;
        for (int l = 0; l < layout.Lines.Length; l++)
        {
            var line = layout.Lines[l];
            // The selection's share of this line, end excluded. With lines starting at 0 and 3, a
            // selection from 1 to 4 gives 1 to 3, then 3 to 4.
            int a = Math.Max(from, line.Start), b = Math.Min(to, l == layout.Lines.Length - 1 ? layout.Chars.Length : line.Next);
            if (a < b)
            {
                float left = t.LineLeft(line) - t.ScrollOffset.X;
                float x0 = left + layout.XOf(l, a), x1 = left + layout.XOf(l, b);
                // At least one pixel wide, so a selected line break without width still shows.
                ctx.Draw.Rect(new Rect(r.X + x0 * s, r.Y + top * s, MathF.Max(1, (x1 - x0) * s), line.Height * s), SelectionColor with { A = SelectionColor.A * ctx.Alpha });
            }
            top += line.Height;
        }
        ctx.PopClip();
    }

    public void DrawOverChildren(UiDrawContext ctx)
    {
        if (!IsFocused || _textComponent is not { IsDestroyed: false, IsActiveAndEnabled: true } t) return;
        // At a rate of 0.53 the caret shows for 0.53 s after the last Blink, hides until 1.06 s,
        // and so on. A rate of 0 or less keeps it on.
        if (CaretBlinkRate > 0 && ((ctx.Now - _blinkStart) / CaretBlinkRate) % 2 >= 1) return;
        var layout = t.CurrentLayout;
        if (layout == null) return;
        var (x, top, h) = CaretLocal(t, layout, _focus);
        var r = ctx.ScreenRect(t.Element);
        float s = ctx.Scale;
        float w = MathF.Max(1, MathF.Round(s));
        // Widened by the caret's width on both sides, so a caret at the text's edge is not cut
        // off.
        ctx.PushClip(new Rect(r.X - w, r.Y, r.Width + 2 * w, r.Height));
        var caret = CaretColor ?? t.Color;
        ctx.Draw.Rect(new Rect(MathF.Round(r.X + x * s), r.Y + top * s, w, h * s), caret with { A = caret.A * ctx.Alpha });
        ctx.PopClip();
    }

    /// <summary>The caret's left edge and top, in units from the text rectangle's top-left corner, and its height.</summary>
    private static (float X, float Top, float Height) CaretLocal(Text t, TextLayout layout, int index)
    {
        int l = layout.LineOf(Math.Min(index, layout.Chars.Length));
        float top = t.BlockTop(layout, layout.Lines.Length) - t.ScrollOffset.Y;
        for (int i = 0; i < l; i++) top += layout.Lines[i].Height;
        var line = layout.Lines[l];
        float x = t.LineLeft(line) + layout.XOf(l, index) - t.ScrollOffset.X;
        return (x, top, line.Height);
    }

    /// <summary>Scrolls the shown text so the caret stays inside the field, and back when the text got shorter.</summary>
    private void KeepCaretInView(Text t, TextLayout layout)
    {
        var off = t.ScrollOffset;
        var e = t.Element;
        int index = Math.Min(_focus, layout.Chars.Length);
        int l = layout.LineOf(index);
        var line = layout.Lines[l];
        float raw = t.LineLeft(line) + layout.XOf(l, index);
        // For text 100 wide in a field 80 wide, the offset is first limited to 21; a caret at 90
        // then needs it between 11 and 90. The inner Max below keeps Math.Clamp from throwing when
        // the field is narrower than one unit.
        float x = MathF.Min(off.X, MathF.Max(0, layout.MaxWidth + 1 - e.LW));
        x = Math.Clamp(x, raw - (e.LW - 1), MathF.Max(raw - (e.LW - 1), raw));
        off.X = MathF.Max(0, x);
        if (MultiLine)
        {
            float top = t.BlockTop(layout, layout.Lines.Length);
            for (int i = 0; i < l; i++) top += layout.Lines[i].Height;
            float y = MathF.Min(off.Y, MathF.Max(0, layout.Height - e.LH));
            if (top - y < 0) y = top;
            // Checked last, so a line taller than the field shows its bottom.
            if (top + line.Height - y > e.LH) y = top + line.Height - e.LH;
            off.Y = MathF.Max(0, y);
        }
        else off.Y = 0;
        t.ScrollOffset = off;
    }

    /// <summary>The caret index nearest a pointer.</summary>
    private int IndexAt(PointerEventData p)
    {
        if (_textComponent is not { IsDestroyed: false } t || t.CurrentLayout is not { } layout) return _text.Length;
        // Indices from a layout of another length would not fit the text. A password's mask has
        // the same length, so it passes.
        if (layout.Chars.Length != _text.Length) return _text.Length;
        var e = t.Element;
        var pos = p.Position / (Canvas?.ScaleFactor ?? 1);
        // Pointer y grows upward while lines run down, so the distance is taken from the element's
        // top edge.
        float down = (e.LY + e.LH) - pos.Y + t.ScrollOffset.Y - t.BlockTop(layout, layout.Lines.Length);
        int l = 0;
        for (float y = 0; l < layout.Lines.Length - 1 && down > y + layout.Lines[l].Height; l++) y += layout.Lines[l].Height;
        var line = layout.Lines[l];
        float x = pos.X - e.LX + t.ScrollOffset.X - t.LineLeft(line);
        return layout.IndexAt(l, x);
    }

    internal Vector2 TextScroll => _textComponent?.ScrollOffset ?? Vector2.Zero;
}
