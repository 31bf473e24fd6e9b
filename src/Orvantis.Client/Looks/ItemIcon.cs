using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Orvantis.Looks;

/// <summary>
/// Item icons. This file is the markup interpreter: a small subset of SVG (groups with inherited
/// attributes, the basic shapes, path data, transforms) drawn onto a <see cref="LooksCanvas"/> in its
/// current user space, with the book's colour words and the lit-from-the-top-left volume fill.
/// </summary>
public static partial class LooksItemIcon
{
    /// <summary>One element of parsed markup: its tag ("g", "/g" or a shape) and its own attributes.</summary>
    public sealed record Entry(string tag, Dictionary<string, string> a);

    /// <summary>Markup text → its elements; each distinct text is scanned once per run.</summary>
    public static readonly ConcurrentDictionary<string, List<Entry>> parsed = new(StringComparer.Ordinal);

    public static readonly Regex El = new(@"<(/?)(g|path|circle|rect|ellipse|line|polyline|polygon)\b([^>]*?)(/?)>", RegexOptions.CultureInvariant);
    // Names may hold digits after their first letter, or a line's x1, y1, x2, y2 could never be read.
    public static readonly Regex At = new(@"([A-Za-z][A-Za-z0-9-]*)=""([^""]*)""", RegexOptions.CultureInvariant);
    public static readonly Regex Tf = new(@"(translate|scale|rotate)\(([^)]*)\)", RegexOptions.CultureInvariant);
    public static readonly Regex Num = new(@"[-+]?(?:\d+\.?\d*|\.\d+)(?:[eE][-+]?\d+)?", RegexOptions.CultureInvariant);
    public static readonly Regex Tok = new(@"[MmLlHhVvCcSsQqTtAaZz]|[-+]?(?:\d+\.?\d*|\.\d+)(?:[eE][-+]?\d+)?", RegexOptions.CultureInvariant);

    private const float DEG = 0.017453292f;

    /// <summary>The word that markup uses for the icon's main colour; a fill in it takes the volume.</summary>
    public static string? BrightWord => B?.stand_in?.bright;

    /// <summary>Draws markup on c; paints maps colour words to colour texts; volume, when given, shades fills in the bright word.</summary>
    public static void DrawSvg(LooksCanvas c, string? svg, IReadOnlyDictionary<string, string>? paints, string? volume)
    {
        if (string.IsNullOrEmpty(svg)) return;
        var steps = StepsOf(Parse(svg));
        int open = 0;
        string? lit = null, dim = null;
        try
        {
            foreach (var s in steps)
            {
                switch (s.kind)
                {
                    case Step.OPEN:
                        c.Save();
                        open++;
                        if (s.turn != null) Turn(c, s.turn);
                        break;
                    case Step.CLOSE:
                        open--;
                        c.Restore();
                        break;
                    case Step.SHAPE:
                        if (s.turn == null)
                        {
                            Shape(c, s, paints, volume, ref lit, ref dim);
                            break;
                        }
                        c.Save();
                        try
                        {
                            Turn(c, s.turn);
                            Shape(c, s, paints, volume, ref lit, ref dim);
                        }
                        finally { c.Restore(); }
                        break;
                    default:
                        throw new ItemIconMarkupException(s.fault!);
                }
            }
        }
        finally
        {
            for (; open > 0; open--) c.Restore();
        }
    }

    private static void Shape(LooksCanvas c, Step s, IReadOnlyDictionary<string, string>? paints, string? volume, ref string? lit, ref string? dim)
    {
        if (s.fill != null)
        {
            if (volume != null && s.fill == BrightWord)
            {
                var b = s.box;
                var g = c.CreateBoxGradient(b.x, b.y, b.w, b.h, 0, 0, 0.8f, 1);
                g.AddColorStop(0, Col(lit ??= Lighten(volume, 0.35), s.fillAlpha));
                g.AddColorStop(0.5f, Col(volume, s.fillAlpha));
                g.AddColorStop(1, Col(dim ??= Darken(volume, 0.6), s.fillAlpha));
                c.FillStyle = g;
            }
            else c.FillStyle = Col(Word(s.fill, paints), s.fillAlpha);
            c.Fill(s.path);
        }
        if (s.stroke != null)
        {
            c.StrokeStyle = Col(Word(s.stroke, paints), s.strokeAlpha);
            c.LineWidth = s.width;
            c.RoundCap = s.round;
            c.SetLineDash(s.dash);
            c.Stroke(s.path);
            c.SetLineDash([]);
            c.RoundCap = false;
        }
    }

    /// <summary>
    /// One element made ready to draw: everything that does not depend on the icon's colours (the
    /// inherited attributes, the geometry, the numbers, the transform) is read once per markup text.
    /// </summary>
    private sealed class Step
    {
        public const int OPEN = 0, CLOSE = 1, SHAPE = 2, FAULT = 3;
        public int kind;
        /// <summary>Transform calls as (kind, x, y) triples, or null for none.</summary>
        public float[]? turn;
        public Path path = null!;
        public (float x, float y, float w, float h) box;
        public string? fill, stroke, fault;
        public float fillAlpha, strokeAlpha, width;
        public bool round;
        public float[] dash = [];
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<List<Entry>, Step[]> steps = new();

