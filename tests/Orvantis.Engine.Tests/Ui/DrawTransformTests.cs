/*
 * Checks where images end up on screen after partial fills, rotation, scale and group alpha, using
 * the shapes and colours the backend records. Each test paints its elements in distinct colours
 * and finds their records again by colour, so two elements sharing a colour would break the
 * lookups. Screen coordinates in the records have y pointing down, while anchored positions and
 * Raycast use y up; hence the negative Y values and the 720 - y conversions. Elements are changed
 * first and a frame is run before anything is read.
 */
using System.Numerics;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

public class DrawTransformTests
{
    /// <summary>
    /// The colour must match exactly, so this suits graphics drawn without fading or tinting.
    /// </summary>
    private static DrawRecord[] DrawnOf(UiFixture f, Color c) =>
        f.Host.Backend.Drawn.Where(d => d.Kind != DrawKind.Text && d.Color == c).ToArray();

    /// <summary>
    /// A quad is measured from two opposite corners, which holds only while it is not rotated.
    /// Other shapes are read as separate triangles, three points each, and their areas are summed.
    /// Taking the absolute value makes the winding irrelevant, and overlapping triangles would
    /// count twice and show up as too much area.
    /// </summary>
    private static float Area(Vector2[] p, DrawKind kind)
    {
        if (kind == DrawKind.Quad) return (p[2].X - p[0].X) * (p[2].Y - p[0].Y);
        float a = 0;
        for (int i = 0; i + 2 < p.Length; i += 3)
            a += MathF.Abs((p[i + 1].X - p[i].X) * (p[i + 2].Y - p[i].Y) - (p[i + 2].X - p[i].X) * (p[i + 1].Y - p[i].Y)) / 2;
        return a;
    }

