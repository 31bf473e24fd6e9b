namespace Orvantis.PackBuilder.Samples;

/// <summary>Small pictures painted by code for the sample packs: RGBA bytes, top row first, as PNG.</summary>
internal static class Pictures
{
    public static byte[] Paint(int w, int h, Func<float, float, (float r, float g, float b, float a)> at)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = at((x + 0.5f) / w, (y + 0.5f) / h);
                int i = (y * w + x) * 4;
                px[i] = Byte(r); px[i + 1] = Byte(g); px[i + 2] = Byte(b); px[i + 3] = Byte(a);
            }
        return PngWriter.Encode(w, h, px);
    }

    /// <summary>A soft round spot, white, fading to clear at the rim.</summary>
    public static byte[] Soft(int size = 64) => Paint(size, size, (u, v) =>
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2;
        float a = MathF.Pow(Math.Clamp(1 - d, 0, 1), 1.6f);
        return (1, 1, 1, a);
    });

    /// <summary>A hot core with a wide halo, for glows and lamps.</summary>
    public static byte[] Glow(int size = 64) => Paint(size, size, (u, v) =>
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2;
        float core = MathF.Exp(-d * d * 18), halo = MathF.Pow(Math.Clamp(1 - d, 0, 1), 2.2f) * 0.55f;
        return (1, 1, 1, Math.Clamp(core + halo, 0, 1));
    });

    /// <summary>A flame strip: bright at the root (u 0), thinning and fading towards the tip.</summary>
    public static byte[] Flame(int w = 64, int h = 16) => Paint(w, h, (u, v) =>
    {
        float across = 1 - MathF.Abs(v - 0.5f) * 2;
        float a = MathF.Pow(across, 1.5f) * MathF.Pow(1 - u, 1.3f);
        return (1, 0.85f + 0.15f * across, 0.6f + 0.4f * across, a);
    });

    /// <summary>Hull plating: panels with seams and a few darker plates, tileable.</summary>
    public static byte[] Plates(int seed, int size = 128)
    {
        var rnd = new Random(seed);
        var shade = new float[8, 8];
        for (int i = 0; i < 8; i++) for (int j = 0; j < 8; j++) shade[i, j] = 0.82f + (float)rnd.NextDouble() * 0.18f - (rnd.Next(9) == 0 ? 0.2f : 0);
        return Paint(size, size, (u, v) =>
        {
            int i = (int)(u * 8) % 8, j = (int)(v * 8) % 8;
            float fu = u * 8 % 1, fv = v * 8 % 1;
            float seam = fu < 0.05f || fv < 0.05f ? 0.6f : 1;
            float rivet = (fu - 0.15f) * (fu - 0.15f) + (fv - 0.15f) * (fv - 0.15f) < 0.002f ? 0.7f : 1;
            float s = shade[i, j] * seam * rivet;
            return (s, s, s, 1);
        });
    }

    /// <summary>A lit sign board: a frame, three bars and a round emblem.</summary>
    public static byte[] Sign(float r, float g, float b, int w = 128, int h = 64) => Paint(w, h, (u, v) =>
    {
        bool frame = u < 0.04f || u > 0.96f || v < 0.08f || v > 0.92f;
        float du = u - 0.2f, dv = v - 0.5f;
        bool emblem = du * du * 4 + dv * dv < 0.09f && du * du * 4 + dv * dv > 0.04f;
        bool bars = u > 0.4f && u < 0.9f && (MathF.Abs(v - 0.3f) < 0.06f || MathF.Abs(v - 0.5f) < 0.06f || MathF.Abs(v - 0.7f) < 0.06f && u < 0.7f);
        float a = frame || emblem || bars ? 1 : 0.18f;
        return (r, g, b, a);
    });

    /// <summary>A glow picture for the body looks: a ring that fades out from the rim of the disc.</summary>
    public static byte[] Halo(int size = 128) => Paint(size, size, (u, v) =>
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2;
        float a = d < 0.5f ? 0 : MathF.Exp(-(d - 0.5f) * 6) * Math.Clamp((d - 0.45f) * 20, 0, 1);
        return (1, 1, 1, d > 1 ? 0 : a);
    });

    /// <summary>An effect strip for beams and trails: bright along its middle line, soft at both ends.</summary>
    public static byte[] Beam(int w = 64, int h = 16) => Paint(w, h, (u, v) =>
    {
        float across = MathF.Pow(1 - MathF.Abs(v - 0.5f) * 2, 2);
        float ends = Math.Clamp(MathF.Min(u, 1 - u) * 8, 0, 1);
        return (1, 1, 1, across * ends);
    });

    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255), 0, 255);
}