    private static Step[] StepsOf(List<Entry> list) => steps.GetValue(list, Prepare);

    /// <summary>
    /// Walks the elements as drawing would, with the group attributes each inherits. Markup that
    /// cannot be read ends in a fault step at the element where drawing would have stopped.
    /// </summary>
    private static Step[] Prepare(List<Entry> list)
    {
        var outs = new List<Step>(list.Count);
        var stack = new Stack<Dictionary<string, string>>();
        stack.Push(new Dictionary<string, string>(StringComparer.Ordinal));
        try
        {
            foreach (var e in list)
            {
                switch (e.tag)
                {
                    case "g":
                        stack.Push(Inherit(stack.Peek(), e.a));
                        outs.Add(new Step { kind = Step.OPEN, turn = e.a.TryGetValue("transform", out var tf) ? TurnOf(tf) : null });
                        break;
                    case "/g":
                        if (stack.Count > 1)
                        {
                            stack.Pop();
                            outs.Add(new Step { kind = Step.CLOSE });
                        }
                        break;
                    default:
                    {
                        var turn = e.a.TryGetValue("transform", out var own) ? TurnOf(own) : null;
                        outs.Add(ShapeOf(e.tag, Inherit(stack.Peek(), e.a), turn));
                        break;
                    }
                }
            }
        }
        catch (ItemIconMarkupException x)
        {
            outs.Add(new Step { kind = Step.FAULT, fault = x.Message });
        }
        return outs.ToArray();
    }

    private static Step ShapeOf(string tag, Dictionary<string, string> a, float[]? turn)
    {
        var p = new Path();
        switch (tag)
        {
            case "path":
                PathOf(p, a.GetValueOrDefault("d") ?? "");
                break;
            case "circle":
                p.Arc(F(a, "cx", 0), F(a, "cy", 0), F(a, "r", 0), 0, MathF.PI * 2);
                p.ClosePath();
                break;
            case "ellipse":
                p.Ellipse(F(a, "cx", 0), F(a, "cy", 0), F(a, "rx", 0), F(a, "ry", 0), 0, 0, MathF.PI * 2);
                p.ClosePath();
                break;
            case "rect":
            {
                float rx = F(a, "rx", float.NaN), ry = F(a, "ry", float.NaN);
                if (float.IsNaN(rx)) rx = float.IsNaN(ry) ? 0 : ry;
                if (float.IsNaN(ry)) ry = rx;
                RoundRect(p, F(a, "x", 0), F(a, "y", 0), F(a, "width", 0), F(a, "height", 0), rx, ry);
                break;
            }
            case "line":
                p.MoveTo(F(a, "x1", 0), F(a, "y1", 0));
                p.LineTo(F(a, "x2", 0), F(a, "y2", 0));
                break;
            case "polyline":
            case "polygon":
            {
                var n = Nums(a.GetValueOrDefault("points") ?? "");
                for (int i = 0; i + 1 < n.Count; i += 2)
                {
                    if (i == 0) p.MoveTo(n[0], n[1]);
                    else p.LineTo(n[i], n[i + 1]);
                }
                if (tag == "polygon") p.ClosePath();
                break;
            }
        }

        float o = F(a, "opacity", 1);
        string fill = a.GetValueOrDefault("fill") ?? (tag is "line" or "polyline" ? "none" : "#000000");
        var s = new Step { kind = Step.SHAPE, turn = turn, path = p, box = LooksCanvas.Bounds(p) };
        if (fill != "none")
        {
            s.fill = fill;
            s.fillAlpha = o * F(a, "fill-opacity", 1);
        }
        if (a.TryGetValue("stroke", out var stroke) && stroke != "none")
        {
            s.stroke = stroke;
            s.strokeAlpha = o * F(a, "stroke-opacity", 1);
            s.width = F(a, "stroke-width", 1);
            s.round = a.GetValueOrDefault("stroke-linecap") == "round";
            if (a.TryGetValue("stroke-dasharray", out var dash) && dash != "none") s.dash = Nums(dash).ToArray();
        }
        return s;
    }

    /// <summary>The elements of a markup text, scanned on its first use.</summary>
    public static List<Entry> Parse(string svg)
    {
        if (parsed.TryGetValue(svg, out var known)) return known;
        var list = new List<Entry>();
        foreach (Match m in El.Matches(svg))
        {
            bool closing = m.Groups[1].Length > 0, selfClosing = m.Groups[4].Length > 0;
            string tag = m.Groups[2].Value;
            var a = new Dictionary<string, string>(StringComparer.Ordinal);
            if (!closing)
                foreach (Match at in At.Matches(m.Groups[3].Value)) a[at.Groups[1].Value] = at.Groups[2].Value;
            if (tag == "g")
            {
                if (closing) list.Add(new Entry("/g", a));
                else if (!selfClosing) list.Add(new Entry("g", a));
            }
            else list.Add(new Entry(tag, a));
        }
        parsed[svg] = list;
        return list;
    }

