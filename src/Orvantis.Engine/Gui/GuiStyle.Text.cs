/*
 * Measures and draws a style's content, a picture left of a text. The public methods take the
 * current GuiContext and pass it to the internal overloads. CalcSize and CalcHeight both rest on
 * ContentSize, while Draw picks the state, paints the background and hands over to DrawContent.
 * DrawContent lays the content out again with the same GuiText calls, so a change to gaps or
 * wrapping must be made in both places or text will not fit its measured size.
 */
using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

public sealed partial class GuiStyle
{
    /// <summary>
    /// Space between picture and text, in GUI units; counted only when both are there.
    /// </summary>
    private const float ImageGap = 4;

    /// <summary>The size of a content on one line (lines split only at '\n'), padding included.</summary>
    public Vector2 CalcSize(GuiContent content) => CalcSize(GuiContext.Required, content);

    /// <summary>The height of a content wrapped (when this style wraps) at <paramref name="width"/>, padding included.</summary>
    public float CalcHeight(GuiContent content, float width) => CalcHeight(GuiContext.Required, content, width);

    /// <summary>Draws the style and its content in a local rectangle of the current pass (repaint only).</summary>
    public void Draw(Rect rect, GuiContent content, bool isHover, bool isActive, bool on, bool hasKeyboardFocus) =>
        Draw(GuiContext.Required, rect, content, isHover, isActive, on, hasKeyboardFocus);

    internal Vector2 CalcSize(GuiContext ctx, GuiContent content)
    {
        // Infinite width turns wrapping off even for a style that wraps, leaving only the breaks
        // at '\n'.
        var size = ContentSize(ctx, content, float.PositiveInfinity);
        // A fixed size replaces content and padding together. Otherwise, content 50 wide with 6 of
        // padding on each side gives 62.
        float w = FixedWidth > 0 ? FixedWidth : size.X + Padding.Horizontal;
        float h = FixedHeight > 0 ? FixedHeight : size.Y + Padding.Vertical;
        return new Vector2(w, h);
    }

    internal float CalcHeight(GuiContext ctx, GuiContent content, float width)
    {
        if (FixedHeight > 0) return FixedHeight;
        // Clamped at 0 when the width is less than the padding; GuiText.NextLine still puts at
        // least one character on each line, so measuring ends.
        float inner = WordWrap ? MathF.Max(0, width - Padding.Horizontal) : float.PositiveInfinity;
        return ContentSize(ctx, content, inner).Y + Padding.Vertical;
    }

    /// <summary>The content's own size without padding, text wrapped at <paramref name="wrapWidth"/> when this style wraps.</summary>
    private Vector2 ContentSize(GuiContext ctx, GuiContent content, float wrapWidth)
    {
        float iw = 0, ih = 0;
        if (content.Image is { } img)
        {
            iw = img.Width;
            ih = img.Height;
        }
        float tw = 0, th = 0;
        if (!string.IsNullOrEmpty(content.Text))
        {
            var font = ctx.FontOf(this);
            float size = ctx.SizeOf(this);
            // The text wraps in what the picture leaves: with 196 units and a picture 16 wide, 196
            // - 16 - 4 = 176.
            float textWrap = WordWrap ? wrapWidth - (iw > 0 ? iw + ImageGap : 0) : float.PositiveInfinity;
            (tw, th) = GuiText.Block(ctx, font, size, content.Text, textWrap);
        }
        else if (iw == 0)
        {
            // An empty label still takes a line, so rows keep their height.
            th = GuiText.LineHeight(ctx, ctx.FontOf(this), ctx.SizeOf(this));
        }
        float gap = iw > 0 && tw > 0 ? ImageGap : 0;
        return new Vector2(iw + gap + tw, MathF.Max(ih, th));
    }

    internal void Draw(GuiContext ctx, Rect rect, GuiContent content, bool hover, bool active, bool on, bool focused)
    {
        if (!ctx.Painting) return;
        var state = StateFor(hover, active, on, focused);
        var bg = BackgroundFor(state, on);
        // Painted before the content so that it lies beneath.
        if (bg != null) ctx.DrawNineSlice(bg, rect, Border, ctx.Tint(ctx.BackgroundColor));
        if (!content.IsEmpty) DrawContent(ctx, rect, content, state, Alignment);
    }

