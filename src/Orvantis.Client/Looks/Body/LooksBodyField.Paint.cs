/*
 * Paints the body figure in two passes over one canvas. Still needs just the light and lays down
 * the glow, silhouette, inner lines and dashed spine; Live reads a BodyLook and draws, in this
 * order, the routes, the core chain, the leaders and the nodes, so that later strokes cover the
 * ends of earlier ones. Both work in field units, so the caller has to scale the canvas first, as
 * Scaled does. Blur and dash are canvas state shared by all steps, which is why they are reset
 * once a step is done with them.
 */
using System.Numerics;
using static Orvantis.Looks.LooksCanvas;

namespace Orvantis.Looks;

// The figure's two layers in field units (380 × 425, y down); the body itself is drawn in body
// units, OX, OY being its centre line and top and U field units to a body unit.
public sealed partial class LooksBodyField
{
    /// <summary>The right half of the outline, in body units: neck, shoulder, arm to the hand and back, flank, leg to the foot and back.</summary>
    public static readonly Vector2[] HALF =
    [
        new(2.3f, 12.4f), new(2.6f, 15.4f), new(4.8f, 17.2f), new(9.6f, 18.4f), new(11.8f, 20.6f), new(12.7f, 25), new(13.6f, 31),
        new(15.1f, 38), new(16.5f, 44.6f), new(17.6f, 48.4f), new(17.9f, 52.4f), new(16.5f, 54.8f), new(15, 52.8f), new(14.3f, 47.8f),
        new(12.6f, 39.4f), new(11.1f, 33), new(10.3f, 28), new(9.2f, 26.6f), new(8.5f, 31), new(7.4f, 38), new(8.5f, 45), new(9.4f, 51),
        new(8.7f, 60), new(7.7f, 70), new(7.5f, 76), new(6.6f, 88), new(7.9f, 95.4f), new(7.3f, 97.4f), new(3.7f, 97.4f), new(3.8f, 94),
        new(3.4f, 86), new(3.2f, 74), new(2.3f, 62), new(0.9f, 55.4f),
    ];

    /// <summary>
    /// In field units these are 22.28 and 209.6. Route clamps to them, and its shin branch starts
    /// at a literal 209.6, so a change to OY, U or the spine has to be carried over there by hand.
    /// </summary>
    private const float SpineTop = OY + 3.4f * U, SpineFoot = OY + 48 * U;

    /// <summary>The whole outline: the right half down, then the left half, mirrored, back up to the neck.</summary>
    public static Vector2[] Outline => field ??= Mirrored();

    private static Vector2[] Mirrored()
    {
        // The mirrored points fill the array from the end backwards, so the order stays one
        // continuous loop: the last right point (0.9, 55.4) is followed by (-0.9, 55.4), and the
        // final entry (-2.3, 12.4) closes onto the first.
        var all = new Vector2[HALF.Length * 2];
        for (int i = 0; i < HALF.Length; i++)
        {
            all[i] = HALF[i];
            all[all.Length - 1 - i] = new Vector2(-HALF[i].X, HALF[i].Y);
        }
        return all;
    }

    /// <summary>A closed uniform Catmull-Rom curve through the points, appended to the path.</summary>
    public static void Smooth(Path path, Vector2[] p)
    {
        int n = p.Length;
        // The remainder of a negative number is negative in C#, hence the second step: At(-1)
        // gives p[n - 1] and At(n + 1) gives p[1]. The list must hold at least one point.
        Vector2 At(int i) => p[((i % n) + n) % n];
        path.MoveTo(p[0].X, p[0].Y);
        for (int i = 0; i < n; i++)
        {
            // The tangent at a point is half the step between its two neighbours, and a Bezier
            // handle is a third of the tangent, which gives the division by 6.
            Vector2 a = At(i), b = At(i + 1), c1 = a + (b - At(i - 1)) / 6, c2 = b - (At(i + 2) - a) / 6;
            path.BezierCurveTo(c1.X, c1.Y, c2.X, c2.Y, b.X, b.Y);
        }
        path.Op(Path.CLOSE);
    }

