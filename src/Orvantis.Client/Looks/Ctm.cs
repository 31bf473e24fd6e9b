using System.Numerics;

namespace Orvantis.Looks;

/// <summary>
/// The canvas transform: a uniform scale k, a rotation r (radians, +x towards +y) and a translation
/// in pixels. It never shears or scales unevenly, so radii and line widths scale by k alone.
/// </summary>
public readonly struct Ctm
{
    public readonly float k, x, y, r;

    // Kept with the transform so that mapping a point costs no trigonometry.
    internal readonly float cos, sin;

    public Ctm(float k, float x, float y, float r)
    {
        this.k = k;
        this.x = x;
        this.y = y;
        this.r = r;
        cos = MathF.Cos(r);
        sin = MathF.Sin(r);
    }

    /// <summary>The same turn with another scale and origin.</summary>
    internal Ctm(in Ctm turn, float k, float x, float y)
    {
        this.k = k;
        this.x = x;
        this.y = y;
        r = turn.r;
        cos = turn.cos;
        sin = turn.sin;
    }

    /// <summary>Maps a user point to pixel space.</summary>
    public Vector2 Map(float u, float v) => new(x + k * (cos * u - sin * v), y + k * (sin * u + cos * v));

    public override string ToString() => $"Ctm(k {k}, x {x}, y {y}, r {r})";
}
