using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvantis.PackBuilder.Samples;

/// <summary>
/// The shared pack: the materials every look needs under "assets/looks/shared/", and the effect book with its
/// textures in "assets/looks/baked/fx/". Shaders are the client's built-in ones by name.
/// </summary>
internal static class SharedArt
{
    public const string Dir = "assets/looks/shared/";
    public const string FxDir = "assets/looks/baked/fx/";

    public static byte[] Build(string key)
    {
        var p = new PackWriter(key);
        var clamp = new TextureFlags(Srgb: true, Mips: true, WrapU: "clamp", WrapV: "clamp", Filter: "bilinear");
        p.Texture(Dir + "soft.png", Pictures.Soft(), clamp);
        p.Texture(Dir + "glow.png", Pictures.Glow(), clamp);
        p.Texture(Dir + "flame.png", Pictures.Flame(), clamp);
        p.Material(Dir + "fire.mat", new MaterialSpec("flame") { Queue = 3100 }
            .Prop("_MainTex", Dir + "flame.png").Color("_Color", Desc.Srgb(1, 0.75f, 0.45f)).Prop("_K", 0).Prop("_T", 0));
        p.Material(Dir + "puff.mat", new MaterialSpec("quads").Prop("_MainTex", Dir + "soft.png"));
        p.Material(Dir + "puff_lit.mat", new MaterialSpec("quads").Prop("_MainTex", Dir + "soft.png").Prop("_Lit", 1));
        p.Material(Dir + "glow.mat", new MaterialSpec("quads") { Blend = "additive" }.Prop("_MainTex", Dir + "glow.png").Prop("_GlowK0", new Vector4(1, 1, 1, 1)));
        p.Material(Dir + "finish.mat", new MaterialSpec("lit").Color("_Color", Desc.Srgb(0.9f, 0.92f, 0.95f)));
        p.Material(Dir + "ground.mat", new MaterialSpec("lit").Color("_Color", Desc.Srgb(0.55f, 0.5f, 0.45f)));
        p.Material(Dir + "body.mat", new MaterialSpec("body").Prop("_Square", 1.2f));
        p.Material(Dir + "star.mat", new MaterialSpec("star").Prop("_CoreFrac", 0.6f));
        FxBook(p);
        return p.Build();
    }

    private static void FxBook(PackWriter p)
    {
        var clamp = new TextureFlags(Srgb: true, Mips: false, WrapU: "clamp", WrapV: "clamp", Filter: "bilinear");
        p.Texture(FxDir + "fx_spark.png", Pictures.Glow(32), clamp);
        p.Texture(FxDir + "fx_beam.png", Pictures.Beam(), clamp);
        p.Texture(FxDir + "fx_ring.png", Pictures.Halo(64), clamp);
        JsonObject V(params (string k, string v)[] pairs) => new() { ["vals"] = Desc.List(pairs.Select(x => (JsonNode)new JsonObject { ["k"] = x.k, ["v"] = x.v })) };
        JsonObject Item(string tex, string way, int add, params (string k, string v)[] vals)
        {
            JsonObject o = V(vals);
            o["tex"] = tex;
            o["way"] = way;
            o["add"] = add;
            return o;
        }
        JsonObject Recipe(string name, params JsonObject[] items) => new() { ["name"] = name, ["lets"] = new JsonArray(), ["items"] = Desc.List(items) };
        var book = new JsonObject
        {
            ["unit"] = 0.05f,
            ["bases"] = Desc.List([
                new JsonObject { ["tex"] = "spark", ["k"] = 32, ["px"] = 32, ["py"] = 32 },
                new JsonObject { ["tex"] = "beam", ["k"] = 16, ["px"] = 64, ["py"] = 16 },
                new JsonObject { ["tex"] = "ring", ["k"] = 32, ["px"] = 64, ["py"] = 64 },
            ]),
            ["recipes"] = Desc.List([
                Recipe("flash", Item("spark", "", 1, ("life", "0.35"), ("s0", "size"), ("s1", "size*1.6"), ("a0", "1"), ("a1", "0"), ("tint", "tint"))),
                Recipe("ring", Item("ring", "", 1, ("life", "life"), ("s0", "rad0"), ("s1", "rad1"), ("a0", "a0"), ("a1", "0"), ("lin", "1"), ("tint", "tint"))),
                Recipe("sparks", Item("spark", "", 1, ("n", "n"), ("life", "0.4+r1*0.5"), ("s0", "0.6"), ("s1", "0.1"), ("speed", "6+r2*10"),
                    ("dir", "r3*pi*2"), ("damp", "2"), ("tint", "tint"))),
                Recipe("laser", Item("beam", "ray", 1, ("life", "0.5"), ("width", "2*(1-t/0.5)"), ("alpha", "1-t/0.5"), ("tint", "16737843"))),
                Recipe("hit", Item("spark", "", 1, ("n", "6"), ("life", "0.3+r1*0.3"), ("s0", "1"), ("s1", "0.2"), ("speed", "4+r2*6"),
                    ("dir", "r3*pi*2"), ("tint", "16764006"))),
            ]),
            ["abandoned"] = new JsonObject { ["ship"] = 0.45f, ["drone"] = 0.4f },
        };
        p.Json(FxDir + "fx.json", book);
    }
}
