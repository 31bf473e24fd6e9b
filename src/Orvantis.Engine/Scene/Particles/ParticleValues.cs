/*
 * Holds the values a particle can take at birth or over its life. MinMax and MinMaxColor are small
 * value types, drawn once through Draw with a seeded random source. Gradient and Curve sort their
 * keys on construction, and Evaluate then finds the pair of keys around a time and blends them,
 * holding the end values outside the key range.
 */
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

/// <summary>A float that is one constant or drawn between two for each particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float constant) => new(constant, constant);

    public static MinMax Between(float a, float b) => new(a, b);

    /// <summary>
    /// Equal bounds return without touching the random source, so a constant does not advance the
    /// seeded sequence for later draws.
    /// </summary>
    public float Draw(SeededRandom random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A colour that is one constant or drawn between two for each particle.</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public static implicit operator MinMaxColor(Color constant) => new(constant, constant);

    public static MinMaxColor Between(Color a, Color b) => new(a, b);

    /// <summary>
    /// A single random number sets the blend for the whole colour, rather than one for each
    /// channel.
    /// </summary>
    public Color Draw(SeededRandom random) => Min == Max ? Min : Color.Lerp(Min, Max, random.Value());
}

/// <summary>Colour keys and alpha keys over a particle's life (times 0..1), blended linearly.</summary>
public sealed class Gradient
{
    public Gradient((float Time, Color Color)[] colorKeys, (float Time, float Alpha)[] alphaKeys)
    {
        if (colorKeys.Length == 0 || alphaKeys.Length == 0) throw new ArgumentException("a gradient needs a colour key and an alpha key");
        // Evaluate relies on this order. OrderBy is stable, so keys that share a time keep their
        // given order and make a hard step.
        ColorKeys = colorKeys.OrderBy(k => k.Time).ToArray();
        AlphaKeys = alphaKeys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>From one colour and alpha to another over the life.</summary>
    public static Gradient FromTo(Color from, Color to, float alphaFrom, float alphaTo) =>
        new([(0, from), (1, to)], [(0, alphaFrom), (1, alphaTo)]);

    public (float Time, Color Color)[] ColorKeys { get; }
    public (float Time, float Alpha)[] AlphaKeys { get; }

    public Color Evaluate(float t)
    {
        var c = ColorKeys;
        Color rgb;
        if (t <= c[0].Time) rgb = c[0].Color;
        else if (t >= c[^1].Time) rgb = c[^1].Color;
        else
        {
            // The end checks leave t strictly below the last key's time, so the search stops
            // inside the array.
            int i = 1;
            while (c[i].Time < t) i++;
            float f = (t - c[i - 1].Time) / MathF.Max(c[i].Time - c[i - 1].Time, 1e-6f);
            rgb = Color.Lerp(c[i - 1].Color, c[i].Color, f);
        }
        var a = AlphaKeys;
        float alpha;
        if (t <= a[0].Time) alpha = a[0].Alpha;
        else if (t >= a[^1].Time) alpha = a[^1].Alpha;
        else
        {
            int i = 1;
            while (a[i].Time < t) i++;
            float f = (t - a[i - 1].Time) / MathF.Max(a[i].Time - a[i - 1].Time, 1e-6f);
            alpha = a[i - 1].Alpha + (a[i].Alpha - a[i - 1].Alpha) * f;
        }
        // Alpha comes from the alpha keys alone; any alpha in the colour keys is discarded.
        return rgb with { A = alpha };
    }
}

/// <summary>A piecewise-linear curve over a particle's life (times 0..1).</summary>
public sealed class Curve
{
    public Curve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs a key");
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public static Curve Linear(float from, float to) => new((0, from), (1, to));

    public (float Time, float Value)[] Keys { get; }

    public float Evaluate(float t)
    {
        var k = Keys;
        if (t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < t) i++;
        // With keys (0, 2), (0.5, 4), (1, 0) and t = 0.75, i is 2, f is 0.25 / 0.5 = 0.5 and the
        // result is 4 - 4 * 0.5 = 2.
        float f = (t - k[i - 1].Time) / MathF.Max(k[i].Time - k[i - 1].Time, 1e-6f);
        return k[i - 1].Value + (k[i].Value - k[i - 1].Value) * f;
    }
}
