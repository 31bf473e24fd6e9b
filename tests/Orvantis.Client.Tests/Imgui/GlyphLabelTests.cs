/*
 * Checks the labels that turn a leading glyph into a line icon followed by the rest of the text.
 * Draw runs one label in the rig's extra GUI body for one frame, and the tests compare the icon
 * and text bounds recorded in that frame. Other tests settle which texts get an icon at all, how
 * the layout variant places its labels, and that the fonts hold the glyphs that stay text.
 */
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Imgui;

public class GlyphLabelTests
{
    /// <summary>
    /// The style is built inside the GUI pass from the client's own styles. The rig is returned
    /// undisposed so its records can be read; the caller must dispose it.
    /// </summary>
    private static ImguiRig Draw(string text, Func<Клиент, GuiStyle> style, Rect r)
    {
        var g = new ImguiRig();
        g.OnGui = () => g.Client.ImguiSignLabel(r, text, style(g.Client));
        g.Host.Frames(1);
        return g;
    }

    [Fact]
    public void InACentredStyleTheIconAndTheTextAreCentredTogether()
    {
        var r = new Rect(100, 200, 300, 30);
        using var g = Draw("⚠ связь потеряна", c => new GuiStyle(c.стСтрока) { Alignment = GuiAnchor.MiddleCenter }, r);
        var icon = Assert.Single(g.Icons);
        var text = g.TextAt("связь потеряна");
        float f = 1.1f * 13;
        Assert.Equal(f, icon.Bounds.Width, 2);
        // Icon, gap of 4, text and 6 more make up one block, whose middle must be the rectangle's:
        // 100 + 300 / 2 = 250.
        float pair = f + 4 + text.Width + 6;
        Assert.Equal(250, icon.Bounds.X + pair / 2, 0);
        Assert.InRange(text.X - icon.Bounds.XMax, 4, 9);
        // A wrapping style puts the icon near the top of the rectangle.
        Assert.Equal(202, icon.Bounds.Y, 1);
        // The icon takes the style's text colour.
        Assert.Equal(g.Client.стСтрока.Normal.TextColor, icon.Color);
    }

    [Fact]
    public void InALeftAlignedStyleTheIconStartsOneUnitInAndTheTextFollowsFourAfter()
    {
        var r = new Rect(100, 200, 300, 30);
        using var g = Draw("⚑ маршрут", c => new GuiStyle(c.стСтрока) { WordWrap = false, Alignment = GuiAnchor.MiddleLeft }, r);
        var icon = Assert.Single(g.Icons).Bounds;
        Assert.Equal(101, icon.X, 2);
        // Centred in height: (30 - 14.3) / 2 = 7.85, so the icon's top is at 207.85.
        Assert.Equal(200 + (30 - 14.3f) / 2, icon.Y, 1);
        // Four units after the icon, plus the label's own padding of 2.
        Assert.Equal(101 + 14.3f + 4 + 2, g.TextAt("маршрут").X, 0);
    }

    /// <summary>
    /// A glyph with no space after it, or one further along, stays text, and so does ▶, which has
    /// no icon. The compass takes two chars in a string, so the glyph cannot be assumed to be one
    /// char long.
    /// </summary>
    [Theory]
    [InlineData("⚠текст", "⚠текст", 0)]
    [InlineData("▶ старт", "▶ старт", 0)]
    [InlineData("⚠", null, 1)]
    [InlineData("🧭 курс", "курс", 1)]
    [InlineData("текст ⚠", "текст ⚠", 0)]
    public void OnlyALeadingGlyphFollowedByASpaceOrAloneBecomesAnIcon(string text, string? shown, int icons)
    {
        using var g = Draw(text, c => c.стСтрока, new Rect(10, 100, 400, 26));
        Assert.Equal(icons, g.Icons.Count());
        // A null means the glyph stood alone: the icon replaces it and it must not be drawn as
        // text as well.
        if (shown != null) Assert.Contains(shown, g.Texts);
        else Assert.DoesNotContain(g.Host.Backend.Drawn, d => d.Kind == Orvantis.Engine.Backend.DrawKind.Text && d.Text == "⚠");
    }

    [Fact]
    public void InLayoutTheLabelTakesTheRectangleOfItsText()
    {
        using var g = new ImguiRig();
        g.OnGui = () =>
        {
            ImguiLayout.BeginArea(new Rect(50, 300, 400, 100));
            g.Client.ImguiSignLayout("◎ сканер", g.Client.стСтрока);
            g.Client.ImguiSignLayout("без значка", g.Client.стСтрока);
            ImguiLayout.EndArea();
        };
        g.Host.Frames(2);
        // The records are those of the last frame, so two frames still give a single icon.
        var icon = Assert.Single(g.Icons).Bounds;
        Assert.InRange(icon.X, 50, 60);
        Assert.InRange(icon.Y, 300, 310);
        // The label without a glyph takes its own place in the layout, below the first.
        Assert.True(g.TextAt("без значка").Y > g.TextAt("сканер").Y);
    }

    [Theory]
    [InlineData("▶")]
    [InlineData("✦")]
    [InlineData("▲")]
    [InlineData("⌘")]
    [InlineData("◈")]
    [InlineData("❄")]
    [InlineData("◇")]
    [InlineData("◢")]
    public void TheBundledFontHasTheGlyphsLabelsShowAsText(string glyph)
    {
        using var g = new ImguiRig();
        // Each glyph listed is a single char, so glyph[0] is the whole of it. The regular, bold
        // and client fonts are all checked, since a label may use any of them.
        Assert.True(GuiFonts.Regular().AtSize(16).Has(glyph[0]));
        Assert.True(g.Client.шрифт!.AtSize(16).Has(glyph[0]));
        Assert.True(GuiFonts.Bold().AtSize(16).Has(glyph[0]));
    }
}
