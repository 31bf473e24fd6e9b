using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

/// <summary>
/// Lines and filled triangles in a pixel matrix of the screen in GUI units with y up, drawn in the
/// GUI pass's order inside its clip (alpha over, no culling, no depth). What the last pass drew is
/// kept, so the map's lines can be checked without a picture.
/// </summary>
public sealed class ЛинииГУИ
{
    private float _h;

    public Color colour = Color.White;

    /// <summary>The segments and triangles of the pass since <see cref="Begin"/>, in pixel-matrix points.</summary>
    public readonly List<(Vector2 A, Vector2 B, Color Colour)> отрезки = new();
    public readonly List<(Vector2 A, Vector2 B, Vector2 C, Color Colour)> треугольники = new();

    /// <summary>Starts a pass over a screen <paramref name="height"/> GUI units high.</summary>
    public void Begin(float height)
    {
        _h = height;
        отрезки.Clear();
        треугольники.Clear();
    }

    private Vector2 Gui(Vector2 p) => new(p.X, _h - p.Y);

    public void Line(Vector2 a, Vector2 b)
    {
        отрезки.Add((a, b, colour));
        if (GuiContext.Current != null) Imgui.DrawLine(Gui(a), Gui(b), colour);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        треугольники.Add((a, b, c, colour));
        if (GuiContext.Current != null) Imgui.DrawTriangle(Gui(a), Gui(b), Gui(c), colour);
    }
}

// The map's line pass: orbit circles once per rounded radius, the gates' rings and the scanner's beam.
public partial class Клиент
{
    public const float MAP_CIRCLE_MIN = 3, MAP_CIRCLE_MAX = 6000, MAP_ORBIT_MIN = 4;

    private static readonly Color MAP_ORBIT = new(0.12f, 0.2f, 0.32f, 0.65f), MAP_GATE = new(0.31f, 0.76f, 0.97f, 1);

    private readonly HashSet<double> _орбиты = new();

    public ЛинииГУИ МатериалЛиний() => матЛиний ??= new ЛинииГУИ();

    public void ЛинииКарты(Vector2 c, float m, JsonArray points)
    {
        var lines = МатериалЛиний();
        float H = ЭкранВ;
        lines.Begin(H);
        _орбиты.Clear();
        var centre = new Vector2(c.X, H - c.Y);
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i] is not JsonObject p) continue;
            double x = Dbl(p["x"], 0), y = Dbl(p["y"], 0);
            float r = (float)Math.Sqrt(x * x + y * y) * m;
            // Places on one orbit share its circle.
            if (r >= MAP_ORBIT_MIN && _орбиты.Add(Math.Round(r, MidpointRounding.ToEven)))
                КругЛиниями(centre, r, MAP_ORBIT, 96);
        }
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i] is not JsonObject p || Т(p["category"]) != "гейт") continue;
            var q = НаКарте(p, c, m);
            var at = new Vector2(q.X, H - q.Y);
            КругЛиниями(at, 12, MAP_GATE, 24);
            КругЛиниями(at, 6, MAP_GATE, 18);
        }
        DscanBeamLines(c.X, c.Y, m);
    }

    /// <summary>A circle of <paramref name="n"/> segments; too small to see or far past the screen, nothing.</summary>
    public void КругЛиниями(Vector2 centre, float r, Color colour, int n)
    {
        if (r < MAP_CIRCLE_MIN || r > MAP_CIRCLE_MAX) return;
        var lines = МатериалЛиний();
        lines.colour = colour;
        var from = centre + new Vector2(r, 0);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * (i + 1) / n;
            var to = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            lines.Line(from, to);
            from = to;
        }
    }
}
