/*
 * Turns a string and its settings into measured lines, and answers caret questions about them.
 * Build is the entry: it strips markup through Parse when rich text is on, measures each character
 * in the atlas of its style, then breaks the text into lines greedily. Chars, Advance and StyleOf
 * run in parallel, one entry per UTF-16 char, and StyleOf holds indices into Styles and
 * StyleAscent. LineOf, XOf and IndexAt read only those finished arrays, so caret indices count
 * shown characters, not positions in the source markup.
 */
using System.Globalization;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Ui;

/// <summary>One run style of a laid-out text: the face, the size in units and an optional colour of its own.</summary>
internal readonly record struct TextStyle(bool Bold, bool Italic, Color? Color, float Size);

/// <summary>A laid-out line: chars [Start, End) are drawn, the next line starts at Next; Width leaves out trailing blanks.</summary>
internal readonly record struct TextLine(int Start, int End, int Next, float Width, float Height, float Ascent);

/// <summary>The settings a layout was made for; equal settings reuse the layout.</summary>
internal readonly record struct TextKey(string Text, UiFont Font, float Size, bool Bold, bool Italic, bool Rich, float PixelsPerUnit, float WrapWidth, float LineSpacing);

/// <summary>
/// A text broken into lines: the shown characters (markup removed), each one's advance and style,
/// and the lines. Measured at the pixel size it is drawn at, then given in units.
/// </summary>
internal sealed class TextLayout
{
    public required TextKey Key { get; init; }
    public required string Chars { get; init; }
    /// <summary>
    /// In units, not pixels. The first char of a codepoint carries the whole advance; a line feed
    /// and the second half of a surrogate pair stay 0, so sums over any range need no special
    /// cases.
    /// </summary>
    public required float[] Advance { get; init; }
    public required byte[] StyleOf { get; init; }
    public required TextStyle[] Styles { get; init; }
    public required TextLine[] Lines { get; init; }
    /// <summary>
    /// 0.8 of each style's line height in units, before LineSpacing is applied.
    /// </summary>
    public required float[] StyleAscent { get; init; }
    public float Height { get; init; }
    public float MaxWidth { get; init; }

    public bool SingleStyle => Styles.Length == 1;

    /// <summary>
    /// Rounds to whole pixels, at least 1: size 14 at 1.5 pixels per unit gives 21. Build uses the
    /// same number to pick the atlas and to scale back to units, so the two must not be computed
    /// apart.
    /// </summary>
    public static int PixelSize(float size, float ppu) => Math.Clamp((int)MathF.Round(size * ppu), 1, 4 * FontFace.MaxAtlasSize);

