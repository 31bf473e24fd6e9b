/*
 * Checks the vector map by drawing into it and by injecting pointer events on a headless host.
 * Each test builds its own Rig, which puts the map on a canvas, writes its callbacks to Log as
 * strings and runs a frame. Drawing tests go through Draw and examine the mesh or the labels;
 * input tests queue events, run frames, then read Log and the map's zoom, shift, mouse and pinch.
 * Points are in map units from the map's top-left corner, y down, but mesh positions are local,
 * from its centre with y up.
 */
using System.Numerics;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

/// <summary>The vector map: its mesh from primitives, pooled labels, zoom about a point, and pointer input on the headless host.</summary>
public class StarMapTests
{
    private static readonly Color Red = new(1, 0, 0), Clear = new(0, 0, 0, 0);

    /// <summary>A 400 × 300 map whose top-left corner is at (100, 50) of the screen (canvas units).</summary>
    private sealed class Rig : IDisposable
    {
        public readonly UiFixture F;
        public readonly UiStarMap Map;
        public readonly List<string> Log = new();

        public Rig(float scale = 1)
        {
            F = new UiFixture(scale: scale);
            // The pivot is the middle, so the position names the centre: 300 − 400 / 2 = 100 from
            // the left and 200 − 300 / 2 = 50 from the top. Local points therefore run from (-200,
            // -150) to (200, 150).
            var e = new UiElement("map", F.Canvas)
            {
                AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0.5f, 0.5f),
                AnchoredPosition = new Vector2(300, -200), SizeDelta = new Vector2(400, 300),
            };
            Map = e.AddComponent<UiStarMap>();
            Map.zoom = 1;
            Map.font = UiFixture.Font;
            Map.changed = () => Log.Add("changed");
            Map.tapped = p => Log.Add($"tap {p.X:0},{p.Y:0}");
            Map.held = p => Log.Add($"hold {p.X:0},{p.Y:0}");
            F.Host.Frames();
        }

        /// <summary>
        /// Keeps the order a drawing needs: Begin starts it, body adds primitives, End closes it,
        /// and Rebuild makes the mesh at once, so it can be read without running a frame.
        /// </summary>
        public UiMesh Draw(Action<UiStarMap> body)
        {
            Map.Begin();
            body(Map);
            Map.End();
            Map.Rebuild();
            return Map.Mesh;
        }

        /// <summary>Screen pixels (top left) of a map point.</summary>
        public Vector2 Px(float x, float y) => F.Px(100 + x, 50 + y);

        /// <summary>
        /// Only queues the event, so frames must run before its effect can be read. A press and
        /// release injected together are handled in order within one frame.
        /// </summary>
        public void Mouse(InputEventKind kind, float x, float y, MouseButton b = MouseButton.Left) =>
            F.Host.Inject(new InputEvent(kind, Px(x, y), b));

        public void Finger(InputEventKind kind, int id, float x, float y) =>
            F.Host.Inject(new InputEvent(kind, Px(x, y), TouchId: id));

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The count has a floor and a ceiling: radii 1 and 6 both give 8, 34 and 90 both give 40.
    /// Radius 10 falls between with 12, hence 14 vertices and 36 indices.
    /// </summary>
    [Theory]
    [InlineData(6f, 8)]
    [InlineData(1f, 8)]
    [InlineData(10f, 12)]
    [InlineData(34f, 40)]
    [InlineData(90f, 40)]
    public void DiscSegmentsFollowTheRadius(float r, int n)
    {
        using var rig = new Rig();
        var mesh = rig.Draw(m => m.Disc(new Vector2(50, 50), r, Red, Clear));
        // A centre, n + 1 rim vertices (the first and last coincide), n triangles fanned from the centre.
        Assert.Equal(n + 2, mesh.VertexCount);
        Assert.Equal(3 * n, mesh.IndexCount);
        Assert.Equal(Red, mesh.ColorOf(0));
        Assert.Equal(Clear, mesh.ColorOf(1));
        Assert.Equal(mesh.Position(1).X, mesh.Position(n + 1).X, 3);
    }

