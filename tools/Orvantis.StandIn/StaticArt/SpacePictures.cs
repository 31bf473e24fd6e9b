/*
 * Paints nebula backdrops, suns and planets as PNGs, and holds the blending helpers that the globe
 * and rock painters also use. Each painter seeds its noise and fills a Canvas with a per-pixel
 * function; Nebula then adds stars with Blend before encoding. Planet turns noise into a ramp
 * position, Ramp into a colour, and lighting and air are applied last. Smooth, Mix, Contrast and
 * Ramp are pure functions, so the parallel rows can call them freely.
 */
namespace Orvantis.StandIn.StaticArt;

/// <summary>Nebula backdrops, suns and planet pictures.</summary>
public static class SpacePictures
{
    /// <summary>
    /// Eases from 0 at a to 1 at b. With a above b it falls instead: Smooth(1, 0.9, 0.95) is 0.5.
    /// The two limits must differ.
    /// </summary>
    internal static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    internal static (float, float, float) Mix((float r, float g, float b) a, (float r, float g, float b) b, float t) =>
        (a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);

    public static byte[] Nebula(int seed, (float, float, float) glow, (float, float, float) dust, int size = 512)
    {
        var n = new Noise(seed);
        var stars = new Random(seed * 31);
        var c = new Canvas(size, size).Fill((x, y) =>
        {
            float u = x / (float)size * 3.2f, v = y / (float)size * 3.2f;
            float warp = n.Fbm(u + 11, v + 3, 0.5f, 3);
            // Shifting the sample point by another noise value bends the clouds into wisps.
            float cloud = n.Fbm(u + warp * 1.6f, v - warp, 1.7f);
            float thin = n.Fbm(u * 2.4f, v * 2.4f, 4.2f, 4);
            float k = Smooth(0.42f, 0.78f, cloud);
            var col = Mix((0.015f, 0.02f, 0.045f), glow, k * 0.85f);
            col = Mix(col, dust, Smooth(0.55f, 0.85f, thin) * 0.35f * (1 - k));
            return (col.Item1, col.Item2, col.Item3, 1f);
        });
        // One star per 900 pixels, 291 at size 512. They are drawn one after another once Fill is
        // done, because Blend needs the finished background and the order of random draws fixes
        // the picture.
        for (int i = 0; i < size * size / 900; i++)
        {
            float b = 0.4f + (float)stars.NextDouble() * 0.6f;
            c.Blend(stars.Next(size), stars.Next(size), b, b, Math.Min(1, b * 1.1f), 0.35f + (float)stars.NextDouble() * 0.5f);
        }
        return c.ToPng();
    }

    public static byte[] Sun(int seed, (float r, float g, float b) tone, int size = 256)
    {
        var n = new Noise(seed);
        float h = size / 2f;
        return new Canvas(size, size).Fill((x, y) =>
        {
            float dx = (x + 0.5f - h) / h, dy = (y + 0.5f - h) / h, d = MathF.Sqrt(dx * dx + dy * dy);
            const float disc = 0.46f;
            if (d < disc)
            {
                float gran = n.Fbm(dx * 9, dy * 9, 2, 4);
                // Darkens the disc from 1 at the centre to 0.75 at its edge; d < disc keeps the
                // root real.
                float limb = 0.75f + 0.25f * MathF.Sqrt(1 - (d / disc) * (d / disc));
                float hot = limb * (0.85f + 0.3f * gran);
                return (Math.Min(1, tone.r * hot + 0.25f), Math.Min(1, tone.g * hot + 0.2f), Math.Min(1, tone.b * hot + 0.1f), 1f);
            }
            float ray = n.Fbm(MathF.Atan2(dy, dx) * 3 + 10, d * 2, 5, 3);
            // The last factor brings the corona to zero at d = 1, where the exponential alone
            // would still leave a visible cut.
            float a = MathF.Exp(-(d - disc) * 7.5f) * (0.7f + 0.5f * ray) * Smooth(1f, 0.9f, d);
            return (tone.r, tone.g * 0.95f, tone.b * 0.8f, Math.Clamp(a, 0, 1));
        }).ToPng();
    }

    /// <summary>A lit sphere; bands for gas giants, height colours for solid bodies.</summary>
    public static byte[] Planet(int seed, (float, float, float)[] ramp, bool gas, (float, float, float) air, int size = 256)
    {
        var n = new Noise(seed);
        float h = size / 2f;
        // Direction to the light: upper left and towards the viewer, almost unit length, so the
        // dot product peaks near 1.
        float lx = -0.55f, ly = -0.45f, lz = 0.7f;
        return new Canvas(size, size).Fill((x, y) =>
        {
            // The globe fills 94% of the half-size, which leaves room for the air rim: it ends at
            // about 0.98 of the half-size.
            float dx = (x + 0.5f - h) / (h * 0.94f), dy = (y + 0.5f - h) / (h * 0.94f), r2 = dx * dx + dy * dy;
            if (r2 > 1.08f) return (0, 0, 0, 0);
            if (r2 > 1f)
            {
                float rim = Smooth(1.08f, 1f, r2) * 0.5f;
                return (air.Item1, air.Item2, air.Item3, rim);
            }
            float nz = MathF.Sqrt(1 - r2);
            float light = Math.Max(0.04f, dx * lx + dy * ly + nz * lz);
            float t = gas
                ? Math.Clamp(0.5f + 0.5f * MathF.Sin(dy * 14 + n.Fbm(dx * 3, dy * 8, nz * 3, 4) * 5), 0, 1)
                : Contrast(n.Fbm(dx * 2.2f + 5, dy * 2.2f, nz * 2.2f));
            var col = Ramp(ramp, t);
            // Near 0 facing the viewer and 1 at the limb, so up to 60% air colour gathers at the
            // edge. Light is multiplied in afterwards, leaving the haze dark on the night side.
            float fres = MathF.Pow(1 - nz, 3);
            col = Mix(col, air, fres * 0.6f);
            float edge = Smooth(1f, 0.985f, r2);
            return (col.Item1 * light, col.Item2 * light, col.Item3 * light, edge);
        }).ToPng();
    }

    /// <summary>Fractal noise gathers around one half; spreading it shows the whole colour ramp.</summary>
    internal static float Contrast(float t) => Math.Clamp((t - 0.5f) * 2.4f + 0.5f, 0, 1);

    /// <summary>
    /// Spreads t over the gaps between colours: with five colours, 0.6 becomes 2.4, 40% of the way
    /// from index 2 to 3. The ramp must not be empty.
    /// </summary>
    internal static (float, float, float) Ramp((float, float, float)[] ramp, float t)
    {
        t = Math.Clamp(t, 0, 0.9999f) * (ramp.Length - 1);
        int i = (int)t;
        return Mix(ramp[i], ramp[Math.Min(i + 1, ramp.Length - 1)], t - i);
    }
}
