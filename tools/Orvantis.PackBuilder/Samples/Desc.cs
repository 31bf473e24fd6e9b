using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvantis.PackBuilder.Samples;

/// <summary>
/// Pieces of look descriptions. Descriptions are in the art tool's axes: a model point is the description
/// point times the pack's flip, so a description point is the model point times the flip again.
/// </summary>
internal static class Desc
{
    public static readonly Vector3 Flip = new(-1, 1, 1);

    public static JsonObject Spot(Vector3 model) => new() { ["x"] = R(model.X * Flip.X), ["y"] = R(model.Y * Flip.Y), ["z"] = R(model.Z * Flip.Z) };

    public static JsonObject Flame(Vector3 model, float r)
    {
        JsonObject o = Spot(model);
        o["r"] = R(r);
        return o;
    }

    public static JsonObject Rgb(float r, float g, float b) => new() { ["r"] = r, ["g"] = g, ["b"] = b };

    public static JsonArray List(IEnumerable<JsonNode> items) => new(items.ToArray());

    public static JsonArray Numbers(params float[] f) => new(f.Select(x => (JsonNode)R(x)).ToArray());

    public static float R(float f) => MathF.Round(f, 4);

    public static Vector4 Srgb(float r, float g, float b, float a = 1) => new(r, g, b, a);
}
