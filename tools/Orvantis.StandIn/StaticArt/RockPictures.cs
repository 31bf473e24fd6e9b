/*
 * Paints one asteroid as a PNG with a transparent background. For each pixel, Rock rotates the
 * position into the body's own frame, finds the outline radius in that direction and, if inside,
 * shades the surface from noise sampled in that frame. The same seed with different turns
 * therefore shows one rock rotating under a fixed light from the upper left.
 */
namespace Orvantis.StandIn.StaticArt;

/// <summary>Asteroid pictures: a lumpy lit outline, turned by an angle for the spin frames.</summary>
public static class RockPictures
{
    public static byte[] Rock(int seed, (float r, float g, float b) tone, float turn = 0, int size = 128)
    {
        var n = new Noise(seed);
        float h = size / 2f;
        float cs = MathF.Cos(turn), sn = MathF.Sin(turn);
        return new Canvas(size, size).Fill((x, y) =>
        {
            float dx = (x + 0.5f - h) / h, dy = (y + 0.5f - h) / h;
            // Turning the body means sampling its surface turned the other way, while the light stays put.
            float rx = dx * cs + dy * sn, ry = -dx * sn + dy * cs;
            float ang = MathF.Atan2(ry, rx);
            // Walking a circle through the noise makes the outline close on itself. The radius
            // stays between 0.62 and 0.88, so the rock fits the picture at any turn.
            float edge = 0.62f + 0.26f * n.Fbm(MathF.Cos(ang) * 1.3f + 3, MathF.Sin(ang) * 1.3f + 3, 0, 3);
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > edge) return (0, 0, 0, 0);
            float q = d / edge, nz = MathF.Sqrt(Math.Max(0, 1 - q * q));
            float bump = n.Fbm(rx * 5 + 7, ry * 5 + 1, 2, 4);
            // Differences over a small step in x and y estimate the slope of the relief, which
            // darkens or brightens the light below.
            float bx = n.Fbm(rx * 5 + 7.05f, ry * 5 + 1, 2, 4) - bump, by = n.Fbm(rx * 5 + 7, ry * 5 + 1.05f, 2, 4) - bump;
            float light = Math.Clamp(0.25f + (dx * -0.5f + dy * -0.5f) * 0.6f + nz * 0.55f - (bx + by) * 6, 0.05f, 1.2f);
            float crater = SpacePictures.Smooth(0.72f, 0.8f, n.At(rx * 6 + 20, ry * 6, 9)) * 0.35f;
            float k = light * (0.8f + 0.4f * bump) * (1 - crater);
            // The limits run downwards: alpha is 0 at the outline and 1 from 0.02 inside it, which
            // softens the rim.
            float a = SpacePictures.Smooth(edge, edge - 0.02f, d);
            return (Math.Min(1, tone.r * k), Math.Min(1, tone.g * k), Math.Min(1, tone.b * k), a);
        }).ToPng();
    }
}