    /// <summary>
    /// Between its limits the count is the arc length over two, rounded to the nearest: 26.4 gives
    /// 13.2, so 13, and 31.4 gives 15.7, so 16. The direction of the sweep does not change it.
    /// </summary>
    [Theory]
    [InlineData(4.2f, MathF.Tau, 13)]      // about 26.4 units of arc
    [InlineData(2f, MathF.Tau, 6)]         // 12.6 units: the least
    [InlineData(100f, MathF.Tau, 96)]      // the most
    [InlineData(20f, -MathF.PI / 2, 16)]   // a quarter swept backwards: 31.4 units
    public void RingSegmentsAreOnePerTwoUnitsOfArc(float r, float sweep, int n)
    {
        using var rig = new Rig();
        var mesh = rig.Draw(m => m.Ring(new Vector2(200, 150), r, 2, Red, 0, sweep));
        Assert.Equal(4 * n, mesh.VertexCount);
        Assert.Equal(6 * n, mesh.IndexCount);
    }

    [Fact]
    public void ARingWithOnlyItsFirstArgumentsIsAFullCircleAndDashesKeepTheFirstUnitsOfEachPeriod()
    {
        using var rig = new Rig();
        var c = new Vector2(200, 150);
        var full = rig.Draw(m => m.Ring(c, 10, 2, Red));
        Assert.Equal(4 * 31, full.VertexCount);     // 10 · 2π / 2 = 31.4 units
        // The last segment ends where the first began.
        Assert.Equal(full.Position(0).X, full.Position(4 * 31 - 1).X, 3);
        Assert.Equal(full.Position(0).Y, full.Position(4 * 31 - 1).Y, 3);

        // Dash 4, gap 2: segment middles at 1.01, 3.04, 5.07, 7.09 … units of arc; those past 4 of each 6 fall out.
        var dashed = rig.Draw(m => m.Ring(c, 10, 2, Red, dash: 4, gap: 2));
        var kept = new List<int>();
        float step = MathF.Tau / 31;
        for (int q = 0; q < dashed.VertexCount / 4; q++)
        {
            var p = dashed.Position(4 * q) - rig.Map.Local(c);
            float angle = MathF.Atan2(-p.Y, p.X);            // map y points down, local y up
            // Atan2 returns angles past half a turn as negative, so a full turn is added: segment
            // 16 starts at 3.24 rad, comes back as -3.04 and still divides to 16. The -0.01 margin
            // keeps segment 0 from becoming 31 when rounding puts it just under zero.
            kept.Add((int)MathF.Round((angle < -0.01f ? angle + MathF.Tau : angle) / step));
        }
        Assert.Equal([0, 1, 3, 4, 6, 7], kept.Take(6));
        // Counts the dropped segments a second way, from the arc position of each middle: segment
        // 2 sits at 2.5 · 2.03 = 5.07, past 4 in its period of 6, so it goes.
        Assert.Equal(31 - kept.Count, Enumerable.Range(0, 31).Count(i => (i + 0.5f) * step * 10 % 6 > 4));
    }

    [Fact]
    public void LinesAndBoxesSitWhereTheMapPutsThemAndAZeroLengthLineDrawsNothing()
    {
        using var rig = new Rig();
        var m = rig.Map;
        var mesh = rig.Draw(x => x.Line(new Vector2(10, 10), new Vector2(30, 10), 4, Red));
        // Square ends flush with the points, 2 either side, the normal's side first; map y down is local y up from the top edge.
        Assert.Equal([new(-190, 138), new(-170, 138), new(-170, 142), new(-190, 142)],
            Enumerable.Range(0, 4).Select(mesh.Position).Select(p => new Vector2(MathF.Round(p.X), MathF.Round(p.Y))));
        // FromScreen takes y up from the bottom of the screen: 58 below the top of a 720 screen is
        // 662, and 58 − 50 leaves 8 in the map.
        Assert.Equal(new Vector2(10, 8), m.FromScreen(new Vector2(110, 720 - 58)));

        mesh = rig.Draw(x =>
        {
            x.Line(new Vector2(5, 5), new Vector2(5, 5.0005f), 3, Red);
            x.Box(new Vector2(0, 0), new Vector2(400, 300), Red);
        });
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(new Vector2(-200, 150), mesh.Position(0));
        Assert.Equal(new Vector2(200, -150), mesh.Position(2));
    }

