using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

/// <summary>
/// Text metrics in GUI units, measured at the pixel size the text is drawn at (size × scale), so
/// layout and drawing agree at every GUI scale. Lines break at '\n' and, when wrapping, at spaces
/// (a word longer than the line breaks where it must).
/// </summary>
internal static class GuiText
{
    public static float LineHeight(GuiContext ctx, FontFace font, float size) => font.LineHeight(ctx.PixelSize(size)) / ctx.Scale;

    /// <summary>Width of one line of text (no line breaks inside).</summary>
    public static float Width(GuiContext ctx, FontFace font, float size, ReadOnlySpan<char> text)
    {
        float px = ctx.PixelSize(size);
        var atlas = font.AtSize(px);
        float s = FontFace.Scale(atlas, px) / ctx.Scale;
        float w = 0;
        for (int i = 0; i < text.Length; i++) w += atlas.Get(FontFace.NextCodepoint(text, ref i)).Advance;
        return w * s;
    }

    /// <summary>Width and height of a whole text, wrapped at <paramref name="wrap"/> (infinity: no wrapping).</summary>
    public static (float Width, float Height) Block(GuiContext ctx, FontFace font, float size, string text, float wrap)
    {
        float lineH = LineHeight(ctx, font, size);
        if (text.Length == 0) return (0, lineH);
        float width = 0;
        int lines = 0, start = 0;
        while (true)
        {
            int next = NextLine(ctx, font, size, text, start, wrap, out _, out float w);
            lines++;
            width = MathF.Max(width, w);
            if (next >= text.Length || next <= start) break;
            start = next;
        }
        return (width, lines * lineH);
    }

    /// <summary>
    /// The line starting at <paramref name="start"/>: its length in chars and width; returns where the
    /// next line starts (past the '\n' or the space it broke at).
    /// </summary>
    public static int NextLine(GuiContext ctx, FontFace font, float size, string text, int start, float wrap, out int length, out float width)
    {
        float px = ctx.PixelSize(size);
        var atlas = font.AtSize(px);
        float s = FontFace.Scale(atlas, px) / ctx.Scale;
        float w = 0, atSpace = 0;
        int lastSpace = -1;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                length = i - start;
                width = w;
                return i + 1;
            }
            int j = i;
            int cp = FontFace.NextCodepoint(text, ref j);
            float adv = atlas.Get(cp).Advance * s;
            if (w + adv > wrap && i > start)
            {
                if (c == ' ')
                {
                    length = i - start;
                    width = w;
                    return i + 1;
                }
                if (lastSpace > start)
                {
                    length = lastSpace - start;
                    width = atSpace;
                    return lastSpace + 1;
                }
                length = i - start;
                width = w;
                return i;
            }
            if (c == ' ')
            {
                lastSpace = i;
                atSpace = w;
            }
            w += adv;
            i = j;
        }
        length = text.Length - start;
        width = w;
        return text.Length;
    }

    /// <summary>The caret index nearest to <paramref name="x"/> (GUI units from the text's left edge) on one line.</summary>
    public static int IndexAt(GuiContext ctx, FontFace font, float size, string text, float x)
    {
        float px = ctx.PixelSize(size);
        var atlas = font.AtSize(px);
        float s = FontFace.Scale(atlas, px) / ctx.Scale;
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int j = i;
            float adv = atlas.Get(FontFace.NextCodepoint(text, ref j)).Advance * s;
            if (x < w + adv / 2) return i;
            w += adv;
            i = j;
        }
        return text.Length;
    }
}
