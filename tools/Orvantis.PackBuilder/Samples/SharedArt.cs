/*
 * Builds the pack of common materials and the effect book, a JSON list of named recipes for
 * sparks, beams and rings. Build writes the textures and materials, then passes its PackWriter to
 * FxBook, which adds the effect textures and the book before the pack is closed. FxBook makes the
 * JSON through small local helpers and lends two of them to TriggerRecipes for the longer list of
 * recipes. Recipe values are formulas kept as text; nothing here evaluates them, so a misspelt
 * name passes through unnoticed.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvantis.PackBuilder.Samples;

/// <summary>
/// The shared pack: the materials every look needs under "assets/looks/shared/", and the effect book with its
/// textures in "assets/looks/baked/fx/". Shaders are the client's built-in ones by name.
/// </summary>
internal static class SharedArt
{
    /// <summary>
    /// Materials refer to their textures by full path, so this prefix has to be the same in the
    /// Texture call and in the _MainTex property.
    /// </summary>
    public const string Dir = "assets/looks/shared/";
    public const string FxDir = "assets/looks/baked/fx/";

    /// <summary>
    /// Takes the pack key and returns the finished bytes. The pictures are painted from formulas
    /// without random numbers, so each call paints the same ones.
    /// </summary>
    public static byte[] Build(string key)
    {
        var p = new PackWriter(key);
        // Clamping matters for the flame: it is bright at u = 0 and clear at u = 1, and a
        // repeating texture would blend one end into the other when filtered.
        var clamp = new TextureFlags(Srgb: true, Mips: true, WrapU: "clamp", WrapV: "clamp", Filter: "bilinear");
        p.Texture(Dir + "soft.png", Pictures.Soft(), clamp);
        p.Texture(Dir + "glow.png", Pictures.Glow(), clamp);
        p.Texture(Dir + "flame.png", Pictures.Flame(), clamp);
        // Both _K and _T are written as zero, so the material carries explicit starting values for
        // them.
        p.Material(Dir + "fire.mat", new MaterialSpec("flame") { Queue = 3100 }
            .Prop("_MainTex", Dir + "flame.png").Color("_Color", Desc.Srgb(1, 0.75f, 0.45f)).Prop("_K", 0).Prop("_T", 0));
        p.Material(Dir + "puff.mat", new MaterialSpec("quads").Prop("_MainTex", Dir + "soft.png"));
        // Uses the same picture as puff.mat and differs only in _Lit, so a change to soft.png
        // shows in both.
        p.Material(Dir + "puff_lit.mat", new MaterialSpec("quads").Prop("_MainTex", Dir + "soft.png").Prop("_Lit", 1));
        // Additive blending lets overlapping glows add up in brightness, whereas the puffs above
        // keep the default blend of MaterialSpec.
        p.Material(Dir + "glow.mat", new MaterialSpec("quads") { Blend = "additive" }.Prop("_MainTex", Dir + "glow.png").Prop("_GlowK0", new Vector4(1, 1, 1, 1)));
        p.Material(Dir + "finish.mat", new MaterialSpec("lit").Color("_Color", Desc.Srgb(0.9f, 0.92f, 0.95f)));
        p.Material(Dir + "ground.mat", new MaterialSpec("ground"));
        p.Material(Dir + "body.mat", new MaterialSpec("body").Prop("_Square", 1.2f));
        p.Material(Dir + "star.mat", new MaterialSpec("star").Prop("_CoreFrac", 0.6f));
        // Has to come before Build, since it adds its entries to the same writer.
        FxBook(p);
        return p.Build();
    }

    /// <summary>
    /// Writes three effect textures and fx.json. Items name a texture by its short name, such as
    /// "spark", which is the file name fx_spark.png without its prefix and extension.
    /// </summary>
    private static void FxBook(PackWriter p)
    {
        // Unlike the flags in Build, these turn mips off.
        var clamp = new TextureFlags(Srgb: true, Mips: false, WrapU: "clamp", WrapV: "clamp", Filter: "bilinear");
        // The sizes painted here are repeated by hand as px and py under "bases" below: 32 by 32
        // for the spark, 64 by 16 for the beam's defaults and 64 by 64 for the ring. Change both
        // together.
        p.Texture(FxDir + "fx_spark.png", Pictures.Glow(32), clamp);
        p.Texture(FxDir + "fx_beam.png", Pictures.Beam(), clamp);
        p.Texture(FxDir + "fx_ring.png", Pictures.Halo(64), clamp);
        // Values become a list of k and v pairs rather than object members, and every v is a
        // string, even for plain numbers such as "0.35".
        JsonObject V(params (string k, string v)[] pairs) => new() { ["vals"] = Desc.List(pairs.Select(x => (JsonNode)new JsonObject { ["k"] = x.k, ["v"] = x.v })) };
        JsonObject Item(string tex, string way, int add, params (string k, string v)[] vals)
        {
            // Starts from the object that already holds "vals" and adds the item's own members to
            // it.
            JsonObject o = V(vals);
            o["tex"] = tex;
            o["way"] = way;
            o["add"] = add;
            return o;
        }
        // Writes an empty "lets" list, so recipes without local values still have the member.
        JsonObject Recipe(string name, params JsonObject[] items) => new() { ["name"] = name, ["lets"] = new JsonArray(), ["items"] = Desc.List(items) };
        JsonObject Lets(string name, (string k, string v)[] lets, params JsonObject[] items)
        {
            // Reuses Recipe and then replaces its empty "lets" with the given pairs. A recipe's
            // formulas can use these names: gunShot sets flashSize to 3, so its spark goes from 3
            // to 3 * 1.4 = 4.2. Names with no such entry, such as beamCol in "beam", have to come
            // from whoever plays the effect.
            JsonObject o = Recipe(name, items);
            o["lets"] = Desc.List(lets.Select(x => (JsonNode)new JsonObject { ["k"] = x.k, ["v"] = x.v }));
            return o;
        }
        // The "hit" recipe below is also named by Ends in TriggerRecipes, so renaming it here
        // means renaming it there.
        var book = new JsonObject
        {
            // One description unit on a sample hull (about 15 model units long at scale 1).
            ["unit"] = 0.5f,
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
                Lets("hit", [("scatter", "2"), ("surface", "0.8")], Item("spark", "", 1, ("n", "6"), ("life", "0.3+r1*0.3"), ("s0", "1"), ("s1", "0.2"), ("speed", "4+r2*6"),
                    ("dir", "r3*pi*2"), ("tint", "16764006"))),
                .. TriggerRecipes(Item, Lets),
            ]),
            ["abandoned"] = new JsonObject { ["ship"] = 0.45f, ["drone"] = 0.4f },
        };
        p.Json(FxDir + "fx.json", book);
    }

    /// <summary>The recipes that weapons, hits, deaths, nets, mining beams and gas intakes play.</summary>
    private static JsonObject[] TriggerRecipes(Func<string, string, int, (string k, string v)[], JsonObject> item,
        Func<string, (string k, string v)[], JsonObject[], JsonObject> lets)
    {
        // A Func cannot carry params, so these two wrappers bring back the open-ended argument
        // lists for the recipes below.
        JsonObject Item(string tex, string way, int add, params (string k, string v)[] vals) => item(tex, way, add, vals);
        JsonObject Lets(string name, (string k, string v)[] l, params JsonObject[] items) => lets(name, l, items);
        (string, string)[] none = [];
        // An item anchored at the start or the end of the effect's line.
        static JsonObject At(JsonObject o, string at)
        {
            // At, Trails and Ends change the object they are given and return that same object,
            // which is what lets them be nested around one Item.
            o["at"] = at;
            return o;
        }
        // A missile leaves a glowing exhaust behind it.
        static JsonObject Trails(JsonObject o, string fx, float every, params (string k, string v)[] vals)
        {
            // The name in fx has to be that of another recipe; "flight" uses "exhaust", defined
            // right after it. The interval is stored as a number, unlike the formulas in vals.
            o["trail"] = new JsonObject
            {
                ["fx"] = fx, ["every"] = every, ["vals"] = Desc.List(vals.Select(x => (JsonNode)new JsonObject { ["k"] = x.k, ["v"] = x.v })),
            };
            return o;
        }
        // Shells and missiles burst into the "hit" sparks where they arrive.
        static JsonObject Ends(JsonObject o, string ifv, params (string k, string v)[] vals)
        {
            // The effect name is fixed to "hit", while ifv is a separate string: "flight" passes
            // an empty one with a scale value, and "shell" passes "hit" with no values.
            o["end"] = new JsonObject
            {
                ["fx"] = "hit", ["ifv"] = ifv, ["vals"] = Desc.List(vals.Select(x => (JsonNode)new JsonObject { ["k"] = x.k, ["v"] = x.v })),
            };
            return o;
        }
        // Recipes are looked at by name, so each needs its own. The beam lays a narrow untinted
        // ray, 0.35 of the width, over a wide tinted one whose width swings between 0.7 and 1
        // times beamW. Its alpha min(1,(1-t)*4) stays at 1 until t = 0.75 and reaches 0 at t = 1.
        // The chip direction a+pi+(r3-0.5)*2 points back against a, within one radian either way
        // for r3 from 0 to 1.
        return
        [
            Lets("beam", none,
                Item("beam", "ray", 1, ("life", "beamTime"), ("width", "beamW*(0.85+0.15*sin(age*40))"), ("alpha", "min(1,(1-t)*4)"), ("tint", "beamCol")),
                Item("beam", "ray", 1, ("life", "beamTime"), ("width", "beamW*0.35"), ("alpha", "min(1,(1-t)*4)"))),
            Lets("beamHeat", [("every", "0.12")],
                Item("spark", "", 1, ("life", "0.16"), ("s0", "5"), ("s1", "3"), ("a0", "0.9"), ("a1", "0"), ("tint", "16772829")),
                Item("spark", "", 1, ("n", "3"), ("life", "0.25+r1*0.2"), ("s0", "4"), ("s1", "0.6"), ("speed", "4+r2*6"),
                    ("dir", "r3*pi*2"), ("damp", "3"), ("tint", "beamCol"))),
            Lets("rail", none,
                Item("beam", "line", 1, ("life", "0.6"), ("width", "beamW*(1-t)"), ("alpha", "1-t"), ("tint", "beamCol")),
                Item("spark", "stay", 1, ("life", "0.3"), ("size", "10*(1-t)"), ("turn", "0"), ("alpha", "1-t"), ("tint", "beamCol")),
                At(Item("spark", "stay", 1, ("life", "0.35"), ("size", "8*(1-t*0.5)"), ("turn", "0"), ("alpha", "1-t"), ("tint", "16777215")), "to")),
            Lets("flight", [("bendAt", "0.35"), ("bend", "0.25*side")],
                Trails(Ends(Item("spark", "curve", 1, ("life", "L/speed"), ("ease", "t"), ("sl", "ms*5"), ("sw", "ms*2.5"), ("alpha", "1"), ("tint", "16764006")),
                    "", ("sc", "sc*ms*2")), "exhaust", 0.03f, ("ms", "ms"))),
            Lets("exhaust", none,
                Item("spark", "", 1, ("life", "0.5"), ("s0", "ms*2"), ("s1", "ms*3.5"), ("a0", "0.35"), ("a1", "0"), ("tint", "16755268"))),
            Lets("shell", none,
                Ends(Item("spark", "fly", 1, ("life", "L/speed"), ("sl", "len"), ("sw", "w"), ("alpha", "1"), ("tint", "tint")), "hit")),
            Lets("gunShot", [("flashSize", "3")],
                Item("spark", "", 1, ("life", "0.12"), ("s0", "flashSize"), ("s1", "flashSize*1.4"), ("a0", "1"), ("a1", "0"), ("tint", "tint"))),
            Lets("net", none,
                Item("ring", "fly", 1, ("life", "0.6"), ("sl", "netSize*(0.4+t)"), ("sw", "netSize*(0.4+t)"), ("alpha", "1-t*0.6"), ("tint", "10092543"))),
            Lets("spark", [("span", "1")],
                Item("spark", "", 1, ("n", "8"), ("life", "0.3+r1*0.3"), ("s0", "0.8"), ("s1", "0.15"), ("speed", "2+r2*3"),
                    ("dir", "r3*pi*2"), ("damp", "2"), ("tint", "16764006"))),
            Lets("shield", [("span", "2")],
                Item("ring", "", 1, ("life", "0.6"), ("s0", "2"), ("s1", "2.3"), ("a0", "0.9"), ("a1", "0"), ("lin", "1"), ("tint", "4500223"))),
            Lets("death", [("span", "1")],
                Item("spark", "", 1, ("life", "0.5"), ("s0", "3"), ("s1", "6"), ("a0", "1"), ("a1", "0"), ("tint", "16772812")),
                Item("ring", "", 1, ("life", "0.9"), ("s0", "0.5"), ("s1", "3"), ("a0", "0.8"), ("a1", "0"), ("lin", "1"), ("tint", "16750899")),
                Item("spark", "", 1, ("n", "24"), ("life", "0.7+r1*0.6"), ("s0", "1.2"), ("s1", "0.2"), ("speed", "1.5+r2*3"),
                    ("dir", "r3*pi*2"), ("damp", "1.5"), ("tint", "16750899"))),
            Lets("chip", none,
                Item("spark", "", 1, ("n", "3"), ("life", "0.4+r1*0.3"), ("s0", "2.5"), ("s1", "0.4"), ("speed", "6+r2*6"),
                    ("dir", "a+pi+(r3-0.5)*2"), ("damp", "2"), ("tint", "16764040"))),
            Lets("gasPuff", none,
                Item("spark", "home", 1, ("life", "1.2"), ("ox", "(r1-0.5)*rad"), ("oy", "(r2-0.5)*rad"), ("ease", "t*t"),
                    ("sl", "12"), ("sw", "12"), ("alpha", "0.7*(1-t)"), ("tint", "gasTint"))),
            Lets("mine", [("sweepRate", "1.5"), ("sweep", "0.6"), ("back", "0.85"), ("points", "1"), ("chipEvery", "0.2")],
                Item("beam", "hold", 1, ("width", "beamW*(0.8+0.2*sin(time*30))"), ("alpha", "1"), ("tint", "beamCol")),
                Item("spark", "contact", 1, ("size", "6*sc"), ("alpha", "1"), ("tint", "beamCol"))),
            Lets("gas", [("intake", "1"), ("edge", "0.8"), ("every", "0.2"), ("gasTint", "8978312")],
                Item("beam", "hold", 1, ("width", "7"), ("alpha", "0.4+0.12*sin(time*6)"), ("tint", "gasTint"))),
        ];
    }
}