    [Fact]
    public void TheVertexBudgetDropsLaterPrimitivesAndTheNextDrawingStartsFromZero()
    {
        using var rig = new Rig();
        // Discs of 42 vertices: after 1523 of them the mesh holds 63,966, the next crosses the budget and is kept whole.
        var mesh = rig.Draw(m =>
        {
            for (int i = 0; i < 1600; i++) m.Disc(new Vector2(i % 400, i / 4f), 40, Red, Red);
            m.Box(Vector2.Zero, new Vector2(10, 10), Red);
        });
        // 1600 − 1524 = 76 discs are dropped, and so is the box: once the budget is crossed, even
        // a primitive of four vertices is refused.
        Assert.Equal(1524 * 42, mesh.VertexCount);
        mesh = rig.Draw(m => m.Box(Vector2.Zero, new Vector2(10, 10), Red));
        Assert.Equal(4, mesh.VertexCount);
    }

    [Fact]
    public void LabelsArePooledPlacedByAlignmentAndTheSurplusIsHidden()
    {
        using var rig = new Rig();
        var m = rig.Map;
        Text a = null!, b = null!, c = null!;
        rig.Draw(x =>
        {
            a = x.Label("Ардена", new Vector2(40, 20), 12, Red);
            b = x.Label("Сельмар", new Vector2(200, 100), 14, Red, FontStyle.Bold, TextAnchor.UpperCenter, edge: true);
            c = x.Label("Край", new Vector2(390, 280), 10, Red, align: TextAnchor.UpperRight);
        });
        Assert.Equal("labels", m.labelBox!.Name);
        Assert.Equal([a, b, c], m.labels);
        Assert.Equal(new Vector2(0.5f, 1), b.Element.Pivot);
        Assert.Equal(new Vector2(1, 1), c.Element.Pivot);
        // Map y points down, so it becomes a negative anchored y. The width is zero, so the
        // label's point, not the width of a box, fixes where the text is aligned.
        Assert.Equal(new Vector2(200, -100), b.Element.AnchoredPosition);
        Assert.Equal(new Vector2(0, 18), b.Element.SizeDelta);
        Assert.True(b.Element.GetComponent<Outline>()!.Enabled);
        Assert.False(a.Element.GetComponent<Outline>()!.Enabled);
        Assert.False(a.RaycastTarget);
        rig.F.Host.Frames();
        // The centred label's middle is at x = 200 of the map, 300 of the screen.
        var drawn = rig.F.Host.Backend.Drawn.Single(d => d.Text == "Сельмар" && d.Color == Red);
        Assert.InRange(drawn.Bounds.X + drawn.Bounds.Width / 2, 297, 303);

        // One label needs one pool entry: the first is reused, while the other two stay in the
        // list, inactive but not destroyed.
        rig.Draw(x => x.Label("одна", new Vector2(1, 1), 12, Red));
        Assert.Equal(1, m.labelsUsed);
        Assert.Same(a, m.labels[0]);
        Assert.Equal(3, m.labels.Count);
        Assert.False(b.Element.ActiveSelf);
        Assert.False(b.IsDestroyed);
        rig.F.Host.Frames();
        Assert.Equal(["одна"], rig.F.Host.Backend.Texts);
    }

