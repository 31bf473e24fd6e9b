using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Packs;

/// <summary>
/// Makes scene materials from a pack's material entries. A material names one of the client's own shaders
/// (a pack never carries shader source) and may ask for another blending, face culling or draw queue than
/// the shader's own: the shader is then registered once more under a variant name with those settings.
/// <c>{"shader", "blend": "opaque"|"alpha"|"additive", "cull": "back"|"off", "queue": int,
/// "props": {name: number | [4 numbers] | "texture path"}, "colors": {name: [r, g, b, a] (sRGB)}}</c>.
/// </summary>
internal static class PackMaterials
{
    public static Material Make(string path, string json, Func<string, (Texture? texture, TextureSpace space)> texture)
    {
        JsonObject o = PackJson.Object(json, "material");
        string shader = o["shader"] is JsonValue sv && sv.TryGetValue(out string? s) ? s : "";
        if (shader.Length == 0) throw new PackException("the material names no shader");
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        var m = new Material(Variant(shader, o["blend"]?.ToString(), o["cull"]?.ToString()), name);
        if (o["queue"] is JsonValue qv && qv.TryGetValue(out double q) && q is >= 0 and <= 5000) m.RenderQueue = (int)q;
        if (o["props"] is JsonObject props)
            foreach (var (key, value) in props)
                switch (value)
                {
                    case JsonArray:
                        float[] f = PackJson.Floats(value, $"material property {key}")!;
                        if (f.Length is < 1 or > 4) throw new PackException($"material property {key} has {f.Length} numbers");
                        m.SetVector(key, new Vector4(f.Length > 0 ? f[0] : 0, f.Length > 1 ? f[1] : 0, f.Length > 2 ? f[2] : 0, f.Length > 3 ? f[3] : 0));
                        break;
                    case JsonValue v when v.TryGetValue(out double d):
                        m.SetFloat(key, (float)d);
                        break;
                    case JsonValue v when v.TryGetValue(out string? t):
                        var (tex, space) = texture(t);
                        if (tex is null) App.Log.Warn($"пакет: у материала {path} нет текстуры «{t}»");
                        else m.SetTexture(key, tex, space);
                        break;
                    default:
                        throw new PackException($"material property {key} is neither a number, a vector nor a texture");
                }
        if (o["colors"] is JsonObject colors)
            foreach (var (key, value) in colors)
            {
                float[] c = PackJson.Floats(value, $"material colour {key}") ?? [];
                if (c.Length is not (3 or 4)) throw new PackException($"material colour {key} needs 3 or 4 numbers");
                m.SetColor(key, new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1));
            }
        return m;
    }

    /// <summary>The shader name to draw with: the shader's own, or a variant of it with other blending or culling.</summary>
    private static string Variant(string shader, string? blend, string? cull)
    {
        SceneShader? found = SceneShaders.Find(shader);
        if (found is null) return shader; // the material falls back and says so
        SceneBlend b = blend switch
        {
            "opaque" => SceneBlend.Opaque,
            "alpha" => SceneBlend.Alpha,
            "additive" => SceneBlend.Additive,
            null => found.Blend,
            _ => throw new PackException($"blending «{blend}» is unknown"),
        };
        bool back = cull switch
        {
            "back" => true,
            "off" => false,
            null => found.CullBack,
            _ => throw new PackException($"culling «{cull}» is unknown"),
        };
        if (b == found.Blend && back == found.CullBack) return shader;
        string variant = $"{shader}|{b.ToString().ToLowerInvariant()}|{(back ? "back" : "off")}";
        if (SceneShaders.Find(variant) is null)
            SceneShaders.Register(found with
            {
                Name = variant,
                Blend = b,
                CullBack = back,
                DepthWrite = b == SceneBlend.Opaque,
                Queue = b == SceneBlend.Opaque ? SceneShader.OpaqueQueue : SceneShader.TransparentQueue,
            });
        return variant;
    }
}