    /// <summary>Text and picture inside the padding, placed by an alignment, in a state's colour.</summary>
    internal void DrawContent(GuiContext ctx, Rect rect, GuiContent content, GuiStyleState state, GuiAnchor alignment, bool padded = true)
    {
        if (!ctx.Painting) return;
        var inner = padded ? Padding.Remove(rect) : rect;
        // The offset moves the content without resizing its area, so wrapping is unaffected.
        inner = new Rect(inner.X + ContentOffset.X, inner.Y + ContentOffset.Y, inner.Width, inner.Height);
        // Clips to the whole rectangle, not the padded one, so content may run into the padding
        // before it is cut.
        Rect? clip = Clipping == GuiClipping.Clip ? rect : null;
        // Relies on GuiAnchor listing its values row by row: LowerCenter is 7, which gives column
        // 1 and row 2.
        int col = (int)alignment % 3, row = (int)alignment / 3;

        float iw = 0, ih = 0;
        if (content.Image is { } img)
        {
            // A picture is shrunk to fit the height but not enlarged, and keeps its proportions:
            // 64 by 32 in a height of 16 becomes 32 by 16.
            ih = MathF.Min(img.Height, inner.Height);
            iw = img.Height > 0 ? img.Width * ih / img.Height : 0;
        }
        string? text = content.Text;
        bool hasText = !string.IsNullOrEmpty(text);
        var font = ctx.FontOf(this);
        float size = ctx.SizeOf(this);
        float gap = iw > 0 && hasText ? ImageGap : 0;
        float wrap = WordWrap ? MathF.Max(1, inner.Width - iw - gap) : float.PositiveInfinity;
        // The whole block is measured first, since its height decides where the first line goes.
        var (tw, th) = hasText ? GuiText.Block(ctx, font, size, text!, wrap) : (0f, 0f);

        float blockW = iw + gap + tw;
        // Picture and text are aligned as one block: 60 wide in an area of 100, it starts 30 in
        // when centred and 40 in at the right.
        float x = col switch { 0 => inner.X, 1 => inner.X + (inner.Width - blockW) / 2, _ => inner.XMax - blockW };
        if (content.Image is { } image && iw > 0)
        {
            float iy = row switch { 0 => inner.Y, 1 => inner.Y + (inner.Height - ih) / 2, _ => inner.YMax - ih };
            ctx.DrawImage(image, new Rect(MathF.Round(x), MathF.Round(iy), iw, ih), new Rect(0, 0, 1, 1), ctx.Tint(ctx.ContentColor), clip);
        }
        if (!hasText) return;
        var color = ctx.Tint(state.TextColor * ctx.ContentColor);
        float textX = x + iw + gap;
        float y = row switch { 0 => inner.Y, 1 => inner.Y + (inner.Height - th) / 2, _ => inner.YMax - th };
        float lineH = GuiText.LineHeight(ctx, font, size);
        // Lines of a centred or right-aligned block line up with the block's own edges.
        float areaX = iw > 0 ? textX : inner.X;
        // Beside a picture, lines align within the text block; alone, within the full inner width.
        // In a text block 60 wide, a centred line of 40 starts 10 in.
        float areaW = iw > 0 ? tw : inner.Width;
        int start = 0;
        while (start < text!.Length || start == 0)
        {
            // Uses the same wrap width as Block above, so the lines drawn match the height
            // measured.
            int next = GuiText.NextLine(ctx, font, size, text, start, wrap, out int length, out float lineW);
            float lx = col switch { 0 => areaX, 1 => areaX + (areaW - lineW) / 2, _ => areaX + areaW - lineW };
            ctx.DrawTextRun(font, text, start, length, new Vector2(MathF.Round(lx), MathF.Round(y)), size, lineW, color, clip);
            y += lineH;
            // Ends the loop if a line makes no progress, which would otherwise repeat forever.
            if (next <= start) break;
            start = next;
        }
    }
}