    /// <summary>
    /// A zoomMax of 0 means no upper limit: 13 · 1.2 = 15.6 stands in the second case but is cut to
    /// 14 in the first. In the third, 2.2 / 1.2 = 1.83 is raised to the least, 2.
    /// </summary>
    [Theory]
    [InlineData(14f, 0f, 13f, 1.2f, 14f)]
    [InlineData(0f, 0f, 13f, 1.2f, 15.6f)]
    [InlineData(0f, 2f, 2.2f, 1 / 1.2f, 2f)]
    public void ZoomKeepsThePointUnderItWithinTheLimits(float max, float min, float zoom, float k, float after)
    {
        using var rig = new Rig();
        var m = rig.Map;
        (m.zoomMax, m.zoomMin, m.zoom, m.shift) = (max, min, zoom, new Vector2(30, -10));
        // What an owner draws at (W/2 + shift + zoom · g) for a galaxy point g.
        var g = new Vector2(7, 3);
        var at = new Vector2(200, 150) + m.shift + m.zoom * g;
        m.Zoom(at, k);
        Assert.Equal(after, m.zoom, 4);
        // The shift must follow the zoom actually reached, not k. In the first case the point is
        // (321, 179); at zoom 14 a shift of (23, -13) keeps it there, while a shift worked out for
        // 1.2 would leave it about 11 units too far left.
        var still = new Vector2(200, 150) + m.shift + m.zoom * g;
        Assert.Equal(at.X, still.X, 3);
        Assert.Equal(at.Y, still.Y, 3);
        Assert.Equal(["changed"], rig.Log);
    }

    [Fact]
    public void OneWheelNotchZoomsOneStepWhateverItsAmount()
    {
        using var rig = new Rig();
        var h = rig.F.Host;
        h.MoveMouse(rig.Px(200, 150).X, rig.Px(200, 150).Y);
        h.Frames();
        h.Wheel(3);
        Assert.Equal(1.2f, rig.Map.zoom, 5);
        h.Wheel(-0.1f);
        h.Wheel(-0.1f);
        // Only the sign counts: 1.2 divided twice by 1.2 is 0.833, although two notches of -0.1
        // add up to far less than the 3 before them.
        Assert.Equal(1 / 1.2f, rig.Map.zoom, 5);
        h.Wheel(0);
        Assert.Equal(1 / 1.2f, rig.Map.zoom, 5);
    }

    [Fact]
    public void ClicksTapOrHoldByButtonAndHoverFollowsTheMouse()
    {
        using var rig = new Rig();
        var h = rig.F.Host;
        rig.Mouse(InputEventKind.MouseMove, 40, 30);
        h.Frames();
        Assert.Equal(new Vector2(40, 30), rig.Map.mouse);
        rig.Log.Clear();

        foreach (var b in new[] { MouseButton.Left, MouseButton.Right, MouseButton.Middle })
        {
            rig.Mouse(InputEventKind.MouseDown, 40, 30, b);
            rig.Mouse(InputEventKind.MouseUp, 40, 30, b);
            h.Frames();
        }
        // A right press is never a hold by time: a mouse holds only by its right click.
        rig.Mouse(InputEventKind.MouseDown, 40, 30, MouseButton.Right);
        h.AdvanceSeconds(1);
        Assert.Equal(["tap 40,30", "hold 40,30"], rig.Log);
        rig.Mouse(InputEventKind.MouseUp, 40, 30, MouseButton.Right);
        h.Frames();
        rig.Log.Clear();

        rig.Mouse(InputEventKind.MouseMove, 50, 30);
        rig.Mouse(InputEventKind.MouseMove, 60, 30);
        h.Frames();
        Assert.Equal(["changed", "changed"], rig.Log);
        rig.Log.Clear();
        rig.Mouse(InputEventKind.MouseMove, 600, 30);   // off the map: cleared once
        h.Frames();
        rig.Mouse(InputEventKind.MouseMove, 650, 30);
        h.Frames();
        Assert.Null(rig.Map.mouse);
        Assert.Equal(["changed"], rig.Log);
    }