    public static void Still(LooksCanvas c, float[]? light)
    {
        light ??= Blue;
        // The centre is 40 body units down the figure (8 + 40 × 4.2 = 176) and the radius is 58 of
        // them. The last stop has zero alpha, so the field's corners, which lie farther out, keep
        // the ground colour.
        var glow = c.CreateRadialGradient(190, 176, 4, 190, 176, 243.6f);
        glow.AddColorStop(0, rgba(light, 0.16f));
        glow.AddColorStop(1, rgba(light, 0));
        c.FillStyle = glow;
        c.FillRect(0, 0, FieldW, FieldH);

        // From here to Restore coordinates are body units with x = 0 on the centre line; the spine
        // after it is in field units again.
        c.Save();
        c.Translate(OX, OY);
        c.Scale(U, U);
        var body = new Path();
        Smooth(body, Outline);
        body.Ellipse(0, 7, 5.3f, 6.6f, 0, 0, MathF.Tau);
        var skin = c.CreateLinearGradient(0, 0, 0, 100);
        skin.AddColorStop(0, rgba(mixc(light, WHITE, 0.2f), 0.2f));
        skin.AddColorStop(0.45f, rgba(light, 0.12f));
        skin.AddColorStop(1, rgba(light, 0.06f));
        c.FillStyle = skin;
        c.Fill(body);

        c.RoundCap = true;
        c.StrokeStyle = rgba(light, 0.2f);
        c.LineWidth = 0.32f;
        c.BeginPath();
        // The sign s mirrors the x coordinates, so both sides go into one path and are stroked
        // together.
        foreach (float s in new[] { -1f, 1f })
        {
            c.MoveTo(1.4f * s, 18.2f);
            c.QuadraticCurveTo(5 * s, 17.6f, 9 * s, 19);
            for (int j = 0; j < 4; j++)
            {
                // Starts fall at 22.5, 25.1, 27.7 and 30.3. Each curve ends 2.6 lower, level with
                // the start of the next, while its outer end moves in by 0.35 a step.
                float f = 22.5f + 2.6f * j;
                c.MoveTo(1.2f * s, f);
                c.QuadraticCurveTo(6.8f * s, f - 0.6f + 0.3f * j, 8 * s - 0.35f * s * j, f + 2.6f);
            }
            c.MoveTo(3.4f * s, 72);
            c.Arc(5.3f * s, 72.5f, 1.6f, 3.4557521f, 5.969026f);
            c.MoveTo(7.2f * s, 41);
            c.QuadraticCurveTo(4 * s, 47, 1.6f * s, 52);
        }
        c.MoveTo(0, 20);
        c.LineTo(0, 46);
        c.Stroke();

        c.ShadowColor = rgba(light, 0.9f);
        // This is 16 / U written out, so it does not follow a change of U.
        c.ShadowBlur = 3.809524f;
        c.StrokeStyle = rgba(mixc(light, WHITE, 0.25f), 0.75f);
        c.LineWidth = 0.42f;
        c.Stroke(body);
        c.ShadowBlur = 0;

        c.StrokeStyle = rgba(light, 0.3f);
        c.LineWidth = 0.3f;
        c.BeginPath();
        c.MoveTo(-3.2f, 5.8f);
        c.QuadraticCurveTo(0, 5, 3.2f, 5.8f);
        c.Stroke();
        c.Restore();

        c.SetLineDash([3, 3]);
        c.StrokeStyle = rgba(light, 0.35f);
        c.LineWidth = 1.1f;
        c.BeginPath();
        c.MoveTo(190, SpineTop);
        c.LineTo(190, SpineFoot);
        c.Stroke();
        c.SetLineDash([]);
    }

