/*
 * Paints longitude-latitude textures as PNG bytes that depend only on the arguments and the
 * palette. Each painter builds its noise, then has Canvas.Fill turn pixels into points on the unit
 * sphere through Sphere and sample 3D noise there, so the left and right edges meet. Surface
 * colours its pixels from a palette and adds features for some kinds, while Clouds and Lights keep
 * one colour and vary the alpha. Lights repeats the noise of Surface, so the two must change
 * together.
 */
namespace Orvantis.StandIn.StaticArt;

/// <summary>Equirectangular maps for the turning globes: surface, clouds and night lights, seamless around the globe.</summary>
public static class GlobeMaps
{
    public const int W = 512, H = 256;

    private static (float x, float y, float z) Sphere(int ix, int iy)
    {
        float lon = (ix + 0.5f) / W * MathF.PI * 2, lat = ((iy + 0.5f) / H - 0.5f) * MathF.PI;
        return (MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
    }

    /// <summary>
    /// Distance from the equator, from near 0 in the middle rows to near 1 at the poles (0.996 in
    /// row 0).
    /// </summary>
    private static float Lat(int iy) => MathF.Abs((iy + 0.5f) / H - 0.5f) * 2;

    public static byte[] Surface(string kind, int seed)
    {
        var n = new Noise(seed);
        var ramp = Palettes.Globe(kind);
        return new Canvas(W, H).Fill((ix, iy) =>
        {
            var (x, y, z) = Sphere(ix, iy);
            float f = kind == "газовый" ? 1.2f : 2.4f;
            // Gas bands follow y, about five light-dark cycles from pole to pole, and the noise
            // bends them by up to 4 radians.
            float t = kind == "газовый"
                ? 0.5f + 0.5f * MathF.Sin(y * 16 + n.Fbm(x * 2, y * 6, z * 2, 4) * 4)
                : SpacePictures.Contrast(n.Fbm(x * f + 3, y * f, z * f));
            var c = SpacePictures.Ramp(ramp, t);
            // Ice caps reach further from the poles where t is high: they begin at latitude 0.78
            // for t = 0 and at 0.68 for t = 1.
            if (kind is "океан" or "лёд") c = SpacePictures.Mix(c, (0.95f, 0.97f, 1f), SpacePictures.Smooth(0.78f, 0.9f, Lat(iy) + t * 0.1f));
            if (kind == "лава")
            {
                // Cracks follow the line where the noise crosses 0.5 and fade out once it is 1/12
                // away.
                float crack = 1 - MathF.Abs(n.Fbm(x * 4 + 9, y * 4, z * 4, 4) - 0.5f) * 12;
                c = SpacePictures.Mix(c, (1f, 0.45f, 0.1f), Math.Clamp(crack, 0, 1));
            }
            if (kind == "луна")
            {
                float crater = SpacePictures.Smooth(0.68f, 0.72f, n.At(x * 7 + 40, y * 7, z * 7));
                c = SpacePictures.Mix(c, (0.3f, 0.3f, 0.32f), crater * 0.5f);
            }
            return (c.Item1, c.Item2, c.Item3, 1f);
        }).ToPng();
    }

    public static byte[] Clouds(int seed, bool bands)
    {
        // The offset gives clouds a different pattern from a surface painted with the same seed.
        var n = new Noise(seed + 1000);
        return new Canvas(W, H).Fill((ix, iy) =>
        {
            var (x, y, z) = Sphere(ix, iy);
            float v = bands ? n.Fbm(x * 1.5f, y * 9, z * 1.5f, 4) : n.Fbm(x * 3 + 1, y * 3, z * 3);
            float a = SpacePictures.Smooth(0.5f, 0.72f, v) * 0.9f;
            return (1f, 1f, 1f, a);
        }).ToPng();
    }

    /// <summary>City lights on the land of an ocean world, where its surface map is above the water line.</summary>
    public static byte[] Lights(int seed)
    {
        var land = new Noise(seed);
        var towns = new Noise(seed + 77);
        return new Canvas(W, H).Fill((ix, iy) =>
        {
            var (x, y, z) = Sphere(ix, iy);
            // Same seed, scale, offset and octaves as the solid branch of Surface, so h is its
            // height before Contrast; the 0.55 limit below equals 0.62 on the colour ramp.
            float h = land.Fbm(x * 2.4f + 3, y * 2.4f, z * 2.4f);
            float on = h > 0.55f && Lat(iy) < 0.75f ? SpacePictures.Smooth(0.62f, 0.78f, towns.Fbm(x * 14, y * 14, z * 14, 3)) : 0;
            return (1f, 0.82f, 0.45f, on);
        }).ToPng();
    }
}
