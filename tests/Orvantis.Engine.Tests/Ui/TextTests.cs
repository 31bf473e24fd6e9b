/*
 * Checks text layout and the graphic effects, mainly by reading what the headless host was asked
 * to draw. A test takes a fresh UiFixture, makes a label or box in it, sets properties and runs a
 * frame; after a further change another frame is needed before the draw records show it. Label
 * puts text in a rectangle whose top-left corner is (100, 100) in canvas units, and Texts picks
 * out the text records, whose bounds are in screen pixels.
 */
using System.Numerics;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

public class TextTests
{
    private static Text Label(UiFixture f, string value, float w = 200, float h = 100, int size = 14)
    {
        var e = f.Box(f.Canvas, "label", 100, 100, w, h);
        // Box gives the element an Image, which is taken off first so that the Text is its only
        // graphic and no white rectangle is drawn with it.
        e.RemoveComponent(e.GraphicComp());
        var t = e.AddComponent<Text>();
        t.FontSize = size;
        t.Value = value;
        return t;
    }

    private static List<DrawRecord> Texts(UiFixture f) => f.Host.Backend.Drawn.Where(d => d.Kind == DrawKind.Text).ToList();

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    public void AlignmentPlacesTheLineInTheRectangle(TextAnchor anchor, float h, float v)
    {
        using var f = new UiFixture(1280, 720, scale: 2);
        var t = Label(f, "Станция");
        t.Alignment = anchor;
        f.Host.Frames();
        var d = Assert.Single(Texts(f));
        Assert.Equal("Станция", d.Text);
        Assert.Equal(28, d.Size);
        float w = t.PreferredWidth * 2, lh = t.PreferredHeight * 2;
        Assert.Equal(200 + (400 - w) * h, d.Bounds.X, 0);
        Assert.Equal(200 + (200 - lh) * v, d.Bounds.Y, 0);
    }

    [Fact]
    public void WrapBreaksAtSpacesAndOverflowKeepsOneLineRunningOutToTheLeft()
    {
        using var f = new UiFixture();
        var t = Label(f, "один два три четыре пять шесть", w: 90);
        f.Host.Frames();
        var lines = Texts(f);
        Assert.True(lines.Count >= 3);
        Assert.All(lines, l => Assert.True(l.Bounds.Width <= 90.5f, l.Text));
        // Joining with single spaces restores the text, so the space at each break belongs to
        // neither line.
        Assert.Equal("один два три четыре пять шесть", string.Join(" ", lines.Select(l => l.Text)));

        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.Alignment = TextAnchor.UpperRight;
        f.Host.Frames();
        var one = Assert.Single(Texts(f));
        Assert.Equal(190, one.Bounds.XMax, 0);
        Assert.True(one.Bounds.X < 100);
    }

    [Fact]
    public void TruncateCutsLinesThatDoNotFitAndOverflowShowsThemAll()
    {
        using var f = new UiFixture();
        // A height of 19 has room for one line of size 14 but not for two, and a line that does
        // not fit is left out whole.
        var t = Label(f, "первая\nвторая\nтретья", h: 19);
        f.Host.Frames();
        Assert.Equal(["первая"], Texts(f).Select(d => d.Text));
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        f.Host.Frames();
        Assert.Equal(["первая", "вторая", "третья"], Texts(f).Select(d => d.Text));
    }