    public static void Live(LooksCanvas c, BodyLook look)
    {
        float[] light = look.light ?? Blue;
        var nodes = look.nodes ?? [];
        var core = look.core ?? [];
        var kept = new Dictionary<string, BodySocket>(StringComparer.Ordinal);
        var order = new List<string>();
        // Null sockets and null keys are skipped, and of duplicate keys the first wins. The
        // separate list keeps the layout's order for painting.
        foreach (var s in look.layout ?? [])
            if (s is { key: { } key } && kept.TryAdd(key, s)) order.Add(key);

        // A socket without a node entry is treated as empty: no frame, no gems, not lit.
        BodyNode Node(string key) => nodes.TryGetValue(key, out var n) && n != null ? n : new BodyNode();
        static bool On(BodyNode n) => !string.IsNullOrEmpty(n.frame);
        // A word that LIT does not know counts as unlit.
        static float[]? LitOf(BodyNode n) => n.lit != null && LIT.TryGetValue(n.lit, out var l) ? l : null;
        // Shares become field units, so node_x 0.5 gives 190. The key must be in kept, otherwise
        // the lookup throws.
        Vector2 P(string key) => new(kept[key].node_x * FieldW, kept[key].node_y * FieldH);

        // Routes from the spine: hands along the arm, shins along the leg, the rest straight across.
        foreach (string key in order)
        {
            var n = Node(key);
            bool on = On(n);
            var lit = LitOf(n);
            // A lit colour takes precedence over the frame; without one, a filled socket just gets
            // a stronger line in the figure's own light.
            c.StrokeStyle = lit != null ? rgba(lit, 0.7f) : rgba(light, on ? 0.6f : 0.2f);
            c.LineWidth = on || lit != null ? 1.3f : 0.9f;
            if (on || lit != null)
            {
                c.ShadowColor = rgba(lit ?? light, 0.9f);
                c.ShadowBlur = 6;
            }
            var route = Route(key, P(key));
            c.BeginPath();
            c.MoveTo(route[0].X, route[0].Y);
            for (int i = 1; i < route.Length; i++) c.LineTo(route[i].X, route[i].Y);
            c.Stroke();
            c.ShadowBlur = 0;
        }

        // The chain of the core sockets: a whole set glows solid gold, otherwise a faint dashed line.
        c.StrokeStyle = rgba(GOLD, look.set ? 0.95f : 0.22f);
        c.LineWidth = look.set ? 1.6f : 1;
        if (look.set)
        {
            c.ShadowColor = rgba(GOLD, 1);
            c.ShadowBlur = 10;
        }
        else c.SetLineDash([2, 3]);
        c.BeginPath();
        bool first = true;
        foreach (string key in core)
        {
            // Core keys absent from the layout are passed over, so the chain joins their
            // neighbours directly. The flag first, rather than the index, decides where the line
            // starts, since the leading key may be one of those skipped.
            if (!kept.ContainsKey(key)) continue;
            var p = P(key);
            if (first) c.MoveTo(p.X, p.Y);
            else c.LineTo(p.X, p.Y);
            first = false;
        }
        c.Stroke();
        c.SetLineDash([]);
        c.ShadowBlur = 0;

        // Leaders from just outside each cell's box towards its node.
        foreach (string key in order)
        {
            var s = kept[key];
            var n = Node(key);
            var lit = LitOf(n);
            // The factor o points from the cell towards the figure. A left cell with x = 0.1 sits
            // at 38: its leader runs from 61 to 69, then slants to 5 units short of the node. Any
            // other side value runs leftwards.
            float o = s.side == LEFT ? 1 : -1, x = s.x * FieldW, y = s.y * FieldH - 8.5f;
            c.StrokeStyle = lit != null ? rgba(lit, 0.8f) : rgba(light, On(n) ? 0.45f : 0.22f);
            c.LineWidth = lit != null ? 1.4f : 1;
            var p = P(key);
            c.BeginPath();
            c.MoveTo(x + 23 * o, y);
            c.LineTo(x + 31 * o, y);
            c.LineTo(p.X - 5 * o, p.Y);
            c.Stroke();
        }

        // Swings between 0 and 1, one full pulse for each 2π / 6 ≈ 1.05 of t; at t = 0 it is 0.5.
        float u = 0.5f + 0.5f * MathF.Sin(6 * look.t);
        foreach (string key in order)
        {
            var n = Node(key);
            var lit = LitOf(n);
            var p = P(key);
            bool hex = core.Contains(key);
            float r = hex ? 6.2f : 5.4f;
            if (lit != null)
            {
                // The halo comes before the node so that the node covers its middle. It is drawn
                // for empty sockets too.
                Shape(c, p, r + 6 + 2 * u, hex);
                c.FillStyle = rgba(lit, 0.18f + 0.12f * u);
                c.Fill();
                Shape(c, p, r + 4 + 2 * u, hex);
                c.StrokeStyle = rgba(lit, 0.9f);
                c.LineWidth = 1.6f;
                c.Stroke();
            }
            if (!On(n))
            {
                Shape(c, p, r, hex);
                c.FillStyle = new Rgba(6, 12, 22, 0.85f);
                c.Fill();
                bool back = BACK.Contains(key);
                c.StrokeStyle = rgba(light, back ? 0.55f : 0.7f);
                if (back) c.SetLineDash([2, 2]);
                c.LineWidth = 1.2f;
                c.Stroke();
                c.SetLineDash([]);
                // An empty socket ends here, so its gem nests are not drawn even if gems holds
                // values.
                continue;
            }
            // The inner circle is shifted up and left by 0.3 r, which puts the highlight there and
            // makes the node look domed.
            var shine = c.CreateRadialGradient(p.X - 0.3f * r, p.Y - 0.3f * r, 0.5f, p.X, p.Y, r);
            shine.AddColorStop(0, rgba(mixc(light, WHITE, 0.7f), 1));
            shine.AddColorStop(1, rgba(light, 0.85f));
            Shape(c, p, r, hex);
            c.FillStyle = shine;
            c.ShadowColor = rgba(light, 1);
            c.ShadowBlur = 10;
            c.Fill();
            c.ShadowBlur = 0;
            c.StrokeStyle = rgba(WHITE, 0.85f);
            c.LineWidth = 1;
            c.Stroke();

            for (int i = 0; i < 3; i++)
            {
                // The nests fan out 0.75 radians apart around straight up: for a core node the
                // middle one sits 6.2 + 4.5 = 10.7 above the centre.
                float a = -MathF.PI / 2 + (i - 1) * 0.75f;
                var at = p + (r + 4.5f) * new Vector2(MathF.Cos(a), MathF.Sin(a));
                // A short gems array leaves the remaining nests empty, and entries past the third
                // are ignored. The loop's limit must not exceed the length of GEMS, which is
                // indexed by the same i.
                bool full = i < n.gems.Length && n.gems[i];
                c.BeginPath();
                c.Arc(at.X, at.Y, 1.9f, 0, MathF.Tau);
                c.ClosePath();
                c.LineWidth = 0.9f;
                if (full)
                {
                    c.FillStyle = rgba(GEMS[i], 1);
                    c.StrokeStyle = rgba(GEMS[i], 1);
                    c.ShadowColor = rgba(GEMS[i], 1);
                    c.ShadowBlur = i switch { 0 => 8, 1 => 5, _ => 2 };
                }
                else
                {
                    c.FillStyle = new Rgba(6, 12, 22, 0.9f);
                    c.StrokeStyle = rgba(light, 0.5f);
                }
                c.Fill();
                c.ShadowBlur = 0;
                c.Stroke();
            }
        }
    }