    /// <summary>
    /// PixelsPerUnit must not be zero, since every measure is divided by it. The result has at
    /// least one line, even for an empty text, and LineOf relies on that.
    /// </summary>
    public static TextLayout Build(in TextKey key)
    {
        var styles = new List<TextStyle>(1);
        string text;
        byte[] styleOf;
        if (!key.Rich || key.Text.IndexOf('<') < 0)
        {
            // Without markup one style is enough, and the zero-filled styleOf already points every
            // character at it.
            styles.Add(new TextStyle(key.Bold, key.Italic, null, key.Size));
            text = key.Text;
            styleOf = new byte[text.Length];
        }
        else
        {
            var chars = new System.Text.StringBuilder(key.Text.Length);
            var styleList = new List<byte>(key.Text.Length);
            Parse(key, chars, styleList, styles);
            text = chars.ToString();
            styleOf = styleList.ToArray();
        }
        var adv = new float[text.Length];
        float ppu = key.PixelsPerUnit;

        // Per style: the face's atlas at the pixel size and the factor back to units.
        var atlases = new FontAtlas[styles.Count];
        var toUnits = new float[styles.Count];
        var lineHeight = new float[styles.Count];
        for (int s = 0; s < styles.Count; s++)
        {
            int px = PixelSize(styles[s].Size, ppu);
            var face = key.Font.Face(styles[s].Bold);
            atlases[s] = face.AtSize(px);
            toUnits[s] = FontFace.Scale(atlases[s], px) / ppu;
            lineHeight[s] = face.LineHeight(px) / ppu;
        }
        for (int i = 0; i < text.Length; i++)
        {
            int s = styleOf[i];
            // The index is kept before NextCodepoint, which takes i by reference and can move it
            // past a surrogate pair.
            int at = i;
            int cp = FontFace.NextCodepoint(text, ref i);
            if (cp == '\n') continue;
            adv[at] = atlases[s].Get(cp).Advance * toUnits[s];
        }

        var lines = new List<TextLine>();
        float wrap = key.WrapWidth;
        int start = 0;
        float height = 0, maxWidth = 0;
        while (true)
        {
            // lastBreak is the index just after the latest blank in this line, or -1 while there
            // is none.
            int end = start, lastBreak = -1;
            float w = 0;
            bool hardBreak = false;
            while (end < text.Length)
            {
                char c = text[end];
                if (c == '\n') { hardBreak = true; break; }
                // A blank never forces a break, and end > start keeps at least one character on a
                // line, so a very narrow wrap width cannot loop forever. With advances of 10 and a
                // wrap of 50, "abc defg" reaches 60 at "e", goes back to index 4 and draws "abc"
                // with width 30. A word with no blank before it is cut at the character that
                // overflows.
                if (c != ' ' && w + adv[end] > wrap && end > start)
                {
                    if (lastBreak > start) end = lastBreak;
                    break;
                }
                w += adv[end];
                end++;
                if (c == ' ') lastBreak = end;
                // The second half of a pair has no advance of its own, and stepping over it keeps
                // a line from splitting the pair.
                if (char.IsHighSurrogate(c) && end < text.Length) end++;
            }
            // A hard break steps over its line feed, which then belongs to this line but is not
            // drawn.
            int next = hardBreak ? end + 1 : end;
            // Blanks at a soft break hang past the edge: they take no room and start no line.
            if (!hardBreak) while (next < text.Length && text[next] == ' ') next++;
            int drawnEnd = end;
            while (drawnEnd > start && text[drawnEnd - 1] == ' ') drawnEnd--;
            float width = 0, lh = 0, asc = 0;
            for (int i = start; i < drawnEnd; i++) width += adv[i];
            // An empty line has no characters to take a height from, so it uses the style at its
            // start, which is the style of its line feed.
            if (end == start) { lh = lineHeight[StyleAt(styleOf, start)]; }
            for (int i = start; i < end; i++) lh = MathF.Max(lh, lineHeight[styleOf[i]]);
            // The ascent is taken before LineSpacing, so spacing changes the distance between
            // lines but not where the text sits in its line.
            asc = lh * 0.8f;
            lh *= key.LineSpacing;
            lines.Add(new TextLine(start, drawnEnd, next, width, lh, asc));
            height += lh;
            maxWidth = MathF.Max(maxWidth, width);
            // Goes on only when text remains or when a line feed was the last character: "a\n"
            // falls through to the branch below and gets a second, empty line at index 2.
            if (next >= text.Length && !(hardBreak && next == text.Length)) break;
            if (next >= text.Length)
            {
                // A text ending in a line feed has an empty last line (the caret goes there).
                lh = lineHeight[StyleAt(styleOf, text.Length - 1)];
                lines.Add(new TextLine(text.Length, text.Length, text.Length, 0, lh * key.LineSpacing, lh * 0.8f));
                height += lh * key.LineSpacing;
                break;
            }
            start = next;
        }

        return new TextLayout
        {
            Key = key,
            Chars = text,
            Advance = adv,
            StyleOf = styleOf,
            Styles = styles.ToArray(),
            Lines = lines.ToArray(),
            StyleAscent = lineHeight.Select(h => h * 0.8f).ToArray(),
            Height = height,
            MaxWidth = maxWidth,
        };
    }

    /// <summary>
    /// An empty text gives style 0, which Build has always added, so it still gets a line of normal
    /// height.
    /// </summary>
    private static int StyleAt(byte[] styleOf, int i) => styleOf.Length == 0 ? 0 : styleOf[Math.Clamp(i, 0, styleOf.Length - 1)];

    /// <summary>The line holding a caret index.</summary>
    public int LineOf(int index)
    {
        // An index equal to the next line's Start belongs to that next line. Whatever lies past
        // the last Start falls to the last line.
        for (int l = 0; l < Lines.Length - 1; l++)
            if (index < Lines[l + 1].Start) return l;
        return Lines.Length - 1;
    }

