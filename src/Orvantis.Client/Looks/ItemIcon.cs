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
        var list = Parse(svg);
        var stack = new Stack<Dictionary<string, string>>();
        stack.Push(new Dictionary<string, string>(StringComparer.Ordinal));
        try
        {
            foreach (var e in list)
            {
                switch (e.tag)
                {
                    case "g":
                    {
                        c.Save();
                        stack.Push(Inherit(stack.Peek(), e.a));
                        if (e.a.TryGetValue("transform", out var tf)) Transform(c, tf);
                        break;
                    }
                    case "/g":
                        if (stack.Count > 1)
                        {
                            stack.Pop();
                            c.Restore();
                        }
                        break;
                    default:
                    {
                        var map = Inherit(stack.Peek(), e.a);
                        bool own = e.a.TryGetValue("transform", out var tf);
                        if (own) c.Save();
                        try
                        {
                            if (own) Transform(c, tf!);
                            Shape(c, e.tag, map, paints, volume);
                        }
                        finally { if (own) c.Restore(); }
                        break;
                    }
                }
            }
        }
        finally
        {
            while (stack.Count > 1)
            {
                stack.Pop();
                c.Restore();
            }
        }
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

    private static void Shape(LooksCanvas c, string tag, Dictionary<string, string> a, IReadOnlyDictionary<string, string>? paints, string? volume)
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
        if (fill != "none")
        {
            float alpha = o * F(a, "fill-opacity", 1);
            if (volume != null && fill == BrightWord)
            {
                var b = LooksCanvas.Bounds(p);
                var g = c.CreateBoxGradient(b.x, b.y, b.w, b.h, 0, 0, 0.8f, 1);
                g.AddColorStop(0, Col(Lighten(volume, 0.35), alpha));
                g.AddColorStop(0.5f, Col(volume, alpha));
                g.AddColorStop(1, Col(Darken(volume, 0.6), alpha));
                c.FillStyle = g;
            }
            else c.FillStyle = Col(Word(fill, paints), alpha);
            c.Fill(p);
        }
        if (a.TryGetValue("stroke", out var stroke) && stroke != "none")
        {
            c.StrokeStyle = Col(Word(stroke, paints), o * F(a, "stroke-opacity", 1));
            c.LineWidth = F(a, "stroke-width", 1);
            c.RoundCap = a.GetValueOrDefault("stroke-linecap") == "round";
            c.SetLineDash(a.TryGetValue("stroke-dasharray", out var dash) && dash != "none" ? Nums(dash).ToArray() : []);
            c.Stroke(p);
            c.SetLineDash([]);
            c.RoundCap = false;
        }
    }

    private static string Word(string colour, IReadOnlyDictionary<string, string>? paints) =>
        paints != null && paints.TryGetValue(colour, out var known) ? known : colour;

    /// <summary>Applies an SVG transform list; a function without the numbers it needs makes the markup unpaintable.</summary>
    public static void Transform(LooksCanvas c, string tf)
    {
        foreach (Match m in Tf.Matches(tf))
        {
            var k = Nums(m.Groups[2].Value);
            if (k.Count == 0) throw new ItemIconMarkupException("преобразование без чисел: " + m.Value);
            switch (m.Groups[1].Value)
            {
                case "translate":
                    c.Translate(k[0], k.Count > 1 ? k[1] : 0);
                    break;
                case "scale":
                    c.Scale(k[0], k.Count > 1 ? k[1] : k[0]);
                    break;
                default:
                    if (k.Count >= 3)
                    {
                        c.Translate(k[1], k[2]);
                        c.Rotate(k[0] * DEG);
                        c.Translate(-k[1], -k[2]);
                    }
                    else c.Rotate(k[0] * DEG);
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
