/*
 * Builds a complete hangar scene in code and packs it as models, materials, one texture and a JSON
 * description. Build drives it all: its local functions collect one mesh per kind of object and
 * any number of placements of it, Materials then writes the surfaces, and Lights, Space and Motion
 * each return a branch of the description. The parts are tied together only by strings and order,
 * since mesh ids, mover names and the tracks in Motion repeat one another. Positions are typed in
 * hall coordinates and must pass through V or Matrix exactly once on their way into the JSON,
 * because that is where z changes sign.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvantis.PackBuilder.Samples;

/// <summary>
/// Hangar packs: one docked hall per station style. A deck with a landing pad under the cradle, the open mouth
/// on −x closed by an upright field with space, stars and a planet beyond it, the back wall (+z) of tinted
/// panels, racks, a crest and a row of glazed windows, a glazed control booth, columns, a roof, a gantry crane
/// with trolley and box, loaders, cargo pods, a weld torch, two coils, floor grates and lit lanes; ceiling
/// lights, pool spots with visible cones, a spot casting shadows, coil and weld lamps; and the tables its
/// animation plays. Everything is laid out in the hall's own (left-handed) frame and written into the
/// description's right-handed one: z negated, matrices F·M·F.
/// </summary>
internal static class HangarArt
{
    /// <summary>The colours of one style: steel, trim, glow, sky light and planet.</summary>
    public sealed record Palette(Vector3 Steel, Vector3 Trim, Vector3 Glow, Vector3 Lamp, Vector3 Sky, Vector3 Ground,
        Vector3 Ocean, Vector3 Land, int[][] Panels, float Haze);

    /// <summary>
    /// The vectors hold colours as fractions from 0 to 1, which Rgb scales to 0–255 for the JSON,
    /// while the Panels rows are already 0–255 and are written as they stand. Panels needs at least
    /// two rows, because Build reads Panels[0] and Panels[1] directly for the loaders and the
    /// crane's box.
    /// </summary>
    public static readonly Palette Free = new(new(0.42f, 0.45f, 0.5f), new(0.85f, 0.62f, 0.2f), new(0.35f, 0.8f, 1f), new(1f, 0.93f, 0.82f),
        new(0.55f, 0.62f, 0.75f), new(0.22f, 0.2f, 0.19f), new(0.1f, 0.25f, 0.55f), new(0.3f, 0.45f, 0.22f),
        [[70, 120, 190], [190, 70, 50], [220, 220, 225]], 0.0035f);

    public static readonly Palette Kordon = new(new(0.38f, 0.34f, 0.3f), new(0.9f, 0.45f, 0.15f), new(1f, 0.55f, 0.2f), new(1f, 0.8f, 0.6f),
        new(0.7f, 0.55f, 0.45f), new(0.25f, 0.18f, 0.14f), new(0.45f, 0.28f, 0.18f), new(0.6f, 0.5f, 0.35f),
        [[150, 90, 40], [90, 90, 95]], 0.005f);

    /// <summary>
    /// Collects meshes and placements first, then writes the model, the materials and the
    /// description into one PackWriter. p.Build comes last because it returns the bytes of whatever
    /// has been added by then.
    /// </summary>
    public static byte[] Build(string key, string style, Palette look)
    {
        var p = new PackWriter(key);
        var meshes = new List<MeshData>();
        var places = new JsonArray();
        // Prefixes mesh names with the pack key. Placements keep the bare id instead, so "panel"
        // in a place stands for the mesh key_panel.
        string Id(string id) => key + "_" + id;
        // Call this once for each kind of object. It replaces the name given to Maker with the
        // prefixed one and appends the mesh to the list that becomes the single .obj.
        void Mesh(string id, MeshMaker m)
        {
            m.Mesh.Name = Id(id);
            meshes.Add(m.Mesh);
        }
        // Adds one instance of a mesh. A non-empty mover names the animated thing that the
        // instance belongs to, and an empty one leaves it static.
        void Place(string id, Vector3 at, float yaw = 0, string mover = "", int[]? tint = null, Vector3? scale = null)
        {
            var o = new JsonObject { ["id"] = id, ["mover"] = mover, ["m"] = Matrix(at, yaw, scale ?? Vector3.One) };
            // Builds a fresh array for each placement, since a JsonNode can have only one parent
            // and the same palette row is used many times. With no tint the property is left out
            // rather than written as null.
            if (tint is not null) o["tint"] = new JsonArray(tint.Select(c => (JsonNode)c).ToArray());
            places.Add(o);
        }
        MeshMaker Maker(string id) => new(id) { Paint = Vector4.One };

        // Walls, roof, columns, racks: the static machinery, many instances of few kinds.
        Mesh("panel", Maker("panel").Box(new(0, 12, 0), new(9.6f, 24, 0.8f)));
        // Eleven panels at a pitch of 10 run from x −60 to 40, each 9.6 wide, which leaves a gap
        // of 0.4. The modulo repeats the palette rows whatever their number: with three rows,
        // panel 4 takes row 1. Panel 5, at x −10, gets no tint.
        for (int i = 0; i < 11; i++)
            Place("panel", new(-60 + 10 * i, 0, 45), tint: i == 5 ? null : look.Panels[i % look.Panels.Length]);
        Mesh("roof", Maker("roof").Box(new(0, 0, 0), new(20, 1, 20)));
        // Six by four tiles of 20 cover x −70 to 50 and z −40 to 40. Their centres sit at 30.5
        // with a thickness of 1, so the underside is at 30, level with the column tops and with HT
        // in the frame below.
        for (int x = -60; x <= 40; x += 20)
            for (int z = -30; z <= 30; z += 20)
                Place("roof", new(x, 30.5f, z));
        var column = Maker("column");
        column.Box(new(0, 15, 0), new(1.6f, 30, 1.6f));
        column.Box(new(0, 0.5f, 0), new(2.6f, 1, 2.6f));
        Mesh("column", column);
        foreach (float x in new[] { -70f, -40, -10, 20, 48 }) Place("column", new(x, 0, 44));
        // These two columns flank the open mouth. The field is centred on z 5 and 62 wide, so it
        // ends at −26 and 36, just at the inner faces of columns standing at −27 and 37.
        Place("column", new(-70, 0, -27));
        Place("column", new(-70, 0, 37));
        var rack = Maker("rack");
        for (int shelf = 0; shelf < 4; shelf++) rack.Box(new(0, 1 + shelf * 2.6f, 0), new(7, 0.3f, 2.4f));
        foreach (float x in new[] { -3.4f, 3.4f }) rack.Box(new(x, 5, 0), new(0.3f, 10, 2.4f));
        // Each crate is one shelf pitch (2.6) higher and 1.3 further along than the last, so they
        // climb diagonally through the three bays between the four shelves.
        for (int shelf = 0; shelf < 3; shelf++) rack.Box(new(-1.5f + shelf * 1.3f, 2.4f + shelf * 2.6f, 0), new(1.1f, 1.1f, 1.6f));
        Mesh("rack", rack);
        foreach (float x in new[] { -52f, -30, 2, 30 }) Place("rack", new(x, 0, 42.4f));

        // Glazed parts: the upper windows of the back wall and a control booth, each with a glass mesh of its own.
        var window = Maker("window");
        window.Box(new(0, 0, 0), new(9.6f, 0.6f, 1)).Box(new(0, 7, 0), new(9.6f, 0.6f, 1));
        window.Box(new(-4.6f, 3.5f, 0), new(0.5f, 7, 1)).Box(new(4.6f, 3.5f, 0), new(0.5f, 7, 1)).Box(new(0, 3.5f, 0), new(0.3f, 7, 0.8f));
        Mesh("window", window);
        // The glass is modelled round the same origin as its frame, so one matrix fits both. Only
        // the frame gets placements, here and for the booth; moving one mesh's origin means moving
        // the other's too.
        Mesh("window_glass", Maker("window_glass").Box(new(0, 3.5f, 0), new(9, 6.6f, 0.1f)));
        // The windows use the same x positions as the panels and start at y 24, which is the
        // panels' height, so each one stands on top of its panel.
        for (int i = 0; i < 11; i++) Place("window", new(-60 + 10 * i, 24, 45));
        var booth = Maker("booth");
        booth.Box(new(0, 3, 0), new(8, 0.5f, 6)).Box(new(0, 6, 0), new(8, 0.4f, 6));
        // Posts 3 high centred at 4.5 join the booth's floor at 3 to its roof at 6; the pedestal
        // added next carries the floor from the deck.
        foreach (var (x, z) in new[] { (-3.8f, -2.8f), (3.8f, -2.8f), (-3.8f, 2.8f), (3.8f, 2.8f) }) booth.Box(new(x, 4.5f, z), new(0.4f, 3, 0.4f));
        booth.Box(new(0, 1.5f, 0), new(1.4f, 3, 1.4f));
        Mesh("booth", booth);
        Mesh("booth_glass", Maker("booth_glass").Box(new(0, 4.5f, 0), new(7.6f, 2.6f, 5.6f)));
        Place("booth", new(-20, 0, 34));
        Place("booth", new(22, 0, 30), yaw: 0.3f);

        // Crest and lanes glow and never cast shadows.
        Mesh("crest", Maker("crest").Frustum(new(0, 0, 0.3f), new(0, 0, -0.3f), 4.5f, 4.5f, 6).Box(new(0, 0, -0.5f), new(1.2f, 6, 0.4f)));
        Place("crest", new(-15, 17, 44.2f));
        Mesh("lane", Maker("lane").Box(new(0, 0.03f, 0), new(5, 0.06f, 0.6f)));
        for (int i = 0; i < 8; i++) Place("lane", new(-64 + 7.5f * i, 0, -2.5f));
        for (int i = 0; i < 8; i++) Place("lane", new(-64 + 7.5f * i, 0, 2.5f));
        Mesh("grate", Maker("grate").Box(new(0, 0.05f, 0), new(3, 0.1f, 3)));
        foreach (var (x, z) in new[] { (-34f, 18f), (-12f, -20f), (14f, 16f), (30f, -18f) }) Place("grate", new(x, 0, z));

        // Coils and the pad: objects of their own, their glow driven by the animation.
        var coil = Maker("coil");
        coil.Frustum(new(0, 0, 0), new(0, 2, 0), 2.2f, 2, 16);
        // Five rings, each 1.2 high at a pitch of 2.2, leave a gap of 1 between them where the
        // thinner core shows. The last one ends at 3.7 + 8.8 = 12.5, below the core's top at 14.
        for (int k = 0; k < 5; k++) coil.Frustum(new(0, 2.5f + 2.2f * k, 0), new(0, 3.7f + 2.2f * k, 0), 1.5f, 1.5f, 16);
        coil.Frustum(new(0, 2, 0), new(0, 14, 0), 0.8f, 0.8f, 12);
        Mesh("coil", coil);
        Place("coil", new(-56, 0, 36));
        Place("coil", new(40, 0, 36));
        Mesh("pad", Maker("pad").Frustum(new(0, 0, 0), new(0, 0.25f, 0), 14, 13, 32));
        Place("pad", new(0, 0, 0));

        // Movers: the crane over the hall with its trolley and box, loaders, pods, the weld torch.
        var crane = Maker("crane");
        // The beam is 84 long and placed at z 3, so it spans z −39 to 45. Its end blocks sit at
        // ±41 in the mesh's own frame.
        crane.Box(new(0, 0, 0), new(2.4f, 2.2f, 84));
        crane.Box(new(0, -1.5f, -41), new(3, 3, 2)).Box(new(0, -1.5f, 41), new(3, 3, 2));
        Mesh("crane", crane);
        Place("crane", new(-20, 27, 3), mover: "crane");
        Mesh("trolley", Maker("trolley").Box(new(0, 0, 0), new(3.6f, 1.6f, 3.6f)).Box(new(0, -2.5f, 0), new(0.2f, 4, 0.2f)));
        // Trolley and box are separate movers, so their x and z must agree here and with the first
        // crane key in Motion (−20, −10 in plan, which is z 10). The cable hangs to 25.3 − 4.5 =
        // 20.8, inside the box, whose top is at 19.5 + 1.75 = 21.25.
        Place("trolley", new(-20, 25.3f, 10), mover: "trolley");
        Mesh("box", Maker("box").Box(new(0, 0, 0), new(5, 3.5f, 3)));
        Place("box", new(-20, 19.5f, 10), mover: "box", tint: look.Panels[1]);
        var loader = Maker("loader");
        loader.Box(new(0, 1, 0), new(5, 1.4f, 2.8f)).Box(new(-1.2f, 2.4f, 0), new(2, 1.6f, 2.4f));
        loader.Box(new(2.8f, 1.2f, -0.8f), new(1.6f, 0.2f, 0.3f)).Box(new(2.8f, 1.2f, 0.8f), new(1.6f, 0.2f, 0.3f));
        Mesh("loader", loader);
        // Position and yaw repeat the first key of the loader's track in Motion: (−30, 14, 0.4)
        // there is x −30, z −14, yaw 0.4 here. Change both together, or the loader's resting place
        // and its track will disagree.
        Place("loader", new(-30, 0, -14), yaw: 0.4f, mover: "loader0", tint: look.Panels[0]);
        Place("loader", new(16, 0, 24), yaw: -1.1f, mover: "loader1", tint: look.Panels[1]);
        Mesh("pod", Maker("pod").Loft([new(-2, 1.2f, 1.2f, 1.5f, 0.4f), new(2, 1.2f, 1.2f, 1.5f, 0.4f)]));
        // Gives pod0, pod1 and pod2 at x −48, −39 and −30, which are the first keys of the three
        // pod tracks in Motion.
        for (int i = 0; i < 3; i++) Place("pod", new(-48 + 9 * i, 0, 38), mover: "pod" + i);
        Mesh("torch", Maker("torch").Box(new(0, 2, 0), new(0.6f, 4, 0.6f)).Box(new(0, 4, 0.8f), new(0.4f, 0.4f, 1.8f)));
        Place("torch", new(-40, 0, 26), mover: "torch0");

        p.Model(p.Stem + ".obj", meshes.ToArray());
        Materials(p, key, look);

        // The description that goes with the model. Positions go through V, while sizes go
        // straight to Desc.Numbers because an extent has no sign to turn. The frame's limits are
        // in plan units, where y is −z, so ZN −45 is the back wall at z 45 and ZS 35 is the open
        // side at z −35.
        var info = new JsonObject
        {
            ["name"] = key, ["style"] = style, ["emit"] = 1.5f,
            ["places"] = places,
            ["deck"] = new JsonObject { ["tile"] = 12, ["emission"] = 0, ["size"] = Desc.Numbers(124, 84), ["at"] = V(new(-11, 0, 7)) },
            ["field"] = new JsonObject { ["at"] = V(new(-69.5f, 13, 5)), ["size"] = Desc.Numbers(62, 26), ["colour"] = Rgb(look.Glow) },
            ["lights"] = Lights(look),
            ["look"] = new JsonObject
            {
                ["haze"] = new JsonObject { ["colour"] = Rgb(look.Sky * 0.35f), ["density"] = look.Haze },
                ["exposure"] = 1.15f, ["env"] = 0.6f, ["steam_rise"] = 1.8f, ["bloom"] = Desc.Numbers(0.6f, 0.7f, 1.1f),
                ["sparks"] = new JsonObject { ["life"] = 0.6f, ["speed"] = 6, ["size"] = 0.18f },
            },
            ["space"] = Space(look),
            ["cradle"] = V(new(0, 1.5f, 0)),
            ["frame"] = new JsonObject
            {
                ["PX"] = 1, ["HT"] = 30, ["XL"] = -70, ["XM"] = 50, ["ZN"] = -45, ["ZS"] = 35, ["tubeZ"] = 0, ["PAD"] = Desc.Numbers(0, 0),
            },
            ["motion"] = Motion(),
        };
        p.Json(p.Stem + ".json", info);
        return p.Build();
    }

    private static void Materials(PackWriter p, string key, Palette look)
    {
        // Material files follow the same key_id pattern as the mesh names, so a mesh and its
        // material pair up by name. The single "glass" material has no mesh of that exact name;
        // the glass meshes are window_glass and booth_glass.
        string Mat(string id) => p.Folder + key + "_" + id + ".mat";
        Vector4 C(Vector3 c) => new(c, 1);
        MaterialSpec Lit(Vector3 colour) => new MaterialSpec("hall").Color("_Color", C(colour)).Prop("_Env", 0);
        // Extends Lit, so a glowing material keeps the same shader and _Env and only adds its
        // emission colour and strength.
        MaterialSpec Glowing(Vector3 colour, Vector3 glow, float power) => Lit(colour).Color("_EmissionColor", C(glow)).Prop("_EmissivePower", power);
        // The first argument depends only on the key's length, so keys of equal length pass the
        // same value. The file name carries no key, and the deck material below must refer to
        // exactly this path.
        p.Texture(p.Folder + "plates.png", Pictures.Plates(key.Length * 31, 128));
        // These are the three ids that Build places with tints, so they get a neutral light grey
        // instead of a palette colour.
        foreach (string id in (string[])["panel", "loader", "box"]) p.Material(Mat(id), Lit(Vector3.One * 0.8f));
        // The factor darkens the roof and lightens the racks: Free's blue steel channel of 0.5
        // becomes 0.3 for the roof and 0.6 for a rack. Nothing clamps the result, so steel above
        // about 0.83 would push the rack past 1.
        foreach (string id in (string[])["roof", "column", "window", "booth", "crane", "pod", "torch", "rack"])
            p.Material(Mat(id), Lit(look.Steel * (id is "roof" ? 0.6f : id is "rack" ? 1.2f : 1)));
        p.Material(Mat("trolley"), Glowing(look.Steel, look.Trim, 0));
        p.Material(Mat("crest"), Glowing(look.Trim, look.Trim, 2.5f));
        p.Material(Mat("lane"), Glowing(look.Glow * 0.3f, look.Glow, 2));
        p.Material(Mat("grate"), Lit(look.Steel * 0.5f));
        p.Material(Mat("coil"), Glowing(look.Steel, look.Glow, 3));
        p.Material(Mat("pad"), Glowing(look.Steel * 0.7f, look.Trim, 0.12f));
        p.Material(Mat("deck"), new MaterialSpec("hall").Prop("_MainTex", p.Folder + "plates.png").Prop("_Tiles", 14).Prop("_Env", 0)
            .Color("_Color", C(look.Steel * 0.9f)));
        // Here the fourth component is well below 1, unlike the colours that go through C, which
        // sets it to 1. The field does the same with 0.18.
        p.Material(Mat("glass"), new MaterialSpec("hall_glass").Color("_Color", new Vector4(look.Glow * 0.5f, 0.14f)).Prop("_Env", 0));
        p.Material(Mat("field"), new MaterialSpec("hall_field").Color("_Color", new Vector4(look.Glow, 0.18f)).Prop("_Sheen", 0));
        p.Material(Mat("beam"), new MaterialSpec("hall_beam"));
        p.Material(Mat("planet"), new MaterialSpec("hall_planet").Color("_Color", C(look.Ocean)).Color("_Land", C(look.Land))
            .Color("_Night", C(new Vector3(0.01f, 0.012f, 0.02f))).Color("_Air", C(look.Sky)).Prop("_SunDir", new Vector4(0.6f, 0.35f, -0.7f, 0)));
        p.Material(Mat("stars"), new MaterialSpec("hall_stars"));
        p.Material(Mat("ring"), new MaterialSpec("hall_ring"));
    }

    /// <summary>
    /// Positions and targets are in hall coordinates and turned by V; colours are written as 0–255.
    /// The order within a kind matters, because lights of the same kind can share a mover name.
    /// </summary>
    private static JsonArray Lights(Palette look)
    {
        var lights = new JsonArray
        {
            new JsonObject { ["kind"] = "hemi", ["color"] = Rgb(look.Sky), ["ground"] = Rgb(look.Ground), ["power"] = 0.55f },
        };
        // The three pool spots added after these two all carry the mover "pool", so only their
        // order tells them apart. Motion's "pools" holds three tracks to match; add or reorder
        // spots and tracks together.
        foreach (float z in new[] { -18f, 22 })
            lights.Add(new JsonObject { ["kind"] = "area", ["at"] = V(new(46, 26, z)), ["size"] = Desc.Numbers(18, 2), ["color"] = Rgb(look.Lamp), ["power"] = 0.5f });
        // Pool spots from the roof with their visible cones, and one low key spot on the first loader that casts its shadow.
        foreach (var (at, to, beam) in new[] { (new Vector3(-24, 29, 12), new Vector3(-24, 0, 12), 0.35f), (new Vector3(4, 29, 26), new Vector3(4, 0, 26), 0.3f),
                     (new Vector3(-46, 29, -12), new Vector3(-46, 0, -12), 0.3f) })
            lights.Add(new JsonObject
            {
                ["kind"] = "spot", ["mover"] = "pool", ["at"] = V(at), ["to"] = V(to), ["color"] = Rgb(look.Lamp), ["power"] = 9, ["angle"] = 0.32f,
                ["beam"] = beam, ["shadow"] = false,
            });
        // The only light here with shadow set to true. It shines from low on the open −z side
        // across the deck towards the first loader, and its beam of 0 sets it apart from the pool
        // spots.
        lights.Add(new JsonObject
        {
            ["kind"] = "spot", ["mover"] = "", ["at"] = V(new(0, 16, -36)), ["to"] = V(new(-36, 0, -8)), ["color"] = Rgb(look.Lamp), ["power"] = 14,
            ["angle"] = 0.35f, ["beam"] = 0, ["shadow"] = true,
        });
        // One lamp for each coil, at the coils' x of −56 and 40 and 3 units in front of their z of
        // 36.
        foreach (float x in new[] { -56f, 40 })
            lights.Add(new JsonObject { ["kind"] = "point", ["mover"] = "", ["at"] = V(new(x, 8, 33)), ["color"] = Rgb(look.Glow), ["power"] = 6, ["reach"] = 22 });
        // Sits just above the torch's arm, which is at height 4 on a torch placed at (−40, 0, 26).
        // If the torch moves, this position has to move with it.
        lights.Add(new JsonObject { ["kind"] = "point", ["mover"] = "weld", ["at"] = V(new(-40, 4.4f, 26.6f)), ["color"] = Rgb(new(1, 0.85f, 0.6f)), ["power"] = 4, ["reach"] = 12 });
        return lights;
    }

    private static JsonObject Space(Palette look)
    {
        var stars = new List<float>();
        // The fixed seed gives the same sky on every build. Each star draws six numbers in a set
        // order, so adding, removing or moving a draw changes all the stars that follow.
        var rnd = new Random(11);
        for (int i = 0; i < 900; i++)
        {
            // Directions all round, a long way out; a few bright ones.
            float z = rnd.NextSingle() * 2 - 1, a = rnd.NextSingle() * MathF.Tau, r = MathF.Sqrt(1 - z * z), d = 4000 + 1500 * rnd.NextSingle();
            // An even z in −1 to 1 with an even angle spreads points evenly over the sphere,
            // without crowding at the poles. That z becomes the height here: z 0.6 gives a ring of
            // radius 0.8 at height 0.6, then scaled out to 4000–5500.
            var at = new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a)) * d;
            // Cubing keeps most stars dim: a draw of 0.5 gives 0.25 + 0.75 × 0.125 ≈ 0.34, and
            // only draws near 1 come close to full brightness.
            float b = 0.25f + 0.75f * MathF.Pow(rnd.NextSingle(), 3);
            // Six numbers per star, position then colour, 5400 in all. Z is negated by hand
            // because the values bypass V. Green and blue are at most equal to red, so stars range
            // from white to slightly warm.
            stars.AddRange([at.X, at.Y, -at.Z, b, b * (0.9f + 0.1f * rnd.NextSingle()), b * (0.85f + 0.15f * rnd.NextSingle())]);
        }
        return new JsonObject
        {
            ["stars"] = Desc.Numbers(stars.ToArray()),
            ["planet"] = new JsonObject
            {
                ["at"] = V(new(-700, 30, 230)), ["radius"] = 150, ["sun"] = Desc.Numbers(1, 0.95f, 0.9f), ["night"] = Desc.Numbers(0.01f, 0.01f, 0.02f),
                ["day"] = Rgb(look.Ocean), ["air"] = Rgb(look.Sky), ["rim"] = Desc.Numbers(0.3f),
            },
        };
    }

    /// <summary>The animation's tables: plan units are hall units (PX 1, PAD at the origin), plan y is −z.</summary>
    private static JsonObject Motion()
    {
        // The number of keys must be a multiple of the stride: the crane's 20 numbers make five
        // keys of 4. Each call makes new nodes, as a JsonNode cannot sit under two parents.
        JsonObject Track(float period, int stride, params float[] keys) => new()
        {
            ["period"] = period, ["stride"] = stride, ["keys"] = Desc.Numbers(keys), ["blink_keys"] = new JsonArray(),
        };
        // The last key repeats the first, so the loop closes without a jump. The crane, the other
        // loader, the pods and the weld's position end the same way.
        var loader0 = Track(0, 3, -30, 14, 0.4f, -18, 4, 1.2f, -6, 14, 2.4f, -30, 14, 0.4f);
        loader0["blink_keys"] = Desc.Numbers(0.2f, 0.9f, 0.2f, 0.9f, 0.2f, 0.2f);
        // The timed entries fit inside events_s: the puffs' rows of five start at 2 to 33 in
        // rising order, and the passers' t + life comes to 17 and 37, both under 40.
        return new JsonObject
        {
            ["rate"] = 0.25f, ["blink"] = 2, ["events_s"] = 40,
            ["crane"] = Track(24, 4, -20, -10, 0, 0, 10, -10, 0, 1, 10, -30, 0.5f, 1, -20, -30, 0.5f, 0, -20, -10, 0, 0),
            ["loaders"] = new JsonArray(loader0, Track(0, 3, 16, -24, -1.1f, 24, -8, 0, 8, -8, 3.1f, 16, -24, -1.1f)),
            ["pods"] = new JsonArray(Track(0, 1, -48, -44, -40, -48), Track(0, 1, -39, -35, -31, -39), Track(0, 1, -30, -26, -22, -30)),
            ["welds"] = new JsonArray(Track(0, 2, 0, -40, 1, -40, 1, -38, 0, -38, 1, -36, 0, -40)),
            ["coils"] = new JsonArray(Track(0, 1, 0.3f, 0.45f, 0.6f, 0.45f), Track(0, 1, 0.45f, 0.6f, 0.3f, 0.45f)),
            ["pools"] = new JsonArray(Track(0, 1, 0.14f, 0.12f, 0.14f, 0.1f), Track(0, 1, 0.14f), Track(0, 1, 0.12f, 0.14f)),
            ["beacons"] = new JsonArray(),
            ["pad"] = Desc.Numbers(0.06f, 0.12f, 0.18f, 0.12f),
            ["sheen"] = Desc.Numbers(45, 30, 15, 0, -15, -30),
            ["sparks"] = new JsonObject { ["rate"] = 6, ["tint"] = 0xFFC070, ["n"] = 4 },
            ["rings"] = new JsonObject { ["beat"] = 3, ["r0"] = 1.5f, ["r1"] = 5, ["life"] = 2.5f, ["a0"] = 0.7f, ["tint"] = 0x60D0FF },
            ["puffs"] = new JsonObject
            {
                ["px"] = 1,
                ["same"] = new JsonObject { ["tint"] = 0xC8D0D8, ["damp"] = 0.4f, ["life"] = 4, ["s0"] = 1.2f, ["s1"] = 5, ["a0"] = 0.35f, ["a1"] = 0, ["vr"] = 0.3f },
                ["vary"] = new JsonArray(), ["stride"] = 5,
                ["keys"] = Desc.Numbers(2, 0, 0.2f, 0, 0, 9, 1, -0.3f, 0.1f, 1, 17, 2, 0, -0.2f, 2, 26, 3, 0.1f, 0.1f, 3, 33, 0, -0.1f, 0.2f, 0.5f),
            },
            ["passers"] = new JsonArray(
                new JsonObject { ["t"] = 5, ["x"] = -30, ["y0"] = 60, ["y1"] = -60, ["len"] = 14, ["life"] = 12, ["big"] = false },
                new JsonObject { ["t"] = 22, ["x"] = 30, ["y0"] = -60, ["y1"] = 60, ["len"] = 26, ["life"] = 15, ["big"] = true }),
        };
    }

    /// <summary>A placement in the hall turned into the description's sixteen numbers, column by column (F·M·F again).</summary>
    private static JsonArray Matrix(Vector3 at, float yaw, Vector3 scale)
    {
        // System.Numerics multiplies row vectors from the left, so this order scales first, then
        // turns, then moves. Any other order would scale or rotate the position as well.
        Matrix4x4 hall = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromAxisAngle(Vector3.UnitY, yaw) * Matrix4x4.CreateTranslation(at);
        var f = Matrix4x4.CreateScale(1, 1, -1);
        // Flipping on both sides suits mesh points that are z-negated too, and it keeps the
        // determinant's sign, so faces are not turned inside out. The booth at (22, 0, 30) with
        // yaw 0.3 comes out at z −30 and turning the other way, by −0.3.
        Matrix4x4 m = f * hall * f;
        // Rows of a row-vector matrix are the columns of the usual column-vector one, hence the
        // member order. The translation lands in numbers 13 to 15.
        return Desc.Numbers(m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);
    }

    /// <summary>A hall position as the description writes it.</summary>
    private static JsonArray V(Vector3 hall) => Desc.Numbers(hall.X, hall.Y, -hall.Z);

    /// <summary>
    /// Expects fractions from 0 to 1 and does not clamp: Free's glow (0.35, 0.8, 1) becomes 89,
    /// 204, 255.
    /// </summary>
    private static JsonArray Rgb(Vector3 c) => Desc.Numbers(MathF.Round(c.X * 255), MathF.Round(c.Y * 255), MathF.Round(c.Z * 255));
}
