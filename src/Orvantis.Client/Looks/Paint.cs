namespace Orvantis.Looks;

public sealed partial class LooksCanvas
{
    /// <summary>
    /// A colour: r, g, b in 0..255 and a in 0..1. The constructor rounds the channels half to even,
    /// clamps them and quantises alpha to 1/255 steps; colours from gradients skip that.
    /// </summary>
    public readonly struct Rgba
    {
        public readonly float r, g, b, a;

        public Rgba(float r, float g, float b, float a)
        {
            this.r = Math.Clamp(MathF.Round(r), 0f, 255f);
            this.g = Math.Clamp(MathF.Round(g), 0f, 255f);
            this.b = Math.Clamp(MathF.Round(b), 0f, 255f);
            this.a = MathF.Round(Math.Clamp(a, 0f, 1f) * 255f) / 255f;
        }

        private Rgba(float r, float g, float b, float a, bool raw)
        {
            _ = raw;
            this.r = r;
            this.g = g;
            this.b = b;
            this.a = a;
        }

        /// <summary>A colour taken as it is, without rounding.</summary>
        internal static Rgba Raw(float r, float g, float b, float a) => new(r, g, b, a, true);

        public override string ToString() => $"Rgba({r}, {g}, {b}, {a})";
    }
}

/// <summary>A solid colour, or a gradient when <see cref="g"/> is set (then <see cref="c"/> is ignored).</summary>
public readonly struct Paint
{
    public readonly LooksCanvas.Rgba c;
    public readonly Gradient? g;

    public Paint(LooksCanvas.Rgba c, Gradient? g)
    {
        this.c = c;
        this.g = g;
    }

    public static implicit operator Paint(LooksCanvas.Rgba c) => new(c, null);
    public static implicit operator Paint(Gradient g) => new(default, g);
}

/// <summary>
/// A linear or two-circle radial gradient in user coordinates, or with <see cref="inBox"/> in units
/// of a box. Shared by reference: a stop added later reaches every paint that holds it.
/// </summary>
public sealed class Gradient
{
    public bool radial;
    public float x0, y0, r0;
    public float x1, y1, r1;
    public bool inBox;
    public float bx, by, bw, bh;
    /// <summary>In the order added; never sorted.</summary>
    public readonly List<(float at, LooksCanvas.Rgba c)> stops = [];

    public void AddColorStop(float at, LooksCanvas.Rgba c) => stops.Add((Math.Clamp(at, 0f, 1f), c));
}

public sealed partial class LooksCanvas
{
    public Gradient CreateLinearGradient(float x0, float y0, float x1, float y1) =>
        new() { x0 = x0, y0 = y0, x1 = x1, y1 = y1 };

    public Gradient CreateRadialGradient(float x0, float y0, float r0, float x1, float y1, float r1) =>
        new() { radial = true, x0 = x0, y0 = y0, r0 = r0, x1 = x1, y1 = y1, r1 = r1 };

    /// <summary>A linear gradient whose points are in box units: (0, 0) the box's corner, (1, 1) the opposite one.</summary>
    public Gradient CreateBoxGradient(float bx, float by, float bw, float bh, float x0, float y0, float x1, float y1) =>
        new()
        {
            inBox = true, bx = bx, by = by, bw = MathF.Max(bw, 0.0001f), bh = MathF.Max(bh, 0.0001f),
            x0 = x0, y0 = y0, x1 = x1, y1 = y1,
        };
}
