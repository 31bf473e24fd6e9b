using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Looks;

/// <summary>
/// The tuning of the generated ground, as the server sends it in the client rules under "ground". A scalar that is
/// missing or not a number reads as 0; rules the generator could not use (a missing part, a short array, a lattice
/// below 1, a noise side outside 1…4096) are refused whole by <see cref="From"/>.
/// </summary>
public sealed record GroundRules(
    GroundRules.Noise noise, GroundRules.Wave wave, GroundRules.Warp warp, GroundRules.Slope slope,
    float[] sun, float[] bright, GroundRules.Tone tone, GroundRules.Colour colour)
{
    public const int NOISE_SIZE_MAX = 4096;

    public sealed record Noise(int size, uint seed, int[] cells);

    public sealed record Wave(float of_screen, float lacunarity, float gain, int octaves, int light_octaves, float[] turn, float[] shift);

    public sealed record Warp(float mid, float k);

    public sealed record Slope(float k, float step);

    public sealed record Tone(float[] scale, float[] shift, float[] mix);

    public sealed record Colour(float @base, float tone, float fine, float fine_mid);

    /// <summary>The rules read from their JSON object, or none with the reason they cannot be used.</summary>
    public static GroundRules? From(JsonNode? node, out string? problem)
    {
        problem = null;
        if (node is not JsonObject o) return Refuse("нет объекта правил", out problem);
        if (Part(o, "noise") is not { } n || Part(o, "wave") is not { } w || Part(o, "warp") is not { } wp
            || Part(o, "slope") is not { } sl || Part(o, "tone") is not { } t || Part(o, "colour") is not { } c)
            return Refuse("нет одной из частей noise, wave, warp, slope, tone, colour", out problem);
        int size = JsonRead.Int(n, "size", 0);
        if (size < 1 || size > NOISE_SIZE_MAX) return Refuse($"noise.size {size} вне 1…{NOISE_SIZE_MAX}", out problem);
        if (Floats(n["cells"], 2) is not { } cellsF) return Refuse("noise.cells короче двух", out problem);
        int[] cells = [(int)cellsF[0], (int)cellsF[1]];
        if (cells[0] < 1 || cells[1] < 1) return Refuse("noise.cells меньше 1", out problem);
        uint seed = JsonRead.TryDouble(n["seed"], out double s) && s >= 0 && s <= uint.MaxValue ? (uint)s : 0;
        float[]? turn = Floats(w["turn"], 2), shift = Floats(w["shift"], 4), sun = Floats(o["sun"], 3), bright = Floats(o["bright"], 2);
        float[]? scale = Floats(t["scale"], 2), toneShift = Floats(t["shift"], 4), mix = Floats(t["mix"], 2);
        if (turn is null || shift is null || sun is null || bright is null || scale is null || toneShift is null || mix is null)
            return Refuse("один из массивов короче нужного", out problem);
        return new GroundRules(
            new Noise(size, seed, cells),
            new Wave(F(w, "of_screen"), F(w, "lacunarity"), F(w, "gain"), JsonRead.Int(w, "octaves", 0), JsonRead.Int(w, "light_octaves", 0), turn, shift),
            new Warp(F(wp, "mid"), F(wp, "k")),
            new Slope(F(sl, "k"), F(sl, "step")),
            sun, bright,
            new Tone(scale, toneShift, mix),
            new Colour(F(c, "base"), F(c, "tone"), F(c, "fine"), F(c, "fine_mid")));
    }

    private static GroundRules? Refuse(string why, out string? problem)
    {
        problem = why;
        return null;
    }

    private static JsonObject? Part(JsonObject o, string key) => o[key] as JsonObject;

    private static float F(JsonObject o, string key) => JsonRead.Float(o, key, 0);

    /// <summary>The first <paramref name="count"/> numbers of an array (a non-number reads as 0); none when it is shorter.</summary>
    private static float[]? Floats(JsonNode? node, int count)
    {
        if (node is not JsonArray a || a.Count < count) return null;
        var values = new float[count];
        for (int i = 0; i < count; i++) values[i] = JsonRead.Float(a[i], 0);
        return values;
    }
}
