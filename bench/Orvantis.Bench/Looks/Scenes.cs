/*
 * Builds two fixed drawings as Scene objects for the replayers. Shape helpers return an Item
 * holding only path operations, and With then sets its paint and decides between fill and stroke.
 * Icon lists its items by hand, while Figure takes positions, sizes and colours from a seeded
 * generator, so repeated calls give the same drawing. Items are added from back to front.
 */
using static Orvantis.Bench.Looks.Scene;
using Rgba = Orvantis.Looks.LooksCanvas.Rgba;

namespace Orvantis.Bench.Looks;

/// <summary>The two benchmark drawings: an item icon and a body-sized figure.</summary>
public static class Scenes
{
    private const float Pi = MathF.PI;

    /// <summary>
    /// Starts just after the top-left corner and goes round clockwise on screen, each arc beginning
    /// where the line before it ended. RoundRect(10, 10, 76, 76, 14) moves to (24, 10), runs to
    /// (72, 10) and turns about (72, 24) to reach (86, 24). The radius must not exceed half the
    /// shorter side, or the edges would run backwards.
    /// </summary>
    private static Item RoundRect(float x, float y, float w, float h, float r) =>
        new Item()
            .Add(Op.Move, x + r, y).Add(Op.Line, x + w - r, y).Add(Op.Arc, x + w - r, y + r, r, -Pi / 2, 0, 0)
            .Add(Op.Line, x + w, y + h - r).Add(Op.Arc, x + w - r, y + h - r, r, 0, Pi / 2, 0)
            .Add(Op.Line, x + r, y + h).Add(Op.Arc, x + r, y + h - r, r, Pi / 2, Pi, 0)
            .Add(Op.Line, x, y + r).Add(Op.Arc, x + r, y + r, r, Pi, 3 * Pi / 2, 0).Add(Op.Close);

    /// <summary>
    /// Needs no Move: the arc opens the path itself at (x + r, y).
    /// </summary>
    private static Item Circle(float x, float y, float r) => new Item().Add(Op.Arc, x, y, r, 0, 2 * Pi, 0).Add(Op.Close);