    /// <summary>Distance in units from a line's start to a caret index in it.</summary>
    public float XOf(int line, int index)
    {
        var ln = Lines[line];
        float x = 0;
        // Blanks hanging at the line's end are counted here, so the result can exceed the line's
        // Width.
        int end = Math.Min(index, line == Lines.Length - 1 ? Chars.Length : ln.Next);
        for (int i = ln.Start; i < end; i++) x += Advance[i];
        return x;
    }

    /// <summary>The caret index in a line nearest a distance from its start.</summary>
    public int IndexAt(int line, float x)
    {
        var ln = Lines[line];
        float pos = 0;
        // Index Next already belongs to the following line by LineOf, so a line that is not the
        // last stops one short of it, before its line feed or last character.
        int last = line == Lines.Length - 1 ? Chars.Length : Math.Max(ln.Start, ln.Next - 1);
        for (int i = ln.Start; i < last; i++)
        {
            // The middle of a character decides: with advances of 10, x = 4 gives the first index
            // and x = 6 the one after it.
            if (x < pos + Advance[i] / 2) return i;
            pos += Advance[i];
        }
        return last;
    }

    /// <summary>
    /// Fills chars and styleOf in step, one style index per kept character. The base style goes in
    /// first, so index 0 exists even when no character is kept.
    /// </summary>
    private static void Parse(in TextKey key, System.Text.StringBuilder chars, List<byte> styleOf, List<TextStyle> styles)
    {
        var baseStyle = new TextStyle(key.Bold, key.Italic, null, key.Size);
        styles.Add(baseStyle);
        string s = key.Text;
        // Depth counters rather than flags, so nested bold tags close one at a time. They count
        // only tags: a closing tag cannot remove bold or italic set by the key.
        int bold = 0, italic = 0;
        var colors = new List<Color>();
        var sizes = new List<float>();
        byte current = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                int close = s.IndexOf('>', i + 1);
                // A tag that is not understood stays in the text. Only its '<' is appended before
                // the scan goes on, so in "<x<b>" the "<x" is shown and the "<b>" still works.
                if (close > i && ApplyTag(s.AsSpan(i + 1, close - i - 1), ref bold, ref italic, colors, sizes))
                {
                    var st = new TextStyle(key.Bold || bold > 0, key.Italic || italic > 0, colors.Count > 0 ? colors[^1] : null, sizes.Count > 0 ? sizes[^1] : key.Size);
                    // A combination seen before reuses its entry, so returning to the base style
                    // after a closing tag gives index 0 again.
                    int idx = styles.IndexOf(st);
                    if (idx < 0) { styles.Add(st); idx = styles.Count - 1; }
                    // The index must fit a byte, so styles past the 256th are drawn with entry
                    // 255.
                    current = (byte)Math.Min(idx, 255);
                    i = close;
                    continue;
                }
            }
            chars.Append(s[i]);
            styleOf.Add(current);
        }
    }

    /// <summary>
    /// Returns true when the tag was applied and should vanish from the text. A closing tag with
    /// nothing open returns false and is shown as written. Colours and sizes are stacks, so closing
    /// one brings back the one around it.
    /// </summary>
    private static bool ApplyTag(ReadOnlySpan<char> tag, ref int bold, ref int italic, List<Color> colors, List<float> sizes)
    {
        switch (tag)
        {
            case "b": bold++; return true;
            case "/b" when bold > 0: bold--; return true;
            case "i": italic++; return true;
            case "/i" when italic > 0: italic--; return true;
            case "/color" when colors.Count > 0: colors.RemoveAt(colors.Count - 1); return true;
            case "/size" when sizes.Count > 0: sizes.RemoveAt(sizes.Count - 1); return true;
        }
        if (tag.StartsWith("color=") && ParseColor(tag[6..].Trim('"'), out var c)) { colors.Add(c); return true; }
        if (tag.StartsWith("size=") && float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out float n) && n > 0)
        {
            sizes.Add(n);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Takes #RRGGBB or #RRGGBBAA. The short form gets full opacity: #336699 becomes 0x336699FF. On
    /// failure the colour is white and the result false.
    /// </summary>
    internal static bool ParseColor(ReadOnlySpan<char> hex, out Color color)
    {
        color = Color.White;
        if (hex.Length is not (7 or 9) || hex[0] != '#') return false;
        if (!uint.TryParse(hex[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        if (hex.Length == 7) v = (v << 8) | 0xFF;
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