    /// <summary>The stack top with own written over it; opacity multiplies, a transform is never inherited.</summary>
    private static Dictionary<string, string> Inherit(Dictionary<string, string> top, Dictionary<string, string> own)
    {
        var map = new Dictionary<string, string>(top, StringComparer.Ordinal);
        map.Remove("transform");
        foreach (var (k, v) in own)
            if (k != "transform") map[k] = v;
        if (own.ContainsKey("opacity"))
            map["opacity"] = (F(top, "opacity", 1) * F(own, "opacity", 1)).ToString("R", CultureInfo.InvariantCulture);
        return map;
    }

    private static string Word(string colour, IReadOnlyDictionary<string, string>? paints) =>
        paints != null && paints.TryGetValue(colour, out var known) ? known : colour;

    /// <summary>Applies an SVG transform list; a function without the numbers it needs makes the markup unpaintable.</summary>
    public static void Transform(LooksCanvas c, string tf)
    {
        if (TurnOf(tf) is { } turn) Turn(c, turn);
    }

    private const float TRANSLATE = 0, SCALE = 1, ROTATE = 2;

    /// <summary>A transform list as canvas calls, (kind, x, y) each; null when it has none.</summary>
    private static float[]? TurnOf(string tf)
    {
        List<float>? calls = null;
        foreach (Match m in Tf.Matches(tf))
        {
            var k = Nums(m.Groups[2].Value);
            if (k.Count == 0) throw new ItemIconMarkupException("преобразование без чисел: " + m.Value);
            calls ??= [];
            switch (m.Groups[1].Value)
            {
                case "translate":
                    calls.AddRange([TRANSLATE, k[0], k.Count > 1 ? k[1] : 0]);
                    break;
                case "scale":
                    calls.AddRange([SCALE, k[0], k.Count > 1 ? k[1] : k[0]]);
                    break;
                default:
                    if (k.Count >= 3)
                        calls.AddRange([TRANSLATE, k[1], k[2], ROTATE, k[0] * DEG, 0, TRANSLATE, -k[1], -k[2]]);
                    else calls.AddRange([ROTATE, k[0] * DEG, 0]);
                    break;
            }
        }
        return calls?.ToArray();
    }

    private static void Turn(LooksCanvas c, float[] calls)
    {
        for (int i = 0; i + 2 < calls.Length; i += 3)
        {
            switch (calls[i])
            {
                case TRANSLATE:
                    c.Translate(calls[i + 1], calls[i + 2]);
                    break;
                case SCALE:
                    c.Scale(calls[i + 1], calls[i + 2]);
                    break;
                default:
                    c.Rotate(calls[i + 1]);
                    break;
            }
        }
    }

    /// <summary>Every number in s, in order (invariant culture).</summary>
    public static List<float> Nums(string? s)
    {
        var list = new List<float>();
        if (string.IsNullOrEmpty(s)) return list;
        foreach (Match m in Num.Matches(s)) list.Add(float.Parse(m.Value, NumberStyles.Float, CultureInfo.InvariantCulture));
        return list;
    }

    /// <summary>Attribute k of a as a number, or none when missing or unreadable.</summary>
    public static float F(IReadOnlyDictionary<string, string> a, string k, float none) =>
        a.TryGetValue(k, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : none;

    /// <summary>A rectangle with elliptic corners; radii are cut to half the sides, none at all gives a plain rectangle.</summary>
    public static void RoundRect(Path p, float x, float y, float w, float h, float rx, float ry)
    {
        rx = MathF.Min(rx, w / 2);
        ry = MathF.Min(ry, h / 2);
        if (!(rx > 0) || !(ry > 0))
        {
            p.Rect(x, y, w, h);
            return;
        }
        const float Q = MathF.PI / 2;
        p.MoveTo(x + rx, y);
        p.LineTo(x + w - rx, y);
        p.Ellipse(x + w - rx, y + ry, rx, ry, 0, -Q, 0);
        p.LineTo(x + w, y + h - ry);
        p.Ellipse(x + w - rx, y + h - ry, rx, ry, 0, 0, Q);
        p.LineTo(x + rx, y + h);
        p.Ellipse(x + rx, y + h - ry, rx, ry, 0, Q, MathF.PI);
        p.LineTo(x, y + ry);
        p.Ellipse(x + rx, y + ry, rx, ry, 0, MathF.PI, 3 * Q);
        p.ClosePath();
    }
}

/// <summary>Markup of the item-icon book that cannot be painted: a colour, path or transform it cannot read.</summary>
public sealed class ItemIconMarkupException(string message) : FormatException(message);