    /// <summary>
    /// Places 2 * points corners at equal angles, alternating between r and inner, with the first
    /// straight up since y grows downwards. Star(74, 22, 7, 3, 4) has 8 corners 45 degrees apart,
    /// beginning at (74, 15) and then about (76.1, 19.9).
    /// </summary>
    private static Item Star(float cx, float cy, float r, float inner, int points)
    {
        var it = new Item();
        for (int i = 0; i < points * 2; i++)
        {
            float a = -Pi / 2 + i * Pi / points, rr = i % 2 == 0 ? r : inner;
            it.Add(i == 0 ? Op.Move : Op.Line, cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
        }
        return it.Add(Op.Close);
    }

    /// <summary>A 96 × 96 icon of 20 paths: a gradient plate with a shadow, then gear, gems and lines.</summary>
    public static Scene Icon()
    {
        var s = new Scene(96, 96);
        var plate = RoundRect(10, 10, 76, 76, 14);
        // The plate skips With: the gradient stands in for the colour, and stroke stays false, so
        // it is filled.
        plate.linear = (10, 10, 86, 86, new Rgba(40, 80, 160, 1), new Rgba(10, 20, 60, 1));
        plate.shadowBlur = 8;
        plate.shadow = new Rgba(0, 0, 0, 0.6f);
        s.items.Add(plate);
        s.items.Add(Star(48, 48, 30, 22, 12).With(c: new Rgba(200, 200, 210, 1)));
        s.items.Add(Circle(48, 48, 18).With(c: new Rgba(90, 100, 120, 1)));
        s.items.Add(Circle(48, 48, 18).With(c: new Rgba(230, 230, 240, 1), stroke: 2));
        s.items.Add(Circle(48, 48, 8).With(c: new Rgba(20, 30, 50, 1)));
        // Six dots 60 degrees apart on a circle of radius 26 about the centre, the first at (74,
        // 48).
        for (int i = 0; i < 6; i++)
        {
            float a = i * Pi / 3;
            s.items.Add(Circle(48 + 26 * MathF.Cos(a), 48 + 26 * MathF.Sin(a), 4).With(c: new Rgba(250, 200, 60, 0.9f)));
        }
        s.items.Add(new Item().Add(Op.Move, 18, 78).Add(Op.Cubic, 30, 60, 66, 96, 78, 70).With(c: new Rgba(120, 220, 255, 0.8f), stroke: 3, round: true));
        s.items.Add(new Item().Add(Op.Move, 16, 20).Add(Op.Line, 80, 20).With(c: new Rgba(255, 255, 255, 0.5f), stroke: 1.5f, dash: [4, 3]));
        s.items.Add(new Item().Add(Op.Arc, 48, 48, 36, -2.5f, -0.6f, 0).With(c: new Rgba(255, 255, 255, 0.35f), stroke: 4, round: true));
        // Out along one curve and back along a flatter one, leaving a crescent: at x = 48 the
        // upper edge is at y = 21 and the lower at y = 27.
        s.items.Add(new Item().Add(Op.Move, 30, 30).Add(Op.Quad, 48, 12, 66, 30).Add(Op.Quad, 48, 24, 30, 30).Add(Op.Close).With(c: new Rgba(255, 255, 255, 0.4f)));
        s.items.Add(Star(74, 22, 7, 3, 4).With(c: new Rgba(255, 255, 200, 1)));
        s.items.Add(Star(22, 74, 5, 2, 4).With(c: new Rgba(255, 255, 200, 0.8f)));
        s.items.Add(RoundRect(10, 10, 76, 76, 14).With(c: new Rgba(150, 190, 255, 0.7f), stroke: 1.5f));
        // The second Move begins a new subpath, so both bars of the cross are stroked as one item.
        s.items.Add(new Item().Add(Op.Move, 40, 48).Add(Op.Line, 56, 48).Add(Op.Move, 48, 40).Add(Op.Line, 48, 56).With(c: new Rgba(255, 80, 60, 1), stroke: 2));
        return s;
    }

    /// <summary>A 380 × 425 figure of 200 paths: blobs, rings, limbs as curves, dashed guides.</summary>
    public static Scene Figure()
    {
        var s = new Scene(380, 425);
        // The fixed seed makes the figure repeatable, but the order of the calls matters too:
        // adding, removing or moving one R or Col changes all the values drawn after it.
        var rnd = new Random(7);
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        Rgba Col() => new(R(30, 250), R(30, 250), R(30, 250), R(0.3f, 1));
        // The last digit of i picks the shape, so 200 items give 60 blobs, 40 discs, 20 rings, 40
        // curves, 20 dashed lines and 20 stars, evenly mixed through the paint order.
        for (int i = 0; i < 200; i++)
        {
            // Shapes may reach over the edge: x = 20 with sz = 60 puts a blob's left end at -40,
            // so clipping is part of the work.
            float x = R(20, 360), y = R(20, 405), sz = R(6, 60);
            switch (i % 10)
            {
                case 0: case 1: case 2:
                {
                    // a closed blob of four cubics
                    var it = new Item().Add(Op.Move, x - sz, y);
                    // Runs from the left end to the top, then right, bottom and back. Control
                    // points beside the left and right ends share their x, and those beside the
                    // top and bottom share their y, so the curves meet without a corner whatever
                    // lengths are drawn.
                    it.Add(Op.Cubic, x - sz, y - R(0.3f, 1) * sz, x - R(0, 0.5f) * sz, y - sz, x, y - sz);
                    it.Add(Op.Cubic, x + R(0, 0.5f) * sz, y - sz, x + sz, y - R(0.3f, 1) * sz, x + sz, y);
                    it.Add(Op.Cubic, x + sz, y + R(0.3f, 1) * sz, x + R(0, 0.5f) * sz, y + sz, x, y + sz);
                    it.Add(Op.Cubic, x - R(0, 0.5f) * sz, y + sz, x - sz, y + R(0.3f, 1) * sz, x - sz, y).Add(Op.Close);
                    s.items.Add(it.With(c: Col()));
                    break;
                }
                case 3: case 4:
                    s.items.Add(Circle(x, y, sz * 0.5f).With(c: Col()));
                    break;
                case 5:
                    s.items.Add(Circle(x, y, sz * 0.5f).With(c: Col(), stroke: R(1, 4)));
                    break;
                case 6: case 7:
                    s.items.Add(new Item().Add(Op.Move, x, y).Add(Op.Cubic, x + R(-60, 60), y + R(-60, 60), x + R(-60, 60), y + R(-60, 60), x + R(-60, 60), y + R(-60, 60))
                        .With(c: Col(), stroke: R(1, 5), round: true));
                    break;
                case 8:
                    s.items.Add(new Item().Add(Op.Move, x, y).Add(Op.Line, x + R(-80, 80), y + R(-80, 80)).Add(Op.Line, x + R(-80, 80), y + R(-80, 80))
                        .With(c: Col(), stroke: R(1, 3), dash: [R(2, 8), R(2, 6)]));
                    break;
                default:
                    s.items.Add(Star(x, y, sz * 0.5f, sz * 0.25f, 5).With(c: Col()));
                    break;
            }
        }
        return s;
    }

    /// <summary>
    /// Changes the item it is given and returns it. A stroke of 0 means fill; round and dash are
    /// overwritten even when omitted, while shadow and gradient are left alone, and a gradient
    /// would still win over c.
    /// </summary>
    private static Item With(this Item it, Rgba c, float stroke = 0, bool round = false, float[]? dash = null)
    {
        it.colour = c;
        if (stroke > 0)
        {
            it.stroke = true;
            it.width = stroke;
        }
        it.round = round;
        it.dash = dash ?? [];
        return it;
    }
}