    // A 100 × 100 image at (100, 100): the centre is at (150, 150), screen y down.
    [Theory]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, true, 0.25f, 100, 150, 150, 200)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, false, 0.25f, 150, 150, 200, 200)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, true, 0.5f, 100, 100, 150, 200)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.25f, 150, 100, 200, 150)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, false, 0.5f, 100, 100, 150, 200)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, true, 0.25f, 100, 100, 150, 150)]
    [InlineData(FillMethod.Radial360, FillOrigin.Right, true, 0.75f, 100, 100, 200, 200)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 1f, 100, 100, 200, 200)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, true, 0.25f, 100, 175, 200, 200)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, true, 0.5f, 100, 150, 200, 200)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 0.25f, 100, 100, 200, 125)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 1f, 100, 100, 200, 200)]
    public void FillCoversItsShareFromItsOrigin(FillMethod method, FillOrigin origin, bool clockwise, float amount, float x0, float y0, float x1, float y1)
    {
        using var f = new UiFixture();
        var paint = new Color(0.2f, 0.6f, 1f);
        var img = f.Box(f.Canvas, "fill", 100, 100, 100, 100, paint).GetComponent<Image>()!;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        f.Host.Frames();
        var d = Assert.Single(DrawnOf(f, paint));
        Assert.Equal(Rect.FromMinMax(x0, y0, x1, y1), d.Bounds);
        // Bounds alone can't tell a three-quarter fill from a full one, as both span the whole
        // image. The area can: 0.75 must give 7500 of the 10000 square units, within 1.
        Assert.Equal(amount * 100 * 100, Area(d.Points!, d.Kind), 1f);
    }

    [Theory]
    [InlineData(FillMethod.Radial360)]
    [InlineData(FillMethod.Vertical)]
    public void NothingFilledDrawsNothing(FillMethod method)
    {
        using var f = new UiFixture();
        var paint = new Color(0.2f, 0.6f, 1f);
        var img = f.Box(f.Canvas, "fill", 100, 100, 100, 100, paint).GetComponent<Image>()!;
        img.FillMethod = method;
        img.FillAmount = 0;
        f.Host.Frames();
        // A zero amount must leave no record at all, not a shape of zero size.
        Assert.Empty(DrawnOf(f, paint));
    }

    [Fact]
    public void TurnAndScaleApplyAboutThePivotToTheElementAndItsChildren()
    {
        using var f = new UiFixture();
        var paint = new Color(1, 0, 0);
        var e = f.Box(f.Canvas, "turned", 100, 100, 100, 50, paint);
        // Moving the pivot to the middle calls for a new position: (150, -125) is the centre of
        // the original box, so the laid-out rectangle stays where it was.
        e.Pivot = new Vector2(0.5f, 0.5f);
        e.AnchoredPosition = new Vector2(150, -125);
        e.Rotation = 90;
        e.Scale = new Vector2(2, 1);
        var inner = new Color(0, 1, 0);
        // The right half of the parent: after the turn it lies above the pivot.
        var half = new UiElement("half", e) { AnchorMin = new Vector2(0.5f, 0), AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        half.AddComponent<Image>().Color = inner;
        f.Host.Frames();

        var d = Assert.Single(DrawnOf(f, paint));
        // Scaling comes first and turns 100 × 50 into 200 × 50; the quarter turn then makes it 50
        // wide and 200 tall around (150, 125). The top-left corner, for example, is offset by
        // (-50, -25), stretched to (-100, -25) and turned to (-25, 100), which is (125, 225).
        // Turning before scaling would give a 100 × 100 shape instead.
        Vector2[] corners = [new(125, 225), new(125, 25), new(175, 25), new(175, 225)];
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(corners[i].X, d.Points![i].X, 3);
            Assert.Equal(corners[i].Y, d.Points[i].Y, 3);
        }
        Assert.Equal(Rect.FromMinMax(125, 25, 175, 125), Assert.Single(DrawnOf(f, inner)).Bounds);
        // Hit tests follow the drawing: the laid-out corner is empty now, the turned halves answer.
        Assert.Null(f.Ui.Events.Raycast(new Vector2(110, 720 - 110)));
        Assert.Equal(half, f.Ui.Events.Raycast(new Vector2(150, 720 - 40)));
        Assert.Equal(e, f.Ui.Events.Raycast(new Vector2(150, 720 - 210)));
    }

    // A 200 × 200 field at (100, 100) pivoted at its top-left corner, a cell at (150, 150) inside it.
    [Theory]
    [InlineData(0.5f, 180, 180, "cell")]   // the cell drawn at (175, 175) to (200, 200)
    [InlineData(0.5f, 150, 150, "field")]
    [InlineData(0.5f, 260, 260, null)]     // the cell's laid-out place: inside the field's rectangle, outside its drawing
    [InlineData(1.5f, 380, 380, "field")]  // past the rectangle, inside the grown drawing
    [InlineData(1.5f, 340, 340, "cell")]
    public void AScaleSetAfterLayoutMovesWhatThePointerHits(float scale, float x, float y, string? hit)
    {
        using var f = new UiFixture();
        var field = f.Box(f.Canvas, "field", 100, 100, 200, 200, new Color(0, 0, 1));
        f.Box(field, "cell", 150, 150, 20, 20, new Color(0, 1, 0));
        f.Host.Frames();
        // The scale changes after a first layout, so hit tests must use the new drawing and not
        // rectangles kept from before. An offset inside the field is multiplied by the scale: the
        // cell at 150 to 170 is drawn from 175 to 185 at 0.5, and from 325 to 355 at 1.5, when the
        // field itself reaches 400.
        field.Scale = new Vector2(scale, scale);
        f.Host.Frames();
        Assert.Equal(hit, f.Ui.Events.Raycast(new Vector2(x, 720 - y))?.Name);
    }

    /// <summary>
    /// Nested groups multiply: the inner image gets 0.8 × 0.5 × 0.5 = 0.2 and the white label 0.25.
    /// The sibling outside both groups keeps 1.
    /// </summary>
    [Fact]
    public void GroupAlphaFadesEveryGraphicBelowAndNothingBeside()
    {
        using var f = new UiFixture();
        var outer = f.Box(f.Canvas, "outer", 0, 0, 400, 400, new Color(0, 0, 1));
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = f.Box(outer, "inner", 10, 10, 100, 100, new Color(1, 0, 0, 0.8f));
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = new UiElement("label", inner);
        label.Stretch();
        var text = label.AddComponent<Text>();
        text.Value = "тише";
        text.Color = new Color(1, 1, 1);
        var beside = f.Box(f.Canvas, "beside", 500, 0, 100, 100, new Color(0, 1, 0));
        f.Host.Frames();

        var drawn = f.Host.Backend.Drawn;
        Assert.Equal(0.5f, drawn.Single(d => d.Color.B == 1 && d.Color.R == 0).Color.A, 3);
        // The white label has full red as well, so the kind is needed to pick out the inner image.
        Assert.Equal(0.2f, drawn.Single(d => d.Color.R == 1 && d.Kind == DrawKind.Quad).Color.A, 3);
        Assert.Equal(0.25f, drawn.Single(d => d.Text == "тише").Color.A, 3);
        Assert.Equal(1f, drawn.Single(d => d.Color.G == 1 && d.Color.R == 0).Color.A);

        outer.GetComponent<CanvasGroup>()!.Alpha = 0;
        f.Host.Frames();
        // At group alpha 0 the three graphics below are left out of the drawing altogether, and
        // the sibling's record is the one that remains.
        Assert.Single(f.Host.Backend.Drawn);
    }
}
