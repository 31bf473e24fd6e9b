using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// Glyph labels: a text whose leading glyph of the drawn-glyph table becomes a small line icon in
// the text's colour, the icon and the rest of the text placed together as the style aligns them.
public partial class Клиент
{
    /// <summary>The leading glyph of a text that is drawn as an icon ("⚠" alone, or "⚠ " and words), or null.</summary>
    public static string? ImguiSignGlyph(string? text)
    {
        if (text == null) return null;
        foreach (var (g, _) in UI_GLYPH_DRAWN)
        {
            if (text == g) return g;
            if (text.Length > g.Length && text.StartsWith(g, StringComparison.Ordinal) && text[g.Length] == ' ') return g;
        }
        return null;
    }

    private readonly Dictionary<string, string> _знакОстаток = new(StringComparer.Ordinal);

    /// <summary>The text after its glyph and space; drawn every pass, so each is cut once.</summary>
    private string ImguiSignRest(string text, string glyph)
    {
        if (text.Length <= glyph.Length) return "";
        if (_знакОстаток.TryGetValue(text, out string? rest)) return rest;
        if (_знакОстаток.Count > 512) _знакОстаток.Clear();
        return _знакОстаток[text] = text[(glyph.Length + 1)..];
    }

    /// <summary>A label whose leading glyph is drawn as an icon.</summary>
    public void ImguiSignLabel(Rect r, string text, GuiStyle style)
    {
        string? g = ImguiSignGlyph(text);
        if (g == null)
        {
            Imgui.Label(r, text, style);
            return;
        }
        string rest = ImguiSignRest(text, g);
        float f = 1.1f * (style.FontSize > 0 ? style.FontSize : 12);
        float e = rest.Length > 0 ? 4 : 0;
        float tw = rest.Length == 0 ? 0 : MathF.Min(r.Width - f - e, style.CalcSize(rest).X + 2);
        bool centred = style.Alignment is GuiAnchor.UpperCenter or GuiAnchor.MiddleCenter or GuiAnchor.LowerCenter;
        float ix = centred ? r.X + r.Width / 2 - (f + e + tw) / 2 : r.X + 1;
        bool upper = style.Alignment is GuiAnchor.UpperLeft or GuiAnchor.UpperCenter or GuiAnchor.UpperRight;
        float iy = upper || style.WordWrap ? r.Y + 2 : r.Y + (r.Height - f) / 2;

        var colour = Imgui.Color;
        Imgui.Color = colour * style.Normal.TextColor;
        Imgui.DrawTexture(new Rect(ix, iy, f, f), SvgIcons.Get(UI_GLYPH_DRAWN[g], 64));
        Imgui.Color = colour;
        if (rest.Length == 0) return;
        float tx = ix + f + e;
        float width = centred ? tw : MathF.Max(0, r.X + r.Width - ix - f - e);
        Imgui.Label(new Rect(tx, r.Y, width, r.Height), rest, style);
    }

    /// <summary>The glyph label in automatic layout: the rectangle the whole text takes in the style.</summary>
    public void ImguiSignLayout(string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var r = ImguiLayout.GetRect(new GuiContent(text), style, options);
        ImguiSignLabel(r, text, style);
    }
}