    [Fact]
    public void RichTextSplitsIntoStyledRunsAndPlainTextKeepsTheTags()
    {
        using var f = new UiFixture();
        var t = Label(f, "цена <b>12</b> <color=#ff000080>кр</color> <size=20>!</size> <bad>", w: 600);
        f.Host.Frames();
        var runs = Texts(f);
        // A tag that is not known stays as text, and the spaces between tags are kept in the runs.
        // The colour's last two digits are its alpha in hexadecimal: 80 is 128 of 255.
        Assert.Equal("цена 12 кр ! <bad>", string.Concat(runs.Select(r => r.Text)));
        var bold = runs.Single(r => r.Text == "12");
        Assert.Equal("DejaVuSans-Bold", f.Host.Backend.Drawn.First(d => d.Text == "12").Texture);
        var red = runs.Single(r => r.Text == "кр");
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), red.Color);
        Assert.Equal(20, runs.Single(r => r.Text == "!").Size);
        // The runs sit one after another on the line.
        Assert.True(red.Bounds.X > bold.Bounds.XMax);

        t.SupportRichText = false;
        f.Host.Frames();
        Assert.Equal("цена <b>12</b> <color=#ff000080>кр</color> <size=20>!</size> <bad>", Assert.Single(Texts(f)).Text);
    }

    [Fact]
    public void PreferredSizesAreInUnitsWhateverTheScale()
    {
        using var one = new UiFixture(1280, 720, 1);
        using var two = new UiFixture(1280, 720, 2);
        var a = Label(one, "Пристыковаться");
        var b = Label(two, "Пристыковаться");
        Assert.InRange(b.PreferredWidth / a.PreferredWidth, 0.9f, 1.1f);
        Assert.Equal(a.PreferredWidth, a.MeasureUnconstrainedWidth("Пристыковаться"));
        Assert.True(a.MeasureUnconstrainedWidth("Пристыковаться к станции") > a.PreferredWidth);
        float single = a.PreferredHeight;
        a.LineSpacing = 2;
        Assert.Equal(2 * single, a.PreferredHeight, 3);
    }

    [Fact]
    public void OutlineAndShadowDrawCopiesBehindInTheirColour()
    {
        using var f = new UiFixture();
        var e = f.Box(f.Canvas, "box", 10, 10, 50, 50, new Color(0, 0, 1));
        var outline = e.AddComponent<Outline>();
        outline.EffectColor = new Color(1, 0.84f, 0.31f);
        outline.EffectDistance = new Vector2(1, -1);
        var shadow = e.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0, -4);
        f.Host.Frames();
        var d = f.Host.Backend.Drawn;
        // Four outline copies, one shadow copy, then the box on top: the shadow does not copy the
        // outline. Effect distances have y up, so (1, -1) puts a copy at (11, 11) and (0, -4) puts
        // one at y 14.
        Assert.Equal(6, d.Count);
        Assert.Equal(new Rect(11, 11, 50, 50), d[0].Bounds);
        Assert.Equal(new Color(1, 0.84f, 0.31f), d[0].Color);
        Assert.Equal(new Rect(10, 14, 50, 50), d[4].Bounds);
        Assert.Equal(new Color(0, 0, 1), d[5].Color);
        outline.Enabled = false;
        f.Host.Frames();
        Assert.Equal(2, f.Host.Backend.Drawn.Count);
    }

    // A box 120 × 30 with sizes from 8 to 20: a short word keeps its size, a longer line shrinks
    // until it fits, a sentence too long for the smallest size stays at the smallest.
    [Theory]
    [InlineData("ок", HorizontalWrapMode.Overflow, 20, 20)]
    [InlineData("Перехватчики звена", HorizontalWrapMode.Overflow, 9, 19)]
    [InlineData("Тяжёлый штурмовой перехватчик дальнего боя", HorizontalWrapMode.Overflow, 8, 8)]
    [InlineData("Два слова", HorizontalWrapMode.Wrap, 12, 20)]
    public void BestFitShrinksBetweenItsMinimumAndItsSize(string value, HorizontalWrapMode wrap, float least, float most)
    {
        using var f = new UiFixture();
        var t = Label(f, value, 120, 30, 20);
        t.HorizontalOverflow = wrap;
        t.BestFit = true;
        t.MinFontSize = 8;
        f.Host.Frames();
        float size = t.DrawnFontSize;
        Assert.InRange(size, least, most);
        Assert.All(Texts(f), d => Assert.Equal(size, d.Size));
        // At the smallest size the text may run out of the box, so the fit is checked only above
        // it: the edges are 100 + 120 = 220 and 100 + 30 = 130, with half a pixel of tolerance.
        if (size > 8)
        {
            Assert.True(Texts(f).Max(d => d.Bounds.XMax) <= 220.5f);
            Assert.True(Texts(f).Max(d => d.Bounds.YMax) <= 130.5f);
        }
        // Wrapped text is left out, since its height can be what limits it. FontSize goes back to
        // 20 afterwards because the last check expects that size.
        if (size is > 8 and < 20 && wrap == HorizontalWrapMode.Overflow)
        {
            // The largest that fits: one size up runs past the box.
            t.FontSize = (int)size + 1;
            Assert.True(t.PreferredWidth > 120);
            t.FontSize = 20;
        }
        // Off, it draws at its own size again.
        t.BestFit = false;
        f.Host.Frames();
        Assert.All(Texts(f), d => Assert.Equal(20, d.Size));
    }
}

internal static class ElementTestExtensions
{
    /// <summary>
    /// Finds the Image that Box added through its Graphic base type, for Label to remove.
    /// </summary>
    public static UiComponent GraphicComp(this UiElement e) => e.GetComponent<Graphic>()!;
}
