/*
 * Checks GUI styles: text measurement, copying, skins kept apart between contexts, and text
 * alignment. Measurements are compared with the font's own figures plus padding, and alignment
 * with the bounds of the text as drawn. Styles are built inside OnGui because they start from
 * Imgui.Skin, the skin of the GUI being run.
 */
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Tests.Gui;

public class StyleTests
{
    [Fact]
    public void StyleMeasuresOneLineAndWrappedHeightAndCopiesDeeply()
    {
        using var g = new GuiHost();
        g.OnGui = () =>
        {
            if (GuiEvent.Current!.Type != GuiEventType.Layout) return;
            // Four different paddings, so a mixed-up side shows: left and right add 3 + 5 = 8 to
            // the width, top and bottom 2 + 4 = 6 to the height.
            var label = new GuiStyle(Imgui.Skin.Label) { FontSize = 14, Padding = new GuiOffsets(3, 5, 2, 4) };
            var size = label.CalcSize("Станция");
            var font = Imgui.Skin.Font;
            Assert.Equal(font.Measure("Станция", 14).X + 8, size.X, 0.5);
            Assert.Equal(font.LineHeight(14) + 6, size.Y, 0.5);
            Assert.Equal(size.Y, label.CalcHeight("Станция", 500), 0.5);
            // Wrapped at a narrow width: several lines.
            float narrow = label.CalcHeight("один два три четыре пять", 60);
            Assert.True(narrow >= 3 * font.LineHeight(14));
            label.WordWrap = false;
            // Without wrapping the width no longer matters, and the height is back to one line.
            Assert.Equal(size.Y, label.CalcHeight("один два три четыре пять", 60), 0.5);
            var bold = new GuiStyle(label) { FontStyle = GuiFontStyle.Bold };
            Assert.True(bold.CalcSize("Станция").X > size.X);

            // The copy owns its colours and padding, so editing it must not reach the skin's
            // button. The background texture is shared, not duplicated.
            var copy = new GuiStyle(Imgui.Skin.Button);
            copy.Normal.TextColor = new Color(1, 0, 0);
            copy.Padding.Left = 40;
            Assert.NotEqual(copy.Normal.TextColor, Imgui.Skin.Button.Normal.TextColor);
            Assert.NotEqual(40, Imgui.Skin.Button.Padding.Left);
            Assert.Same(Imgui.Skin.Button.Normal.Background, copy.Normal.Background);
        };
        g.Frames();
    }

    [Fact]
    public void APreparedDefaultSkinGoesToOneContextWhole()
    {
        // Makes a skin ahead of time, which at most one of the two hosts may receive; the other
        // needs its own.
        GuiSkin.PrepareDefault();
        using var a = new GuiHost();
        using var b = new GuiHost();
        // Skins are mutable (the client edits its styles): two contexts must never hold one.
        Assert.NotSame(a.Gui.Skin, b.Gui.Skin);
        Assert.NotSame(a.Gui.Skin.Button, b.Gui.Skin.Button);
        // Both are compared with a fresh default, so the prepared skin and the other one must hold
        // the same values.
        Assert.Equal(GuiSkin.CreateDefault().Button.Padding.Left, a.Gui.Skin.Button.Padding.Left);
        Assert.Equal(GuiSkin.CreateDefault().Button.Padding.Left, b.Gui.Skin.Button.Padding.Left);
    }

    [Theory]
    [InlineData(GuiAnchor.UpperLeft, 0, 0)]
    [InlineData(GuiAnchor.MiddleCenter, 1, 1)]
    [InlineData(GuiAnchor.LowerRight, 2, 2)]
    public void AlignmentPlacesTextInItsCellOfTheRectangle(GuiAnchor anchor, int col, int row)
    {
        using var g = new GuiHost();
        var style = default(GuiStyle);
        g.OnGui = () =>
        {
            // Made on the first pass and reused afterwards. Zero padding lets the text touch the
            // rectangle's edges, so the expected position depends on nothing but its size.
            style ??= new GuiStyle(Imgui.Skin.Label) { Alignment = anchor, Padding = new GuiOffsets(), WordWrap = false };
            Imgui.Label(new Rect(100, 100, 300, 90), "текст", style);
        };
        g.Frames();
        var b = g.TextBounds("текст");
        // Column 0, 1 or 2 takes none, half or all of the free width. Text 40 wide leaves 260, so
        // it would start at 100, 230 or 360.
        Assert.Equal(100 + col * (300 - b.Width) / 2, b.X, 1.5);
        Assert.Equal(100 + row * (90 - b.Height) / 2, b.Y, 1.5);
    }
}