    /// <summary>The points a socket's route runs through, from the spine to its node.</summary>
    public static Vector2[] Route(string key, Vector2 p)
    {
        // The side comes from the node's position, not from its key; a node exactly on the centre
        // line counts as right.
        float a = p.X >= 190 ? 1 : -1;
        if (HANDS.Contains(key)) return [new(190, 79.4f), new(190 + a * 10.5f * U, 89.9f), new(190 + a * 13.5f * U, 146.6f), p];
        if (SHINS.Contains(key)) return [new(190, 209.6f), new(190 + a * 4.6f * U, 234.8f), new(190 + a * 5.4f * U, 302), p];
        // A node level with the spine gets a horizontal route. One beyond it starts at the nearer
        // end and slants: y = 300 starts at 209.6.
        return [new(190, Math.Clamp(p.Y, SpineTop, SpineFoot)), p];
    }

    // A core node is a hexagon with a vertex straight below and one above; any other a circle.
    private static void Shape(LooksCanvas c, Vector2 p, float radius, bool hex)
    {
        // Leaves the outline as the canvas's current path; the caller fills or strokes it, and may
        // do both from one call.
        c.BeginPath();
        if (hex)
            for (int i = 0; i < 6; i++)
            {
                // The angles are 30° + 60° × i. With y down, i = 1 (90°) is the vertex below and i
                // = 4 (270°) the one above.
                float th = i * MathF.PI / 3 + MathF.PI / 6;
                float x = p.X + radius * MathF.Cos(th), y = p.Y + radius * MathF.Sin(th);
                if (i == 0) c.MoveTo(x, y);
                else c.LineTo(x, y);
            }
        else c.Arc(p.X, p.Y, radius, 0, MathF.Tau);
        c.ClosePath();
    }
}
