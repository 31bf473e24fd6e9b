/*
 * Builds a two-asset pack in memory: a JSON book of numeric settings and a halo picture. Build
 * fills the book, hands both assets to one PackWriter and returns the zip bytes.
 */
using System.Text.Json.Nodes;

namespace Orvantis.PackBuilder.Samples;

/// <summary>The bodies pack: the body book (turning, haze and glow of planets, moons and stars) and its glow picture.</summary>
internal static class BodyArt
{
    public static byte[] Build(string key)
    {
        var p = new PackWriter(key);
        // Only the haze colour passes through Desc.Numbers, which rounds to four decimals; the
        // other values are stored as given.
        JsonObject Kind(string kind, float days, float r, float g, float b, float power, float bands, float rocky) => new()
        {
            ["kind"] = kind, ["days"] = days, ["haze"] = Desc.Numbers(r, g, b), ["haze_power"] = power, ["bands"] = bands, ["rocky"] = rocky,
        };
        var book = new JsonObject
        {
            ["tilt"] = 0.41f, ["star_tilt"] = 0.12f, ["core_frac"] = 0.55f, ["speed_up"] = 60, ["clouds_faster"] = 1.3f, ["star_day"] = 600,
            ["breath_rate"] = 0.35f, ["sun"] = Desc.Numbers(-0.55f, 0.35f, 0.76f),
            ["kinds"] = new JsonArray(
                Kind("камень", 30, 0.6f, 0.58f, 0.55f, 2.5f, 0, 1),
                Kind("океан", 24, 0.45f, 0.65f, 1, 2, 0, 0.3f),
                Kind("пустыня", 28, 0.95f, 0.75f, 0.5f, 2.2f, 0, 0.8f),
                Kind("лёд", 40, 0.75f, 0.88f, 1, 1.8f, 0, 0.5f),
                Kind("лава", 20, 1, 0.5f, 0.25f, 1.5f, 0, 0.9f),
                Kind("газовый", 12, 0.9f, 0.8f, 0.6f, 1.2f, 1, 0),
                Kind("луна", 50, 0.5f, 0.5f, 0.52f, 3, 0, 1)),
            ["glow"] = new JsonObject
            {
                ["planet_size"] = 2.6f, ["planet_alpha"] = 0.55f, ["moon_alpha"] = 0.3f, ["star_size"] = 3.4f, ["star_swell"] = 0.06f,
                ["star_alpha"] = 0.8f, ["star_pulse"] = 0.08f, ["star_rate"] = 0.6f, ["tint"] = Desc.Numbers(0.55f, 0.7f, 1),
            },
        };
        // PackWriter.Json stores the book as a "text" asset, so its archive entry is data/0000.txt
        // although the logical path ends in .json. The picture follows as data/0001.png.
        p.Json(p.Stem + ".json", book);
        // Clamping both axes keeps filtering at the border from blending in the opposite edge.
        p.Texture(p.Folder + "glow.png", Pictures.Halo(), new TextureFlags(Srgb: true, Mips: true, WrapU: "clamp", WrapV: "clamp"));
        return p.Build();
    }
}
