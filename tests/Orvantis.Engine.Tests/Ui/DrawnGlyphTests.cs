/*
 * Covers characters the font has no glyph for: a registered icon is drawn in their place, or else
 * an outlined box, and the width they take is measured. Icons are registered through a static call
 * on DrawnGlyphs, not through the fixture.
 */
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

public class DrawnGlyphTests
{
    [Fact]
    public void MissingCharactersShowTheirIconsOrABoxNeverAQuestionMark()
    {
        using var f = new UiFixture();
        DrawnGlyphs.Set("ⓘ", new Texture(8, 8, "значок ⓘ"));
        var paint = new Color(1, 0.5f, 0);
        var e = f.Box(f.Canvas, "label", 100, 100, 400, 40);
        // The box's own graphic is removed first, so that Text takes its place and no background
        // quad is mixed up with the glyph box counted below.
        e.RemoveComponent(e.GraphicComp());
        var t = e.AddComponent<Text>();
        t.FontSize = 20;
        t.Color = paint;
        t.Value = "ⓘ сведения 🚀";
        f.Host.Frames();

        var drawn = f.Host.Backend.Drawn;
        var text = Assert.Single(drawn, d => d.Kind == DrawKind.Text);
        // The text record keeps the full string; icon and box come as separate records.
        Assert.Equal("ⓘ сведения 🚀", text.Text);
        var icon = Assert.Single(drawn, d => d.Texture == "значок ⓘ");
        Assert.Equal((18f, 18f), (icon.Bounds.Width, icon.Bounds.Height));
        Assert.Equal(paint, icon.Color);
        Assert.InRange(icon.Bounds.X, text.Bounds.X, text.Bounds.X + 3);
        // The rocket has no face and no icon: four edges of a box at the end of the line, in the text's colour.
        var box = drawn.Where(d => d.Kind == DrawKind.Quad && d.Texture == null && d.Color == paint).ToList();
        Assert.Equal(4, box.Count);
        // The gap of 50 leaves room for the word between the two symbols.
        Assert.True(box.Min(b => b.Bounds.X) > icon.Bounds.XMax + 50);
        Assert.True(box.Max(b => b.Bounds.XMax) <= text.Bounds.XMax + 0.5f);
    }

    [Fact]
    public void MissingCharactersTakeASquareAndInvisibleOnesNothing()
    {
        var face = UiFixture.Font.Regular;
        // The rocket is two UTF-16 units but must count as one square.
        Assert.Equal(21, face.Measure("🚀", 20).X);
        // A variation selector and a zero-width joiner add no width.
        Assert.Equal(face.Measure("⚠", 20).X, face.Measure("⚠\uFE0F\u200D", 20).X);
        Assert.True(face.Measure("?", 20).X < 21);
    }
}
