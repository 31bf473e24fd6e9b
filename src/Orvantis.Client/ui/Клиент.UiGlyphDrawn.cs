using Orvantis.Engine.Media;

namespace Orvantis.Client;

public partial class Клиент
{
    /// <summary>
    /// Glyphs that buttons and glyph labels show as drawn line icons (markup on the 16-unit box of
    /// <see cref="SvgIcons"/>), in the order they are tried. "🧭" is two UTF-16 code units. Every
    /// text draws them too where the font has no such character ("⛔", "⦿", "＋", "ⓘ").
    /// </summary>
    public static readonly OrderedDictionary<string, string> UI_GLYPH_DRAWN = new()
    {
        ["⬡"] = "<path d=\"M8 1.6l5.5 3.2v6.4L8 14.4l-5.5-3.2V4.8z\"/>",
        ["⚑"] = "<path d=\"M4.5 14.5V1.8\"/><path d=\"M4.5 2.2h8.5l-2.2 3.3 2.2 3.3H4.5z\"/>",
        ["⚠"] = "<path d=\"M8 1.8l6.6 12H1.4z\"/><path d=\"M8 6.2v3.6M8 11.7v.3\"/>",
        ["⚔"] = "<path d=\"M3 2.5l8.6 8.6M13 2.5l-8.6 8.6M9.6 12.6l3-3M6.4 12.6l-3-3M12 12l1.8 1.8M4 12l-1.8 1.8\"/>",
        ["◎"] = "<circle cx=\"8\" cy=\"8\" r=\"5.6\"/><circle cx=\"8\" cy=\"8\" r=\"1.6\"/>",
        ["🧭"] = "<circle cx=\"8\" cy=\"8\" r=\"6.2\"/><path d=\"M10.6 5.4L6.9 6.9l-1.5 3.7 3.7-1.5z\"/>",
        ["⛔"] = "<circle cx=\"8\" cy=\"8\" r=\"6.2\"/><path d=\"M4.7 8h6.6\"/>",
        ["⦿"] = "<circle cx=\"8\" cy=\"8\" r=\"6\"/><circle cx=\"8\" cy=\"8\" r=\"1\"/>",
        ["＋"] = "<path d=\"M8 2.6v10.8M2.6 8h10.8\"/>",
        ["ⓘ"] = "<circle cx=\"8\" cy=\"8\" r=\"6.2\"/><path d=\"M8 7.3v4.2M8 4.7v.3\"/>",
    };

    /// <summary>Hands the table's icons to the engine, which draws them in any text whose font lacks the character.</summary>
    public static void GlyphsDrawnRegister()
    {
        foreach (var (glyph, markup) in UI_GLYPH_DRAWN) DrawnGlyphs.Set(glyph, SvgIcons.Get(markup, 64));
    }
}