    [Fact]
    public void ADragPansWithAnyButtonInMapUnitsAndFiresNoTap()
    {
        using var rig = new Rig(scale: 2);
        var h = rig.F.Host;
        foreach (var b in new[] { MouseButton.Left, MouseButton.Middle })
        {
            rig.Map.shift = Vector2.Zero;
            rig.Mouse(InputEventKind.MouseMove, 100, 100);
            rig.Mouse(InputEventKind.MouseDown, 100, 100, b);
            h.Frames();
            rig.Mouse(InputEventKind.MouseMove, 110, 95);
            h.Frames();
            rig.Mouse(InputEventKind.MouseMove, 130, 80);
            rig.Mouse(InputEventKind.MouseUp, 130, 80, b);
            h.Frames();
            // 30 map units right and 20 up, whatever the canvas scale.
            Assert.Equal(30, rig.Map.shift.X, 3);
            Assert.Equal(-20, rig.Map.shift.Y, 3);
        }
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("tap") || l.StartsWith("hold"));
    }

    [Fact]
    public void ATouchHeldHalfASecondHoldsOnceWhereItWentDownAndItsReleaseTapsNothing()
    {
        using var rig = new Rig();
        var h = rig.F.Host;
        rig.Finger(InputEventKind.TouchDown, 0, 80, 60);
        h.AdvanceSeconds(0.4);
        Assert.Empty(rig.Log);
        // The finger moves by (3, 2), yet the hold reports the (80, 60) of the press. It comes
        // after 0.4 s and before 0.9 s, and once it has fired the release gives no tap.
        rig.Finger(InputEventKind.TouchMove, 0, 83, 62);     // within the drag threshold
        h.AdvanceSeconds(0.5);
        rig.Finger(InputEventKind.TouchUp, 0, 83, 62);
        h.AdvanceSeconds(0.5);
        Assert.Equal(["hold 80,60"], rig.Log);
        Assert.Null(rig.Map.mouse);

        // A short touch taps where it is lifted.
        rig.Finger(InputEventKind.TouchDown, 0, 20, 20);
        h.Frames();
        rig.Finger(InputEventKind.TouchUp, 0, 20, 20);
        h.Frames();
        Assert.Equal(["hold 80,60", "tap 20,20"], rig.Log);
    }

    [Fact]
    public void APinchMeasuresOnItsFirstFrameThenZoomsAboutTheMiddleAndTapsNothing()
    {
        using var rig = new Rig();
        var h = rig.F.Host;
        rig.Finger(InputEventKind.TouchDown, 0, 150, 150);
        rig.Finger(InputEventKind.TouchDown, 1, 250, 150);
        // The first frame with two fingers only stores their distance, 250 − 150 = 100. After the
        // moves it is 300 − 100 = 200, so the zoom is multiplied by 200 / 100.
        h.Frames();
        Assert.Equal(1, rig.Map.zoom);
        Assert.Equal(100, rig.Map.pinch, 3);
        rig.Finger(InputEventKind.TouchMove, 0, 100, 150);
        rig.Finger(InputEventKind.TouchMove, 1, 300, 150);
        h.Frames();
        Assert.Equal(2, rig.Map.zoom, 4);
        // About the middle (200, 150), the map's own centre: nothing shifts.
        Assert.Equal(Vector2.Zero, rig.Map.shift);
        rig.Finger(InputEventKind.TouchUp, 0, 100, 150);
        rig.Finger(InputEventKind.TouchUp, 1, 300, 150);
        h.AdvanceSeconds(1);
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("tap") || l.StartsWith("hold"));
        Assert.Equal(0, rig.Map.pinch);
    }

    [Fact]
    public void AnAnimatedMapReportsAChangeEveryFrame()
    {
        using var rig = new Rig();
        rig.F.Host.Frames(3);
        Assert.Empty(rig.Log);
        rig.Map.animate = true;
        rig.F.Host.Frames(3);
        Assert.Equal(3, rig.Log.Count);
    }
}
